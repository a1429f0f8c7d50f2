using Engine.Hosting;
using Engine.InputSystem;

namespace Game.Autoplay;

/// <summary>
/// Touches the screen where a control is drawn, as a finger does: the point comes from the
/// control's laid-out rectangle on its canvas, and the press and release go through the scripted
/// input source, so the input, the event system and the hit test decide what the touch reaches.
/// The autoplay player and the tests use it.
/// </summary>
public static class UiTouch
{
    /// <summary>Where the control is drawn now (device pixels, origin lower left), after the layout.</summary>
    public static Rect WhereDrawn(Component control)
    {
        Canvas.ForceUpdateCanvases();
        return control.SceneObject.RectTransform!.GetScreenRect();
    }

    /// <summary>
    /// Whether a touch at the middle of the control would land on it: it is shown, and the topmost
    /// graphic that catches the pointer there is the control or one of its children.
    /// </summary>
    public static bool IsUnderFinger(Component control)
    {
        if (!control || !control.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var hit = UISystem.Instance.RaycastTop(WhereDrawn(control).Center);
        return hit is not null && hit.Transform.IsChildOf(control.Transform);
    }

    /// <summary>Puts the finger down on the middle of the control; the caller lifts it in a later frame.</summary>
    public static void Press(ScriptedInputSource input, Component control) => input.PressPointer(WhereDrawn(control).Center);

    /// <summary>
    /// A whole touch on the control: down for <paramref name="holdFrames"/> frames, then up for one.
    /// Returns whether the touch landed on the control (see <see cref="IsUnderFinger"/>).
    /// </summary>
    public static bool Tap(HeadlessHost host, Component control, int holdFrames = 1)
    {
        bool reached = IsUnderFinger(control);
        Tap(host, WhereDrawn(control), holdFrames);
        return reached;
    }

    /// <summary>A whole touch on the middle of a screen rectangle (a control drawn outside the engine UI, such as an ad's close button).</summary>
    public static void Tap(HeadlessHost host, Rect where, int holdFrames = 1)
    {
        host.Input.PressPointer(where.Center);
        host.RunFrames(Math.Max(1, holdFrames));
        host.Input.ReleasePointer();
        host.Step();
    }
}
