using System.Numerics;

namespace Engine.InputSystem;

/// <summary>
/// What an input source reports for one frame: held keys and mouse buttons, the pointer position
/// and the fingers down. The engine derives "went down / went up this frame" by comparing frames.
/// </summary>
public sealed class InputState
{
    public HashSet<KeyCode> KeysHeld { get; } = new();

    /// <summary>Mouse buttons held (0 primary, 1 secondary, 2 middle).</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Pointer position in screen pixels, origin at the lower left.</summary>
    public Vector2 MousePosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>Fingers down, by finger id, with their screen positions.</summary>
    public Dictionary<int, Vector2> Fingers { get; } = new();

    /// <summary>Makes this state the same as <paramref name="other"/>, without making anything new (it runs every frame).</summary>
    public void CopyFrom(InputState other)
    {
        ArgumentNullException.ThrowIfNull(other);
        KeysHeld.Clear();
        foreach (var key in other.KeysHeld)
        {
            KeysHeld.Add(key);
        }

        Array.Copy(other.MouseButtons, MouseButtons, 3);
        MousePosition = other.MousePosition;
        ScrollDelta = other.ScrollDelta;
        Fingers.Clear();
        foreach (var kv in other.Fingers)
        {
            Fingers[kv.Key] = kv.Value;
        }
    }
}

/// <summary>Where a host's input comes from: a window, or a script (tests and the autoplay player).</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with the input of the frame about to run.</summary>
    void Poll(InputState state);
}

/// <summary>Sees a frame's input before the game does and may take parts of it away (see <see cref="Input.Filter"/>).</summary>
public interface IInputFilter
{
    void Filter(InputState state);
}
