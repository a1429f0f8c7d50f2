/*
 * Checks the generated meshes by their geometry instead of by stored vertex lists. ClosedShapes
 * names the solids, Make builds each one with fixed sizes, and the theories test that they are
 * watertight, wound outwards, of the right volume and of the right extents. Box, gear, plane and
 * quad also have their counts or facing checked. One test covers Mesh itself: its version counter
 * and its refusal of bad triangle arrays.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// Each name needs a case in Make, which throws for others. Only solids belong here: an open
    /// sheet has border edges without an opposite.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "cylinder", "cone", "capsule", "torus", "gear" };

    private static Mesh Make(string name) => name switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 3, 4)),
        "sphere" => MeshFactory.Sphere(1.5f, 48, 24),
        "cylinder" => MeshFactory.Cylinder(1f, 2f, 48),
        "cone" => MeshFactory.Cone(1f, 2f, 48),
        "capsule" => MeshFactory.Capsule(0.5f, 3f, 32, 12),
        "torus" => MeshFactory.Torus(2f, 0.5f, 64, 24),
        "gear" => MeshFactory.Gear(1f, 2f, 10, 0.3f, 0.5f),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Positions rounded so split vertices (flat faces, seams) count as one point.</summary>
    private static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Generated_meshes_are_closed_with_every_edge_met_once_in_each_direction(string shape)
    {
        var m = Make(shape);
        // Counts directed edges by position, so a to b and b to a are separate keys.
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var a = Key(m.Vertices[t[i + k]]);
                var b = Key(m.Vertices[t[i + ((k + 1) % 3)]]);
                // An edge whose ends round to the same point has no direction and is left out; the
                // triangle's other edges still count.
                if (a == b)
                {
                    continue;
                }

                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }

        foreach (var ((a, b), count) in edges)
        {
            // Neighbouring triangles of a consistently wound surface walk their shared edge in
            // opposite directions. A count of 2 points to a doubled or flipped triangle, and a
            // missing opposite to a hole.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"{shape}: edge {a}->{b} has no opposite");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Faces_wind_outwards_and_agree_with_the_vertex_normals(string shape)
    {
        var m = Make(shape);
        var t = m.Triangles;
        double volume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.Vertices[t[i]], b = m.Vertices[t[i + 1]], c = m.Vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Adds the signed volume of the tetrahedron from the origin to this triangle.
            // Triangles facing away from the origin add and those facing it subtract, so over a
            // closed surface the sum is the enclosed volume.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            // A sliver has too small a cross product to give a dependable direction, so only its
            // volume counts.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // On smooth shapes the vertex normals differ from the face normal, so only the sign of
            // the dot product with their sum is tested.
            var n = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {i / 3} winds against its normals");
        }

        // Outward winding of a closed surface encloses a positive volume.
        Assert.True(volume > 0, $"{shape}: enclosed volume {volume}");
    }

    [Theory]
    [InlineData("box", 24.0, 0.001)]
    [InlineData("sphere", 14.137, 0.02)] // 4/3 pi 1.5^3
    [InlineData("cylinder", 6.2832, 0.01)] // pi r^2 h
    [InlineData("cone", 2.0944, 0.01)] // pi r^2 h / 3
    [InlineData("torus", 9.8696, 0.02)] // 2 pi^2 R r^2
    public void Enclosed_volume_is_close_to_the_ideal_shape(string shape, double expected, double tolerance)
    {
        var m = Make(shape);
        var t = m.Triangles;
        double volume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            volume += Vector3.Dot(m.Vertices[t[i]], Vector3.Cross(m.Vertices[t[i + 1]], m.Vertices[t[i + 2]])) / 6.0;
        }

        // Flat facets cut inside a curved surface, hence the tolerances. A cylinder of 48 sides
        // with its vertices on the radius loses about 0.3 percent, well within its 1 percent.
        Assert.InRange(volume, expected * (1 - tolerance), expected * (1 + tolerance));
    }

    [Theory]
    [InlineData("box", 1, 1.5, 2)]
    [InlineData("sphere", 1.5, 1.5, 1.5)]
    [InlineData("cylinder", 1, 1, 1)]
    [InlineData("capsule", 0.5, 1.5, 0.5)]
    [InlineData("torus", 2.5, 0.5, 2.5)]
    public void Bounds_are_centred_with_the_shape_extents(string shape, float ex, float ey, float ez)
    {
        var b = Make(shape).Bounds;
        Assert.True(b.Center.Length() < 1e-3f, $"centre {b.Center}");
        // Extents are half sizes: the 2 by 3 by 4 box gives 1, 1.5 and 2, and the torus reaches 2
        // + 0.5 = 2.5. The capsule's height of 3 includes its round ends, hence 1.5.
        Assert.Equal(ex, b.Extents.X, 2);
        Assert.Equal(ey, b.Extents.Y, 2);
        Assert.Equal(ez, b.Extents.Z, 2);
    }

    [Fact]
    public void Box_has_four_vertices_and_two_triangles_per_face()
    {
        var m = MeshFactory.Box(1f);
        // Corners are not shared between faces, since each face needs its own normal: 6 * 4 = 24.
        Assert.Equal(24, m.VertexCount);
        Assert.Equal(12, m.TriangleCount);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(15)]
    public void Gear_has_four_profile_points_per_tooth_and_teeth_reach_the_outer_radius(int teeth)
    {
        var m = MeshFactory.Gear(1f, 2f, teeth, 0.4f, 0.5f);
        int profile = teeth * 4;

        // Top and bottom rings share an outer and an inner point per profile step; each wall quad has its own four.
        Assert.Equal((2 * 2 * profile) + (2 * 4 * profile), m.VertexCount);
        // Each profile step has four quads of two triangles: top, bottom, outer wall and inner
        // wall. With 8 teeth that is 32 steps and 256 triangles.
        Assert.Equal((2 * 2 * profile) + (2 * 2 * profile), m.TriangleCount);

        // Three distances from the axis remain after rounding: the hole at 1, the tooth tips at 2,
        // and the gaps between teeth at 2 - 0.4 = 1.6.
        var radii = m.Vertices.Select(v => MathF.Round(new Vector2(v.X, v.Z).Length(), 3)).Distinct().OrderBy(r => r).ToArray();
        Assert.Equal(new[] { 1f, 1.6f, 2f }, radii);
    }

    [Fact]
    public void Plane_faces_up_and_spans_its_size()
    {
        var m = MeshFactory.Plane(4, 6, 3);
        // Three segments a side give 4 * 4 vertices and 9 quads.
        Assert.Equal(16, m.VertexCount);
        Assert.Equal(18, m.TriangleCount);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var face = Vector3.Cross(m.Vertices[m.Triangles[i + 1]] - m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 2]] - m.Vertices[m.Triangles[i]]);
            Assert.True(face.Y > 0);
        }

        Assert.Equal(new Vector3(2, 0, 3), m.Bounds.Extents);
    }

    [Fact]
    public void Mesh_changes_bump_the_version_and_bad_indices_are_refused()
    {
        // This class has no engine fixture, and a message left by another test could otherwise
        // satisfy the check below.
        Debug.ClearRecent();
        var m = MeshFactory.Box(1f);
        int v = m.Version;
        m.Colors = Enumerable.Repeat(Color.Red, m.VertexCount).ToArray();
        Assert.True(m.Version > v);
        Assert.True(m.HasColors);

        var before = m.Triangles;
        // Index 99 lies outside 0 to 23. The whole array is refused and the earlier one stays in
        // place, which the reference comparison shows.
        m.Triangles = new[] { 0, 1, 99 };
        Assert.Same(before, m.Triangles);
        Assert.True(Debug.RecentContains("outside the 24 vertices"));
        // Both indices are valid here, but two of them do not make a triangle.
        m.Triangles = new[] { 0, 1 };
        Assert.Same(before, m.Triangles);
    }

    [Fact]
    public void Quad_faces_back_along_the_forward_axis()
    {
        var m = MeshFactory.Quad(2f, 1f);
        Assert.Equal(4, m.VertexCount);
        Assert.Equal(2, m.TriangleCount);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var face = Vector3.Cross(m.Vertices[m.Triangles[i + 1]] - m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 2]] - m.Vertices[m.Triangles[i]]);
            // Counter-clockwise order seen from negative Z gives a cross product along negative Z,
            // so that is the visible side.
            Assert.True(face.Z < 0);
        }

        Assert.Equal(new Vector3(1f, 0.5f, 0f), m.Bounds.Extents);
    }
}
