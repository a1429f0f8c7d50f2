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
                return EaseKernels.InQuad.At(t, overshoot);
            case Ease.OutQuad:
                return EaseKernels.OutQuad.At(t, overshoot);
            case Ease.InOutQuad:
                return EaseKernels.InOutQuad.At(t, overshoot);
            default:
                return EvaluateRare(ease, t, overshoot);
        }
    }

    private static float EvaluateRare(Ease ease, float t, float s) => ease switch
    {
        Ease.InSine => EaseKernels.InSine.At(t, s),
        Ease.OutSine => EaseKernels.OutSine.At(t, s),
        Ease.InOutSine => EaseKernels.InOutSine.At(t, s),
        Ease.InCubic => EaseKernels.InCubic.At(t, s),
        Ease.OutCubic => EaseKernels.OutCubic.At(t, s),
        Ease.InOutCubic => EaseKernels.InOutCubic.At(t, s),
        Ease.InQuart => EaseKernels.InQuart.At(t, s),
        Ease.OutQuart => EaseKernels.OutQuart.At(t, s),
        Ease.InOutQuart => EaseKernels.InOutQuart.At(t, s),
        Ease.InQuint => EaseKernels.InQuint.At(t, s),
        Ease.OutQuint => EaseKernels.OutQuint.At(t, s),
        Ease.InOutQuint => EaseKernels.InOutQuint.At(t, s),
        Ease.InExpo => EaseKernels.InExpo.At(t, s),
        Ease.OutExpo => EaseKernels.OutExpo.At(t, s),
        Ease.InOutExpo => EaseKernels.InOutExpo.At(t, s),
        Ease.InCirc => EaseKernels.InCirc.At(t, s),
        Ease.OutCirc => EaseKernels.OutCirc.At(t, s),
        Ease.InOutCirc => EaseKernels.InOutCirc.At(t, s),
        Ease.InElastic => EaseKernels.InElastic.At(t, s),
        Ease.OutElastic => EaseKernels.OutElastic.At(t, s),
        Ease.InOutElastic => EaseKernels.InOutElastic.At(t, s),
        Ease.InBack => EaseKernels.InBack.At(t, s),
        Ease.OutBack => EaseKernels.OutBack.At(t, s),
        Ease.InOutBack => EaseKernels.InOutBack.At(t, s),
        Ease.InBounce => EaseKernels.InBounce.At(t, s),
        Ease.OutBounce => EaseKernels.OutBounce.At(t, s),
        Ease.InOutBounce => EaseKernels.InOutBounce.At(t, s),
        _ => t,
    };
}
