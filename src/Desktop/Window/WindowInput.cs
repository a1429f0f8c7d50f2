using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Reads raylib's keyboard, mouse and touch input once a frame. The mouse is the pointer and, while
/// its left button is held, finger 0; further touch points become fingers 1 and up. Positions are
/// converted from window pixels to device pixels through the letterbox.
/// A press and release that both happened since the last frame still reach the game as a press
/// (held for this frame) and a release (the next frame): keys through raylib's queue of pressed
/// keys, mouse buttons through the X server's raw button events where there are any.
/// </summary>
public sealed class WindowInput : IInputSource, IDisposable
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private static readonly Dictionary<int, int> KeyIndex = KeyMap.Select((k, i) => (k, i)).ToDictionary(p => (int)p.k.Raylib, p => p.i);

    private readonly WindowFrame _frame = NewFrame();
    private readonly PressLatch[] _keys = new PressLatch[KeyMap.Length];
    private readonly PressLatch[] _buttons = new PressLatch[3];
    private readonly InputState _state = new();
    private X11RawButtons? _raw;

    /// <summary>The current fit of the device image in the window (the host updates it every frame).</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(1, 1, 1, 1);

    /// <summary>Starts listening to the display's own button events (once the window is open).</summary>
    public void ListenForRawButtons() => _raw ??= X11RawButtons.TryOpen();

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        map.Add((KeyCode.Space, KeyboardKey.Space));
        map.Add((KeyCode.Return, KeyboardKey.Enter));
        map.Add((KeyCode.Return, KeyboardKey.KpEnter));
        map.Add((KeyCode.Escape, KeyboardKey.Escape));
        map.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        map.Add((KeyCode.Tab, KeyboardKey.Tab));
        map.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        map.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        map.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        map.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        map.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        map.Add((KeyCode.UpArrow, KeyboardKey.Up));
        map.Add((KeyCode.DownArrow, KeyboardKey.Down));
        map.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        map.Add((KeyCode.RightArrow, KeyboardKey.Right));
        map.Add((KeyCode.Minus, KeyboardKey.Minus));
        map.Add((KeyCode.Minus, KeyboardKey.KpSubtract));
        map.Add((KeyCode.Equals, KeyboardKey.Equal));
        map.Add((KeyCode.Equals, KeyboardKey.KpAdd));
        map.Add((KeyCode.Period, KeyboardKey.Period));
        map.Add((KeyCode.Period, KeyboardKey.KpDecimal));
        return map.ToArray();
    }

    /// <summary>
    /// Takes what the window reported since the last frame (the host calls it once a frame, before
    /// the game reads its input); <see cref="Poll"/> then hands out the result.
    /// </summary>
    public void Sample()
    {
        _frame.Clear();
        for (int i = 0; i < KeyMap.Length; i++)
        {
            _frame.KeysDown[i] = Raylib.IsKeyDown(KeyMap[i].Raylib);
        }

        // The queue keeps every key pressed since the last poll, even one already released again.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (KeyIndex.TryGetValue(key, out int index))
            {
                _frame.KeyPresses[index]++;
            }
        }

        _frame.Pointer = Raylib.GetMousePosition();
        SampleButtons();
        _frame.Wheel = Raylib.GetMouseWheelMoveV();

        // raylib reports the held mouse as touch point 0 on desktops; real extra touches follow it.
        int touches = Raylib.GetTouchPointCount();
        bool mouseHeld = _frame.ButtonsDown[0] || _frame.ButtonPresses[0] > 0;
        for (int i = mouseHeld ? 1 : 0; i < touches; i++)
        {
            _frame.Touches.Add((i == 0 ? 0 : Math.Max(1, Raylib.GetTouchPointId(i)), Raylib.GetTouchPosition(i)));
        }

        Apply(_frame);
    }

    private void SampleButtons()
    {
        if (_raw is null)
        {
            for (int b = 0; b < 3; b++)
            {
                _frame.ButtonsDown[b] = Raylib.IsMouseButtonDown(Buttons[b]);
                _frame.ButtonPresses[b] = Raylib.IsMouseButtonPressed(Buttons[b]) ? 1 : 0;
            }

            return;
        }

        // The raw events are the display's, for every window: a press counts when it lands on ours.
        var at = Raylib.GetWindowPosition();
        _raw.Read(Raylib.IsWindowFocused(), ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        for (int b = 0; b < 3; b++)
        {
            _frame.ButtonsDown[b] = _raw.Down[b];
            _frame.ButtonPresses[b] = _raw.Presses[b];
        }

        if (_raw.PressPosition is var (x, y))
        {
            _frame.Pointer = new Vector2(x, y);
        }
    }

    /// <summary>An empty report, sized for the window's key table.</summary>
    internal static WindowFrame NewFrame() => new(KeyMap.Length);

    /// <summary>Turns one frame of window reports into the state the game sees this frame.</summary>
    internal void Apply(WindowFrame frame)
    {
        _state.KeysHeld.Clear();
        for (int i = 0; i < KeyMap.Length; i++)
        {
            if (_keys[i].Step(frame.KeysDown[i], frame.KeyPresses[i]))
            {
                _state.KeysHeld.Add(KeyMap[i].Key);
            }
        }

        for (int b = 0; b < 3; b++)
        {
            _state.MouseButtons[b] = _buttons[b].Step(frame.ButtonsDown[b], frame.ButtonPresses[b]);
        }

        var mouse = Letterbox.WindowToDevice(frame.Pointer);
        _state.MousePosition = mouse;
        _state.ScrollDelta = frame.Wheel;
        _state.Fingers.Clear();
        if (_state.MouseButtons[0])
        {
            _state.Fingers[0] = mouse;
        }

        foreach (var (id, position) in frame.Touches)
        {
            _state.Fingers[id] = Letterbox.WindowToDevice(position);
        }
    }

    public void Poll(InputState state) => state.CopyFrom(_state);

    /// <summary>True when the key went down this frame (host keys such as F11 and F12).</summary>
    public bool WentDown(KeyCode key)
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            if (KeyMap[i].Key == key && _keys[i].WentDown)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
    }

    /// <summary>What the window reported between two frames, in window pixels.</summary>
    internal sealed class WindowFrame(int keys)
    {
        public bool[] KeysDown { get; } = new bool[keys];

        /// <summary>Presses of each key since the last frame, released again or not.</summary>
        public int[] KeyPresses { get; } = new int[keys];

        public bool[] ButtonsDown { get; } = new bool[3];

        public int[] ButtonPresses { get; } = new int[3];

        public Vector2 Pointer { get; set; }

        public Vector2 Wheel { get; set; }

        /// <summary>Touch points beyond the mouse: finger id and window position.</summary>
        public List<(int Id, Vector2 Position)> Touches { get; } = new();

        public void Clear()
        {
            Array.Clear(KeysDown);
            Array.Clear(KeyPresses);
            Array.Clear(ButtonsDown);
            Array.Clear(ButtonPresses);
            Touches.Clear();
            Wheel = Vector2.Zero;
        }

        /// <summary>The index of a key in the window's key table (tests set keys by it).</summary>
        public static int IndexOf(KeyCode key) => Array.FindIndex(KeyMap, k => k.Key == key);
    }
}

/// <summary>
/// One key or button as the game sees it, frame by frame. A press that was already over when the
/// frame began is held for that frame and released on the next; a release and a new press within
/// one frame become a release on that frame and a press on the next, so no press is ever lost.
/// </summary>
internal struct PressLatch
{
    private bool _held;
    private bool _wasHeld;
    private bool _pendingPress;

    /// <summary>True when the key went down on the last step.</summary>
    public readonly bool WentDown => _held && !_wasHeld;

    /// <summary>The held state for the new frame, from the state sampled now and the presses since the last frame.</summary>
    public bool Step(bool down, int presses)
    {
        _wasHeld = _held;
        if (_pendingPress)
        {
            _pendingPress = false;
            _held = true;
        }
        else if (presses > 0 && _held)
        {
            _held = false;
            _pendingPress = true;
        }
        else
        {
            _held = down || presses > 0;
        }

        return _held;
    }
}
