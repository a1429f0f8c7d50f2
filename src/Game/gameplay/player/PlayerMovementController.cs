/*
 * Turns the joystick's direction into the body's velocity in each physics step and reports Idle or
 * Running through ActionManager. Start fetches the game manager, camera and joystick, and
 * FixedUpdate does nothing while the game manager is null. Magazine sets the speed factor from the
 * upgrade level, and the gun phase makes the body kinematic.
 */
using Engine.Physics;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>Moves the player by the joystick, relative to the camera's heading, in the physics step.</summary>
public sealed class PlayerMovementController : Behaviour
{
    public const float MaxAngularVelocity = 30f;

    public PlayerMovementSettings movementSettings = null!;
    public Transform? _mainCamera;
    public RigidBody body = null!;
    public GameManager? gameManager;
    public VirtualJoystick? joystick;
    public MovementStatus playerMovementStatus = MovementStatus.Idle;
    public bool isMoving;
    public float speedMultiplier = 1f;

    protected override void Awake()
    {
        body = GetComponent<RigidBody>()!;
        body.MaxAngularVelocity = MaxAngularVelocity;
    }

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        _mainCamera = CameraMovement.Instance?.Transform;
        joystick = ActionManager.ActiveJoystick!();
        ActionManager.PlayerMovementStatus = () => playerMovementStatus;
        ActionManager.OnGunPhase += () =>
        {
            if (body)
            {
                body.IsKinematic = true;
            }
        };
    }

    /// <summary>
    /// Computed from the level rather than added up, so repeated calls are harmless: level 0 gives
    /// 1, level 4 gives 1.2.
    /// </summary>
    public void SetSpeed(int speedLevel) => speedMultiplier = 1f + (0.05f * speedLevel);

    protected override void Update()
    {
        // Pins the height to 0 every frame, whatever the physics step did to it.
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    protected override void FixedUpdate()
    {
        if (gameManager is null)
        {
            return;
        }

        if (!gameManager.ExecuteGame)
        {
            // Stops sideways motion while no level runs but keeps the vertical speed.
            var v = body.Velocity;
            body.Velocity = new Vector3(0f, v.Y, 0f);
            SetStatus(MovementStatus.Idle);
            return;
        }

        var d = joystick ? joystick!.Direction : Vector2.Zero;
        isMoving = d.Length() > movementSettings.MovementThreshold;
        SetStatus(isMoving ? MovementStatus.Running : MovementStatus.Idle);
        if (isMoving)
        {
            var forward = _mainCamera ? _mainCamera!.Forward : Vector3.UnitZ;
            forward.Y = 0f;
            // Heading of the flattened camera direction: with the camera facing +X, a stick pushed
            // to (0, 1) moves the player along +X.
            float angle = MathUtil.SignedAngle(Vector3.UnitZ, forward, Vector3.UnitY);
            var dir = Vector3.Transform(new Vector3(d.X, 0f, d.Y), MathUtil.AngleAxis(angle, Vector3.UnitY));
            // Normalizing makes speed independent of how far the stick is pushed; a threshold of 0
            // or more keeps a zero vector out of here.
            dir = Vector3.Normalize(dir) * movementSettings.ForwardSpeed * movementSettings.SpeedMultiplier * speedMultiplier;
            body.Velocity = new Vector3(dir.X, 0f, dir.Z);
        }
        else
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void SetStatus(MovementStatus status)
    {
        // Listeners hear changes only, not every physics step.
        if (status == playerMovementStatus)
        {
            return;
        }

        playerMovementStatus = status;
        ActionManager.OnPlayerMovementStatusChanged?.Invoke(status);
    }
}
