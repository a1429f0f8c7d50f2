/*
 * Checks how a 1080 by 1920 device image is fitted into a window of another shape, and how points
 * convert between the two and back.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0f, 0f, 0.5f)] // same shape, half size
    [InlineData(1000, 960, 230f, 0f, 0.5f)] // wide window: bars left and right
    [InlineData(540, 1200, 0f, 120f, 0.5f)] // tall window: bars above and below
    [InlineData(2160, 3840, 0f, 0f, 2f)]
    public void Device_image_fits_whole_and_centred(int ww, int wh, float ox, float oy, float scale)
    {
        // The scale is the smaller of the two size ratios. For 1000 by 960 that is min(0.926, 0.5)
        // = 0.5, so the image is 540 wide and (1000 - 540) / 2 = 230 is left on each side.
        var box = Letterbox.Fit(ww, wh, 1080, 1920);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        Assert.Equal(scale, box.Scale, 4);
    }

    [Theory]
    [InlineData(230f, 0f, 0f, 1920f)] // window top-left of the image is the device's upper-left
    [InlineData(770f, 960f, 1080f, 0f)]
    [InlineData(500f, 480f, 540f, 960f)]
    public void Window_points_become_device_pixels_from_the_lower_left(float wx, float wy, float dx, float dy)
    {
        var box = Letterbox.Fit(1000, 960, 1080, 1920);
        // Y turns over on the way: window (770, 960) gives x = (770 - 230) / 0.5 = 1080 and y =
        // 1920 - 960 / 0.5 = 0.
        var d = box.WindowToDevice(new Vector2(wx, wy));
        Assert.Equal(dx, d.X, 2);
        Assert.Equal(dy, d.Y, 2);
        var back = box.DeviceToWindow(d);
        Assert.Equal(wx, back.X, 2);
        Assert.Equal(wy, back.Y, 2);
    }

    [Fact]
    public void Points_on_the_bars_are_outside_the_image()
    {
        var box = Letterbox.Fit(1000, 960, 1080, 1920);
        Assert.False(box.Contains(new Vector2(100, 500)));
        Assert.True(box.Contains(new Vector2(500, 500)));
        Assert.Equal(1f, Letterbox.Fit(0, 0, 1080, 1920).Scale);
    }
}
