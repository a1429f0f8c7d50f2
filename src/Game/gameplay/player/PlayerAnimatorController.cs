/*
 * Turns movement status changes from ActionManager into the animator's integer mode, with
 * GameStart switching straight to running. SetAnimation is the one path to that mode and skips
 * repeats by comparing with activeAnimationType.
 */
namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>Drives the player's animator from the movement status.</summary>
public sealed class PlayerAnimatorController : Behaviour
{
    public PlayerMovementSettings movementSettings = null!;
    public Animator animator = null!;
    public AnimationType activeAnimationType = AnimationType.Idle;

    public Animator Animator
    {
        get => animator;
        set => animator = value;
    }

    protected override void Start()
    {
        SetAnimation(AnimationType.Idle);
        GameManager.Instance.GameStart += () => SetAnimation(AnimationType.Running);
        ActionManager.OnPlayerMovementStatusChanged += OnPlayerMovementStatusChanged;
        // Set once here, so later speed changes don't reach the animator; a forward speed of 5
        // gives 1 + 5/7 × 2, about 2.43.
        animator.SetFloat(KorvUtil.ANIM_SPEED, FloatExt.Remap(movementSettings.ForwardSpeed, 0f, 7f, 1f, 3f));
    }

    public void SetAnimation(AnimationType type)
    {
        if (type == activeAnimationType)
        {
            return;
        }

        activeAnimationType = type;
        animator.SetInteger(KorvUtil.ANIM_MODE, (int)type);
    }

    private void OnPlayerMovementStatusChanged(MovementStatus status)
    {
        // Mapped by name because the numbers differ: Walking is 1 in MovementStatus but 2 in
        // AnimationType, so a cast would swap walking and running.
        switch (status)
        {
            case MovementStatus.Idle:
                SetAnimation(AnimationType.Idle);
                break;
            case MovementStatus.Walking:
                SetAnimation(AnimationType.Walking);
                break;
            case MovementStatus.Running:
                SetAnimation(AnimationType.Running);
                break;
        }
    }
}
