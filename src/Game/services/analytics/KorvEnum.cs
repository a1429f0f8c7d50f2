/*
 * Turns an upgrade type into its button's event name through one switch, with a suffix when the
 * isRWUsed flag is set; it keeps no state.
 */
namespace Game.Services;

using Game.Core;
using Game.Extensions;
using Game.Gameplay;

/// <summary>Names of the upgrade analytics events.</summary>
public static class KorvEnum
{
    public static string GetEventName(UpgradeType upgradeType, bool isRWUsed)
    {
        string name;
        switch (upgradeType)
        {
            case UpgradeType.GearSize:
                name = CustomEvent.SIZE_UPGRADE_BUTTON;
                break;
            case UpgradeType.Speed:
                name = CustomEvent.SPEED_UPGRADE_BUTTON;
                break;
            case UpgradeType.Time:
                name = CustomEvent.TIME_UPGRADE_BUTTON;
                break;
            case UpgradeType.Damage:
                name = CustomEvent.DAMAGE_UPGRADE_BUTTON;
                break;
            // A type with no case returns here, before the suffix step, so callers get an empty
            // string even when isRWUsed is true.
            default:
                Log.Message("EVENT NAME CAN NOT BE EMPTY!", Colors.red, Style.Normal);
                return string.Empty;
        }

        // Speed with true gives SPEED_UPGRADE_BUTTON's text plus "_rw".
        return isRWUsed ? name + "_rw" : name;
    }
}
