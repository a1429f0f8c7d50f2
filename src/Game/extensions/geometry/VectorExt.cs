/*
 * Gives vectors extension methods for rounding, measuring, blending, editing and rotating. Most
 * methods return a new vector; the ones that take the vector by ref change the caller's variable
 * instead. Angles come in two units: the RotateX, RotateY and RotateZ methods take radians, while
 * Angle, the angle blends and GetConeDirections work in degrees. GetConeDirections builds on the
 * three rotations and converts its degrees before calling them.
 */
namespace Game.Extensions;

/// <summary>Two- and three-component vectors: rounding, distances, blends, component edits, rotation about an axis, cones.</summary>
public static partial class VectorExt
{
    /// <summary>
    /// 180 / pi as a float; multiply radians by it to get degrees.
    /// </summary>
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;

    public static Vector2 Abs(this Vector2 v) => Vector2.Abs(v);

    public static Vector3 Abs(this Vector3 v) => Vector3.Abs(v);

    /// <summary>Each component to the nearest whole number, halves to even.</summary>
    public static Vector2 Round(this Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    /// <summary>
    /// Halves go to the even neighbour here too: 0.5 becomes 0, 1.5 becomes 2 and 2.5 becomes 2.
    /// </summary>
    public static Vector3 Round(this Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    /// <summary>
    /// Rounds towards positive infinity, so -1.2 becomes -1, where Floor gives -2.
    /// </summary>
    public static Vector2 Ceil(this Vector2 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y));

    public static Vector3 Ceil(this Vector3 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y), MathF.Ceiling(v.Z));

