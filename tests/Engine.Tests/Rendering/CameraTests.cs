/*
 * Compares camera conversions between world, viewport and screen with pixel and ray values worked
 * out by hand. MakeCamera fixes the screen at 1080 x 1920, on which the expected numbers depend,
 * and Near compares vectors by distance. Screen points count from the lower-left corner and carry
 * the depth along the view axis as z. One test ties the conversions to the projection matrix, so
 * that what is drawn and what is picked agree.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : EngineFixture
{
    /// <summary>
    /// Tolerance in world units; pixel comparisons pass a wider 0.01.
    /// </summary>
    private const float Eps = 1e-3f;

    // Phone screen: 1080 x 1920, aspect 0.5625.
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, bool ortho = false, float fov = 90f, float size = 5f)
    {
        // Set before the camera is made, as screen size and aspect enter each expected pixel
        // value.
        Screen.Device = DeviceProfile.Phone;
        var go = new SceneObject("Cam");
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Orthographic = ortho;
        cam.OrthographicSize = size;
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Theory]

    // With a 90 degree vertical view, a point at depth z is at the top edge when y = z,
    // and at the right edge when x = z * aspect.
    [InlineData(0f, 0f, 10f, 540f, 960f)]
    [InlineData(0f, 10f, 10f, 540f, 1920f)]
    [InlineData(0f, -5f, 10f, 540f, 480f)]
    [InlineData(5.625f, 0f, 10f, 1080f, 960f)]
    [InlineData(-2.8125f, 5f, 5f, 0f, 1920f)]
    [InlineData(0f, 2.5f, 5f, 540f, 1440f)]
    public void Perspective_world_to_screen_matches_hand_computed_pixels(float x, float y, float z, float sx, float sy)
    {
        // At 90 degrees the half height of the view equals the depth. For y = -5 at depth 10 that
        // is -0.5 of the half height, so the pixel is 960 - 0.5 * 960 = 480.
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Near(new Vector3(sx, sy, z), s, 0.01f);
        // The way back works only because the screen point keeps the depth; x and y alone would
        // describe a whole ray.
        Near(new Vector3(x, y, z), cam.ScreenToWorldPoint(s), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 540f, 960f)]
    [InlineData(2.8125f, 5f, 1080f, 1920f)]
    [InlineData(-1.40625f, -2.5f, 270f, 480f)]
    public void Orthographic_world_to_screen_ignores_depth(float x, float y, float sx, float sy)
    {
        // The default size of 5 is half the view's height, so half the width is 5 * 0.5625 =
        // 2.8125. A point at x = -1.40625 is halfway to the left edge, at pixel 270.
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity, ortho: true);
        foreach (float z in new[] { 1f, 50f })
        {
            var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
            Near(new Vector3(sx, sy, z), s, 0.01f);
        }
    }

    [Fact]
    public void A_turned_and_moved_camera_sees_along_its_own_forward_axis()
    {
        // Yaw 90 degrees: the camera looks along +X, its right is -Z.
        var cam = MakeCamera(new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0));
        Near(new Vector3(540, 960, 10), cam.WorldToScreenPoint(new Vector3(11, 2, 3)), 0.01f);
        // The depth is 11 - 1 = 10, so the right edge lies 10 * 0.5625 = 5.625 along the camera's
        // right, which is towards smaller z.
        var right = cam.WorldToScreenPoint(new Vector3(11, 2, 3 - 5.625f));
        Near(new Vector3(1080, 960, 10), right, 0.01f);
    }

    [Fact]
    public void Perspective_rays_start_on_the_near_plane_and_spread_with_the_view()
    {
        var cam = MakeCamera(new Vector3(0, 1, 0), Quaternion.Identity);
        cam.NearClipPlane = 0.5f;

        var centre = cam.ScreenPointToRay(new Vector2(540, 960));
        Near(new Vector3(0, 1, 0.5f), centre.Origin);
        Near(Vector3.UnitZ, centre.Direction);

        var corner = cam.ScreenPointToRay(new Vector2(1080, 1920));
        // On the near plane at 0.5 the half height is 0.5 and the half width 0.28125. Adding the
        // camera's height of 1 gives y = 1.5.
        Near(new Vector3(0.28125f, 1.5f, 0.5f), corner.Origin);
        Near(Vector3.Normalize(new Vector3(0.5625f, 1f, 1f)), corner.Direction);
    }

    [Fact]
    public void Orthographic_rays_are_parallel_and_offset_across_the_view()
    {
        var cam = MakeCamera(Vector3.Zero, MathUtil.Euler(90, 0, 0), ortho: true); // looking straight down
        // The top right corner is used because the centre would not show an offset: x must shift
        // by 2.8125 and z by 5.
        var ray = cam.ScreenPointToRay(new Vector2(1080, 1920));
        Near(-Vector3.UnitY, ray.Direction);

        // Screen up is world +Z when looking down with no yaw.
        Near(new Vector3(2.8125f, -cam.NearClipPlane, 5f), ray.Origin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_matrix_agrees_with_the_conversions_and_maps_the_clip_planes_to_0_and_1(bool ortho)
    {
        var cam = MakeCamera(new Vector3(2, 3, -4), MathUtil.Euler(20, 30, 0), ortho);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var vp = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        foreach (var world in new[] { new Vector3(1, 2, 8), new Vector3(-3, 5, 20), new Vector3(4, 0, 3) })
        {
            var clip = Vector4.Transform(new Vector4(world, 1), vp);
            // The division by W gives the perspective its shrinking with depth; x and y then run
            // from -1 to 1, and the check below maps them to the viewport's 0 to 1.
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            var v = cam.WorldToViewportPoint(world);
            // Z is set to 0 on both sides because the viewport point holds a distance there, not a
            // clip depth.
            Near(new Vector3((ndc.X * 0.5f) + 0.5f, (ndc.Y * 0.5f) + 0.5f, 0), new Vector3(v.X, v.Y, 0));
        }

        // The near plane must give depth 0 and the far plane 1 after the division, for both kinds
        // of projection.
        foreach (var (dist, depth) in new[] { (cam.NearClipPlane, 0f), (cam.FarClipPlane, 1f) })
        {
            var p = cam.ViewportToWorldPoint(new Vector3(0.3f, 0.7f, dist));
            var clip = Vector4.Transform(new Vector4(p, 1), vp);
            Assert.Equal(depth, clip.Z / clip.W, 3);
        }
    }

    [Fact]
    public void Viewport_rect_offsets_screen_points()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // The centre of this rectangle is at x = 540 + 270 = 810 and y = 960 / 2 = 480. Its aspect
        // equals the full screen's, so the view is not stretched.
        cam.ViewportRect = new Rect(0.5f, 0f, 0.5f, 0.5f); // lower-right quarter: 540 x 960, aspect 0.5625
        Near(new Vector3(810, 480, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)), 0.01f);
    }

    [Fact]
    public void All_cameras_come_in_depth_order_without_disabled_ones()
    {
        var a = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var b = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var c = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // The depths -1, 2 and 5 give the order b, c, a, which differs from the order of creation.
        a.Depth = 5;
        b.Depth = -1;
        c.Depth = 2;
        var off = MakeCamera(Vector3.Zero, Quaternion.Identity);
        off.Enabled = false;

        var list = new List<Camera>();
        // The filled list and the AllCameras property must agree in both order and content.
        Camera.GetAllCameras(list);
        Assert.Equal(new[] { b, c, a }, list);
        Assert.Equal(new[] { b, c, a }, Camera.AllCameras);
    }
}
