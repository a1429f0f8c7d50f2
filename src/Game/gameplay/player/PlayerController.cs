namespace Game.Gameplay;

using Game.Extensions;

/// <summary>Marks the player; no behaviour.</summary>
public sealed class PlayerController : Singleton<PlayerController>
{
}
