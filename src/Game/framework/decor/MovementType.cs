namespace Game.Framework;

/// <summary>The kinds of decorative motion.</summary>
public enum MovementType
{
    BasicMovement = 0,
    Circular = 1,
    Oscillation = 2,
    Slice = 3,
    Scale = 4,
}
