/*
 * Angles run counter-clockwise from the positive X axis, so (0, 1) gives 90 degrees. Converting
 * back yields a unit vector; length is lost.
 */
namespace Game.Extensions;

/// <summary>Angle and direction conversions in the plane.</summary>
public static class MathExt
{
    public static float VectorToRad(Vector2 v) => MathF.Atan2(v.Y, v.X);

    public static Vector2 RadToVector(float a) => new(MathF.Cos(a), MathF.Sin(a));

    public static float VectorToDeg(Vector2 v) => MathF.Atan2(v.Y, v.X) * VectorExt.Rad2Deg;

    public static Vector2 DegToVector(float d) => new(MathF.Cos(d * VectorExt.Deg2Rad), MathF.Sin(d * VectorExt.Deg2Rad));
}
