namespace Game.Framework;

/// <summary>The magnitude names the axis (1 y, 2 x, 3 z), the sign the way along it.</summary>
public enum MovementDirection
{
    Up = 1,
    Down = -1,
    Right = 2,
    Left = -2,
    Forth = 3,
    Back = -3,
}
