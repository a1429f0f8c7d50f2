namespace Game.Gameplay;

using Game.Core;
using Game.Framework;

/// <summary>
/// Stores and reads the magazine's upgrade levels. The levels live in memory with their owner,
/// <see cref="PlayerProgress"/>, which reads the record through the record store once per world and
/// writes every change through to it; this component is the scene's way in, with the store asset
/// the scene gives it.
/// </summary>
public sealed class MagazineSaveSystem : Behaviour
{
    public DataManager dataManager = null!;

    private DataManager Store => dataManager ? dataManager : (dataManager = KorvaneManagers.Instance.DataManager!);

    public void SaveData(MagazineData data) => PlayerProgress.Current.StoreLevels(data, Store);

    /// <summary>The stored record as it is, or null when there is none yet; nothing is stored or corrected (observers such as a replay's state check).</summary>
    public MagazineData? PeekMagazineData()
    {
        if (PlayerProgress.Current.PeekLevels() is { } known)
        {
            return known;
        }

        // Not read in this world yet: look at the store without taking the record in.
        if (!dataManager || !dataManager.HasJSONData<MagazineData>(string.Empty))
        {
            return null;
        }

        var list = dataManager.ReadJson<MagazineData>(readFromResources: false, decrypt: false, fileName: string.Empty);
        return list is { Count: > 0 } ? list[0] : null;
    }

    /// <summary>The stored record (a copy); the default is stored first when there is none. A file without a record reads as the default.</summary>
    public MagazineData GetMagazineData(MagazineData defaultData) => PlayerProgress.Current.CopyOfLevels(Store, defaultData);

    /// <summary>One upgrade's stored level.</summary>
    public int GetLevel(UpgradeType type) => PlayerProgress.Current.Level(type, Store);

    /// <summary>Buys one level of <paramref name="type"/> for <paramref name="price"/> in the crash-safe order (<see cref="PlayerProgress.BuyLevel"/>).</summary>
    public void BuyLevel(UpgradeType type, int price, Action raiseLevel) => PlayerProgress.Current.BuyLevel(type, price, Store, raiseLevel);

    /// <summary>Finishes an upgrade paid for before the game stopped (<see cref="PlayerProgress.CompletePendingPurchase"/>).</summary>
    public void CompletePendingPurchase() => PlayerProgress.Current.CompletePendingPurchase(Store);
}
