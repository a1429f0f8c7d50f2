namespace Game.Framework;

using Game.Extensions;

/// <summary>
/// What the Esc key reaches. Panels register themselves (usually when they are created): Esc closes
/// the open panel registered last; when none is open and the game is running (nothing holds the
/// time scale at 0, such as a full-screen ad), it opens the opener of the highest rank: the
/// settings panel when the scene has one, else the pause panel.
/// </summary>
public static class EscapePanels
{
    /// <summary>Rank of the pause panel, the opener of last resort.</summary>
    public const int PauseRank = 0;

    /// <summary>Rank of a settings panel: it opens in place of the pause panel.</summary>
    public const int SettingsRank = 10;

    // The panels of the running world's scenes.
    private static List<(IEscapePanel Panel, int? Rank)> Panels => GameServices.Get<PanelList>().Panels;

    /// <summary>
    /// Esc closes <paramref name="panel"/> while it is open; with an <paramref name="openRank"/> it
    /// is also a panel that Esc opens. Registering a panel again replaces its rank.
    /// </summary>
    public static void Register(IEscapePanel panel, int? openRank = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Unregister(panel);
        Panels.Add((panel, openRank));
    }

    public static void Unregister(IEscapePanel panel) => Panels.RemoveAll(p => ReferenceEquals(p.Panel, panel));

    /// <summary>The Esc key: closes the top open panel, else opens the best opener; false when it did nothing.</summary>
    public static bool Escape()
    {
        // Panels of an unloaded scene are gone; they no longer count.
        Panels.RemoveAll(p => p.Panel is EngineObject o && !o);
        for (int i = Panels.Count - 1; i >= 0; i--)
        {
            if (Panels[i].Panel.IsOpen)
            {
                Panels[i].Panel.Close();
                return true;
            }
        }

        if (Time.TimeScale <= 0f)
        {
            return false;
        }

        IEscapePanel? best = null;
        int bestRank = int.MinValue;
        foreach (var (panel, rank) in Panels)
        {
            if (rank is int r && r >= bestRank)
            {
                best = panel;
                bestRank = r;
            }
        }

        best?.Open();
        return best is not null;
    }

    private sealed class PanelList
    {
        public readonly List<(IEscapePanel Panel, int? Rank)> Panels = new();
    }
}
