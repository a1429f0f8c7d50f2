namespace Engine.UI;

/// <summary>
/// Marks a control that the submit keys (Enter and Space) touch: the event system presses and
/// releases a pointer at the control's centre, exactly as a finger would, so the control reacts
/// the way it reacts to a tap. A control that is hidden, or covered there by something else (a
/// panel, a full-screen ad), is not touched.
/// </summary>
public sealed class SubmitTarget : Behaviour
{
}
