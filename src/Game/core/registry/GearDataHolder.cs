namespace Game.Core;

using Game.Gameplay;

/// <summary>One ring template per gear size.</summary>
public sealed class GearDataHolder : DataAsset
{
    public List<GearData> gearDatas = new();

    /// <summary>The entry for the type; the first entry when the list has none for it.</summary>
    public GearData GetGearData(GearType type)
    {
        foreach (var g in gearDatas)
        {
            if (g.gearType == type)
            {
                return g;
            }
        }

        return gearDatas[0];
    }
}
