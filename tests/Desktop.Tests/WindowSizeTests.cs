/*
 * Checks the default window size that WindowOptions.FitDefault picks for a device shape and an
 * optional work area.
 */
using Desktop.Window;
using Engine;

namespace Desktop.Tests;

public sealed class WindowSizeTests
{
    /// <summary>
    /// With 1366x740 the expected height is 676, and 676 × 9 / 16 = 380.25 gives the phone's 380.
    /// The 200x200 row expects a window taller than the area.
    /// </summary>
    [Theory]
    [InlineData("phone", null, 540, 960)]
    [InlineData("phone", "1920x1040", 540, 960)]
    [InlineData("phone", "1366x740", 380, 676)]
    [InlineData("tablet", "1366x740", 507, 676)]
    [InlineData("tall-phone", "1280x1024", 443, 960)]
    [InlineData("tablet", "600x1000", 568, 757)]
    [InlineData("phone", "200x200", 135, 240)]
    public void TheDefaultWindowFitsTheWorkAreaInTheDeviceShape(string device, string? area, int width, int height)
    {
        Assert.True(DeviceProfile.TryParse(device, out var profile));
        (int, int)? workArea = area is null ? null : (int.Parse(area.Split('x')[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(area.Split('x')[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal((width, height), WindowOptions.FitDefault(profile, workArea));
    }
}
