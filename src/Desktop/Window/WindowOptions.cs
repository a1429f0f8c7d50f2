namespace Desktop.Window;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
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

    /// <summary>TTF for 3D text; the UI font folder or raylib's font when unset.</summary>
    public string? FontPath { get; set; }

    /// <summary>Image pixels drawn per device pixel along each axis before averaging (1 turns smoothing off).</summary>
    public int Supersampling { get; set; } = 1;

    /// <summary>Longest frame time fed to the game, in seconds (a stalled window does not leap ahead).</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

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
