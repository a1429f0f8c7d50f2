/*
 * Evaluates Bezier curves directly from the current positions of the first two, three or four
 * transforms, and a B-spline from a precomputed record. The Set methods for whole curves check the
 * number of points, move the transform and, on request, turn it. For the spline, CreateBSpline or
 * UpdateBSpline runs first; GetBSplinePoint then reads only that record, so transforms moved later
 * change nothing until the next update.
 */
namespace Game.Extensions;

/// <summary>
/// Objects placed on linear, quadratic and cubic Bezier curves through the world positions of transforms,
/// and a uniform cubic B-spline through such positions. Too few points report an error and give (0, 0, 0)
/// or leave the transform as it is.
/// </summary>
public static class BezierCurveExt
{
    /// <summary>
    /// The parameter is not clamped: 0 gives points[0], 1 gives points[1], and 1.5 runs past it by
    /// half their distance.
    /// </summary>
    public static Vector3 GetLinearBezierPoint(float tValue, params Transform[] points)
    {
        if (points.Length < 2)
        {
            Log.ErrorMessage("Points array cannot be less than 2");
            return Vector3.Zero;
        }

        return ((1f - tValue) * points[0].Position) + (tValue * points[1].Position);
    }

    public static void SetLinearBezier(Transform myTransform, float tValue, bool setLookAt, params Transform[] points)
    {
        // Checked before the call because the point method's (0, 0, 0) for a short array would
        // otherwise become the transform's position.
        if (points.Length < 2)
        {
            Log.ErrorMessage("Linear points array cannot be less than 2");
            return;
        }

        myTransform.Position = GetLinearBezierPoint(tValue, points);
        if (setLookAt)
        {
            myTransform.LookAt(points[1]);
        }
    }

    public static Vector3 GetQuadraticBezierPoint(float tValue, params Transform[] points)
    {
        if (points.Length < 3)
        {
            Log.ErrorMessage("Points array cannot be less than 3");
            return Vector3.Zero;
        }

        float u = 1f - tValue;
        // The weights add up to 1; at tValue 0.5 they are 0.25, 0.5 and 0.25.
        return (u * u * points[0].Position) + (2f * u * tValue * points[1].Position) + (tValue * tValue * points[2].Position);
    }

    /// <summary>
    /// Derivative of the quadratic curve, not normalised: tValue 0 gives twice the step from
    /// points[0] to points[1]. Fewer than three points make the indexing throw.
    /// </summary>
    public static Vector3 GetQuadraticDirection(float tValue, params Transform[] points)
        => (2f * (1f - tValue) * (points[1].Position - points[0].Position)) + (2f * tValue * (points[2].Position - points[1].Position));

    /// <summary>Moves to the point; with <paramref name="setLookAt"/> looks at the point whose coordinates are the derivative.</summary>
    public static void SetQuadraticBezier(Transform myTransform, float tValue, bool setLookAt, params Transform[] points)
    {
        if (points.Length < 3)
        {
            Log.ErrorMessage("Quadratic points array cannot be less than 3");
            return;
        }

        myTransform.Position = GetQuadraticBezierPoint(tValue, points);
        if (setLookAt)
        {
            SetQuadraticBezierDirection(myTransform, tValue, points);
        }
    }

    public static void SetQuadraticBezierDirection(Transform myTransform, float tValue, params Transform[] points)
        => myTransform.LookAt(GetQuadraticDirection(tValue, points));

    public static Vector3 GetCubicBezierPoint(float tValue, params Transform[] points)
    {
        if (points.Length < 4)
        {
            Log.ErrorMessage("Points array cannot be less than 4");
            return Vector3.Zero;
        }

        float u = 1f - tValue;
        return (u * u * u * points[0].Position) + (3f * u * u * tValue * points[1].Position)
            + (3f * u * tValue * tValue * points[2].Position) + (tValue * tValue * tValue * points[3].Position);
    }

    public static Vector3 GetCubicDirection(float tValue, params Transform[] points)
    {
        float u = 1f - tValue;
        // Weights the three steps between neighbouring points; tValue 0 leaves three times the
        // first step. Four points are required.
        return (3f * u * u * (points[1].Position - points[0].Position)) + (6f * u * tValue * (points[2].Position - points[1].Position))
            + (3f * tValue * tValue * (points[3].Position - points[2].Position));
    }

