namespace Game.Framework;

/// <summary>A panel that the Esc key closes while it is open, and may open (see <see cref="EscapePanels"/>).</summary>
public interface IEscapePanel
{
    bool IsOpen { get; }

    void Open();

    void Close();
}
