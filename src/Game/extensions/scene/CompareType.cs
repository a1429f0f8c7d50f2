/*
 * Two constants, And at 0, the default, and Or at 1.
 */
namespace Game.Extensions;

public enum CompareType
{
    And = 0,
    Or = 1,
}
