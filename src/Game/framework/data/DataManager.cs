using System.Text;
using Engine.Storage;

namespace Game.Framework;

using Game.Extensions;

/// <summary>
/// Lists of plain records in JSON files in the persistent data folder, plain or enciphered; record
/// lists can also be read from packaged text assets. A file is named after the given name, or the
/// record type's full name, plus ".json". Writes replace the file atomically. A file that cannot be
/// read (not the expected JSON, not valid enciphered text, or refused by the disk) is kept aside
/// next to itself with a ".unreadable-&lt;time&gt;" suffix, a line is logged, and it reads as no
/// list. A write the disk refuses (no permission, disk full, a folder in the file's place) is
/// logged once; the records stay in memory, reads of that file return them, and every later save
/// tries to write them again.
/// </summary>
public sealed class DataManager : ScriptableBase
{
    public static string PASSWORD => GameSecrets.DataPassword;

    public string dataPath = string.Empty;

    /// <summary>Grows with every change the store makes to its files (saves, deletions, files kept aside), so an observer reads a record again only after one.</summary>
    public static int Changes => Memory.Changes;

    // What the store keeps of a run belongs to the world, not to the asset: scene loads do not
    // drop it (the player's progress must not go with them), a new world starts without it.
    private static Dictionary<string, string> KeptInMemory => Memory.KeptInMemory;

    private static HashSet<string> Unreadable => Memory.Unreadable;

    private static RunMemory Memory => GameServices.Get<RunMemory>();

    public override void Initialize() => base.Initialize();

    // ---- writing ------------------------------------------------------------------------------

    public void WriteJson<T>(List<T> newData, bool append, bool writeToResources, bool encrypt, string fileName)
    {
        var path = PathFor<T>(fileName);
        if (writeToResources)
        {
            Debug.Log("WriteJson function can not add a data to RESOURCES after build (Attention: writeToResources can not be true)!");
            return;
        }

        List<T> list;
        if (append && Exists(path))
        {
            list = ReadJson<T>(readFromResources: false, decrypt: encrypt, fileName) ?? new List<T>();
            list.AddRange(newData);
        }
        else
        {
            // Replace: the file is rewritten from the new list alone.
            list = newData;
        }

        Save(path, list, encrypt);
    }

    public void WriteJson<T>(T newData, bool append, bool writeToResources, bool encrypt, string fileName)
        => WriteJson(new List<T> { newData }, append, writeToResources, encrypt, fileName);

    /// <summary>Stores one record ahead of the records already in the file.</summary>
    public void WriteJson<T>(T data, bool writeToResources, bool encrypt, string fileName)
    {
        var path = PathFor<T>(fileName);
        if (writeToResources)
        {
            Debug.Log("WriteJson function can not add a data to RESOURCES after build (Attention: writeToResources can not be true)!");
            return;
        }

        var list = new List<T> { data };
        if (Exists(path))
        {
            var stored = ReadJson<T>(readFromResources: false, decrypt: encrypt, fileName);
            if (stored is not null)
            {
                list.AddRange(stored);
            }
        }

        Save(path, list, encrypt);
    }

    private void Save<T>(string path, List<T> list, bool encrypt)
    {
        Memory.Changes++;
        var text = JsonHelper.ToJson(list.ToArray(), true);
        if (encrypt)
        {
            text = Encrypt(text);
        }

        RetryKeptInMemory(path);
        if (StoredFile.TryWrite(path, text, "Record store") && !Unreadable.Contains(path))
        {
            KeptInMemory.Remove(path);
        }
        else
        {
            KeptInMemory[path] = text;
        }
    }

    // Files the disk refused before get another chance with every save.
    private static void RetryKeptInMemory(string except)
    {
        if (KeptInMemory.Count == 0)
        {
            return;
        }

        foreach (var (path, text) in KeptInMemory.ToList())
        {
            if (path != except && StoredFile.TryWrite(path, text, "Record store") && !Unreadable.Contains(path))
            {
                KeptInMemory.Remove(path);
            }
        }
    }

    private static bool Exists(string path) => KeptInMemory.ContainsKey(path) || FileSystem.Current.FileExists(path);

    // ---- reading ------------------------------------------------------------------------------

    public List<T>? ReadJson<T>(bool readFromResources, bool decrypt, string fileName)
    {
        if (readFromResources)
        {
            var name = StringExt.IsNullOrEmpty(fileName) ? typeof(T).FullName! : fileName;
            var asset = Resources.Load<TextAsset>(name);
            return Parse<T>(asset?.Text ?? string.Empty, decrypt, null);
        }

        var path = PathFor<T>(fileName);
        if (KeptInMemory.TryGetValue(path, out var unsaved))
        {
            return Parse<T>(unsaved, decrypt, path);
        }

        switch (StoredFile.TryRead(path, out var text, out var error))
        {
            case StoredFileRead.Read:
                return Parse<T>(text, decrypt, path);
            case StoredFileRead.Failed:
                Unreadable.Add(path);
                KeepAside(path, error!);
                return null;
            default:
                return null;
        }
    }

    public List<T>? ReadJson<T>(TextAsset textAsset, bool decrypt) => Parse<T>(textAsset?.Text ?? string.Empty, decrypt, null);

    /// <summary>The first stored record that is the same entry as <paramref name="data"/>, else the empty value.</summary>
    public T? ReadJson<T>(T data, bool readFromResources, bool decrypt, string fileName) where T : IComparable<T>
    {
        var list = ReadJson<T>(readFromResources, decrypt, fileName);
        if (list is null || list.Count == 0)
        {
            return default;
        }

        foreach (var r in list)
        {
            if (r is not null && r.CompareTo(data) == 1)
            {
                return r;
            }
        }

        return default;
    }

