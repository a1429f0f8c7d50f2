/*
 * Names a switch's two sides; the default value 0 is neither.
 */
namespace Game.Framework;

public enum ToggleState
{
    Active = 1,
    Inactive = -1,
}
