/*
 * Declares an empty asset type on the ScriptableBase base, adding no state or behaviour.
 */
namespace Game.Core;

using Game.Framework;

public sealed class MaterialManager : ScriptableBase
{
}
