/*
 * Checks curve evaluation at, between and outside the keys, and the editing of keys. Most tests
 * use the same three-key curve, which spans times 0 to 3, and compare it with a separately written
 * Hermite formula or with a clamped copy sampled at the time the wrap mode should lead to. The
 * rest cover the ready-made curves, key order and copying, and the odd inputs: no keys, infinite
 * times, NaN and infinite tangents.
 */
using Engine.Curves;

namespace Engine.Tests.Curves;

public sealed class AnimationCurveTests
{
    private const float Tolerance = 1e-5f;

    // Keys at 0, 1 and 3 with uneven tangents, so every segment shape matters.
    private static AnimationCurve ThreeKeys(WrapMode pre = WrapMode.Clamp, WrapMode post = WrapMode.Clamp) => new(
        new Keyframe(0f, 1f, 0f, 2f),
        new Keyframe(1f, 3f, -1f, 0.5f),
        new Keyframe(3f, 0f, 4f, 0f))
    {
        PreWrapMode = pre,
        PostWrapMode = post,
    };

    /// <summary>
    /// Computes the expected value independently of the curve class. Tangents are slopes per unit
    /// of time, so they are multiplied by the segment length dt. For t = 0.5 in the first segment:
    /// 0.5 * 1 + 0.125 * 2 + 0.5 * 3 - 0.125 * -1 = 2.375.
    /// </summary>
    private static float Hermite(Keyframe a, Keyframe b, float t)
    {
        float dt = b.Time - a.Time;
        float s = (t - a.Time) / dt;
        return (((2 * s * s * s) - (3 * s * s) + 1) * a.Value)
            + (((s * s * s) - (2 * s * s) + s) * dt * a.OutTangent)
            + (((-2 * s * s * s) + (3 * s * s)) * b.Value)
            + (((s * s * s) - (s * s)) * dt * b.InTangent);
    }

