using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// Checks that a window can really be opened before raylib tries: raylib crashes natively when
/// DISPLAY names an X server that is not there, or one without OpenGL, so the X11 connection and an
/// OpenGL 3.3 context (what raylib asks for) are tried here first, on a connection of our own.
/// </summary>
public static unsafe partial class DisplayProbe
{
    private const int True = 1;
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 1;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;
    private const int GlxDepthSize = 12;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 1;
    private const int XaCardinal = 6;

    private static int _xErrors;

    // An X server whose last client leaves resets itself (Xvfb does, as xvfb-run starts it) and hangs
    // up on connections made meanwhile: a probe that closed its connection just before raylib
    // opened its own made a quick-starting window fail now and then ("cannot be opened", or a crash
    // inside raylib). So the probe keeps one connection open until the window has its own.
    private static IntPtr _held;
    private static string? _heldName;

    /// <summary>The probe's connection to the display DISPLAY names (kept open), or zero when it cannot be opened.</summary>
    private static IntPtr Connection()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (_held != IntPtr.Zero && name != _heldName)
        {
            Release();
        }

        if (_held == IntPtr.Zero)
        {
            _held = XOpenDisplay(null);
            _heldName = name;
        }

        return _held;
    }

    /// <summary>Closes the probe's connection: once the window has its own, or when no window opens.</summary>
    public static void Release()
    {
        if (_held != IntPtr.Zero)
        {
            _ = XCloseDisplay(_held);
            _held = IntPtr.Zero;
            _heldName = null;
        }
    }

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

        IntPtr display;
        try
        {
            display = Connection();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 here raylib will say for itself whether it can open a window.
            return null;
        }

        if (display == IntPtr.Zero)
        {
            return $"The display '{x}' cannot be opened: run under 'xvfb-run -a' or use --headless.";
        }

        return OpenGlProblem(display, x);
    }

    /// <summary>Null when the display can give an OpenGL 3.3 core context, else why not.</summary>
    private static string? OpenGlProblem(IntPtr display, string name)
    {
        try
        {
            if (glXQueryExtension(display, out _, out _) == 0)
            {
                return $"The display '{name}' has no OpenGL (its X server lacks GLX): run under 'xvfb-run -a', or use --headless.";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No OpenGL library (libGL.so.1) is installed: install one (for example Mesa's libgl1 and libglx-mesa0), or use --headless.";
        }

        int* want = stackalloc int[]
        {
            GlxXRenderable, True, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit,
            GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDepthSize, 24, GlxDoubleBuffer, True, 0,
        };
        IntPtr configs = glXChooseFBConfig(display, XDefaultScreen(display), want, out int count);
        if (configs == IntPtr.Zero || count <= 0)
        {
            return $"The display '{name}' offers no OpenGL frame buffer with colour and depth: use another display or --headless.";
        }

        try
        {
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create is null)
            {
                // An old GLX without versioned contexts: raylib will find out for itself.
                return null;
            }

            int* version = stackalloc int[]
            {
                GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
            };

            // A refused context is reported as an X error, which by default ends the process.
            _xErrors = 0;
            var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&CountError);
            IntPtr context = create(display, *(IntPtr*)configs, IntPtr.Zero, True, version);
            _ = XSync(display, 0);
            _ = XSetErrorHandler(previous);
            if (context == IntPtr.Zero || _xErrors > 0)
            {
                return $"The display '{name}' cannot make an OpenGL 3.3 context, which the window needs: use a display with newer OpenGL, or --headless.";
            }

            glXDestroyContext(display, context);
            return null;
        }
        finally
        {
            _ = XFree(configs);
        }
    }

    /// <summary>
    /// The size of the desktop's work area (the screen without panels and docks, as the window
    /// manager publishes it), else of the whole screen; null without an X display.
    /// </summary>
    public static (int Width, int Height)? WorkArea()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            IntPtr display = Connection();
            if (display == IntPtr.Zero)
            {
                return null;
            }

            int screen = XDefaultScreen(display);
            var area = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            IntPtr atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom != IntPtr.Zero
                && XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, (IntPtr)XaCardinal, out _, out int format, out IntPtr items, out _, out IntPtr data) == 0
                && data != IntPtr.Zero)
            {
                // Format-32 properties come as C longs: x, y, width, height of the first desktop.
                if (format == 32 && (long)items >= 4)
                {
                    var values = (nint*)data;
                    if (values[2] > 0 && values[3] > 0)
                    {
                        area = ((int)values[2], (int)values[3]);
                    }
                }

                _ = XFree(data);
            }

            return area;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [UnmanagedCallersOnly]
    private static int CountError(IntPtr display, IntPtr error)
    {
        _xErrors++;
        return 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete, IntPtr type, out IntPtr actualType, out int actualFormat, out IntPtr items, out IntPtr bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);
}
