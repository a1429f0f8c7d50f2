namespace Desktop.Tests;

/// <summary>A test that needs a display to open a window on; skipped with the reason when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Hosting.DisplayCheck.Available)
        {
            Skip = "No display (DISPLAY is unset): run the tests under xvfb-run to include the window test.";
        }
    }
}

/// <summary>A test about Linux display handling; skipped on other systems.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Only Linux decides about the display from DISPLAY and WAYLAND_DISPLAY.";
        }
    }
}

/// <summary>A test that starts an X server of its own; skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || XvfbServer.Program is null)
        {
            Skip = "Xvfb is not installed: the test needs an X server of its own.";
        }
    }
}

/// <summary>A test that clicks and types into a real window with xdotool; skipped without a display or xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!Hosting.DisplayCheck.Available)
        {
            Skip = "No display (DISPLAY is unset): run the tests under xvfb-run to include the window test.";
        }
        else if (Program is null)
        {
            Skip = "xdotool is not installed: the test needs it to click and type into the window.";
        }
    }

    /// <summary>The xdotool program on the PATH, or null.</summary>
    public static string? Program => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, "xdotool"))
        .FirstOrDefault(File.Exists);
}

/// <summary>A test of the published native program; skipped with the reason when no variable names it.</summary>
public sealed class NativeFactAttribute : FactAttribute
{
    public NativeFactAttribute()
    {
        Skip = NativeSkip(window: false);
    }

    internal static string? NativeSkip(bool window)
    {
        if (Executable.Native is null)
        {
            return $"{Executable.NativeVariable} is unset: publish the native build and name its program to include the native tests (.ci/run does).";
        }

        return window && !Hosting.DisplayCheck.Available
            ? "No display (DISPLAY is unset): run the tests under xvfb-run to include the native window test."
            : null;
    }
}

/// <summary>A window test of the published native program; skipped without the program or a display.</summary>
public sealed class NativeWindowFactAttribute : FactAttribute
{
    public NativeWindowFactAttribute()
    {
        Skip = NativeFactAttribute.NativeSkip(window: true);
    }
}

/// <summary>Cases for the native program, skipped like <see cref="NativeFactAttribute"/>.</summary>
public sealed class NativeTheoryAttribute : TheoryAttribute
{
    public NativeTheoryAttribute()
    {
        Skip = NativeFactAttribute.NativeSkip(window: false);
    }
}

/// <summary>A test that opens pages in a headless Chromium; skipped, with the reason, where none is installed.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (Browser.HeadlessChromium.Program is null)
        {
            Skip = $"No Chromium is installed (Debian's chromium package, or {Browser.HeadlessChromium.Setting} naming the browser): the pages are not checked in a browser.";
        }
    }
}
