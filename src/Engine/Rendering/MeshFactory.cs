/*
 * Builds ready-to-use meshes for basic shapes from a few dimensions. Each public shape method
 * works out positions, normals and texture coordinates, feeds them to a fresh Builder, joins the
 * returned indices into triangles and ends with Build, so calls share no state. Cylinder, Cone and
 * Capsule only describe a profile and leave the surface to Lathe, which closes flat ends through
 * Cap. Winding is not planned by hand: callers pass a rough outward direction and the Builder
 * turns each triangle to match. Quad and Plane give open, one-sided sheets. Counts that are too
 * small are raised to a workable minimum rather than refused.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Generated meshes centred on the origin. Curved surfaces have smooth normals, flat faces their
/// own vertices so they shade flat. Every generated mesh is closed and wound outwards.
/// </summary>
public static class MeshFactory
{
    /// <summary>
    /// Collects one mesh while it is being generated. Vertices go in first through Add, and the
    /// indices it returns are what Tri and Quad take, since both read positions back from V.
    /// </summary>
    private sealed class Builder
    {
        /// <summary>
        /// V, N and UV run in parallel: entry i of each describes vertex i, so they must grow
        /// together, which Add ensures.
        /// </summary>
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> UV = new();
        /// <summary>
        /// Indices into V, three per triangle.
        /// </summary>
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p);
            N.Add(n);
            UV.Add(uv);
            return V.Count - 1;
        }

        /// <summary>A triangle; flipped if needed so its face normal agrees with <paramref name="outward"/>.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            // The cross product follows the front-face rule of Mesh, so its sign against the
            // outward direction tells whether the order a, b, c already faces the right way.
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // Only the sign counts, so outward need not be unit length or exact, just within 90
            // degrees of the true normal. A triangle without area gives zero and keeps its order.
            if (Vector3.Dot(face, outward) < 0)
            {
                (b, c) = (c, b);
            }

            T.Add(a);
            T.Add(b);
            T.Add(c);
        }

        /// <summary>A quad a-b-c-d (in order around it) split in two, wound towards <paramref name="outward"/>.</summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            // Both halves share the diagonal a-c and are oriented separately. Corners given out of
            // order around the quad would make the halves overlap.
            Tri(a, b, c, outward);
            Tri(a, c, d, outward);
        }

        /// <summary>A flat quad with its own four vertices.</summary>
        public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            // A quad whose first three corners span no area has no normal of its own, and
            // normalizing zero would give NaN, so the caller's direction is used as given.
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : outward;
            if (Vector3.Dot(n, outward) < 0)
            {
                // The corner order decides the sign of the cross product, so callers may list
                // corners either way round and still get a normal on the outward side.
                n = -n;
            }

            int ia = Add(a, n, new Vector2(0, 0));
            int ib = Add(b, n, new Vector2(1, 0));
            int ic = Add(c, n, new Vector2(1, 1));
            int id = Add(d, n, new Vector2(0, 1));
            // Passing the corrected normal keeps the winding in step with the normal stored in the
            // vertices.
            Quad(ia, ib, ic, id, n);
        }

        public Mesh Build(string name)
        {
            // Vertices must be set before Triangles, because the Triangles setter checks each
            // index against the current vertices and would reject the list while the mesh is still
            // empty.
            var m = new Mesh(name) { Vertices = V.ToArray() };
            m.Normals = N.ToArray();
            m.UV = UV.ToArray();
            m.Triangles = T.ToArray();
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        // Half extents, so each face sits half the size from the origin. For size (2, 4, 6) this
        // is (1, 2, 3), and the +X face has x = 1, y from -2 to 2 and z from -3 to 3.
        var h = size * 0.5f;
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // Perpendicular to both n and u, so it is the face's other axis. It may point in a
            // negative direction, which only changes the corner order that FlatQuad corrects.
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var hu = u * h;
            var hv = v * h;
            b.FlatQuad(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, n);
        }

        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        segments = Math.Max(3, segments);
        // Two rings leave one row of vertices at the equator. With fewer there would be no row for
        // the pole fans to use.
        rings = Math.Max(2, rings);
        var b = new Builder();
        int north = b.Add(new Vector3(0, radius, 0), Vector3.UnitY, new Vector2(0.5f, 1));
        // Rows hold only the rings between the poles, so ring r is stored at r - 1. The defaults
        // give 15 rows of 33 vertices plus 2 poles, 497 in all.
        var rows = new int[rings - 1][];
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The extra column repeats the first position with U = 1 instead of 0. Without it the
            // last segment would squeeze the whole texture backwards into one strip.
            rows[r - 1] = new int[segments + 1];
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                rows[r - 1][s] = b.Add(n * radius, n, new Vector2((float)s / segments, 1f - ((float)r / rings)));
            }
        }

        int south = b.Add(new Vector3(0, -radius, 0), -Vector3.UnitY, new Vector2(0.5f, 0));
        for (int s = 0; s < segments; s++)
        {
            b.Tri(north, rows[0][s], rows[0][s + 1], Vector3.UnitY);
            b.Tri(south, rows[^1][s], rows[^1][s + 1], -Vector3.UnitY);
            for (int r = 0; r < rows.Length - 1; r++)
            {
                // The sphere is centred on the origin, so the sum of two opposite corners points
                // out through the quad.
                var mid = b.V[rows[r][s]] + b.V[rows[r + 1][s + 1]];
                b.Quad(rows[r][s], rows[r][s + 1], rows[r + 1][s + 1], rows[r + 1][s], mid);
            }
        }

        return b.Build("Sphere");
    }

    /// <summary>A ring of side vertices at height y between two radii (smooth, for lathed shapes).</summary>
    private static void Lathe(Builder b, IReadOnlyList<(float Radius, float Y, Vector2 Normal)> profile, int segments, bool capBottom, bool capTop)
    {
        // The profile needs at least two points, as V is the point's index divided by the count
        // minus one. V therefore follows the index and not the height. Points run from bottom to
        // top, because the caps take the first as the bottom and the last as the top.
        var rows = new int[profile.Count][];
        for (int p = 0; p < profile.Count; p++)
        {
            var (radius, y, n2) = profile[p];
            rows[p] = new int[segments + 1];
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
                // The 2D normal holds the radial part in X and the vertical part in Y; turning the
                // radial part by theta gives the normal at this column.
                var n = Vector3.Normalize(new Vector3(n2.X * cos, n2.Y, n2.X * sin));
                rows[p][s] = b.Add(new Vector3(radius * cos, y, radius * sin), n, new Vector2((float)s / segments, (float)p / (profile.Count - 1)));
            }
        }

        for (int p = 0; p < profile.Count - 1; p++)
        {
            for (int s = 0; s < segments; s++)
            {
                var outward = b.N[rows[p][s]] + b.N[rows[p + 1][s + 1]];
                // A radius of exactly zero collapses a row to one position, where a quad would
                // leave one triangle without area. The test is exact, so profiles must pass a
                // literal 0 for a tip and not a computed cosine.
                bool topIsPoint = profile[p + 1].Radius == 0f;
                bool bottomIsPoint = profile[p].Radius == 0f;
                if (topIsPoint)
                {
                    b.Tri(rows[p][s], rows[p][s + 1], rows[p + 1][s], outward);
                }
                else if (bottomIsPoint)
                {
                    b.Tri(rows[p][s], rows[p + 1][s + 1], rows[p + 1][s], outward);
                }
                else
                {
                    b.Quad(rows[p][s], rows[p][s + 1], rows[p + 1][s + 1], rows[p + 1][s], outward);
                }
            }
        }

        if (capBottom)
        {
            Cap(b, profile[0].Radius, profile[0].Y, -Vector3.UnitY, segments);
        }

        if (capTop)
        {
            Cap(b, profile[^1].Radius, profile[^1].Y, Vector3.UnitY, segments);
        }
    }

    /// <summary>
    /// Closes an end with a fan around a centre vertex. It has its own rim vertices because the
    /// side's vertices at the same positions carry sideways normals, which would round off the
    /// edge.
    /// </summary>
    private static void Cap(Builder b, float radius, float y, Vector3 n, int segments)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        // The rim is added without a break after this, so rim vertex s has index first + s, and
        // the repeated last one spares the fan a wrap-around.
        int first = b.V.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
            b.Add(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + (0.5f * cos), 0.5f + (0.5f * sin)));
        }

        for (int s = 0; s < segments; s++)
        {
            b.Tri(centre, first + s, first + s + 1, n);
        }
    }

    /// <summary>An upright cylinder (axis Y) of the given radius and height.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 32)
    {
        var b = new Builder();
        float h = height * 0.5f;
        Lathe(b, new[] { (radius, -h, Vector2.UnitX), (radius, h, Vector2.UnitX) }, Math.Max(3, segments), true, true);
        return b.Build("Cylinder");
    }

    /// <summary>An upright cone (axis Y), base at -height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 32)
    {
        var b = new Builder();
        float h = height * 0.5f;
        // The side runs by (-radius, height) in the profile, and (height, radius) is perpendicular
        // to it. With the defaults, (1, 0.5) normalizes to about (0.894, 0.447).
        var n = Vector2.Normalize(new Vector2(height, radius));
        Lathe(b, new[] { (radius, -h, n), (0f, h, n) }, Math.Max(3, segments), true, false);
        return b.Build("Cone");
    }

    /// <summary>An upright capsule (axis Y): total height includes the two hemispheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        capRings = Math.Max(2, capRings);
        // Half the length of the straight part, 0.5 with the defaults. A height below twice the
        // radius gives 0, so the result is a sphere of that radius, taller than asked.
        float half = MathF.Max(0f, (height * 0.5f) - radius);
        var profile = new List<(float, float, Vector2)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2f + (MathF.PI / 2f * i / capRings);
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The lower hemisphere runs from the pole up to its equator at -half. The pole radius
            // is set to 0 because the cosine of a rounded quarter turn is not exactly zero, and
            // Lathe would miss the point.
            profile.Add((i == 0 ? 0f : radius * n.X, -half + (radius * n.Y), n));
        }

        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2f * i / capRings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The upper hemisphere starts with its own equator ring at +half, so the band between
            // the two equators becomes the straight side.
            profile.Add((i == capRings ? 0f : radius * n.X, half + (radius * n.Y), n));
        }

        var b = new Builder();
        Lathe(b, profile, Math.Max(3, segments), false, false);
        return b.Build("Capsule");
    }

    /// <summary>A torus around the Y axis.</summary>
    public static Mesh Torus(float radius = 1f, float tubeRadius = 0.25f, int segments = 48, int sides = 16)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new Builder();
        // Both directions have an extra row, since the texture wraps around the ring and around
        // the tube.
        var grid = new int[segments + 1, sides + 1];
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            for (int t = 0; t <= sides; t++)
            {
                float phi = 2f * MathF.PI * t / sides;
                // Points from the centre of the tube to its surface: dir leads away from the axis
                // and phi tilts it towards Y.
                var n = (dir * MathF.Cos(phi)) + (Vector3.UnitY * MathF.Sin(phi));
                grid[s, t] = b.Add((dir * radius) + (n * tubeRadius), n, new Vector2((float)s / segments, (float)t / sides));
            }
        }

        for (int s = 0; s < segments; s++)
        {
            for (int t = 0; t < sides; t++)
            {
                // The outward direction comes from the normals and not the positions, as the inner
                // half of the tube faces the axis.
                b.Quad(grid[s, t], grid[s + 1, t], grid[s + 1, t + 1], grid[s, t + 1], b.N[grid[s, t]] + b.N[grid[s + 1, t + 1]]);
            }
        }

        return b.Build("Torus");
    }

    /// <summary>
    /// A one-sided rectangle on X-Y facing -Z, so a camera looking along +Z sees its front (bars,
    /// signs, confetti pieces). U runs along X, V along Y.
    /// </summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        float w = width * 0.5f, h = height * 0.5f;
        var n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-w, -h, 0), n, new Vector2(0, 0));
        int c = b.Add(new Vector3(w, -h, 0), n, new Vector2(1, 0));
        int d = b.Add(new Vector3(w, h, 0), n, new Vector2(1, 1));
        int e = b.Add(new Vector3(-w, h, 0), n, new Vector2(0, 1));
        // This order winds towards +Z, so the Builder swaps both triangles to face -Z.
        b.Quad(a, c, d, e, n);
        return b.Build("Quad");
    }

    /// <summary>A flat plane on X-Z facing +Y, split into cells; it is one-sided and so not closed.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cells = 1)
    {
        cells = Math.Max(1, cells);
        var b = new Builder();
        // Cells share their corner vertices, as the normal is the same everywhere: 4 cells a side
        // give 25 vertices and 32 triangles.
        var idx = new int[cells + 1, cells + 1];
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                idx[x, z] = b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                b.Quad(idx[x, z], idx[x + 1, z], idx[x + 1, z + 1], idx[x, z + 1], Vector3.UnitY);
            }
        }

        return b.Build("Plane");
    }

    /// <summary>
    /// A flat gear ring around the Y axis: a hole of <paramref name="innerRadius"/>, teeth whose tips reach
    /// <paramref name="outerRadius"/> and whose roots sit <paramref name="toothDepth"/> further in, and the
    /// given thickness along Y. Faces are flat-shaded.
    /// </summary>
    public static Mesh Gear(float innerRadius, float outerRadius, int teeth, float toothDepth, float thickness)
    {
        teeth = Math.Max(3, teeth);
        // Keeps the roots at least 0.01 outside the hole when teeth are too deep. With inner
        // radius 0.5, outer radius 1 and depth 0.8 the root is 0.51, not 0.2.
        float root = MathF.Max(innerRadius + 0.01f, outerRadius - toothDepth);
        float h = thickness * 0.5f;

        // Four profile points per tooth: root, tip rise, tip fall, root; the tip covers the middle of the pitch.
        int count = teeth * 4;
        var outer = new Vector2[count];
        var angles = new float[count];
        float pitch = 2f * MathF.PI / teeth;
        // Positions within one pitch. With 12 teeth the pitch is 30 degrees, so a tooth rises from
        // 0 to 6, stays at the tip until 15, falls until 21 and follows the root to 30.
        float[] fractions = { 0f, 0.2f, 0.5f, 0.7f };
        for (int t = 0; t < teeth; t++)
        {
            for (int k = 0; k < 4; k++)
            {
                float a = (t + fractions[k]) * pitch;
                float r = k is 1 or 2 ? outerRadius : root;
                angles[(t * 4) + k] = a;
                outer[(t * 4) + k] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
        }

        var b = new Builder();
        Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);
        // Uses the same angles as the outer profile, so inner and outer points pair up by index.
        Vector2 Inner(int i) => new(MathF.Cos(angles[i]) * innerRadius, MathF.Sin(angles[i]) * innerRadius);

        foreach (float y in new[] { h, -h })
        {
            var n = y > 0 ? Vector3.UnitY : -Vector3.UnitY;
            // Vertices alternate from here: outer point i is at first + 2i and its inner partner
            // right after it.
            int first = b.V.Count;
            for (int i = 0; i < count; i++)
            {
                var o = At(outer[i], y);
                var inn = At(Inner(i), y);
                b.Add(o, n, new Vector2(0.5f + (o.X / (2 * outerRadius)), 0.5f + (o.Z / (2 * outerRadius))));
                b.Add(inn, n, new Vector2(0.5f + (inn.X / (2 * outerRadius)), 0.5f + (inn.Z / (2 * outerRadius))));
            }

            for (int i = 0; i < count; i++)
            {
                // The last point joins back to the first. No repeated column is needed, because
                // the texture is projected flat from X and Z and has no seam.
                int j = (i + 1) % count;
                b.Quad(first + (i * 2), first + (j * 2), first + (j * 2) + 1, first + (i * 2) + 1, n);
            }
        }

        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;

            // Outer wall: one flat quad per profile edge, facing away from the axis.
            var a = outer[i];
            var c = outer[j];
            var edge = c - a;
            // The edge turned by 90 degrees in the X-Z plane. It could point either way, so the
            // edge's midpoint, seen from the axis, picks the sign.
            var side = new Vector3(edge.Y, 0, -edge.X);
            var mid = new Vector3((a.X + c.X) * 0.5f, 0, (a.Y + c.Y) * 0.5f);
            if (Vector3.Dot(side, mid) < 0)
            {
                side = -side;
            }

            b.FlatQuad(At(a, -h), At(c, -h), At(c, h), At(a, h), side);

            // Inner wall, facing the axis.
            var ia = Inner(i);
            var ic = Inner(j);
            var inward = -new Vector3((ia.X + ic.X) * 0.5f, 0, (ia.Y + ic.Y) * 0.5f);
            b.FlatQuad(At(ia, -h), At(ic, -h), At(ic, h), At(ia, h), inward);
        }

        return b.Build("Gear");
    }
}
