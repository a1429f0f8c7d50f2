using System.Numerics;

namespace Engine.InputSystem;

/// <summary>
/// Input set by code: press, move and release the pointer, hold keys. What is set before a frame is
/// what that frame sees, so a press followed by a frame step gives one "went down" edge.
/// The pointer also reports itself as finger 0, as a touch screen would.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputState _state = new();

    /// <summary>Whether the pointer is reported as a touch too (default true).</summary>
    public bool PointerIsTouch { get; set; } = true;

    public void Poll(InputState state) => state.CopyFrom(_state);

    public Vector2 PointerPosition => _state.MousePosition;

    public bool PointerDown => _state.MouseButtons[0];

    public void MovePointer(Vector2 screenPosition)
    {
        _state.MousePosition = screenPosition;
        if (_state.MouseButtons[0] && PointerIsTouch)
        {
            _state.Fingers[0] = screenPosition;
        }
    }

    public void PressPointer(Vector2 screenPosition)
    {
        _state.MousePosition = screenPosition;
        _state.MouseButtons[0] = true;
        if (PointerIsTouch)
        {
            _state.Fingers[0] = screenPosition;
        }
    }

    public void ReleasePointer()
    {
        _state.MouseButtons[0] = false;
        _state.Fingers.Remove(0);
    }

    public void SetMouseButton(int button, bool held) => _state.MouseButtons[button] = held;

    public void SetKey(KeyCode key, bool held)
    {
        if (held)
        {
            _state.KeysHeld.Add(key);
        }
        else
        {
            _state.KeysHeld.Remove(key);
        }
    }

    public void SetFinger(int fingerId, Vector2? position)
    {
        if (position is { } p)
        {
            _state.Fingers[fingerId] = p;
        }
        else
        {
            _state.Fingers.Remove(fingerId);
        }
    }

    public void SetScroll(Vector2 delta) => _state.ScrollDelta = delta;

    public void ReleaseAll()
    {
        _state.KeysHeld.Clear();
        Array.Clear(_state.MouseButtons);
        _state.Fingers.Clear();
    }
}
