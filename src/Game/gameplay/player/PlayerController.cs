namespace Game.Gameplay;

/// <summary>Marks the player; no behaviour.</summary>
public sealed class PlayerController : Singleton<PlayerController>
{
}
