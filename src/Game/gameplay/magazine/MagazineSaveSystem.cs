/// <summary>
/// Stores and reads the magazine's upgrade levels through the record store. Every read is held
/// within the levels the game can play: none below 0, and the gear size at most its last ring. A
/// level above its price curve's end is kept (the price goes on along the curve), so a player's
/// progress is never lowered. A record out of that range is stored back corrected, with one line in
/// the log.
/// </summary>
public sealed class MagazineSaveSystem : Behaviour
{
    public DataManager dataManager = null!;

    // The highest level of each upgrade: the gear size has no ring past the last one; the others go on.
    private static readonly int[] LevelCaps = [(int)GearType.Gear9, int.MaxValue, int.MaxValue, int.MaxValue];

    private DataManager Store => dataManager ? dataManager : (dataManager = KorvaneManagers.Instance.DataManager!);

    public void SaveData(MagazineData data)
        => Store.WriteJson(new List<MagazineData> { data }, false, false, false, string.Empty);

    /// <summary>The stored record as it is, or null when there is none yet; nothing is stored or corrected (observers such as a replay's state check).</summary>
    public MagazineData? PeekMagazineData()
    {
        if (!dataManager || !dataManager.HasJSONData<MagazineData>(string.Empty))
        {
            return null;
        }

        var list = dataManager.ReadJson<MagazineData>(false, false, string.Empty);
        return list is { Count: > 0 } ? list[0] : null;
    }

    /// <summary>The stored record; the default is stored first when there is none. A file without a record reads as the default.</summary>
    public MagazineData GetMagazineData(MagazineData defaultData)
    {
        if (!Store.HasJSONData<MagazineData>(string.Empty))
        {
            SaveData(defaultData);
        }

        var list = Store.ReadJson<MagazineData>(false, false, string.Empty);
        if (list is null || list.Count == 0)
        {
            // An unreadable file was kept aside by the store; start again from the default.
            SaveData(defaultData);
            return defaultData;
        }

        var data = list[0];
        if (Hold(0, data.sizeLevel) == data.sizeLevel && Hold(1, data.speedLevel) == data.speedLevel
            && Hold(2, data.timeLevel) == data.timeLevel && Hold(3, data.damageLevel) == data.damageLevel)
        {
            return data;
        }

        var held = new MagazineData(Hold(0, data.sizeLevel), Hold(1, data.speedLevel), Hold(2, data.timeLevel), Hold(3, data.damageLevel));
        Debug.LogWarning($"Stored upgrade levels {data.sizeLevel}, {data.speedLevel}, {data.timeLevel}, {data.damageLevel} are out of range; playing and storing {held.sizeLevel}, {held.speedLevel}, {held.timeLevel}, {held.damageLevel}.");
        SaveData(held);
        return held;
    }

    /// <summary>
    /// Finishes an upgrade that was paid for but whose record may not have been stored (the process
    /// ended between the two writes): the level is raised when the record still holds the level
    /// before the purchase, and the purchase note is removed. Called at level start, before the
    /// upgrade buttons read their levels.
    /// </summary>
    public void CompletePendingPurchase()
    {
        if (!Engine.Storage.Preferences.HasKey(PrefManager.PKEY_UPGRADE_PURCHASE))
        {
            return;
        }

        if (PrefManager.TryGetUpgradePurchase(out var type, out int from, out int to))
        {
            var data = GetMagazineData(new MagazineData());
            int i = Index(type);
            int stored = i switch { 0 => data.sizeLevel, 1 => data.speedLevel, 2 => data.timeLevel, _ => data.damageLevel };
            if (stored == from && to > from)
            {
                int level = Hold(i, to);
                switch (i)
                {
                    case 0: data.sizeLevel = level; break;
                    case 1: data.speedLevel = level; break;
                    case 2: data.timeLevel = level; break;
                    default: data.damageLevel = level; break;
                }

                SaveData(data);
                Debug.Log($"Completed the {type} upgrade paid for before the game stopped (level {from} to {level}).");
            }
        }

        PrefManager.ClearUpgradePurchase();
    }

    private static int Hold(int index, int level) => Math.Clamp(level, 0, LevelCaps[index]);

    private static int Index(UpgradeType type) => type switch
    {
        UpgradeType.GearSize => 0,
        UpgradeType.Speed => 1,
        UpgradeType.Time => 2,
        _ => 3,
    };
}
