namespace Game.Core;

public sealed class SpriteManager : ScriptableBase
{
}
