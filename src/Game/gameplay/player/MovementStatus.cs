namespace Game.Gameplay;

/// <summary>The player's movement, published through the hub for the animation.</summary>
public enum MovementStatus
{
    Idle = 0,
    Walking = 1,
    Running = 2,
}
