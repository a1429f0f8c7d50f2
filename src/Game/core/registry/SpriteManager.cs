/*
 * An empty ScriptableBase subclass: it declares no fields or methods itself.
 */
namespace Game.Core;

using Game.Framework;

public sealed class SpriteManager : ScriptableBase
{
}
