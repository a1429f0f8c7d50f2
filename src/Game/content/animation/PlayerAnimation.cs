/*
 * Moves and turns the character's body each frame from the animator's mode and speed and the
 * velocity of a rigid body above it, writing nothing but the body's local pose.
 */
namespace Game.Content;

using Game.Framework;
using Game.Gameplay;

/// <summary>The character's body: a run bob and lean while "AnimMode" says running, a gentle breath when idle.</summary>
public sealed class PlayerAnimation : Behaviour
{
    public Animator animator = null!;
    public Transform body = null!;

    [NonSerialized]
    private float phase;

    protected override void Update()
    {
        if (!animator || !body)
        {
            return;
        }

        bool running = animator.GetInteger(KorvUtil.ANIM_MODE) == (int)AnimationType.Running;
        float speed = animator.GetFloat(KorvUtil.ANIM_SPEED);
        var velocity = GetComponentInParent<RigidBody>()?.Velocity ?? Vector3.Zero;
        // Horizontal speed must exceed 0.1 (0.01 squared), so running mode without motion, or
        // without a rigid body, gets the idle breath.
        bool moving = running && new Vector2(velocity.X, velocity.Z).LengthSquared() > 0.01f;
        // Accumulated rather than computed from the clock, so a change of rate alters the pace
        // without a jump in the bob.
        phase += Time.DeltaTime * (moving ? 9f * MathF.Max(1f, speed) : 2f);
        float bob = moving ? MathF.Abs(MathF.Sin(phase)) * 0.16f : MathF.Sin(phase) * 0.03f;
        body.LocalPosition = new Vector3(0f, -0.35f + bob, 0f);
        if (moving)
        {
            float yaw = MathF.Atan2(velocity.X, velocity.Z) * MathUtil.Rad2Deg;
            body.LocalRotation = Quaternion.Slerp(body.LocalRotation, MathUtil.Euler(10f, yaw, 0f), MathUtil.Clamp01(Time.DeltaTime * 12f));
        }
    }
}
