/*
 * Checks Easing.Evaluate against a second set of formulas kept in the Reference table. AllCurves
 * feeds the enum's values to the theories, leaving out Ease.Curve, and each curve is compared at
 * evenly spaced points and at both ends. Reference works in double while Easing works in float, so
 * comparisons carry a small tolerance. A separate theory varies the overshoot argument of the
 * out-back curve.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// The overshoot of the back curves. The formula test passes no overshoot to Evaluate, so its
    /// default has to agree with this number.
    /// </summary>
    private const double C1 = 1.70158;

    /// <summary>
    /// Four parabolic arcs joined end to end, each reaching 1 at the joins. The in and in-out
    /// bounce curves are derived from this one by mirroring and halving.
    /// </summary>
    private static double OutBounce(double x)
    {
        const double n1 = 7.5625, d1 = 2.75;
        if (x < 1 / d1)
        {
            return n1 * x * x;
        }

        if (x < 2 / d1)
        {
            // The assignment inside the expression shifts x to the middle of this arc, and the
            // second factor already uses the shifted value. For x = 0.5 the shift gives about
            // -0.04545, whose square times 7.5625 is 0.015625, so the result is 0.765625.
            return (n1 * (x -= 1.5 / d1) * x) + 0.75;
        }

        if (x < 2.5 / d1)
        {
            return (n1 * (x -= 2.25 / d1) * x) + 0.9375;
        }

        // At x = 1 the shifted x is again about 0.04545, adding 0.015625 to 0.984375, which gives
        // exactly the 1 that the curve must end on.
        return (n1 * (x -= 2.625 / d1) * x) + 0.984375;
    }

    // Reference formulas written independently, in double precision.
    private static readonly Dictionary<Ease, Func<double, double>> Reference = new()
    {
        [Ease.Linear] = x => x,
        [Ease.InSine] = x => 1 - Math.Cos(x * Math.PI / 2),
        [Ease.OutSine] = x => Math.Sin(x * Math.PI / 2),
        [Ease.InOutSine] = x => -(Math.Cos(Math.PI * x) - 1) / 2,
        [Ease.InQuad] = x => x * x,
        [Ease.OutQuad] = x => 1 - ((1 - x) * (1 - x)),
        [Ease.InOutQuad] = x => x < 0.5 ? 2 * x * x : 1 - (Math.Pow((-2 * x) + 2, 2) / 2),
        [Ease.InCubic] = x => x * x * x,
        [Ease.OutCubic] = x => 1 - Math.Pow(1 - x, 3),
        [Ease.InOutCubic] = x => x < 0.5 ? 4 * x * x * x : 1 - (Math.Pow((-2 * x) + 2, 3) / 2),
        [Ease.InQuart] = x => Math.Pow(x, 4),
        [Ease.OutQuart] = x => 1 - Math.Pow(1 - x, 4),
        [Ease.InOutQuart] = x => x < 0.5 ? 8 * Math.Pow(x, 4) : 1 - (Math.Pow((-2 * x) + 2, 4) / 2),
        [Ease.InQuint] = x => Math.Pow(x, 5),
        [Ease.OutQuint] = x => 1 - Math.Pow(1 - x, 5),
        [Ease.InOutQuint] = x => x < 0.5 ? 16 * Math.Pow(x, 5) : 1 - (Math.Pow((-2 * x) + 2, 5) / 2),
        [Ease.InExpo] = x => x == 0 ? 0 : Math.Pow(2, (10 * x) - 10),
        [Ease.OutExpo] = x => x == 1 ? 1 : 1 - Math.Pow(2, -10 * x),
        [Ease.InOutExpo] = x => x == 0 ? 0 : x == 1 ? 1 : x < 0.5 ? Math.Pow(2, (20 * x) - 10) / 2 : (2 - Math.Pow(2, (-20 * x) + 10)) / 2,
        [Ease.InCirc] = x => 1 - Math.Sqrt(1 - (x * x)),
        [Ease.OutCirc] = x => Math.Sqrt(1 - Math.Pow(x - 1, 2)),
        [Ease.InOutCirc] = x => x < 0.5 ? (1 - Math.Sqrt(1 - Math.Pow(2 * x, 2))) / 2 : (Math.Sqrt(1 - Math.Pow((-2 * x) + 2, 2)) + 1) / 2,
        [Ease.InElastic] = x => x == 0 ? 0 : x == 1 ? 1 : -Math.Pow(2, (10 * x) - 10) * Math.Sin(((x * 10) - 10.75) * (2 * Math.PI / 3)),
        [Ease.OutElastic] = x => x == 0 ? 0 : x == 1 ? 1 : (Math.Pow(2, -10 * x) * Math.Sin(((x * 10) - 0.75) * (2 * Math.PI / 3))) + 1,
        [Ease.InOutElastic] = x => x == 0 ? 0 : x == 1 ? 1 : x < 0.5
            ? -(Math.Pow(2, (20 * x) - 10) * Math.Sin(((20 * x) - 11.125) * (2 * Math.PI / 4.5))) / 2
            : (Math.Pow(2, (-20 * x) + 10) * Math.Sin(((20 * x) - 11.125) * (2 * Math.PI / 4.5)) / 2) + 1,
        [Ease.InBack] = x => ((C1 + 1) * x * x * x) - (C1 * x * x),
        [Ease.OutBack] = x => 1 + ((C1 + 1) * Math.Pow(x - 1, 3)) + (C1 * Math.Pow(x - 1, 2)),
        [Ease.InOutBack] = x =>
        {
            // The in-out form uses a larger overshoot, 1.70158 * 1.525 = 2.5949095.
            double c2 = C1 * 1.525;
            // Both halves give 0.5 at x = 0.5, so the curve has no jump where the branches meet.
            return x < 0.5
                ? Math.Pow(2 * x, 2) * (((c2 + 1) * 2 * x) - c2) / 2
                : ((Math.Pow((2 * x) - 2, 2) * (((c2 + 1) * ((x * 2) - 2)) + c2)) + 2) / 2;
        },
        [Ease.InBounce] = x => 1 - OutBounce(1 - x),
        [Ease.OutBounce] = OutBounce,
        [Ease.InOutBounce] = x => x < 0.5 ? (1 - OutBounce(1 - (2 * x))) / 2 : (1 + OutBounce((2 * x) - 1)) / 2,
    };

    /// <summary>
    /// Built from the enum, so a newly added ease is tested without touching this method.
    /// Ease.Curve is left out because it has no entry in Reference.
    /// </summary>
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>().Where(e => e != Ease.Curve))
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void MatchesItsFormulaAcrossTheRange(Ease ease)
    {
        // Fails with the name of the ease when its formula is missing, where the indexer alone
        // would throw a bare KeyNotFoundException.
        Assert.True(Reference.ContainsKey(ease), $"no reference for {ease}");
        var f = Reference[ease];
        // Steps of 0.025 land on 0, 0.5 and 1 exactly, which is where the piecewise formulas
        // change branch.
        for (int i = 0; i <= 40; i++)
        {
            double x = i / 40.0;
            Assert.Equal(f(x), Easing.Evaluate(ease, (float)x), 1e-4);
        }
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void StartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-4f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void BackOvershootIsAdjustable(float s)
    {
        // Zero overshoot turns out-back into out-cubic.
        for (int i = 0; i <= 10; i++)
        {
            float x = i / 10f;
            float u = x - 1f;
            // With s = 3 and x = 0.5, u is -0.5 and the result is 1 - 0.5 + 0.75 = 1.25, well past
            // the end value. With s = 0 the expression shrinks to 1 + u cubed.
            Assert.Equal(1f + ((s + 1f) * u * u * u) + (s * u * u), Easing.Evaluate(Ease.OutBack, x, s), 1e-5f);
        }

        if (s == 0f)
        {
            Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.3f), Easing.Evaluate(Ease.OutBack, 0.3f, 0f), 1e-5f);
        }
    }
}
