/*
 * Maps a tween's progress to the eased share through stateless structs, each supplying one static
 * At, so a caller picks a curve by type argument or by the switches in Easing and no instance is
 * needed. The signature is shared by all curves, but only the Back kernels read s. InOut forms run
 * a half-size In curve below 0.5 and a half-size Out curve from there on, meeting at 0.5. Progress
 * is expected in [0, 1] and is not clamped in general; only the Expo, Elastic and Circ kernels
 * guard their ends. The Bounce kernels all reshape one shared helper.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>One easing formula as a type, so a loop generic over it compiles to straight-line arithmetic.</summary>
internal interface IEaseKernel
{
    /// <summary>The eased share for progress <paramref name="t"/>; <paramref name="s"/> is the Back overshoot.</summary>
    static abstract float At(float t, float s);
}

/// <summary>The easing formulas, one struct each; <see cref="Easing.Evaluate"/> and the runner's lanes both use them.</summary>
internal static class EaseKernels
{
    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// The Elastic sines are fed 10 * t, so this factor makes one full wave last 0.3 of the
    /// progress.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    /// <summary>
    /// InOutElastic feeds its sine 20 * t, so one wave lasts 4.5 / 20 = 0.225 of the whole
    /// progress, or 0.45 of each half.
    /// </summary>
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    public struct Linear : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => t;
    }

    public struct InSine : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => 1f - MathF.Cos(t * HalfPi);
    }

    public struct OutSine : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => MathF.Sin(t * HalfPi);
    }

    public struct InOutSine : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
    }

    public struct InQuad : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => t * t;
    }

    public struct OutQuad : IEaseKernel
    {
        /// <summary>
        /// Equals 1 - (1 - t)², the In curve turned around: t = 0.5 gives 0.75 where InQuad gives
        /// 0.25.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => t * (2f - t);
    }

    public struct InOutQuad : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
    }

    public struct InCubic : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => t * t * t;
    }

    public struct OutCubic : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s)
        {
            float u = 1f - t;
            return 1f - (u * u * u);
        }
    }

    public struct InOutCubic : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s)
        {
            if (t < 0.5f)
            {
                // Half of (2t)³, hence the factor 4; the quartic and quintic forms get 8 and 16
                // the same way. At t = 0.25 this gives 0.0625.
                return 4f * t * t * t;
            }

            // Runs from 1 at the midpoint down to 0 at the end, so the result climbs from 0.5 to
            // 1; t = 0.75 gives u = 0.5 and 0.9375.
            float u = (-2f * t) + 2f;
            return 1f - (u * u * u / 2f);
        }
    }

    public struct InQuart : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => t * t * t * t;
    }

    public struct OutQuart : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s)
        {
            float u = 1f - t;
            return 1f - (u * u * u * u);
        }
    }

    public struct InOutQuart : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s)
        {
            if (t < 0.5f)
            {
                return 8f * t * t * t * t;
            }

            float u = (-2f * t) + 2f;
            return 1f - (u * u * u * u / 2f);
        }
    }

    public struct InQuint : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => t * t * t * t * t;
    }

    public struct OutQuint : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s)
        {
            float u = 1f - t;
            return 1f - (u * u * u * u * u);
        }
    }

    public struct InOutQuint : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s)
        {
            if (t < 0.5f)
            {
                return 16f * t * t * t * t * t;
            }

            float u = (-2f * t) + 2f;
            return 1f - (u * u * u * u * u / 2f);
        }
    }

    public struct InExpo : IEaseKernel
    {
        /// <summary>
        /// The power alone would give 2^-10, about 0.001, at t = 0, so the start is pinned to let a
        /// tween begin exactly at its start value.
        /// </summary>
        public static float At(float t, float s) => t <= 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f);
    }

    public struct OutExpo : IEaseKernel
    {
        /// <summary>
        /// Without the pinned end the curve would stop at about 0.999 and the tween would never
        /// quite arrive.
        /// </summary>
        public static float At(float t, float s) => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
    }

    public struct InOutExpo : IEaseKernel
    {
        public static float At(float t, float s)
        {
            if (t <= 0f)
            {
                return 0f;
            }

            if (t >= 1f)
            {
                return 1f;
            }

            return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
        }
    }

    public struct InCirc : IEaseKernel
    {
        /// <summary>
        /// Max keeps the root's argument from going negative when t lands slightly above 1, which
        /// would otherwise yield NaN. At t = 0.6 the result is 1 - 0.8 = 0.2.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
    }

    public struct OutCirc : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s)
        {
            float u = t - 1f;
            return MathF.Sqrt(MathF.Max(0f, 1f - (u * u)));
        }
    }

    public struct InOutCirc : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s)
        {
            if (t < 0.5f)
            {
                return (1f - MathF.Sqrt(MathF.Max(0f, 1f - (4f * t * t)))) / 2f;
            }

            float u = (-2f * t) + 2f;
            return (MathF.Sqrt(MathF.Max(0f, 1f - (u * u))) + 1f) / 2f;
        }
    }

    public struct InElastic : IEaseKernel
    {
        public static float At(float t, float s)
        {
            // Both ends are pinned because the formula leaves a residue of about -0.0005 at t = 0.
            if (t <= 0f || t >= 1f)
            {
                return t <= 0f ? 0f : 1f;
            }

            // The 10.75 shift puts the sine at -1 when t = 1, so the leading minus brings the
            // growing swing to exactly the target.
            return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticC4);
        }
    }

    public struct OutElastic : IEaseKernel
    {
        public static float At(float t, float s)
        {
            if (t <= 0f || t >= 1f)
            {
                return t <= 0f ? 0f : 1f;
            }

            return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticC4)) + 1f;
        }
    }

    public struct InOutElastic : IEaseKernel
    {
        public static float At(float t, float s)
        {
            if (t <= 0f || t >= 1f)
            {
                return t <= 0f ? 0f : 1f;
            }

            // The 11.125 shift puts the sine at -1 when t = 0.5, so both branches give 0.5 there
            // and the curve has no jump.
            return t < 0.5f
                ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5)) / 2f
                : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5) / 2f) + 1f;
        }
    }

    public struct InBack : IEaseKernel
    {
        /// <summary>
        /// The weights s + 1 and -s add up to 1, so the curve ends at 1 for any s. With s = 1.70158
        /// it is negative until t is about 0.63; t = 0.5 gives about -0.088.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s) => ((s + 1f) * t * t * t) - (s * t * t);
    }

    public struct OutBack : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s)
        {
            // Goes from -1 to 0, which makes the cubic term negative and the square term positive;
            // near the end the square wins and lifts the result above 1.
            float u = t - 1f;
            return 1f + ((s + 1f) * u * u * u) + (s * u * u);
        }
    }

    public struct InOutBack : IEaseKernel
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float t, float s)
        {
            // Enlarges the overshoot because each half is drawn at half height. The halves still
            // meet at 0.5 for any s, since s2 cancels out at the midpoint.
            float s2 = s * 1.525f;
            if (t < 0.5f)
            {
                return 2f * t * 2f * t * (((s2 + 1f) * 2f * t) - s2) / 2f;
            }

            float u = (2f * t) - 2f;
            return ((u * u * (((s2 + 1f) * u) + s2)) + 2f) / 2f;
        }
    }

    public struct InBounce : IEaseKernel
    {
        public static float At(float t, float s) => 1f - Bounce(1f - t);
    }

    public struct OutBounce : IEaseKernel
    {
        public static float At(float t, float s) => Bounce(t);
    }

    public struct InOutBounce : IEaseKernel
    {
        /// <summary>
        /// At t = 0.25 the first branch takes Bounce(0.5) = 0.765625 and returns about 0.117; both
        /// branches reach 0.5 at the middle, where Bounce(0) is 0.
        /// </summary>
        public static float At(float t, float s) => t < 0.5f ? (1f - Bounce(1f - (2f * t))) / 2f : (1f + Bounce((2f * t) - 1f)) / 2f;
    }

    /// <summary>
    /// Four parabolas of equal steepness joined where each touches 1, at t of about 0.364, 0.727
    /// and 0.909. The tests must stay in ascending order, as each relies on the earlier ones having
    /// failed.
    /// </summary>
    private static float Bounce(float t)
    {
        // Equals d1 squared, which is what makes the first arc reach exactly 1 at t = 1 / d1;
        // changing one constant without the other breaks the joins.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            // Recentres t on the middle of this arc, so its lowest value is the constant added
            // below. At either edge the offset is 0.5 / d1, which adds 0.25 to 0.75 and gives 1.
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        // The last arc is centred at about 0.955 and returns to 1 at t = 1: the offset 0.125 / d1
        // adds 0.015625 to 0.984375.
        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }
}
