using Engine.Tweening;

namespace Game.Content;

using Game.Core;

/// <summary>
/// The boss's entrance: its body (with the label and the health bar) is held at no size while the
/// player collects, and pops up to its full size when the gun phase begins. The field's far end
/// comes into the collecting camera's view, where a standing boss of its gun-phase size would tower
/// over the status bar; it is the gun phase's view that is framed for it.
/// </summary>
public sealed class BossEntrance : Behaviour
{
    /// <summary>The wait before the pop-in, so the camera has mostly turned to the gun when it shows.</summary>
    public const float DelaySeconds = 0.3f;
    public const float PopSeconds = 0.5f;

    public Vector3 shownScale = Vector3.One;

    protected override void Awake()
    {
        Transform.LocalScale = Vector3.Zero;
        ActionManager.OnGunPhase += Enter;
    }

    private void Enter()
    {
        if (!this)
        {
            return;
        }

        Transform.TweenScale(shownScale, PopSeconds).SetDelay(DelaySeconds).SetEase(Ease.OutBack).SetTarget(this);
    }
}
