namespace Game.Core;

public sealed class MaterialManager : ScriptableBase
{
}
