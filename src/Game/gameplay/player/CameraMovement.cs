using Engine.Tweening;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;

/// <summary>Follows the player from an offset that widens with the gear size, and swings to the gun's viewpoint in the gun phase.</summary>
public sealed class CameraMovement : Singleton<CameraMovement>
{
    public Transform? target;
    public Vector3 offset = new(0f, 10f, -10f);
    public float lerpTime = 0.1f;
    public bool followOnX = true;

    // The camera's field of view as a tween's getter and setter, made once.
    [NonSerialized]
    private Func<float>? fieldOfView;

    [NonSerialized]
    private Action<float>? setFieldOfView;

    protected override void Start()
    {
        if (GetComponent<Camera>() is { } cam)
        {
            fieldOfView = () => cam.FieldOfView;
            setFieldOfView = v => cam.FieldOfView = v;
        }

        var gm = GameManager.Instance;
        gm.GameWin += () => { };
        gm.GameFail += () => { };
        ActionManager.OnGunPhase += SetTargetToGun;
        ActionManager.OnUpgrade += OnUpgrade;
    }

    protected override void FixedUpdate()
    {
        if (!target)
        {
            return;
        }

        var current = Transform.Position;
        var desired = target!.Position + offset;
        if (!followOnX)
        {
            desired.X = current.X;
        }

        Transform.Position = current + ((desired - current) * MathUtil.Clamp01(lerpTime));
    }

    private void SetTargetToGun()
    {
        var point = GunController.Instance?.GetGunCamPoint();
        if (!point)
        {
            return;
        }

        offset = Vector3.Zero;
        target = point;
        Transform.TweenRotate(point!.Rotation, 0.3f);
        if (point.SceneObject.GetComponent<CameraViewpoint>() is { } view && GetComponent<Camera>() is { } cam && fieldOfView is not null)
        {
            Tweens.To(fieldOfView, setFieldOfView!, view.fieldOfView, 0.3f).SetTarget(cam);
        }
    }

    /// <summary>Moves the camera 0.3 × level units further out along its own offset direction (adds to the current offset).</summary>
    public void SetOffsetAccordingToSize(int sizeLevel)
    {
        if (offset == Vector3.Zero)
        {
            return;
        }

        offset += Vector3.Normalize(offset) * sizeLevel * 0.3f;
    }

    private void OnUpgrade(UpgradeType type, int level)
    {
        if (type == UpgradeType.GearSize)
        {
            SetOffsetAccordingToSize(level);
        }
    }
}
