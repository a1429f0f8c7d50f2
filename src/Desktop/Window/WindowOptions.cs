using Engine;

namespace Desktop.Window;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
    // Title bar and frame of a decorated window, roughly, so the whole window lands on the screen.
    private const int VerticalFrame = 64;
    private const int HorizontalFrame = 32;

    /// <summary>Window width in screen pixels (portrait by default).</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Game";

    public bool VSync { get; set; } = true;

    public bool Resizable { get; set; } = true;

    public bool FullScreen { get; set; }

    /// <summary>The developer overlay is open from the first frame (F3 toggles it).</summary>
    public bool Overlay { get; set; }

    /// <summary>Opens the window hidden (for screenshot runs that need no visible window).</summary>
    public bool Hidden { get; set; }

    /// <summary>Where F12 and <see cref="WindowHost.RequestScreenshot"/> without a path save PNGs; null: the game's data folder.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Receives the lines the window tells the user (a screenshot saved with F12); the console in a run.</summary>
    public Action<string>? Notice { get; set; }

    /// <summary>TTF for 3D text; the UI font folder or raylib's font when unset.</summary>
    public string? FontPath { get; set; }

    /// <summary>Image pixels drawn per device pixel along each axis before averaging (1 turns smoothing off).</summary>
    public int Supersampling { get; set; } = 1;

    /// <summary>Longest frame time fed to the game, in seconds (a stalled window does not leap ahead).</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    /// <summary>Whether the game hears the window gaining and losing focus (a replay gives it the recorded changes instead).</summary>
    public bool FollowFocus { get; set; } = true;

    /// <summary>The default window: 960 pixels tall in the device's shape, or smaller to fit the screen's work area.</summary>
    public static (int Width, int Height) DefaultSize(DeviceProfile device) => FitDefault(device, DisplayProbe.WorkArea());

    /// <summary>
    /// The default size for a work area (null: unknown, the plain 960 pixels). Room is left for the
    /// window's title bar and frame, and the device's shape is kept.
    /// </summary>
    public static (int Width, int Height) FitDefault(DeviceProfile device, (int Width, int Height)? workArea)
    {
        ArgumentNullException.ThrowIfNull(device);
        float aspect = (float)device.Width / device.Height;
        int height = 960;
        if (workArea is var (areaWidth, areaHeight))
        {
            height = Math.Min(height, areaHeight - VerticalFrame);
            if (height * aspect > areaWidth - HorizontalFrame)
            {
                height = (int)((areaWidth - HorizontalFrame) / aspect);
            }

            height = Math.Max(height, 240);
        }

        return ((int)MathF.Round(height * aspect), height);
    }

    /// <summary>Parses "540x960" into a size; false when the text is not two positive integers.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0;
    }
}
