/// <summary>Stores and reads the magazine's upgrade levels through the record store.</summary>
public sealed class MagazineSaveSystem : Behaviour
{
    public DataManager dataManager = null!;

    private DataManager Store => dataManager ? dataManager : (dataManager = KorvaneManagers.Instance.DataManager!);

    public void SaveData(MagazineData data)
        => Store.WriteJson(new List<MagazineData> { data }, false, false, false, string.Empty);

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

        return list[0];
    }
}
