/*
 * Checks conversion between angles and vectors in both directions on unit vectors along the axes.
 * Angles are measured from +X towards +Y, so (0, -1) is -90 and (-1, 0) is 180. Rounding calls for
 * the decimal tolerances.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class MathExtTests
{
    [Theory]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, -90)]
    public void DegreesAndVectorsConvertBothWays(float x, float y, float degrees)
    {
        Assert.Equal(degrees, MathExt.VectorToDeg(new Vector2(x, y)), 3);
        var v = MathExt.DegToVector(degrees);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
        Assert.Equal(MathExt.VectorToRad(new Vector2(x, y)), degrees * VectorExt.Deg2Rad, 4);
    }
}
