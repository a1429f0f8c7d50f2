/*
 * Encodes a turn's sense as a sign, so zero names neither way.
 */
namespace Game.Framework;

public enum RotationDirection
{
    Clockwise = -1,
    CounterClockWise = 1,
}
