namespace Game.Content;

/// <summary>How the player steers.</summary>
public enum MovementVariant
{
    /// <summary>The on-screen joystick moves the player freely (the game's own way).</summary>
    Joystick = 0,

    /// <summary>The player runs forward by itself and a drag steers it sideways.</summary>
    Runner = 1,
}
