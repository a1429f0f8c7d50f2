using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How the device image sits in a window of another size: scaled to fit whole, centred, with bars
/// on the sides that do not match. Window points are pixels from the top left (y down); device
/// points are the game's screen pixels from the lower left (y up).
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, int DeviceWidth, int DeviceHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int deviceWidth, int deviceHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || deviceWidth <= 0 || deviceHeight <= 0)
        {
            return new Letterbox(0, 0, 1, Math.Max(1, deviceWidth), Math.Max(1, deviceHeight));
        }

        float scale = MathF.Min((float)windowWidth / deviceWidth, (float)windowHeight / deviceHeight);
        float w = deviceWidth * scale, h = deviceHeight * scale;
        return new Letterbox((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, scale, deviceWidth, deviceHeight);
    }

    /// <summary>The device image's rectangle in the window (x, y of its top-left corner, width, height).</summary>
    public Rect WindowRect => new(OffsetX, OffsetY, DeviceWidth * Scale, DeviceHeight * Scale);

    public Vector2 WindowToDevice(Vector2 window)
        => new((window.X - OffsetX) / Scale, DeviceHeight - ((window.Y - OffsetY) / Scale));

    public Vector2 DeviceToWindow(Vector2 device)
        => new(OffsetX + (device.X * Scale), OffsetY + ((DeviceHeight - device.Y) * Scale));

    /// <summary>Whether a window point falls on the device image (not on a bar).</summary>
    public bool Contains(Vector2 window)
    {
        var d = WindowToDevice(window);
        return d.X >= 0 && d.Y >= 0 && d.X < DeviceWidth && d.Y < DeviceHeight;
    }
}
