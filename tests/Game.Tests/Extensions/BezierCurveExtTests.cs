/*
 * Compares Bezier and B-spline evaluation over scene transforms with values worked out by hand.
 * Points turns positions into the transforms that the curve methods take, so a test can state its
 * control points as plain vectors. The Bezier tests cover values, direction and the error path for
 * too few points. The B-spline tests follow a spline from creation through evaluation to updating.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class BezierCurveExtTests : ExtensionsFixture
{
    private static Transform[] Points(params Vector3[] positions) => positions.Select((p, i) => Make("p" + i, p).Transform).ToArray();

    [Fact]
    public void CubicMidpoint()
    {
        var pts = Points(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0));
        // At 0.5 the cubic weights are 1/8, 3/8, 3/8 and 1/8, giving x = 3/8 + 1/8 = 0.5 and y =
        // 3/8 + 3/8 = 0.75. The direction at 0 is three times the first leg and is not normalised.
        Assert.Equal(new Vector3(0.5f, 0.75f, 0), BezierCurveExt.GetCubicBezierPoint(0.5f, pts));
        Assert.Equal(new Vector3(0, 3, 0), BezierCurveExt.GetCubicDirection(0f, pts));
    }

    [Fact]
    public void LinearAndQuadraticPoints()
    {
        var pts = Points(new(0, 0, 0), new(2, 2, 0), new(4, 0, 0));
        // The linear form uses only the first two points and ignores the third. The quadratic one
        // weighs all three by 1/4, 1/2 and 1/4, giving x = 1 + 1 = 2 and y = 1.
        Assert.Equal(new Vector3(1, 1, 0), BezierCurveExt.GetLinearBezierPoint(0.5f, pts));
        Assert.Equal(new Vector3(2, 1, 0), BezierCurveExt.GetQuadraticBezierPoint(0.5f, pts));
        var mover = new SceneObject("m").Transform;
        BezierCurveExt.SetQuadraticBezier(mover, 0.5f, false, pts);
        Assert.Equal(new Vector3(2, 1, 0), mover.Position);
    }

    /// <summary>
    /// Each count is one short of what its curve needs. Getters and setters both log an error; the
    /// getter then returns zero and the setter leaves the mover where it was.
    /// </summary>
    [Theory]
    [InlineData(1, "Points array cannot be less than 2", "Linear points array cannot be less than 2")]
    [InlineData(2, "Points array cannot be less than 3", "Quadratic points array cannot be less than 3")]
    [InlineData(3, "Points array cannot be less than 4", "Points array cannot be less than 4")]
    public void TooFewPointsReportAndChangeNothing(int count, string getMessage, string setMessage)
    {
        var pts = Points(Enumerable.Repeat(new Vector3(1, 1, 1), count).ToArray());
        var mover = Make("m", new Vector3(9, 9, 9)).Transform;
        // The getter runs while the tuple is being built, but the setter is only wrapped in a
        // delegate and runs when set is called.
        var (point, set) = count switch
        {
            1 => (BezierCurveExt.GetLinearBezierPoint(0.5f, pts), (Action)(() => BezierCurveExt.SetLinearBezier(mover, 0.5f, true, pts))),
            2 => (BezierCurveExt.GetQuadraticBezierPoint(0.5f, pts), () => BezierCurveExt.SetQuadraticBezier(mover, 0.5f, true, pts)),
            _ => (BezierCurveExt.GetCubicBezierPoint(0.5f, pts), () => BezierCurveExt.SetCubicBezier(mover, 0.5f, true, pts)),
        };
        set();
        Assert.Equal(Vector3.Zero, point);
        Assert.Equal(new Vector3(9, 9, 9), mover.Position);
        Assert.Contains(Debug.Recent, l => l.Level == LogLevel.Error && l.Message == $"<color=red>{getMessage}</color>");
        Assert.Contains(Debug.Recent, l => l.Level == LogLevel.Error && l.Message == $"<color=red>{setMessage}</color>");
    }

    [Fact]
    public void BSplinePadsTheEndsThreeTimesWithUniformTimes()
    {
        var pts = Points(new(0, 0, 0), new(1, 2, 0), new(3, 0, 1));
        var spline = BezierCurveExt.CreateBSpline(pts);
        var p = pts.Select(t => t.Position).ToArray();
        // The end points are stored three times each, so 3 points become 3 + 1 + 3 = 7. A cubic
        // B-spline passes through a control point repeated three times, which is why times 0 and 1
        // return the ends exactly.
        Assert.Equal(new[] { p[0], p[0], p[0], p[1], p[2], p[2], p[2] }, spline.positions);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, spline.times);
        Assert.Equal(7, spline.count);
        Assert.Equal(p[0], BezierCurveExt.GetBSplinePoint(spline, 0f));
        Assert.Equal(p[2], BezierCurveExt.GetBSplinePoint(spline, 1f));
        var mid = BezierCurveExt.GetBSplinePoint(spline, 0.5f);
        Assert.InRange(mid.X, p[0].X, p[2].X);
    }

    [Fact]
    public void BSplineWithTooFewPointsGivesTheOrigin()
    {
        // A single point gives the origin, not the point itself. With no points at all the
        // positions stay null, so code that reads them must check first.
        Assert.Equal(Vector3.Zero, BezierCurveExt.GetBSplinePoint(BezierCurveExt.CreateBSpline(Points(new Vector3(5, 5, 5))), 0.5f));
        var empty = BezierCurveExt.CreateBSpline(Array.Empty<Transform>());
        Assert.Null(empty.positions);
        Assert.Equal(0, empty.count);
    }

    [Fact]
    public void UpdateRefillsInPlaceOnlyWhenTheSizesMatch()
    {
        var spline = BezierCurveExt.CreateBSpline(Points(new(0, 0, 0), new(1, 0, 0)));
        // Two points replace two, so the existing spline is refilled and returned. A third point
        // needs 7 positions and yields a new object, so callers must keep the returned reference.
        var same = BezierCurveExt.UpdateBSpline(spline, Points(new(0, 5, 0), new(1, 5, 0)));
        Assert.Same(spline, same);
        Assert.Equal(new Vector3(0, 5, 0), spline.positions![0]);
        var grown = BezierCurveExt.UpdateBSpline(spline, Points(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)));
        Assert.NotSame(spline, grown);
        Assert.Equal(7, grown.count);
    }
}
