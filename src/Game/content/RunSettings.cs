namespace Game.Content;

using Game.Extensions;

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
