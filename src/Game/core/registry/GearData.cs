/*
 * Pairs one gear size with its template for GearDataHolder's list.
 */
namespace Game.Core;

using Game.Gameplay;

[Serializable]
public sealed class GearData
{
    public GearType gearType;
    public SceneObject gearPrefab = null!;
}
