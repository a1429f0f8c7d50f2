using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// Checks that a display can really be opened before raylib tries: raylib crashes natively when
/// DISPLAY names an X server that is not there, so the X11 connection is tried here first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a window can be tried, otherwise one sentence saying why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
        {
            return "No display is available (DISPLAY and WAYLAND_DISPLAY are unset): run under 'xvfb-run -a' or use --headless.";
        }

        // raylib's desktop build talks X11 (XWayland on Wayland desktops).
        if (string.IsNullOrEmpty(x))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return $"The display '{x}' cannot be opened: run under 'xvfb-run -a' or use --headless.";
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 here raylib will say for itself whether it can open a window.
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
