namespace Game.Gameplay;

using Game.Extensions;
using Game.Framework;

/// <summary>
/// The player's progress in memory, with one owner per world: the money, which the preference
/// store holds (every preference is kept in memory and written through), and the four upgrade
/// levels, read from their record once and written through to it on every change. A purchase
/// changes both here, in the order that survives a crash at any moment, and reads nothing from the
/// disk.
/// <para>
/// Every level is held within the levels the game can play whenever it is used: none below 0, and
/// the gear size at most its last ring. A level above its price curve's end is kept (the price goes
/// on along the curve), so a player's progress is never lowered. A record out of that range is
/// played and stored back corrected, with one line in the log.
/// </para>
/// </summary>
public sealed class PlayerProgress
{
    // The record as it is stored; null until it is first read in this world.
    private MagazineData? levels;

    // The highest level of each upgrade, by UpgradeType: the gear size has no ring past the last one; the others go on.
    private static readonly int[] LevelCaps = [(int)GearType.Gear9, int.MaxValue, int.MaxValue, int.MaxValue];

    /// <summary>The running world's owner.</summary>
    public static PlayerProgress Current => GameServices.Get<PlayerProgress>();

    /// <summary>The money the player holds.</summary>
    public static int Money => PrefManager.GetMoney;

    /// <summary>Whether the record has been read in this world (observers read it from the store until then).</summary>
    public bool LevelsKnown => levels is not null;

    /// <summary>One upgrade's level; <paramref name="store"/> is read only the first time in a world.</summary>
    public int Level(UpgradeType type, DataManager store) => Field(Levels(store), type);

    /// <summary>A copy of the four levels (the store is read only the first time in a world, storing <paramref name="defaultData"/> when it holds none).</summary>
    public MagazineData CopyOfLevels(DataManager store, MagazineData? defaultData = null) => Copy(Levels(store, defaultData));

    /// <summary>The levels as they are now, without reading or storing anything; null before the record was first read.</summary>
    public MagazineData? PeekLevels() => levels is null ? null : Copy(levels);

    /// <summary>Takes <paramref name="data"/> as the levels and writes it through to the record.</summary>
    public void StoreLevels(MagazineData data, DataManager store)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(store);
        levels = Copy(data);
        Write(levels, store);
    }

    /// <summary>
    /// Buys one level of <paramref name="type"/> for <paramref name="price"/>. The money and a note
    /// of the upgrade ("type:from:to") go into the preference store in one write, then
    /// <paramref name="raiseLevel"/> raises the level and stores the record, then the note is
    /// removed and the new money announced: a process killed in between neither loses the money nor
    /// gets the upgrade free (<see cref="CompletePendingPurchase"/> finishes it at the next start).
    /// </summary>
    public void BuyLevel(UpgradeType type, int price, DataManager store, Action raiseLevel)
    {
        ArgumentNullException.ThrowIfNull(raiseLevel);
        int from = Level(type, store);
        PrefManager.BeginUpgradePurchase((int)type, from, from == int.MaxValue ? from : from + 1, price);
        raiseLevel();
        PrefManager.CompleteUpgradePurchase();
    }

    /// <summary>
    /// Finishes an upgrade that was paid for but whose record may not have been stored (the process
    /// ended between the two writes): the level is raised when the record still holds the level
    /// before the purchase, and the purchase note is removed. Called at level start, before the
    /// upgrade buttons read their levels.
    /// </summary>
    public void CompletePendingPurchase(DataManager store)
    {
        if (!Engine.Storage.Preferences.HasKey(PrefManager.PKEY_UPGRADE_PURCHASE))
        {
            return;
        }

        if (PrefManager.TryGetUpgradePurchase(out int kind, out int from, out int to) && Enum.IsDefined((UpgradeType)kind)
            && Level((UpgradeType)kind, store) == from && to > from)
        {
            var type = (UpgradeType)kind;
            var data = CopyOfLevels(store);
            int level = Hold(Index(type), to);
            SetField(data, type, level);
            StoreLevels(data, store);
            Debug.Log($"Completed the {type} upgrade paid for before the game stopped (level {from} to {level}).");
        }

        PrefManager.ClearUpgradePurchase();
    }

    /// <summary>One upgrade's field of a record.</summary>
    public static int Field(MagazineData data, UpgradeType type)
    {
        ArgumentNullException.ThrowIfNull(data);
        return type switch
        {
            UpgradeType.GearSize => data.sizeLevel,
            UpgradeType.Speed => data.speedLevel,
            UpgradeType.Time => data.timeLevel,
            _ => data.damageLevel,
        };
    }

    // The record in memory: read once (the default is stored first when there is none, and a file
    // without a record reads as it), then held within the levels the game can play at every use.
    private MagazineData Levels(DataManager store, MagazineData? defaultData = null)
    {
        if (levels is null)
        {
            ArgumentNullException.ThrowIfNull(store);
            levels = Load(store, defaultData ?? new MagazineData());
        }

        var data = levels;
        if (Hold(0, data.sizeLevel) == data.sizeLevel && Hold(1, data.speedLevel) == data.speedLevel
            && Hold(2, data.timeLevel) == data.timeLevel && Hold(3, data.damageLevel) == data.damageLevel)
        {
            return data;
        }

        var held = new MagazineData(Hold(0, data.sizeLevel), Hold(1, data.speedLevel), Hold(2, data.timeLevel), Hold(3, data.damageLevel));
        Debug.LogWarning($"Stored upgrade levels {data.sizeLevel}, {data.speedLevel}, {data.timeLevel}, {data.damageLevel} are out of range; playing and storing {held.sizeLevel}, {held.speedLevel}, {held.timeLevel}, {held.damageLevel}.");
        levels = held;
        Write(held, store);
        return held;
    }

    private static MagazineData Load(DataManager store, MagazineData defaultData)
    {
        if (!store.HasJSONData<MagazineData>(string.Empty))
        {
            Write(defaultData, store);
        }

        var list = store.ReadJson<MagazineData>(readFromResources: false, decrypt: false, fileName: string.Empty);
        if (list is null || list.Count == 0)
        {
            // An unreadable file was kept aside by the store; start again from the default.
            Write(defaultData, store);
            return Copy(defaultData);
        }

        return list[0];
    }

    private static void Write(MagazineData data, DataManager store) =>
        store.WriteJson(new List<MagazineData> { Copy(data) }, append: false, writeToResources: false, encrypt: false, fileName: string.Empty);

    private static int Hold(int index, int level) => Math.Clamp(level, 0, LevelCaps[index]);

    private static MagazineData Copy(MagazineData d) => new(d.sizeLevel, d.speedLevel, d.timeLevel, d.damageLevel);

    private static void SetField(MagazineData data, UpgradeType type, int level)
    {
        switch (type)
        {
            case UpgradeType.GearSize: data.sizeLevel = level; break;
            case UpgradeType.Speed: data.speedLevel = level; break;
            case UpgradeType.Time: data.timeLevel = level; break;
            default: data.damageLevel = level; break;
        }
    }

    private static int Index(UpgradeType type) => type switch
    {
        UpgradeType.GearSize => 0,
        UpgradeType.Speed => 1,
        UpgradeType.Time => 2,
        _ => 3,
    };
}
