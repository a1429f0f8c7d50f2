namespace Game.Gameplay;

/// <summary>The player animator's states.</summary>
public enum AnimationType
{
    Idle = 0,
    Running = 1,
    Walking = 2,
}
