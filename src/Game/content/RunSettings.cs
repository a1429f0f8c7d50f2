/// <summary>How the player steers.</summary>
public enum MovementVariant
{
    /// <summary>The on-screen joystick moves the player freely (the game's own way).</summary>
    Joystick = 0,

    /// <summary>The player runs forward by itself and a drag steers it sideways.</summary>
    Runner = 1,
}

/// <summary>Which settings panel the status bar's settings button opens.</summary>
public enum SettingsPanelVariant
{
    /// <summary>The framework panel: volume sliders and sliding switches; the game keeps running.</summary>
    Framework = 0,

    /// <summary>The simple panel: ON/OFF buttons, rate, restart and exit; the game pauses while it is open.</summary>
    Simple = 1,
}

/// <summary>
/// Choices for a run that the game scene reads when it is built (the executable's command line sets
/// them). They are not stored, and they belong to the running world: every run, and every new
/// world, starts from the defaults unless told otherwise.
/// </summary>
public static class RunSettings
{
    public static MovementVariant Movement { get => Chosen.Movement; set => Chosen.Movement = value; }

    public static SettingsPanelVariant SettingsPanel { get => Chosen.SettingsPanel; set => Chosen.SettingsPanel = value; }

    private static Choices Chosen => GameServices.Get<Choices>();

    private sealed class Choices
    {
        public MovementVariant Movement;
        public SettingsPanelVariant SettingsPanel;
    }
}
