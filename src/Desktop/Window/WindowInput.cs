using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Reads raylib's keyboard, mouse and touch state each frame. The mouse is the pointer and, while
/// its left button is held, finger 0; further touch points become fingers 1 and up. Positions are
/// converted from window pixels to device pixels through the letterbox.
/// </summary>
public sealed class WindowInput : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>The current fit of the device image in the window (the host updates it every frame).</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(1, 1, 1, 1);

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
        return map.ToArray();
    }

    public void Poll(InputState state)
    {
        state.KeysHeld.Clear();
        foreach (var (key, rl) in KeyMap)
        {
            if (Raylib.IsKeyDown(rl))
            {
                state.KeysHeld.Add(key);
            }
        }

        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        var mouse = Letterbox.WindowToDevice(Raylib.GetMousePosition());
        state.MousePosition = mouse;
        state.ScrollDelta = Raylib.GetMouseWheelMoveV();

        state.Fingers.Clear();
        if (state.MouseButtons[0])
        {
            state.Fingers[0] = mouse;
        }

        // raylib reports the held mouse as touch point 0 on desktops; real extra touches follow it.
        int touches = Raylib.GetTouchPointCount();
        for (int i = state.MouseButtons[0] ? 1 : 0; i < touches; i++)
        {
            var p = Letterbox.WindowToDevice(Raylib.GetTouchPosition(i));
            int id = i == 0 ? 0 : Math.Max(1, Raylib.GetTouchPointId(i));
            state.Fingers[id] = p;
        }
    }
}
