/*
 * Checks the vector extensions for rounding, comparison, angles, axis swaps, rotation, clamping,
 * blending, random rotations and tweening. Most tests are pure calculations on literal vectors;
 * the tween test also needs the host to run simulated time before its callback values can be read.
 * Results that pass through trigonometry are compared with AssertClose or to a few decimals.
 * SignedYaw turns a direction back into degrees for the cone test.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class VectorExtTests : ExtensionsFixture
{
    /// <summary>
    /// Ties go to the even neighbour, so 2.5 falls to 2 while 3.5 rises to 4; negative values
    /// mirror this.
    /// </summary>
    [Fact]
    public void RoundGoesHalfToEven()
    {
        Assert.Equal(new Vector2(2, -4), new Vector2(2.5f, -3.5f).Round());
        Assert.Equal(new Vector3(2, 4, -2), new Vector3(2.5f, 3.5f, -2.5f).Round());
    }

    [Theory]
    [InlineData(0.009f, true)]
    [InlineData(0.011f, false)]
    public void SafeEqualUsesOneHundredthAsTheDistance(float apart, bool expected)
        => Assert.Equal(expected, new Vector3(1, 2, 3).SafeEqual(new Vector3(1, 2, 3 + apart)));

    /// <summary>
    /// The first row has a zero vector, for which no angle exists, and expects 0. The last shows
    /// that length doesn't matter.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0)]
    [InlineData(1, 0, -1, 0, 180)]
    [InlineData(1, 0, 0, 5, 90)]
    public void AngleIsUnsignedAndZeroForAZeroVector(float ax, float ay, float bx, float by, float expected)
        => Assert.Equal(expected, new Vector2(ax, ay).Angle(new Vector2(bx, by)), 3);

    /// <summary>
    /// Letters pick components and digits are literal values: Y1X of (3, 4) is (4, 1, 3).
    /// </summary>
    [Fact]
    public void SwizzlesFollowTheirLetters()
    {
        Assert.Equal(new Vector3(3, 0, 4), new Vector2(3, 4).ToX0Y());
        Assert.Equal(new Vector3(4, 1, 3), new Vector2(3, 4).ToY1X());
        Assert.Equal(new Vector2(7, 1), new Vector3(5, 6, 7).ToZ1());
        Assert.Equal(new Vector2(5, 7), new Vector3(5, 6, 7).ToXZ());
    }

    [Fact]
    public void RotationsAboutAnAxisTurnAQuarter()
    {
        float q = MathF.PI / 2f;
        // Angles are in radians, and a positive turn about y takes +X to -Z, matching the
        // direction SignedYaw relies on.
        AssertClose(new Vector3(0, 0, -1), Vector3.UnitX.RotateY(q));
        AssertClose(new Vector3(0, 1, 0), Vector3.UnitX.RotateZ(q));
        AssertClose(new Vector3(0, 0, 1), Vector3.UnitY.RotateX(q));
    }

    [Fact]
    public void ConeDirectionsAreCentredOnTheOrigin()
    {
        var dirs = VectorExt.GetConeDirections(new Vector3(0, 0, 2), 3, 30f, RotateConeAxis.Y);
        Assert.Equal(3, dirs.Length);
        // The input has length 2, so this also shows that directions come back normalised. With an
        // odd count the middle one is the origin direction.
        AssertClose(Vector3.UnitZ, dirs[1]);
        Assert.Equal(-30f, SignedYaw(dirs[0]), 3);
        Assert.Equal(30f, SignedYaw(dirs[2]), 3);
        // A single direction gets no offset and equals the normalised origin.
        AssertClose(Vector3.UnitZ, VectorExt.GetConeDirections(new Vector3(0, 0, 5), 1, 30f, RotateConeAxis.X).Single());
        Assert.Throws<NullReferenceException>(() => VectorExt.GetConeDirections(Vector3.UnitZ, 2, 10f, (RotateConeAxis)3));
    }

    // RotateY turns +Z towards +X for positive angles.
    private static float SignedYaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * VectorExt.Rad2Deg;

    [Fact]
    public void ClampAcceptsReversedBoundsAndAnglesBlendTheShortWay()
    {
        var v = new Vector3(5, -5, 0.5f);
        // The first bound is larger than the second on each axis, yet 5 still becomes 1 and -5
        // becomes 0.
        VectorExt.Clamp(ref v, new Vector3(1, 1, 1), new Vector3(0, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0.5f), v);
        // The short way from 350 to 10 is +20 degrees, so the end is 370. The result isn't wrapped
        // back below 360, and callers must expect that.
        Assert.Equal(new Vector3(370, 0, 0), VectorExt.AngleLerpNoRef(new Vector3(350, 0, 0), new Vector3(10, 0, 0), 1f));
        Assert.Equal(new Vector3(360, 0, 0), VectorExt.AngleLerpNoRef(new Vector3(350, 0, 0), new Vector3(10, 0, 0), 0.5f));
        Assert.Equal(new Vector2(2, 3), new Vector2(4, 9).Divide(new Vector2(2, 3)));
    }

    [Fact]
    public void SlerpKeepsTheBlendedLengthAndTurnsTheDirection()
    {
        // Length and direction blend separately: 2 and 4 average to 3, and half of the right angle
        // is 45 degrees. A straight blend would give (1, 2), which is shorter.
        var mid = new Vector3(2, 0, 0).SlerpTo(new Vector3(0, 4, 0), 0.5f);
        Assert.Equal(3f, mid.Length(), 4);
        Assert.Equal(45f, MathF.Atan2(mid.Y, mid.X) * VectorExt.Rad2Deg, 3);
    }

    [Fact]
    public void RandomRotationIsWholeDegreesBelow360()
    {
        // Random output can only be sampled, so both generators are drawn many times to make a
        // stray fraction or a 360 likely to show.
        for (int i = 0; i < 200; i++)
        {
            var r = VectorExt.RandomRotation();
            var g = RandomExt.GetRandomRotation();
            foreach (var c in new[] { r.X, r.Y, r.Z, g.X, g.Y, g.Z })
            {
                Assert.InRange(c, 0f, 359f);
                Assert.Equal(MathF.Floor(c), c);
            }
        }
    }

    [Fact]
    public void ToTweensAPrivateCopyAndReportsValues()
    {
        var reported = new List<Vector3>();
        var start = Vector3.Zero;
        start.To(new Vector3(10, 0, 0), 0.5f, reported.Add);
        // Runs well past the half-second duration so that the last reported value is the target.
        Host.RunSeconds(1f);
        // Vector3 is a value type, so the tween advances its own copy and the caller's variable
        // stays put; progress arrives solely through the callback.
        Assert.Equal(Vector3.Zero, start);
        Assert.NotEmpty(reported);
        AssertClose(new Vector3(10, 0, 0), reported[^1]);
    }

    /// <summary>
    /// Allows a distance of 0.0001 for floating-point error and prints both vectors on failure.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");
}
