/*
 * Poses the boss's body each frame from two animator flags, with isDead winning over isIdle, and
 * works every scale out from the one captured in Start so changes never build up.
 */
namespace Game.Content;

/// <summary>The boss's body: a breathing bob while alive and standing, a topple when dead, a stop when idle.</summary>
public sealed class BossAnimation : Behaviour
{
    public Animator animator = null!;

    [NonSerialized]
    private Vector3 baseScale;

    [NonSerialized]
    private float deadTime;

    protected override void Start() => baseScale = Transform.LocalScale;

    protected override void Update()
    {
        if (!animator)
        {
            return;
        }

        float t = Time.GameTime;
        if (animator.GetBool("isDead"))
        {
            deadTime += Time.DeltaTime;
            // Clamped, so the fallen pose holds after 0.6 s; at 0.3 s k is 0.5, a tilt of -40
            // degrees at 0.825 of the base scale.
            float k = MathUtil.Clamp01(deadTime / 0.6f);
            Transform.Parent!.LocalEulerAngles = new Vector3(-80f * k, 180f, 0f);
            Transform.LocalScale = baseScale * (1f - (0.35f * k));
            return;
        }

        if (animator.GetBool("isIdle"))
        {
            Transform.LocalScale = baseScale;
            return;
        }

        float s = 1f + (0.04f * MathF.Sin(t * 5f));
        Transform.LocalScale = new Vector3(baseScale.X * s, baseScale.Y / s, baseScale.Z * s);
    }
}