    private List<T>? Parse<T>(string text, bool decrypt, string? path)
    {
        if (StringExt.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            if (decrypt)
            {
                text = Decrypt(text.Trim());
            }

            return new List<T>(JsonHelper.FromJson<T>(text));
        }
        catch (Exception e) when (e is Engine.Json.JsonFormatException or FormatException or DecoderFallbackException or InvalidCastException)
        {
            if (path is null)
            {
                Debug.LogError($"Packaged record text for {typeof(T).Name} cannot be read: {e.Message}");
                return null;
            }

            KeepAside(path, e.Message);
            return null;
        }
    }

    // ---- removing and updating ---------------------------------------------------------------

    public int RemoveFromJson<T>(bool readFromResources, bool decrypt, string fileName, T[] datas) where T : IComparable<T>
    {
        if (readFromResources)
        {
            Debug.Log("RemoveFromJson function can not remove a data from RESOURCES after build (Attention: ReadFromResources can not be true)!");
            return 0;
        }

        var list = ReadJson<T>(readFromResources: false, decrypt, fileName);
        if (list is null || list.Count == 0)
        {
            return 0;
        }

        int removed = 0;
        for (int j = 0; j < list.Count; j++)
        {
            for (int k = 0; k < datas.Length; k++)
            {
                // After a removal the next given record is compared with whatever now stands at j;
                // once the list has no record at j there is nothing left to compare.
                if (j >= list.Count)
                {
                    break;
                }

                if (list[j].CompareTo(datas[k]) == 1)
                {
                    list.RemoveAt(j);
                    removed++;
                }
            }
        }

        if (removed == 0)
        {
            return 0;
        }

        WriteJson(list, append: false, writeToResources: false, encrypt: decrypt, fileName);
        return removed;
    }

    public int RemoveAllFromJson<T>(bool readFromResources, bool decrypt, string fileName, T[] datas) where T : IComparable<T>
    {
        if (readFromResources)
        {
            Debug.Log("RemoveFromJson function can not remove a data from RESOURCES after build (Attention: ReadFromResources can not be true)!");
            return 0;
        }

        var list = ReadJson<T>(readFromResources: false, decrypt, fileName);
        if (list is null)
        {
            return 0;
        }

        int before = list.Count;
        list.RemoveAll(x => IListExt.Any(datas, a => a.CompareTo(x) == 1));
        if (list.Count == before)
        {
            return 0;
        }

        WriteJson(list, append: false, writeToResources: false, encrypt: decrypt, fileName);
        return before - list.Count;
    }

    public bool UpdateDataFromJson<T>(T oldData, T newData, bool readFromResources, bool hasEncryption, string fileName) where T : IComparable<T>
    {
        if (readFromResources)
        {
            Debug.Log("UpdateDataFromJson function can not update a data from RESOURCES after build (Attention: ReadFromResources can not be true)!");
            return false;
        }

        var list = ReadJson<T>(readFromResources: false, decrypt: hasEncryption, fileName);
        if (list is null)
        {
            return false;
        }

        list.RemoveAll(x => x.CompareTo(oldData) == 1);
        list.Add(newData);
        WriteJson(list, append: false, writeToResources: false, encrypt: hasEncryption, fileName);
        return true;
    }

    public bool HasJSONData<T>(string fileName) => Exists(PathFor<T>(fileName));

    public void DeleteJSONData<T>(string fileName)
    {
        var path = PathFor<T>(fileName);
        Memory.Changes++;
        KeptInMemory.Remove(path);
        Unreadable.Remove(path);
        try
        {
            FileSystem.Current.Delete(path);
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            Debug.LogError($"Record file '{path}' could not be deleted: {e.Message}");
        }
    }

    // Kept next to itself, so nothing is lost when the game goes on without it.
    private static void KeepAside(string path, string reason)
    {
        Memory.Changes++;
        if (StoredFile.KeepAside(path, "unreadable", out var error) is { } aside)
        {
            Debug.LogError($"Record file '{path}' cannot be read ({reason}); it was kept as '{aside}' and the game goes on without it.");
        }
        else
        {
            // Left in place; said once, since every read of it fails the same way.
            FileFailures.Report(path + "#read", $"Record file '{path}' cannot be read ({reason}) nor moved aside ({error}); the game goes on without it.");
        }
    }

    // ---- file names and the cipher -----------------------------------------------------------

    private string PathFor<T>(string fileName)
    {
        var name = StringExt.IsNullOrEmpty(fileName) ? typeof(T).FullName! : fileName;
        dataPath = Path.Combine(Application.PersistentDataPath, name + KorvUtil.EXT_JSON);
        return dataPath;
    }

    public static string Encrypt(string text)
    {
        int shift = StringExt.GetASCIIValue(PASSWORD);
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = (char)((chars[i] + shift) & 0xFFFF);
        }

        return Convert.ToBase64String(Encoding.UTF8.GetBytes(chars));
    }

    public static string Decrypt(string text)
    {
        int shift = StringExt.GetASCIIValue(PASSWORD);
        var chars = Encoding.UTF8.GetString(Convert.FromBase64String(text)).ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = (char)((chars[i] - shift) & 0xFFFF);
        }

        return new string(chars);
    }

    /// <summary>The store's memory of one world.</summary>
    private sealed class RunMemory
    {
        // Text each file should hold but the disk refused (or could not give back), by full path.
        public readonly Dictionary<string, string> KeptInMemory = new(StringComparer.Ordinal);

        // Files whose reading failed in this run: what is saved to them is also kept in memory,
        // since reading it back may fail again.
        public readonly HashSet<string> Unreadable = new(StringComparer.Ordinal);

        public int Changes;
    }
}
