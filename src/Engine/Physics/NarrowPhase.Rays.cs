/*
 * Solves ray entry and nearest-point questions for one placed shape. A box is handled in its own
 * axes as three slabs; any other kind is a core segment with a radius, so a ray is tried against a
 * sphere at both ends and the cylinder between them, and the smallest distance wins. Both paths
 * refuse a ray that starts inside. The direction must have unit length, because RaySphere's
 * formula depends on it. ClosestSegmentSegment supplies the core point that capsule normals and
 * nearest points are measured from.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Ray casts and nearest points against one shape.</summary>
internal static partial class NarrowPhase
{
    /// <summary>The first entry of a ray into a shape within <paramref name="maxDistance"/>; rays starting inside report nothing.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RayBox(s, origin, dir, maxDistance, out distance, out normal);
            default:
                {
                    s.Segment(out var p0, out var p1);
                    float best = float.PositiveInfinity;
                    if (p0 == p1)
                    {
                        if (RaySphere(p0, s.Radius, origin, dir, out float t) && t <= maxDistance)
                        {
                            best = t;
                        }
                    }
                    else
                    {
                        // Passing the origin twice turns the second segment into a point, so
                        // onAxis is the core point nearest the start. Without this check, a start
                        // inside the cylindrical middle could report entering an end sphere from
                        // within the capsule.
                        ClosestSegmentSegment(p0, p1, origin, origin, out var onAxis, out _);
                        if (Vector3.DistanceSquared(onAxis, origin) <= s.Radius * s.Radius)
                        {
                            return false;
                        }

                        if (RaySphere(p0, s.Radius, origin, dir, out float t0) && t0 <= maxDistance)
                        {
                            best = t0;
                        }

                        if (RaySphere(p1, s.Radius, origin, dir, out float t1) && t1 <= maxDistance && t1 < best)
                        {
                            best = t1;
                        }

                        // The side only wins when it is met before both end spheres. A ray running
                        // along the axis gets no side hit and relies on the spheres.
                        if (RayCylinder(p0, p1, s.Radius, origin, dir, out float tc) && tc <= maxDistance && tc < best)
                        {
                            best = tc;
                        }
                    }

                    if (float.IsPositiveInfinity(best))
                    {
                        return false;
                    }

                    distance = best;
                    var hit = origin + (dir * best);
                    ClosestSegmentSegment(p0, p1, hit, hit, out var core, out _);
                    var nrm = hit - core;
                    // The normal runs from the core to the hit. With a radius near zero the two
                    // coincide and cannot be normalized, so the normal faces back along the ray.
                    normal = nrm.LengthSquared() > 1e-12f ? Vector3.Normalize(nrm) : -dir;
                    return true;
                }
        }
    }

    /// <summary>
    /// Takes the smaller root of t² + 2bt + c = 0, which holds only for a unit dir. For a centre 5
    /// ahead and radius 1: b = -5, c = 24, disc = 1, so t = 4.
    /// </summary>
    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0f;
        var m = origin - center;
        float c = Vector3.Dot(m, m) - (radius * radius);
        if (c <= 0f)
        {
            return false;
        }

        float b = Vector3.Dot(m, dir);
        // The start is outside here, so a positive b means the ray is moving away.
        if (b > 0f)
        {
            return false;
        }

        float disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>
    /// Drops the part of the ray along the axis and solves the remaining circle problem, then
    /// checks the length. The ends must differ, since the axis is divided by its length.
    /// </summary>
    private static bool RayCylinder(Vector3 p0, Vector3 p1, float radius, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0f;
        var axis = p1 - p0;
        float len = axis.Length();
        axis /= len;
        var m = origin - p0;
        var dPerp = dir - (axis * Vector3.Dot(dir, axis));
        var mPerp = m - (axis * Vector3.Dot(m, axis));
        float a = Vector3.Dot(dPerp, dPerp);
        if (a < 1e-12f)
        {
            return false;
        }

        float b = Vector3.Dot(dPerp, mPerp);
        float c = Vector3.Dot(mPerp, mPerp) - (radius * radius);
        float disc = (b * b) - (a * c);
        if (disc < 0f)
        {
            return false;
        }

        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f)
        {
            return false;
        }

        // The circle solution belongs to an endless cylinder; only hits between the two ends
        // count.
        float along = Vector3.Dot(m + (dir * t), axis);
        return along >= 0f && along <= len;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The conjugate undoes a unit rotation. Lengths survive it, so distances found in box
        // space hold in world space.
        var inv = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.Center, inv);
        var d = Vector3.Transform(dir, inv);
        var h = box.HalfExtents;
        distance = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            return false;
        }

        float tMin = 0f, tMax = maxDistance;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Bounds.Component(o, axis);
            float da = Bounds.Component(d, axis);
            float ha = Bounds.Component(h, axis);
            if (MathF.Abs(da) < 1e-12f)
            {
                // A ray parallel to this pair of faces can only hit if it already lies between
                // them; dividing by da would be meaningless.
                if (oa < -ha || oa > ha)
                {
                    return false;
                }

                continue;
            }

            // With half extent 1, start -5 and direction +1, the faces are crossed at 4 and 6, and
            // the entry normal is negative. A reversed direction swaps the crossings and the sign.
            float t1 = (-ha - oa) / da;
            float t2 = (ha - oa) / da;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The ray is inside the box only once it is inside all three slabs, so the latest
            // entry gives the distance and the face.
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = axis;
                enterSign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        if (enterAxis < 0)
        {
            return false;
        }

        distance = tMin;
        var nLocal = enterAxis switch
        {
            0 => new Vector3(enterSign, 0f, 0f),
            1 => new Vector3(0f, enterSign, 0f),
            _ => new Vector3(0f, 0f, enterSign),
        };
        normal = Vector3.Transform(nLocal, box.Rotation);
        return true;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var local = Vector3.Transform(p - s.Center, Quaternion.Conjugate(s.Rotation));
            return s.Center + Vector3.Transform(Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents), s.Rotation);
        }

        s.Segment(out var p0, out var p1);
        ClosestSegmentSegment(p0, p1, p, p, out var core, out _);
        var d = p - core;
        float dist = d.Length();
        // Outside points are pulled to the surface: at distance 4 from the core with radius 1, a
        // quarter of d is kept.
        return dist <= s.Radius ? p : core + (d * (s.Radius / dist));
    }
}
