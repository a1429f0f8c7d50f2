using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Conversions between screen points and UI rectangles. A null camera means an overlay canvas,
/// where world space is screen pixels.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The screen point (pixels, lower-left origin) of a world point seen through <paramref name="camera"/>.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is not null && camera)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        return new Vector2(world.X, world.Y);
    }

    /// <summary>The point on the plane of <paramref name="rect"/> that shows at a screen point; false when the plane is edge-on.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        var ray = camera is not null && camera ? camera.ScreenPointToRay(screen) : new Ray(new Vector3(screen, -1e6f), Vector3.UnitZ);
        return IntersectPlane(rect, ray, out world);
    }

    /// <summary>The point in <paramref name="rect"/>'s local space (origin at its pivot) that shows at a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        if (ScreenPointToWorldPointInRectangle(rect, screen, camera, out var world))
        {
            var p = rect.InverseTransformPoint(world);
            local = new Vector2(p.X, p.Y);
            return true;
        }

        local = Vector2.Zero;
        return false;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera)
        => ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && rect.LocalRect.Contains(local);

    internal static bool IntersectPlane(Transform plane, in Ray ray, out Vector3 world)
    {
        var normal = plane.TransformDirection(Vector3.UnitZ);
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-8f)
        {
            world = Vector3.Zero;
            return false;
        }

        float t = Vector3.Dot(plane.Position - ray.Origin, normal) / denom;
        world = ray.GetPoint(t);
        return true;
    }
}

/// <summary>Screen-space helpers on UI rectangles.</summary>
public static class RectTransformExtensions
{
    /// <summary>The axis-aligned screen rectangle the element covers, in device pixels from the lower left.</summary>
    public static Rect GetScreenRect(this RectTransform rt) => UISystem.Instance.GetScreenRect(rt);

    /// <summary>The world positions of the rectangle's corners: lower left, upper left, upper right, lower right.</summary>
    public static void GetWorldCorners(this RectTransform rt, Span<Vector3> corners)
    {
        var r = rt.LocalRect;
        corners[0] = rt.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = rt.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = rt.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = rt.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }
}
