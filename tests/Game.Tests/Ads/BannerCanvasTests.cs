/*
 * Checks the banner area's height on several devices and that a second banner canvas does not
 * survive; the device profile is set before the main scene loads, so that the new canvas is sized
 * from it.
 */
using Engine;

namespace Game.Tests.Ads;

public sealed class BannerCanvasTests : AdsFixture
{
    /// <summary>
    /// 1080x1920 has a diagonal of about 2203 pixels: 5.0 inches at 440 dpi gives 150, while 7.3
    /// inches at 300 dpi gives 67.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 264f, 67f)]
    [InlineData(1536, 2048, 264f, 67f)]
    [InlineData(1080, 1920, 440f, 150f)]
    [InlineData(1080, 1920, 300f, 67f)]
    [InlineData(1080, 2340, 400f, 160f)]
    public void The_banner_area_height_follows_the_device_class(int width, int height, float dpi, float expected)
    {
        Screen.Device = new DeviceProfile("test", width, height, dpi, new Rect(0, 0, width, height));
        LoadMain();

        var area = BannerCanvas.Instance!.bannerArea!;
        Assert.Equal(expected, area.SizeDelta.Y);
        Assert.Equal(0f, area.SizeDelta.X);
    }

    [Fact]
    public void A_second_banner_canvas_destroys_itself()
    {
        LoadMain();
        var first = BannerCanvas.Instance;
        LoadMain();
        Host.Step();
        Assert.Same(first, Assert.Single(EngineObject.FindObjectsOfType<BannerCanvas>(true)));
    }
}
