/*
 * Checks the geometry and colours a LineRenderer derives from its list of points. Make puts a line
 * on a new scene object, and the tests then change its widths, space, points or colours and read
 * back the strip, world positions, length or blend. Nothing is drawn: BuildStrip fills arrays that
 * the test supplies.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class LineRendererTests : EngineFixture
{
    private static LineRenderer Make(params Vector3[] points)
    {
        var lr = new SceneObject("Line").AddComponent<LineRenderer>();
        lr.PositionCount = points.Length;
        lr.SetPositions(points);
        return lr;
    }

    [Fact]
    public void Strip_width_goes_from_start_to_end_by_length_and_faces_the_camera()
    {
        // Uneven spacing: the middle point is a quarter of the way along.
        var lr = Make(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(4, 0, 0));
        lr.StartWidth = 1f;
        lr.EndWidth = 3f;
        var verts = new Vector3[6];
        var fractions = new float[3];
        // Each point yields two vertices, one on either side of the line, so three points fill all
        // six. The first argument is the viewing position, here high above the line.
        int n = lr.BuildStrip(new Vector3(2, 10, 0), verts, fractions);

        Assert.Equal(6, n);
        // The segments are 1 and 3 long, so the middle point lies at 1 / 4 and its width is 1 + (3
        // - 1) * 0.25 = 1.5. Blending by index would give 2.
        Assert.Equal(new[] { 0f, 0.25f, 1f }, fractions);
        float[] widths = { 1f, 1.5f, 3f };
        for (int i = 0; i < 3; i++)
        {
            var across = verts[(i * 2) + 1] - verts[i * 2];
            Assert.Equal(widths[i], across.Length(), 4);

            // Seen from above, the strip spreads along Z: across the line and across the view.
            Assert.Equal(0f, across.X, 4);
            Assert.Equal(0f, across.Y, 4);
            Assert.Equal(lr.GetPosition(i), (verts[i * 2] + verts[(i * 2) + 1]) / 2f);
        }
    }

    [Fact]
    public void Local_space_points_follow_the_object()
    {
        var lr = Make(Vector3.Zero, Vector3.UnitX);
        lr.UseWorldSpace = false;
        lr.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 0), lr.WorldPosition(1));
        lr.UseWorldSpace = true;
        Assert.Equal(Vector3.UnitX, lr.WorldPosition(1));
    }

    [Fact]
    public void Positions_grow_keep_earlier_points_and_refuse_bad_indices()
    {
        var lr = Make(new Vector3(1, 2, 3));
        lr.PositionCount = 3;
        Assert.Equal(new Vector3(1, 2, 3), lr.GetPosition(0));
        Assert.Equal(Vector3.Zero, lr.GetPosition(2));

        // With three points the last valid index is 2. Index 3 is logged and ignored, and does not
        // grow the line.
        lr.SetPosition(3, Vector3.One);
        Assert.True(Debug.RecentContains("out of bounds"));
        Assert.Equal(3, lr.PositionCount);

        lr.SetPosition(2, new Vector3(1, 2, 7));
        // The points are now (1, 2, 3), the origin and (1, 2, 7), so the segments measure sqrt(1 +
        // 4 + 9) and sqrt(1 + 4 + 49).
        Assert.Equal(MathF.Sqrt(14f) + MathF.Sqrt(54f), lr.Length, 4);

        // A single point has no direction to build a strip along, so no vertices are written.
        lr.PositionCount = 1;
        Assert.Equal(0, lr.BuildStrip(Vector3.Zero, new Vector3[8], new float[4]));
    }

    [Fact]
    public void Colours_blend_along_the_line()
    {
        var lr = Make(Vector3.Zero, Vector3.UnitX);
        lr.StartColor = Color.White;
        lr.EndColor = new Color(1, 0, 0, 0);
        var mid = lr.ColorAt(0.5f);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), mid);
    }
}
