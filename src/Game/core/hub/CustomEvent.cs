/*
 * Holds only string constants; the text is what identifies an event, so renaming a constant is
 * harmless while changing its value changes the event.
 */
namespace Game.Core;

/// <summary>Names of custom analytics events.</summary>
public static class CustomEvent
{
    public const string INTER_CALLBACK = "inter_callback";
    /// <summary>
    /// The text does not mirror the constant's name, so search for the value when matching recorded
    /// events.
    /// </summary>
    public const string COFFEE_BREAK_RW_BUTTON = "coffee_break_rw_process_completed";
    public const string NONE = "none";
    public const string TIME_UPGRADE_BUTTON = "time_upgrade_button";
    public const string SIZE_UPGRADE_BUTTON = "size_upgrade_button";
    public const string SPEED_UPGRADE_BUTTON = "speed_upgrade_button";
    public const string DAMAGE_UPGRADE_BUTTON = "damage_upgrade_button";
}
