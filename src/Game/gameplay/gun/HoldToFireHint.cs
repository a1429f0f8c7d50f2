namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;

/// <summary>
/// "HOLD TO FIRE" in the gun phase, until the gun's first shot: the collecting phase ends without a
/// word, and a new player does not know that the screen is to be held now. It pulses gently on real
/// time and goes when the gun fires or the level ends.
/// </summary>
public sealed class HoldToFireHint : Behaviour
{
    public SceneObject root = null!;
    public Gun? gun;

    [NonSerialized]
    private Vector3 restScale = Vector3.One;

    protected override void Start()
    {
        gun ??= GunController.Instance?.gun;
        restScale = root.Transform.LocalScale;
        root.SetActive(false);
        ActionManager.OnGunPhase += Show;
        var gm = GameManager.Instance;
        gm.GameWin += Hide;
        gm.GameFail += Hide;
    }

    protected override void Update()
    {
        if (root.ActiveSelf && gun && gun!.ShotsFired > 0)
        {
            Hide();
        }
    }

    private void Show()
    {
        if (!this || !GameManager.Instance.ExecuteGame || (gun && gun!.ShotsFired > 0))
        {
            return;
        }

        root.SetActive(true);
        root.Transform.LocalScale = restScale;
        root.Transform.TweenScale(restScale * 1.08f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(root);
    }

    private void Hide()
    {
        if (!this)
        {
            return;
        }

        Tweens.Kill(root);
        root.Transform.LocalScale = restScale;
        root.SetActive(false);
    }
}
