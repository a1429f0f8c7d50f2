/*
 * Finds contact points between two placed shapes, with normals pointing from A to B and depth
 * positive for penetration, negative for a gap. Collide picks a routine by shape kind: CoreCore
 * for spheres and capsules, CoreBox for one of those against a box, BoxBox for two boxes. The last
 * two may compute with the roles reversed and then swap points and normal back. BoxBox first looks
 * for a separating axis and, finding none, has Clip cut one box's face against the other's.
 * Contacts go into the caller's span, and nothing is kept between calls.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Exact-enough shape tests: contacts between pairs of shapes, overlap tests and ray casts.
/// Spheres and capsules are handled as a core point or segment with a radius, boxes by their faces.
/// </summary>
internal static partial class NarrowPhase
{
    /// <summary>
    /// Callers size their spans by this. It matches the worst case in Clip, where a four-cornered
    /// face cut by four planes can end with eight corners.
    /// </summary>
    public const int MaxContacts = 8;

    /// <summary>Fills up to <see cref="MaxContacts"/> contacts whose depth is above -<paramref name="margin"/>; returns the count.</summary>
    public static int Collide(in WorldShape a, in WorldShape b, float margin, Span<ContactPoint> contacts)
    {
        bool aBox = a.Kind == ShapeKind.Box;
        bool bBox = b.Kind == ShapeKind.Box;
        if (!aBox && !bBox)
        {
            return CoreCore(a, b, margin, contacts);
        }

        if (aBox && bBox)
        {
            return BoxBox(a, b, margin, contacts);
        }

        if (bBox)
        {
            return CoreBox(a, b, margin, contacts);
        }

        // CoreBox wants the box second, so the arguments are swapped and the results are turned
        // round to restore the A-to-B normal.
        int n = CoreBox(b, a, margin, contacts);
        for (int i = 0; i < n; i++)
        {
            ref var c = ref contacts[i];
            (c.PointA, c.PointB) = (c.PointB, c.PointA);
            c.Normal = -c.Normal;
        }

        return n;
    }

    /// <summary>
    /// Runs the full contact test with no margin and accepts depth zero, so touching counts:
    /// spheres of radius 1 whose centres are exactly 2 apart overlap.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        Span<ContactPoint> tmp = stackalloc ContactPoint[MaxContacts];
        int n = Collide(a, b, 0f, tmp);
        for (int i = 0; i < n; i++)
        {
            if (tmp[i].Depth >= 0f)
            {
                return true;
            }
        }

        return false;
    }

    // ---- sphere and capsule pairs -----------------------------------------------------------

    private static int CoreCore(in WorldShape a, in WorldShape b, float margin, Span<ContactPoint> contacts)
    {
        a.Segment(out var p0, out var p1);
        b.Segment(out var q0, out var q1);
        ClosestSegmentSegment(p0, p1, q0, q1, out var c1, out var c2);
        var d = c2 - c1;
        float dist = d.Length();
        // Radii 0.5 and 0.5 with cores 0.8 apart give depth 0.2; cores 1.1 apart give -0.1, kept
        // only if the margin is at least that wide.
        float depth = a.Radius + b.Radius - dist;
        if (depth < -margin)
        {
            return 0;
        }

        Vector3 n;
        // When the cores meet or cross there is no direction between them, so the line between
        // centres is used, and straight up if those coincide too.
        if (dist > 1e-6f)
        {
            n = d / dist;
        }
        else
        {
            var centers = b.Center - a.Center;
            n = centers.LengthSquared() > 1e-12f ? Vector3.Normalize(centers) : Vector3.UnitY;
        }

        contacts[0] = new ContactPoint
        {
            PointA = c1 + (n * a.Radius),
            PointB = c2 - (n * b.Radius),
            Normal = n,
            Depth = depth,
        };

        // Two capsules lying side by side touch along a line: one contact at each end of the overlap.
        var da = p1 - p0;
        var db = q1 - q0;
        float la = da.Length(), lb = db.Length();
        // The length tests run first, which keeps the divisions away from zero and sends spheres
        // out with one contact. The absolute value accepts capsules pointing opposite ways; 0.98
        // allows roughly 11 degrees between them.
        if (la < 1e-5f || lb < 1e-5f || MathF.Abs(Vector3.Dot(da / la, db / lb)) < 0.98f)
        {
            return 1;
        }

        var axis = da / la;
        // B's ends are expressed as fractions of A's length, clamped to A. With A from 0 to 2 and
        // B from 1 to 3 on the same axis direction, t0 is 0.5 and t1 is 1, a shared stretch of
        // length 1.
        float t0 = Math.Clamp(Vector3.Dot(q0 - p0, axis) / la, 0f, 1f);
        float t1 = Math.Clamp(Vector3.Dot(q1 - p0, axis) / la, 0f, 1f);
        // A shared stretch shorter than 0.05, or none at all, would put two contacts on nearly the
        // same spot.
        if (MathF.Abs(t1 - t0) * la < 0.05f)
        {
            return 1;
        }

        int count = 0;
        foreach (float t in stackalloc[] { t0, t1 })
        {
            var onA = p0 + (da * t);
            // B's nearest point is found anew for both ends, as slightly tilted capsules have
            // different gaps and normals there.
            ClosestSegmentSegment(q0, q1, onA, onA, out var onB, out _);
            var gap = onB - onA;
            float len = gap.Length();
            var nn = len > 1e-6f ? gap / len : n;
            float dep = a.Radius + b.Radius - len;
            if (dep >= -margin)
            {
                contacts[count++] = new ContactPoint { PointA = onA + (nn * a.Radius), PointB = onB - (nn * b.Radius), Normal = nn, Depth = dep };
            }
        }

        // The loop writes from index 0, replacing the first contact. If both ends are too far
        // apart, as when capsules cross at a shallow angle, that closest-point contact is still in
        // place and is returned alone.
        return count > 0 ? count : 1;
    }

    /// <summary>Closest points of two segments (after Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        const float Eps = 1e-9f;
        // Eps is compared with squared lengths. Segments this short count as points, which also
        // lets callers pass one point twice to get the nearest point on a segment.
        if (a <= Eps && e <= Eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // For parallel segments denom vanishes and many pairs are equally near, so s
                // starts at 0 and the steps below settle t.
                s = denom > Eps ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // The best t for this s may fall off the second segment. It is then pinned to that
                // end and s is solved again for the end point; keeping the old s would give a pair
                // that is not the closest.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    // ---- sphere or capsule against a box ----------------------------------------------------

    /// <summary>Contacts of a sphere or capsule (A) with a box (B).</summary>
    private static int CoreBox(in WorldShape core, in WorldShape box, float margin, Span<ContactPoint> contacts)
    {
        core.Segment(out var p0, out var p1);
        int n = 0;
        if (PointBox(p0, core.Radius, box, out var c) && c.Depth >= -margin)
        {
            contacts[n++] = c;
        }

        // For a sphere both ends are equal, and testing the second would duplicate the contact.
        if (p1 != p0 && PointBox(p1, core.Radius, box, out c) && c.Depth >= -margin)
        {
            contacts[n++] = c;
        }

        if (n == 0 && p1 != p0)
        {
            // Neither end touches: the segment may still cross the box (over an edge, say).
            float t = ClosestSegmentParameterToBox(p0, p1, box);
            // The nearest point of the segment stands in for the whole capsule, treated as a
            // sphere of the same radius.
            if (PointBox(Vector3.Lerp(p0, p1, t), core.Radius, box, out c) && c.Depth >= -margin)
            {
                contacts[n++] = c;
            }
        }

        return n;
    }

    /// <summary>A sphere (A) at <paramref name="p"/> against a box (B); the normal points from the sphere into the box.</summary>
    private static bool PointBox(Vector3 p, float radius, in WorldShape box, out ContactPoint contact)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(p - box.Center, inv);
        var h = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        Vector3 nLocal;
        float depth;
        Vector3 surfaceLocal;
        // Clamping leaves a point inside the box unchanged, so any difference means the centre is
        // outside. With half extent 1, radius 0.5 and the centre at X = 1.3, dist is 0.3 and depth
        // 0.2.
        if (local != clamped)
        {
            var d = local - clamped;
            float dist = d.Length();
            nLocal = d / dist;
            depth = radius - dist;
            surfaceLocal = clamped;
        }
        else
        {
            // The centre is inside: leave through the nearest face.
            float dx = h.X - MathF.Abs(local.X);
            float dy = h.Y - MathF.Abs(local.Y);
            float dz = h.Z - MathF.Abs(local.Z);
            surfaceLocal = local;
            // Depth adds the distance to the face to the radius, because the whole sphere must
            // leave: at X = 0.8 with half extent 1 and radius 0.5 that is 0.2 + 0.5 = 0.7. Ties go
            // to X, then Y, and a centre at exactly 0 leaves on the positive side.
            if (dx <= dy && dx <= dz)
            {
                nLocal = new Vector3(local.X >= 0f ? 1f : -1f, 0f, 0f);
                depth = radius + dx;
                surfaceLocal.X = nLocal.X * h.X;
            }
            else if (dy <= dz)
            {
                nLocal = new Vector3(0f, local.Y >= 0f ? 1f : -1f, 0f);
                depth = radius + dy;
                surfaceLocal.Y = nLocal.Y * h.Y;
            }
            else
            {
                nLocal = new Vector3(0f, 0f, local.Z >= 0f ? 1f : -1f);
                depth = radius + dz;
                surfaceLocal.Z = nLocal.Z * h.Z;
            }
        }

        // nLocal points from the box out towards the point; A is the sphere, so the A-to-B normal is its opposite.
        var outward = Vector3.Transform(nLocal, box.Rotation);
        contact = new ContactPoint
        {
            PointA = p - (outward * radius),
            PointB = box.Center + Vector3.Transform(surfaceLocal, box.Rotation),
            Normal = -outward,
            Depth = depth,
        };
        return true;
    }

    /// <summary>
    /// Clamps in box space and measures what was cut off, so a point inside gives 0. The square
    /// root is skipped because the search only compares values, and squaring keeps their order.
    /// </summary>
    private static float SqrDistanceToBox(Vector3 p, in WorldShape box)
    {
        var local = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
        var clamped = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector3.DistanceSquared(local, clamped);
    }

    /// <summary>Golden-section search: the distance from a segment point to a convex box is convex along the segment.</summary>
    private static float ClosestSegmentParameterToBox(Vector3 p0, Vector3 p1, in WorldShape box)
    {
        const float Phi = 0.618034f;
        float lo = 0f, hi = 1f;
        // The two probes sit so that, after the range shrinks, one of them lands where the other
        // is needed. A pass therefore costs one new distance instead of two.
        float x1 = hi - (Phi * (hi - lo));
        float x2 = lo + (Phi * (hi - lo));
        float f1 = SqrDistanceToBox(Vector3.Lerp(p0, p1, x1), box);
        float f2 = SqrDistanceToBox(Vector3.Lerp(p0, p1, x2), box);
        // The range keeps about 0.618 of its width per pass, so 20 passes leave around 0.00007 of
        // the segment.
        for (int i = 0; i < 20; i++)
        {
            if (f1 <= f2)
            {
                // The minimum cannot lie beyond x2. The old x1 and its value must be moved to x2
                // before x1 is recomputed, or the saved sample is lost.
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (Phi * (hi - lo));
                f1 = SqrDistanceToBox(Vector3.Lerp(p0, p1, x1), box);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (Phi * (hi - lo));
                f2 = SqrDistanceToBox(Vector3.Lerp(p0, p1, x2), box);
            }
        }

        return (lo + hi) * 0.5f;
    }

    // ---- box pairs ------------------------------------------------------------------------

    private static int BoxBox(in WorldShape a, in WorldShape b, float margin, Span<ContactPoint> contacts)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        var delta = b.Center - a.Center;

        // The least overlap is tracked separately for the two boxes, since a face of either may
        // end up as the reference.
        float bestA = float.PositiveInfinity, bestB = float.PositiveInfinity;
        int axisA = 0, axisB = 0;
        for (int i = 0; i < 6; i++)
        {
            var axis = i < 3 ? axesA[i] : axesB[i - 3];
            // Half the shadow of both boxes on the axis, less the distance between centres along
            // it. Unit half extents with centres 1.8 apart give 1 + 1 - 1.8 = 0.2.
            float overlap = Project(a.HalfExtents, axesA, axis) + Project(b.HalfExtents, axesB, axis) - MathF.Abs(Vector3.Dot(delta, axis));
            // One axis with a gap wider than the margin proves the boxes apart, so the remaining
            // tests can be skipped.
            if (overlap < -margin)
            {
                return 0;
            }

            if (i < 3 && overlap < bestA)
            {
                bestA = overlap;
                axisA = i;
            }
            else if (i >= 3 && overlap < bestB)
            {
                bestB = overlap;
                axisB = i - 3;
            }
        }

        // Edge pairs can separate boxes that no face axis separates.
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                float len = axis.Length();
                // Nearly parallel edges have a cross product close to zero, which has no usable
                // direction. The face axes already cover that arrangement.
                if (len < 1e-4f)
                {
                    continue;
                }

                axis /= len;
                float overlap = Project(a.HalfExtents, axesA, axis) + Project(b.HalfExtents, axesB, axis) - MathF.Abs(Vector3.Dot(delta, axis));
                // Edge axes only reject; they do not compete for the contact normal, which comes
                // from a face.
                if (overlap < -margin)
                {
                    return 0;
                }
            }
        }

        // Clip against the face of least overlap; when no corner of the other box lies over that face
        // (a small box on a large one), the other box's face gives the contacts.
        bool aFirst = bestA <= bestB;
        // Clip reports its reference box as A. Whenever b is the reference, the results must go
        // through Flip before they are returned. Equal overlaps favour a.
        int n = aFirst ? Clip(a, axesA, axisA, b, axesB, margin, false, contacts) : Clip(b, axesB, axisB, a, axesA, margin, false, contacts);
        if (n > 0)
        {
            return aFirst ? n : Flip(contacts, n);
        }

        n = aFirst ? Clip(b, axesB, axisB, a, axesA, margin, false, contacts) : Clip(a, axesA, axisA, b, axesB, margin, false, contacts);
        if (n > 0)
        {
            return aFirst ? Flip(contacts, n) : n;
        }

        // Neither face produced a clipped point although no axis separates the boxes, so the
        // corner reaching deepest past the preferred face is used, wherever it lies sideways.
        n = aFirst ? Clip(a, axesA, axisA, b, axesB, margin, true, contacts) : Clip(b, axesB, axisB, a, axesA, margin, true, contacts);
        return aFirst ? n : Flip(contacts, n);
    }

    /// <summary>
    /// Exchanges the roles of A and B in place. Depth is the same seen from either side and stays
    /// as it is. The count is handed back so callers can return the call directly.
    /// </summary>
    private static int Flip(Span<ContactPoint> contacts, int n)
    {
        for (int i = 0; i < n; i++)
        {
            ref var c = ref contacts[i];
            (c.PointA, c.PointB) = (c.PointB, c.PointA);
            c.Normal = -c.Normal;
        }

        return n;
    }

    /// <summary>
    /// Contacts of two boxes across a face of the reference box, as reference (A) against incident (B):
    /// the incident box's face that looks most against the normal is clipped to the sides of the
    /// reference face, and the clipped points below that face are the contacts.
    /// </summary>
    private static int Clip(
        in WorldShape reference, ReadOnlySpan<Vector3> refAxes, int faceAxis, in WorldShape incident, ReadOnlySpan<Vector3> incAxes,
        float margin, bool deepestOnly, Span<ContactPoint> contacts)
    {
        var n = refAxes[faceAxis];
        // The face axis has no preferred side; it is turned towards the incident box so that the
        // normal runs from reference to incident.
        if (Vector3.Dot(incident.Center - reference.Center, n) < 0f)
        {
            n = -n;
        }

        float faceOffset = Bounds.Component(reference.HalfExtents, faceAxis);
        var ih = incident.HalfExtents;
        if (deepestOnly)
        {
            var deepest = default(ContactPoint);
            deepest.Depth = float.NegativeInfinity;
            for (int v = 0; v < 8; v++)
            {
                var corner = Corner(incident.Center, incAxes, ih, v);
                // How far the corner lies below the face plane: with the face at 1 and the corner
                // at 0.9 along n, depth is 0.1. Moving the corner by n times depth puts PointA on
                // that plane.
                float depth = faceOffset - Vector3.Dot(corner - reference.Center, n);
                if (depth > deepest.Depth)
                {
                    deepest = new ContactPoint { PointB = corner, PointA = corner + (n * depth), Normal = n, Depth = depth };
                }
            }

            if (deepest.Depth < -margin)
            {
                return 0;
            }

            contacts[0] = deepest;
            return 1;
        }

        // The incident face: the one whose outward normal is most against n.
        int incFace = 0;
        float most = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float d = Vector3.Dot(incAxes[i], n);
            // The smallest negated value is the largest absolute alignment; which of the two
            // opposite faces to use is decided by sign below.
            if (-MathF.Abs(d) < most)
            {
                most = -MathF.Abs(d);
                incFace = i;
            }
        }

        float sign = Vector3.Dot(incAxes[incFace], n) > 0f ? -1f : 1f;
        int u = (incFace + 1) % 3, w = (incFace + 2) % 3;
        var faceCenter = incident.Center + (incAxes[incFace] * (sign * Bounds.Component(ih, incFace)));
        var eu = incAxes[u] * Bounds.Component(ih, u);
        var ew = incAxes[w] * Bounds.Component(ih, w);
        // Cutting a convex polygon with one plane adds at most one corner, so four corners and
        // four cuts need room for eight.
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> next = stackalloc Vector3[8];
        // The corners run round the edge of the face, as ClipPolygon treats neighbours in the list
        // as joined by an edge.
        poly[0] = faceCenter - eu - ew;
        poly[1] = faceCenter + eu - ew;
        poly[2] = faceCenter + eu + ew;
        poly[3] = faceCenter - eu + ew;
        int count = 4;

        // Clip against the four sides of the reference face.
        for (int side = 0; side < 3 && count > 0; side++)
        {
            if (side == faceAxis)
            {
                continue;
            }

            var axis = refAxes[side];
            // Widening the sides by the margin keeps points just past the edge, in line with the
            // gap allowed in depth.
            float limit = Bounds.Component(reference.HalfExtents, side) + margin;
            // ClipPolygon measures from the world origin, so the centre's position goes into the
            // limit. For a centre at 5, half extent 1 and no margin, the first cut keeps values up
            // to 6 and the mirrored one those from 4.
            float centerAlong = Vector3.Dot(reference.Center, axis);
            count = ClipPolygon(poly, count, axis, centerAlong + limit, next);
            // The result is copied back because the next cut reads poly while it writes next.
            next[..count].CopyTo(poly);
            count = ClipPolygon(poly, count, -axis, -centerAlong + limit, next);
            next[..count].CopyTo(poly);
        }

        int kept = 0;
        for (int i = 0; i < count && kept < MaxContacts; i++)
        {
            var p = poly[i];
            float depth = faceOffset - Vector3.Dot(p - reference.Center, n);
            // The side cuts ignore height, so points above the face by more than the margin still
            // have to be dropped here.
            if (depth >= -margin)
            {
                contacts[kept++] = new ContactPoint { PointB = p, PointA = p + (n * depth), Normal = n, Depth = depth };
            }
        }

        return kept;
    }

    /// <summary>Keeps the part of a convex polygon where dot(p, axis) is at most <paramref name="limit"/>.</summary>
    private static int ClipPolygon(ReadOnlySpan<Vector3> poly, int count, Vector3 axis, float limit, Span<Vector3> output)
    {
        int outCount = 0;
        for (int i = 0; i < count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % count];
            float da = Vector3.Dot(a, axis) - limit;
            float db = Vector3.Dot(b, axis) - limit;
            // Corners exactly on the plane are kept here and excluded from the crossing test
            // below, so they are not written twice.
            if (da <= 0f && outCount < output.Length)
            {
                output[outCount++] = a;
            }

            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                if (outCount < output.Length)
                {
                    // The crossing splits the edge in proportion to the two distances: da = -1 and
                    // db = 3 give a quarter of the way from a to b.
                    output[outCount++] = a + ((b - a) * (da / (da - db)));
                }
            }
        }

        return outCount;
    }

    /// <summary>
    /// The low three bits of v choose the side on X, Y and Z, so 0 to 7 visits all corners; 5 is
    /// +X, -Y, +Z.
    /// </summary>
    private static Vector3 Corner(Vector3 center, ReadOnlySpan<Vector3> axes, Vector3 half, int v)
        => center
            + (axes[0] * ((v & 1) != 0 ? half.X : -half.X))
            + (axes[1] * ((v & 2) != 0 ? half.Y : -half.Y))
            + (axes[2] * ((v & 4) != 0 ? half.Z : -half.Z));

    private static bool WithinFace(Vector3 rel, ReadOnlySpan<Vector3> axes, Vector3 half, int faceAxis, float margin)
    {
        for (int i = 0; i < 3; i++)
        {
            if (i == faceAxis)
            {
                continue;
            }

            if (MathF.Abs(Vector3.Dot(rel, axes[i])) > Bounds.Component(half, i) + margin)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Rotates the unit axes into world space. The overlap and depth sums read distances straight
    /// from dot products, so q must be a unit quaternion.
    /// </summary>
    private static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. Absolute values make it independent of
    /// the axis direction: a unit half extent seen at 45 degrees between X and Y gives 0.707 +
    /// 0.707, about 1.414.
    /// </summary>
    private static float Project(Vector3 half, ReadOnlySpan<Vector3> axes, Vector3 axis)
        => (half.X * MathF.Abs(Vector3.Dot(axes[0], axis))) + (half.Y * MathF.Abs(Vector3.Dot(axes[1], axis))) + (half.Z * MathF.Abs(Vector3.Dot(axes[2], axis)));
}
