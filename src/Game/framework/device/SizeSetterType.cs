/*
 * Selects whether ObjectSizeSetter writes the anchored position or the transform's position.
 */
namespace Game.Framework;

public enum SizeSetterType
{
    UI = 0,
    World = 1,
}
