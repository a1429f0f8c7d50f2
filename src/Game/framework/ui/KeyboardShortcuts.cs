namespace Game.Framework;

/// <summary>
/// The game's keys beside the pointer: Esc goes to <see cref="EscapePanels"/> (close the open panel,
/// else open the settings or pause panel). Enter and Space touch the control on screen through the
/// event system (see <see cref="SubmitTarget"/>).
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            EscapePanels.Escape();
        }
    }
}
