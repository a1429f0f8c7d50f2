/*
 * Tests whether a position lies near an origin, by the length of the offset or by its size on each
 * axis, limits included.
 */
namespace Game.Extensions;

/// <summary>The distance tests shared by the array and list filters.</summary>
internal static class Spatial
{
    public static bool WithinRadius(Vector3 p, Vector3 origin, float radius, bool controlY)
    {
        var d = p - origin;
        if (!controlY)
        {
            d.Y = 0f;
        }

        return d.Length() <= radius;
    }

    public static bool WithinBox(Vector3 p, Vector3 origin, Vector3 size)
    {
        var d = Vector3.Abs(p - origin);
        // Size is the full extent: 4 reaches 2 either side.
        var half = size * 0.5f;
        return d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
    }
}
