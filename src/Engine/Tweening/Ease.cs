using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// Easing curves: how a tween's progress (0 at the start, 1 at the end) maps to the share of the
/// change applied. The usual families in their In, Out and InOut forms; Back overshoots by a
/// settable amount (1.70158 by default); Elastic uses amplitude 1 and period 0.3.
/// <see cref="Curve"/> marks a tween eased by a designer curve (set with <c>SetEase(curve)</c>).
/// </summary>
public enum Ease : byte
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    Curve,
}

/// <summary>The easing formulas, callable on their own.</summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>The eased share for progress <paramref name="t"/> in [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        switch (ease)
        {
            case Ease.Linear:
            case Ease.Curve:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            default:
                return EvaluateRare(ease, t, overshoot);
        }
    }

    private static float EvaluateRare(Ease ease, float t, float s)
    {
        float u;
        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                u = 1f - t;
                return 1f - (u * u * u);
            case Ease.InOutCubic:
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }

                u = (-2f * t) + 2f;
                return 1f - (u * u * u / 2f);
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                u = 1f - t;
                return 1f - (u * u * u * u);
            case Ease.InOutQuart:
                if (t < 0.5f)
                {
                    return 8f * t * t * t * t;
                }

                u = (-2f * t) + 2f;
                return 1f - (u * u * u * u / 2f);
            case Ease.InQuint:
                return t * t * t * t * t;
            case Ease.OutQuint:
                u = 1f - t;
                return 1f - (u * u * u * u * u);
            case Ease.InOutQuint:
                if (t < 0.5f)
                {
                    return 16f * t * t * t * t * t;
                }

                u = (-2f * t) + 2f;
                return 1f - (u * u * u * u * u / 2f);
            case Ease.InExpo:
                return t <= 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f)
                {
                    return 0f;
                }

                if (t >= 1f)
                {
                    return 1f;
                }

                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
            case Ease.OutCirc:
                u = t - 1f;
                return MathF.Sqrt(MathF.Max(0f, 1f - (u * u)));
            case Ease.InOutCirc:
                if (t < 0.5f)
                {
                    return (1f - MathF.Sqrt(MathF.Max(0f, 1f - (4f * t * t)))) / 2f;
                }

                u = (-2f * t) + 2f;
                return (MathF.Sqrt(MathF.Max(0f, 1f - (u * u))) + 1f) / 2f;
            case Ease.InElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticC4);
            case Ease.OutElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticC4)) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return t < 0.5f
                    ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5)) / 2f
                    : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5) / 2f) + 1f;
            case Ease.InBack:
                return ((s + 1f) * t * t * t) - (s * t * t);
            case Ease.OutBack:
                u = t - 1f;
                return 1f + ((s + 1f) * u * u * u) + (s * u * u);
            case Ease.InOutBack:
            {
                float s2 = s * 1.525f;
                if (t < 0.5f)
                {
                    return 2f * t * 2f * t * (((s2 + 1f) * 2f * t) - s2) / 2f;
                }

                u = (2f * t) - 2f;
                return ((u * u * (((s2 + 1f) * u) + s2)) + 2f) / 2f;
            }

            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f;
            default:
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }
}