    [Fact]
    public void PassesThroughEveryKey()
    {
        var c = ThreeKeys();
        foreach (var k in c.Keys)
        {
            Assert.Equal(k.Value, c.Evaluate(k.Time), Tolerance);
        }
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1.5f)]
    [InlineData(2.75f)]
    public void BetweenKeysFollowsTheHermiteSegment(float t)
    {
        var c = ThreeKeys();
        var keys = c.Keys;
        // Keys sit at 0, 1 and 3, so times below 1 fall in the first segment and the others in the
        // second.
        int seg = t < 1f ? 0 : 1;
        Assert.Equal(Hermite(keys[seg], keys[seg + 1], t), c.Evaluate(t), Tolerance);
    }

    /// <summary>
    /// The last number is the time inside the keys that must give the same value. Loop repeats
    /// every 3 and PingPong every 6, so -4 becomes 2 under PingPong.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, -2f, 0f)]
    [InlineData(WrapMode.ClampForever, -0.5f, 0f)]
    [InlineData(WrapMode.Loop, -0.5f, 2.5f)] // -0.5 wraps to 2.5
    [InlineData(WrapMode.Loop, -3f, 0f)] // a whole period back lands on the first key time
    [InlineData(WrapMode.PingPong, -0.5f, 0.5f)] // mirrors to 0.5
    [InlineData(WrapMode.PingPong, -4f, 2f)]
    public void BeforeTheFirstKeyUsesThePreWrapMode(WrapMode mode, float t, float sampleAt)
    {
        var c = ThreeKeys(pre: mode);
        var reference = ThreeKeys();
        Assert.Equal(reference.Evaluate(sampleAt), c.Evaluate(t), Tolerance);
    }

    /// <summary>
    /// Loop takes whole periods off: 7.25 - 6 = 1.25. PingPong runs back after the last key: 3.5
    /// reads 6 - 3.5 = 2.5, and 6.5 starts forward again at 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, 7f, 3f)]
    [InlineData(WrapMode.ClampForever, 3.5f, 3f)]
    [InlineData(WrapMode.Loop, 3.5f, 0.5f)]
    [InlineData(WrapMode.Loop, 7.25f, 1.25f)]
    [InlineData(WrapMode.PingPong, 3.5f, 2.5f)]
    [InlineData(WrapMode.PingPong, 6.5f, 0.5f)]
    public void AfterTheLastKeyUsesThePostWrapMode(WrapMode mode, float t, float sampleAt)
    {
        var c = ThreeKeys(post: mode);
        var reference = ThreeKeys();
        Assert.Equal(reference.Evaluate(sampleAt), c.Evaluate(t), Tolerance);
    }

    [Fact]
    public void WrapModesDefaultToClamp()
    {
        var c = new AnimationCurve();
        Assert.Equal(WrapMode.Clamp, c.PreWrapMode);
        Assert.Equal(WrapMode.Clamp, c.PostWrapMode);
        // A line that was continued past its end would give 1.3 here, while clamping holds 1.
        Assert.Equal(1f, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(1.3f), Tolerance);
    }

    /// <summary>
    /// The line rises from 2 to 6 over 2 units, a slope of 2, so t = 1.5 gives 2 + 3 = 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1.5f, 5f)]
    public void LinearIsAStraightLine(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0f, 2f, 2f, 6f).Evaluate(t), Tolerance);

    [Fact]
    public void EaseInOutIsFlatAtBothEndsAndSymmetric()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, c.Evaluate(0.5f), Tolerance);
        // Flat ends give 3s² - 2s³, about 0.0003 at 0.01, well under the limit of 0.001. A
        // straight line would give 0.01.
        Assert.True(c.Evaluate(0.01f) < 0.01f * 0.1f, "slow start");
        Assert.Equal(1f - c.Evaluate(0.2f), c.Evaluate(0.8f), Tolerance);
    }

    [Fact]
    public void ConstantHoldsItsValueAndEmptyOrSingleKeyCurvesAreFlat()
    {
        Assert.Equal(4f, AnimationCurve.Constant(0f, 1f, 4f).Evaluate(0.3f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(5f));
        // A single key sets the value for all times, even those before it. A curve with no keys
        // reads 0.
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2f, 7f)).Evaluate(-10f));
    }

    [Fact]
    public void AddKeyKeepsTimeOrderAndRefusesADuplicateTime()
    {
        var c = new AnimationCurve();
        // AddKey returns the index at which the key lands in time order: 0 is put before 2, and 1
        // between them. A time already in use returns -1 and leaves the old value of 5.
        Assert.Equal(0, c.AddKey(2f, 1f));
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(1, c.AddKey(1f, 5f));
        Assert.Equal(-1, c.AddKey(1f, 9f));
        Assert.Equal(3, c.Length);
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    [Fact]
    public void KeysAreCopiedInAndOut()
    {
        // The keys are given out of order and the curve sorts them, so source[0] is c[1]. Both
        // writes below would show in the curve if it shared an array with the caller.
        var source = new[] { new Keyframe(1f, 1f), new Keyframe(0f, 0f) };
        var c = new AnimationCurve(source);
        source[0].Value = 100f;
        var keys = c.Keys;
        keys[0].Value = 100f;
        Assert.Equal(0f, c[0].Value);
        Assert.Equal(1f, c[1].Value);
    }

    /// <summary>
    /// Wrapping an infinite time by remainder would give NaN, so infinity reads the key at that end
    /// in each mode: 0 at the last, 1 at the first.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, float.PositiveInfinity, 0f)]
    [InlineData(WrapMode.Loop, float.PositiveInfinity, 0f)]
    [InlineData(WrapMode.PingPong, float.NegativeInfinity, 1f)]
    [InlineData(WrapMode.Loop, float.NaN, 1f)] // NaN reads the first key
    public void InfiniteOrNaNTimesGiveAnEndValueNotNaN(WrapMode mode, float t, float expected)
    {
        var c = ThreeKeys(mode, mode);
        Assert.Equal(expected, c.Evaluate(t));
    }

    [Fact]
    public void InfiniteTangentMakesAStep()
    {
        // An infinite tangent in the Hermite formula would spoil the result. The segment instead
        // holds 1 until the next key's time is reached.
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }
}
