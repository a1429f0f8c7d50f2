namespace Game.Core;

using Game.Framework;

// Managers with no data or behaviour of their own; the registry and the hub hand them out.

public sealed class ColorManager : ScriptableBase
{
}
