namespace Game.Content;

/// <summary>Which settings panel the status bar's settings button opens.</summary>
public enum SettingsPanelVariant
{
    /// <summary>The framework panel: volume sliders and sliding switches; the game keeps running.</summary>
    Framework = 0,

    /// <summary>The simple panel: ON/OFF buttons, rate, restart and exit; the game pauses while it is open.</summary>
    Simple = 1,
}
