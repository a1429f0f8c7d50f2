/*
 * Checks the float helpers by value: tolerant equality, angle wrapping, clamping, remapping and a
 * timed tween. Several helpers write through a ref argument, so their tests work on a local and
 * assert on it afterwards.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class FloatExtTests : ExtensionsFixture
{
    [Theory]
    [InlineData(1f, 1.0005f, true)]
    [InlineData(1f, 1.002f, false)]
    public void SafeEqualsDefaultThreshold(float a, float b, bool expected) => Assert.Equal(expected, a.SafeEquals(b));

    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(190f, -170f)]
    [InlineData(540f, 180f)]
    [InlineData(720f, 0f)]
    [InlineData(-190f, 170f)]
    public void AnglesAreBroughtIntoPlusMinus180(float input, float expected)
    {
        // Bounds of -1000 and 1000 leave the clamp idle, so only the wrapping shows: 190 - 360 =
        // -170 and 540 - 360 = 180. Both 180 and -180 stay as they are.
        float v = input;
        FloatExt.ClampWithin180Angle(ref v, -1000f, 1000f);
        Assert.Equal(expected, v);
    }

    [Fact]
    public void ClampOrdersItsBoundsButTheAngleClampDoesNot()
    {
        float v = 5f;
        FloatExt.Clamp(ref v, 3f, 1f);
        Assert.Equal(3f, v);
        float a = 50f;
        // With the bounds reversed, 50 is not below 30 but is above 10, so it gives 10; 0 is below
        // 30, so it gives 30.
        FloatExt.ClampWithin180Angle(ref a, 30f, 10f);
        Assert.Equal(10f, a);
        float b = 0f;
        FloatExt.ClampWithin180Angle(ref b, 30f, 10f);
        Assert.Equal(30f, b);
    }

    [Fact]
    public void RemapValidityAndAbs()
    {
        Assert.Equal(75f, 0.5f.Remap(0f, 1f, 50f, 100f));
        // Inputs outside the source range are extrapolated, not clamped: 50 + 2 * 50 = 150.
        Assert.Equal(150f, 2f.Remap(0f, 1f, 50f, 100f));
        float r = 0.25f;
        FloatExt.RemapRef(ref r, 0f, 1f, 0f, 8f);
        Assert.Equal(2f, r);
        Assert.False(float.NaN.IsValidated());
        Assert.Equal(3f, float.PositiveInfinity.GetValueOrDefault(3f));
        // Negative zero compares equal to zero, so only the sign check can show that Abs cleared
        // it.
        float z = -0f;
        FloatExt.Abs(ref z);
        Assert.False(float.IsNegative(z));
        int i = -4;
        FloatExt.Abs(ref i);
        Assert.Equal(4, i);
    }

    [Fact]
    public void DoValueCompletesAfterOneSecond()
    {
        int completed = 0;
        3f.DoValue(9f, onComplete: () => completed++);
        Host.RunSeconds(0.9f);
        Assert.Equal(0, completed);
        Host.RunSeconds(0.2f);
        Assert.Equal(1, completed);
    }
}
