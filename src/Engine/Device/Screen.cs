namespace Engine;

/// <summary>The screen the game sees: the device profile's pixel size, density and safe area.</summary>
public static class Screen
{
    private static DeviceProfile _device = DeviceProfile.Phone;

    public static DeviceProfile Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int Width => _device.Width;

    public static int Height => _device.Height;

    /// <summary>Dots per inch.</summary>
    public static float Dpi => _device.Dpi;

    /// <summary>The part of the screen not covered by notches or rounded corners, in pixels from the lower left.</summary>
    public static Rect SafeArea => _device.SafeArea;

    /// <summary>Whether the window covers the whole display (hosts set it; F11 toggles it in the window).</summary>
    public static bool FullScreen { get; set; }
}
