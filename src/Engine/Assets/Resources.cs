namespace Engine;

/// <summary>
/// Packaged assets, found by path ("Levels/Level 1") and by folder ("ScriptableManagers"). Content
/// registers its assets at start-up; a registered factory runs once, on the first load of its path.
/// The same instance is returned every time. Folder loads return assets in registration order.
/// </summary>
public static class Resources
{
    private sealed class Entry
    {
        public required string Path;
        public Func<EngineObject>? Factory;
        public EngineObject? Instance;
    }

    private static readonly List<Entry> Entries = new();
    private static readonly Dictionary<string, Entry> ByPath = new(StringComparer.Ordinal);

    /// <summary>Registers an asset under a path; its name becomes the last part of the path.</summary>
    public static void Register(string path, EngineObject asset)
    {
        asset.Name = LastPart(path);
        Add(new Entry { Path = Normalize(path), Instance = asset });
    }

    /// <summary>Registers an asset built on its first load.</summary>
    public static void Register(string path, Func<EngineObject> factory) => Add(new Entry { Path = Normalize(path), Factory = factory });

    /// <summary>Removes an asset (tests use it to simulate a missing asset).</summary>
    public static bool Unregister(string path)
    {
        path = Normalize(path);
        if (!ByPath.Remove(path, out var e))
        {
            return false;
        }

        Entries.Remove(e);
        return true;
    }

    /// <summary>Forgets every registered asset.</summary>
    public static void Clear()
    {
        Entries.Clear();
        ByPath.Clear();
    }

    public static bool Exists(string path) => ByPath.ContainsKey(Normalize(path));

    /// <summary>The asset at the path, or null when there is none or it is not a T.</summary>
    public static T? Load<T>(string path) where T : EngineObject
        => ByPath.TryGetValue(Normalize(path), out var e) ? Resolve(e) as T : null;

    public static EngineObject? Load(string path) => ByPath.TryGetValue(Normalize(path), out var e) ? Resolve(e) : null;

    /// <summary>Every T in the folder and its subfolders, in registration order.</summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        var list = new List<T>();
        foreach (var e in Entries.ToArray())
        {
            if (e.Path.StartsWith(prefix, StringComparison.Ordinal) && Resolve(e) is T t)
            {
                list.Add(t);
            }
        }

        return list.ToArray();
    }

    private static void Add(Entry e)
    {
        if (ByPath.Remove(e.Path, out var old))
        {
            Entries.Remove(old);
        }

        Entries.Add(e);
        ByPath[e.Path] = e;
    }

    private static EngineObject? Resolve(Entry e)
    {
        if (e.Instance is null && e.Factory is not null)
        {
            e.Instance = e.Factory();
            e.Instance.Name = LastPart(e.Path);
        }

        return e.Instance is { IsDestroyed: false } ? e.Instance : null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/');

    private static string LastPart(string path)
    {
        path = Normalize(path);
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }
}