    public static Vector2 Floor(this Vector2 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y));

    public static Vector3 Floor(this Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));

    /// <summary>
    /// Clamping t means the result stays between the two points: t = 1.5 gives towards itself, not
    /// a point past it.
    /// </summary>
    public static Vector2 LerpTo(this Vector2 me, Vector2 towards, float t) => Vector2.Lerp(me, towards, MathUtil.Clamp01(t));

    public static Vector3 LerpTo(this Vector3 me, Vector3 towards, float t) => Vector3.Lerp(me, towards, MathUtil.Clamp01(t));

    /// <summary>Spherical blend: the direction turns and the length blends linearly; t is clamped to [0, 1].</summary>
    public static Vector3 SlerpTo(this Vector3 me, Vector3 towards, float t)
    {
        t = MathUtil.Clamp01(t);
        float la = me.Length();
        float lb = towards.Length();
        // A vector this short has no usable direction and dividing by its length would blow up, so
        // the blend falls back to a straight line.
        if (la < 1e-6f || lb < 1e-6f)
        {
            return Vector3.Lerp(me, towards, t);
        }

        var a = me / la;
        var b = towards / lb;
        // Rounding can carry the dot product of two unit vectors slightly past 1, and Acos would
        // then return NaN.
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // What is left of b after removing its part along a: a vector at right angles to a,
        // pointing to the side the turn goes.
        var rel = b - (a * dot);
        if (rel.LengthSquared() < 1e-12f)
        {
            // Parallel or opposite: any perpendicular serves as the turning plane.
            rel = MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitY);
        }

        // The two axes are perpendicular unit vectors, so dir has length 1 and the length is
        // blended separately. From (2, 0, 0) to (0, 4, 0) at t = 0.5 the turn is 45 degrees and
        // the length 3, giving about (2.12, 2.12, 0).
        var dir = (a * MathF.Cos(theta)) + (Vector3.Normalize(rel) * MathF.Sin(theta));
        return dir * (la + ((lb - la) * t));
    }

    public static Vector3 Reflect(this Vector3 me, Vector3 byNormal) => Vector3.Reflect(me, byNormal);

    public static float DistanceSqr(this Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b);

    public static float DistanceSqr(this Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    public static float Distance(this Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    public static float Distance(this Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static float Dot(this Vector2 a, Vector2 b) => Vector2.Dot(a, b);

    public static float Dot(this Vector3 a, Vector3 b) => Vector3.Dot(a, b);

    public static Vector3 Cross(this Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    /// <summary>Unsigned angle in degrees; 0 when either vector is (nearly) zero.</summary>
    public static float Angle(this Vector2 me, Vector2 other)
    {
        // One square root of the product replaces two separate lengths. For (1, 0) and (0, 2) it
        // is sqrt(1 * 4) = 2, the dot product is 0, and the angle is 90.
        float denom = MathF.Sqrt(me.LengthSquared() * other.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector2.Dot(me, other) / denom, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>
    /// There is no check for zero: a zero component in other yields an infinity, or NaN when the
    /// matching component of me is zero as well.
    /// </summary>
    public static Vector2 Divide(this Vector2 me, Vector2 other) => me * new Vector2(1f / other.X, 1f / other.Y);

    public static Vector2 Multiply(this Vector2 me, Vector2 other) => me * other;

    /// <summary>Component-wise product, in place.</summary>
    public static void Multiply(this ref Vector3 me, Vector3 other) => me *= other;

    public static Vector2 Towards(this Vector2 from, Vector2 to) => to - from;

    public static Vector3 Towards(this Vector3 from, Vector3 to) => to - from;

    public static Vector2 SetX(this Vector2 v, float x) => new(x, v.Y);

    public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);

    public static Vector2 AddX(this Vector2 v, float x) => new(v.X + x, v.Y);

    public static Vector2 AddY(this Vector2 v, float y) => new(v.X, v.Y + y);

    public static Vector2 ReturnX(this Vector2 v, float x) => SetX(v, x);

    /// <summary>
    /// Works on a by-value parameter, so the caller's vector stays as it was and the result has to
    /// be assigned.
    /// </summary>
    public static Vector3 SetXNoRef(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 SetYNoRef(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 SetZNoRef(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector3 AddXNoRef(this Vector3 v, float x) => new(v.X + x, v.Y, v.Z);

    public static Vector3 AddYNoRef(this Vector3 v, float y) => new(v.X, v.Y + y, v.Z);

    public static Vector3 AddZNoRef(this Vector3 v, float z) => new(v.X, v.Y, v.Z + z);

    /// <summary>True when the points are less than 0.01 apart.</summary>
    public static bool SafeEqual(this Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 0.0001f;

    /// <summary>Whole degrees in [0, 360) for x, y, z from the engine's shared generator.</summary>
    public static Vector3 RandomRotation() => new(RandomSource.Range(0, 360), RandomSource.Range(0, 360), RandomSource.Range(0, 360));

    /// <summary>
    /// Scales in the plane only; z passes through unchanged.
    /// </summary>
    public static Vector3 ReturnMultByCoeffXY(this Vector3 vec, Vector2 coeffXY) => new(vec.X * coeffXY.X, vec.Y * coeffXY.Y, vec.Z);

    public static Vector3 ReturnMultByCoeffXY(this Vector3 vec, float coeffX, float coeffY) => new(vec.X * coeffX, vec.Y * coeffY, vec.Z);

    public static Vector3 ReturnMultByCoeff2D(this Vector3 vec, float coeff) => new(vec.X * coeff, vec.Y * coeff, vec.Z);

    /// <summary>Each component clamped in place (reversed bounds work, as in <see cref="FloatExt.Clamp"/>).</summary>
    public static void Clamp(ref Vector3 value, Vector3 min, Vector3 max)
    {
        FloatExt.Clamp(ref value.X, min.X, max.X);
        FloatExt.Clamp(ref value.Y, min.Y, max.Y);
        FloatExt.Clamp(ref value.Z, min.Z, max.Z);
    }

    public static Vector3 Clamp(this Vector3 value, Vector3 min, Vector3 max)
    {
        // The ref keyword selects the in-place overload, which changes only this method's own copy
        // of the argument.
        Clamp(ref value, min, max);
        return value;
    }

    /// <summary>Each component blended as an angle the shorter way round, in place.</summary>
    public static void AngleLerpRef(ref Vector3 startAngle, Vector3 finishAngle, float t) => startAngle = AngleLerpNoRef(startAngle, finishAngle, t);

    /// <summary>
    /// Adds a share of the signed shortest difference to the start, so crossing 0 works. The sum is
    /// not wrapped: from 350 to 10 at t = 0.5 it is 350 + 10 = 360.
    /// </summary>
    public static Vector3 AngleLerpNoRef(Vector3 startAngle, Vector3 finishAngle, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Vector3(
            startAngle.X + (MathUtil.DeltaAngle(startAngle.X, finishAngle.X) * t),
            startAngle.Y + (MathUtil.DeltaAngle(startAngle.Y, finishAngle.Y) * t),
            startAngle.Z + (MathUtil.DeltaAngle(startAngle.Z, finishAngle.Z) * t));
    }

    /// <summary>Rotation about x by <paramref name="angle"/> radians.</summary>
    public static Vector3 RotateX(this Vector3 v, float angle)
    {
        float s = MathF.Sin(angle), c = MathF.Cos(angle);
        return new Vector3(v.X, (c * v.Y) - (s * v.Z), (c * v.Z) + (s * v.Y));
    }

    /// <summary>
    /// Takes radians. A quarter turn carries +z to +x and +x to -z.
    /// </summary>
    public static Vector3 RotateY(this Vector3 v, float angle)
    {
        float s = MathF.Sin(angle), c = MathF.Cos(angle);
        return new Vector3((c * v.X) + (s * v.Z), v.Y, (c * v.Z) - (s * v.X));
    }

    /// <summary>
    /// Takes radians. A quarter turn carries +x to +y.
    /// </summary>
    public static Vector3 RotateZ(this Vector3 v, float angle)
    {
        float s = MathF.Sin(angle), c = MathF.Cos(angle);
        return new Vector3((c * v.X) - (s * v.Y), (c * v.Y) + (s * v.X), v.Z);
    }

    public static void Zero(this ref Vector3 me) => me = Vector3.Zero;

    public static Vector3 GetMiddlePoint(Vector3 first, Vector3 second) => (first + second) * 0.5f;

    /// <summary>
    /// A fan of <paramref name="directionCount"/> directions <paramref name="perAngle"/> degrees apart, centred on
    /// the normalized origin direction; the count must be at least 1 and the axis one of X, Y, Z.
    /// </summary>
    public static Vector3[] GetConeDirections(Vector3 originDirection, int directionCount, float perAngle, RotateConeAxis rotateAxis)
    {
        // An undefined axis value maps to null, so it is reported below before any array is made.
        Func<Vector3, float, Vector3>? rotate = rotateAxis switch
        {
            RotateConeAxis.X => RotateX,
            RotateConeAxis.Y => RotateY,
            RotateConeAxis.Z => RotateZ,
            _ => null,
        };
        if (rotate is null)
        {
            throw new NullReferenceException("No rotation for axis " + rotateAxis);
        }

        // Must come before the allocation and the write to result[0], which needs at least one
        // slot.
        ArgumentOutOfRangeException.ThrowIfLessThan(directionCount, 1);
        var result = new Vector3[directionCount];
        // Starts half the fan's width back, so the fan is symmetric. Three directions 30 degrees
        // apart start at 30 * 0.5 * -2 = -30 and continue at 0 and 30; a single direction gets
        // angle 0, the origin itself.
        result[0] = rotate(Vector3.Normalize(originDirection), perAngle * 0.5f * (1 - directionCount) * Deg2Rad);
        for (int i = 1; i < directionCount; i++)
        {
            // Each direction is the previous one turned by one step, so the loop has to run in
            // order. The turn is about the axis: an origin parallel to that axis gives the same
            // direction in every slot.
            result[i] = rotate(result[i - 1], perAngle * Deg2Rad);
        }

        return result;
    }
}