    public static void SetCubicBezier(Transform myTransform, float tValue, bool setLookAt, params Transform[] points)
    {
        if (points.Length < 4)
        {
            Log.ErrorMessage("Points array cannot be less than 4");
            return;
        }

        myTransform.Position = GetCubicBezierPoint(tValue, points);
        if (setLookAt)
        {
            SetCubicBezierDirection(myTransform, tValue, points);
        }
    }

    public static void SetCubicBezierDirection(Transform myTransform, float tValue, params Transform[] points)
        => myTransform.LookAt(GetCubicDirection(tValue, points));

    /// <summary>
    /// Pads the points so the curve starts at the first and ends at the last (each appears three times):
    /// n + 4 positions, n + 2 uniform knot times from 0 to 1. No points give an empty record.
    /// </summary>
    public static BSpline CreateBSpline(IList<Transform> points)
    {
        int n = points.Count;
        if (n == 0)
        {
            return new BSpline();
        }

        // Three points give 7 positions and 5 knot times: each run of four positions shapes one
        // segment, so n + 1 segments need n + 2 knots.
        var spline = new BSpline { positions = new Vector3[n + 4], times = new float[n + 2], count = n + 4 };
        Fill(spline, points);
        return spline;
    }

    /// <summary>Refills in place when the sizes match the new points; otherwise builds a new record.</summary>
    public static BSpline UpdateBSpline(BSpline? bSpline, IList<Transform> points)
    {
        int n = points.Count;
        // A null record or any size mismatch yields a new object, so callers must keep the
        // returned reference.
        if (bSpline?.positions is null || bSpline.times is null || bSpline.positions.Length != n + 4 || bSpline.times.Length != n + 2 || bSpline.count != n + 4)
        {
            return CreateBSpline(points);
        }

        Fill(bSpline, points);
        return bSpline;
    }

    private static void Fill(BSpline spline, IList<Transform> points)
    {
        int n = points.Count;
        var pos = spline.positions!;
        // With the loop's copy at index 2 the first point fills three slots, so the first segment
        // starts exactly on it.
        pos[0] = pos[1] = points[0].Position;
        for (int i = 0; i < n; i++)
        {
            pos[i + 2] = points[i].Position;
        }

        pos[n + 2] = pos[n + 3] = points[n - 1].Position;
        var times = spline.times!;
        float step = 1f / (n + 1);
        float t = 0f;
        for (int i = 0; i <= n; i++)
        {
            times[i] = t;
            t += step;
        }

        // Set directly because repeatedly adding step can round to slightly off 1, and
        // GetBSplinePoint compares with this last knot.
        times[n + 1] = 1f;
    }

    /// <summary>The curve point at <paramref name="tValue"/> in [0, 1]; (0, 0, 0) for a record of fewer than two points.</summary>
    public static Vector3 GetBSplinePoint(BSpline bSpline, float tValue)
    {
        if (bSpline.count < 6 || bSpline.positions is null || bSpline.times is null)
        {
            return Vector3.Zero;
        }

        var p = bSpline.positions;
        var times = bSpline.times;
        int count = bSpline.count;
        if (tValue <= times[0])
        {
            return p[0];
        }

        if (tValue >= times[count - 3])
        {
            // The same index, count - 3, is the last knot in times and the first of the last
            // point's three copies in positions.
            return p[count - 3];
        }

        int k = 0;
        // With three points the knots are 0, 0.25, 0.5, 0.75 and 1, so tValue 0.6 stops at k = 2
        // and u becomes 0.4. The early returns keep k at most count - 4, so p[k + 3] exists.
        while (k < count - 3 && tValue > times[k + 1])
        {
            k++;
        }

        float u = (tValue - times[k]) / (times[k + 1] - times[k]);
        Vector3 a = p[k], b = p[k + 1], c = p[k + 2], d = p[k + 3];
        // At u = 0 this is (a + 4b + c) / 6 and at u = 1 it is (b + 4c + d) / 6, the next
        // segment's start, so segments join. Inner points therefore pull the curve and generally
        // do not lie on it.
        return (a + (4f * b) + c + (u * ((3f * c) - (3f * a) + (u * ((3f * a) - (6f * b) + (3f * c) + (u * (d - (3f * c) + (3f * b) - a))))))) / 6f;
    }
}
