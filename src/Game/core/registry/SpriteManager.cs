public sealed class SpriteManager : ScriptableBase
{
}
