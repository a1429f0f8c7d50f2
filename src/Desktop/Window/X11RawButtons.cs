using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// Counts mouse button presses as the X server reports them, one event at a time, on a connection
/// of our own. raylib keeps only the button state it sees when it polls once a frame, so a press
/// and release between two polls (a touchpad tap, a synthetic click) leaves no trace there.
/// Raw input events on the root window are delivered to every client that asks, beside the
/// window's own events, so the window keeps working exactly as before.
/// </summary>
public sealed partial class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    // Offsets in the 64-bit Xlib structures (XGenericEventCookie, XIRawEvent).
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly int[] _presses = new int[3];
    private readonly bool[] _down = new bool[3];
    private readonly IntPtr _event = Marshal.AllocHGlobal(24 * sizeof(long));
    private IntPtr _display;
    private int _opcode;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens on the X display, or returns null where there is none (other systems, Wayland, no XInput 2).</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(null);
            if (display == IntPtr.Zero || !XQueryExtension(display, "XInputExtension", out int opcode, out _, out _))
            {
                Close(display);
                return null;
            }

            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Close(display);
                return null;
            }

            if (!Select(display))
            {
                Close(display);
                return null;
            }

            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Close(display);
            return null;
        }
    }

    private static unsafe bool Select(IntPtr display)
    {
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
        {
            bits[i] = 0;
        }

        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = (IntPtr)bits };
        int status = XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
        _ = XFlush(display);
        return status == 0;
    }

    /// <summary>
    /// Reads every event that arrived since the last call, in order; afterwards <see cref="Presses"/>
    /// counts the presses per button (0 primary, 1 secondary, 2 middle) and <see cref="Down"/> tells
    /// which buttons are held. A press is taken only when <paramref name="focused"/> and the pointer,
    /// asked of the server now, is inside <paramref name="window"/> (x, y, width, height on the
    /// screen); its place is then <see cref="PressPosition"/>. The release of a press taken is
    /// always taken.
    /// </summary>
    public unsafe void Read(bool focused, (int X, int Y, int Width, int Height) window)
    {
        Array.Clear(_presses);
        PressPosition = null;
        if (_display == IntPtr.Zero)
        {
            return;
        }

        bool? inside = null;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            byte* e = (byte*)_event;
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode || !XGetEventData(_display, _event))
            {
                continue;
            }

            int type = *(int*)(e + CookieEvType);
            byte* data = *(byte**)(e + CookieData);
            int button = ToIndex(*(int*)(data + RawDetail));
            if (button >= 0 && type == XIRawButtonPress && focused && (inside ??= PointerInside(window)))
            {
                _presses[button]++;
                _down[button] = true;
            }
            else if (button >= 0 && type == XIRawButtonRelease)
            {
                _down[button] = false;
            }

            XFreeEventData(_display, _event);
        }
    }

    /// <summary>
    /// Where the pointer was, relative to the window, when the last <see cref="Read"/> took a press
    /// (the server's word, which may be newer than what the window has seen); null when it took none.
    /// </summary>
    public (int X, int Y)? PressPosition { get; private set; }

    // The window may not have seen the pointer come in yet when a quick click follows the move, so ask the server.
    private bool PointerInside((int X, int Y, int Width, int Height) window)
    {
        if (!XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out int x, out int y, out _, out _, out _))
        {
            return false;
        }

        int wx = x - window.X, wy = y - window.Y;
        bool inside = wx >= 0 && wy >= 0 && wx < window.Width && wy < window.Height;
        PressPosition = inside ? (wx, wy) : null;
        return inside;
    }

    /// <summary>Presses read by the last <see cref="Read"/>, per button.</summary>
    public ReadOnlySpan<int> Presses => _presses;

    /// <summary>Buttons held after the last <see cref="Read"/> (pressed on our window and not yet released).</summary>
    public ReadOnlySpan<bool> Down => _down;

    // X numbers the buttons 1 left, 2 middle, 3 right; 4 to 7 are wheel steps.
    private static int ToIndex(int detail) => detail switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        _ => -1,
    };

    public void Dispose()
    {
        Close(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    private static void Close(IntPtr display)
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr evt);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
