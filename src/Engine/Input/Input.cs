using System.Numerics;
using Engine.InputSystem;

namespace Engine;

/// <summary>
/// The input of the current frame, from the host's one input source. Positions are screen pixels
/// of the device (see <see cref="Screen"/>), origin at the lower left, y up.
/// </summary>
public static class Input
{
    private static InputState _current = new();
    private static InputState _previous = new();
    private static readonly List<Touch> Touches = new();
    private static readonly Dictionary<int, Vector2> PreviousFingers = new();
    private static IInputSource _source = new ScriptedInputSource();

    /// <summary>The host's input source. Setting it clears the state of both frames.</summary>
    public static IInputSource Source
    {
        get => _source;
        set
        {
            _source = value ?? throw new ArgumentNullException(nameof(value));
            SourceChanges++;
            _current = new InputState();
            _previous = new InputState();
            Touches.Clear();
            PreviousFingers.Clear();
        }
    }

    /// <summary>
    /// Sees each frame's input after it is read from the source and before the game does, and may
    /// take from it what lands on a tool of its own (the window's developer overlay); null: none.
    /// </summary>
    public static IInputFilter? Filter { get; set; }

    /// <summary>How many times <see cref="Source"/> was set: a replay sets its source again where the recording did, since that clears the state.</summary>
    public static int SourceChanges { get; private set; }

    /// <summary>Copies what the current frame read from the source (recordings).</summary>
    public static void CopyState(InputState target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.CopyFrom(_current);
    }

    /// <summary>The source as a scripted source, when it is one (tests and bots).</summary>
    public static ScriptedInputSource? Scripted => _source as ScriptedInputSource;

    /// <summary>Reads the source for a new frame (called by the game loop).</summary>
    internal static void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _source.Poll(_current);
        Filter?.Filter(_current);
        Touches.Clear();
        foreach (var (id, pos) in _current.Fingers)
        {
            if (PreviousFingers.TryGetValue(id, out var before))
            {
                var d = pos - before;
                Touches.Add(new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                Touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            }
        }

        foreach (var (id, pos) in PreviousFingers)
        {
            if (!_current.Fingers.ContainsKey(id))
            {
                Touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
            }
        }

        Touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        PreviousFingers.Clear();
        foreach (var kv in _current.Fingers)
        {
            PreviousFingers[kv.Key] = kv.Value;
        }
    }

    public static Vector2 MousePosition => _current.MousePosition;

    public static Vector2 MouseScrollDelta => _current.ScrollDelta;

    /// <summary>"Mouse X" / "Mouse Y": the pointer's movement since the previous frame, in pixels; 0 for other names.</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => _current.MousePosition.X - _previous.MousePosition.X,
        "Mouse Y" => _current.MousePosition.Y - _previous.MousePosition.Y,
        _ => 0f,
    };

    public static bool GetMouseButton(int button) => _current.MouseButtons[button];

    public static bool GetMouseButtonDown(int button) => _current.MouseButtons[button] && !_previous.MouseButtons[button];

    public static bool GetMouseButtonUp(int button) => !_current.MouseButtons[button] && _previous.MouseButtons[button];

    public static bool GetKey(KeyCode key) => key switch
    {
        KeyCode.Mouse0 => GetMouseButton(0),
        KeyCode.Mouse1 => GetMouseButton(1),
        KeyCode.Mouse2 => GetMouseButton(2),
        _ => _current.KeysHeld.Contains(key),
    };

    public static bool GetKeyDown(KeyCode key) => key switch
    {
        KeyCode.Mouse0 => GetMouseButtonDown(0),
        KeyCode.Mouse1 => GetMouseButtonDown(1),
        KeyCode.Mouse2 => GetMouseButtonDown(2),
        _ => _current.KeysHeld.Contains(key) && !_previous.KeysHeld.Contains(key),
    };

    public static bool GetKeyUp(KeyCode key) => key switch
    {
        KeyCode.Mouse0 => GetMouseButtonUp(0),
        KeyCode.Mouse1 => GetMouseButtonUp(1),
        KeyCode.Mouse2 => GetMouseButtonUp(2),
        _ => !_current.KeysHeld.Contains(key) && _previous.KeysHeld.Contains(key),
    };

    /// <summary>True when any key or mouse button is held.</summary>
    public static bool AnyKey => _current.KeysHeld.Count > 0 || _current.MouseButtons[0] || _current.MouseButtons[1] || _current.MouseButtons[2];

    /// <summary>Fingers of this frame, including the ones lifted since the last frame (phase Ended).</summary>
    public static int TouchCount => Touches.Count;

    public static Touch GetTouch(int index) => Touches[index];

    /// <summary>Whether the platform reports touches at all.</summary>
    public static bool TouchSupported { get; set; } = true;
}
