using System.Globalization;
using System.Text;
using Engine.Json;

namespace Engine.Storage;

/// <summary>
/// The key-value preference store: per key a 32-bit integer, a 32-bit float or a text.
/// Keys are case-sensitive and a key holds one kind at a time; asking for another kind returns the
/// default. The store lives in one JSON file in the data folder (<see cref="FileName"/>), read on
/// first use and rewritten atomically on every change (see <see cref="AtomicFile"/>). It follows
/// <see cref="DataFolder.Override"/>: when the folder changes, the next call reads the new folder's
/// file. A file that cannot be read is kept aside as "&lt;name&gt;.corrupt-&lt;UTC time&gt;", the engine
/// log says so, and the store starts empty. A write that fails (no permission, disk full) is
/// reported once; the values stay in memory and every later change writes them all again.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static readonly (Kind Kind, string Name)[] Sections = [(Kind.Int, IntSection), (Kind.Float, FloatSection), (Kind.String, StringSection)];
    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    // A save's text, its keys in order and its bytes, reused from save to save (under the gate).
    private static readonly StringBuilder Text = new(1024);
    private static readonly List<string> Keys = new(64);
    private static byte[] _bytes = new byte[4096];
    private static string? _folder;
    private static string? _savePath;
    private static string? _savePathFolder;

    internal enum Kind
    {
        Int,
        Float,
        String,
    }

    internal readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    /// <summary>Full path of the store file in the current data folder.</summary>
    public static string FilePath => Path.Combine(DataFolder.Path, FileName);

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            return TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            return TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            return TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>Stores the text (null is stored as "").</summary>
    public static void SetString(string key, string? value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? string.Empty));

    /// <summary>True when the key holds a value of any kind.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Entries.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (Entries.Remove(key))
            {
                Save();
            }
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            Entries.Clear();
            Save();
        }
    }

    /// <summary>
    /// Makes every change of <paramref name="changes"/> in one replacement of the file, so values
    /// that belong together (money paid and what it bought) are stored together or not at all.
    /// </summary>
    public static void Apply(PreferenceChanges changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (Gate)
        {
            EnsureLoaded();
            bool changed = false;
            foreach (var (key, entry) in changes.Items)
            {
                if (entry is not { } e)
                {
                    changed |= Entries.Remove(key);
                }
                else if (!Entries.TryGetValue(key, out var old) || !Same(old, e))
                {
                    Entries[key] = e;
                    changed = true;
                }
            }

            if (changed)
            {
                Save();
            }
        }
    }

    /// <summary>Drops what is in memory and reads the store file again.</summary>
    public static void Reload()
    {
        lock (Gate)
        {
            Load(DataFolder.Path);
        }
    }

    private static bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return Entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (Entries.TryGetValue(key, out var old) && Same(old, entry))
            {
                return;
            }

            Entries[key] = entry;
            Save();
        }
    }

    // Bitwise for floats, so -0 replaces 0 and NaN does not rewrite the file each time.
    private static bool Same(Entry a, Entry b) =>
        a.Kind == b.Kind && a.Int == b.Int && BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float) && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    private static void EnsureLoaded()
    {
        string folder = DataFolder.Path;
        if (!string.Equals(folder, _folder, StringComparison.Ordinal))
        {
            Load(folder);
        }
    }

    private static void Load(string folder)
    {
        _folder = folder;
        Entries.Clear();
        string path = Path.Combine(folder, FileName);
        TryDelete(path + AtomicFile.TempSuffix); // left by a write that never reached its rename

        switch (StoredFile.TryRead(path, out string text, out string? error))
        {
            case StoredFileRead.Missing:
                return;
            case StoredFileRead.Failed:
                KeepAside(path, error!);
                return;
        }

        try
        {
            Parse(text);
        }
        catch (JsonFormatException e)
        {
            Entries.Clear();
            KeepAside(path, e.Message);
        }
    }

    private static void Parse(string text)
    {
        var root = JsonParser.Parse(text);
        if (root.Kind != JsonKind.Object)
        {
            throw root.Error("Expected a JSON object at the top");
        }

        foreach (var (section, node) in root.Members!)
        {
            Kind kind = section switch
            {
                IntSection => Kind.Int,
                FloatSection => Kind.Float,
                StringSection => Kind.String,
                _ => (Kind)(-1),
            };

            if ((int)kind < 0)
            {
                continue; // a section a later version may add
            }

            if (node.Kind != JsonKind.Object)
            {
                throw node.Error($"Section '{section}' must be an object");
            }

            foreach (var (key, value) in node.Members!)
            {
                Entries[key] = ParseEntry(kind, key, value);
            }
        }
    }

    private static Entry ParseEntry(Kind kind, string key, JsonNode value)
    {
        switch (kind)
        {
            case Kind.Int when value.Kind == JsonKind.Number
                && int.TryParse(value.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                return new Entry(Kind.Int, i, 0f, null);
            case Kind.Float when value.Kind == JsonKind.Number:
                return new Entry(Kind.Float, 0, float.Parse(value.Text, NumberStyles.Float, CultureInfo.InvariantCulture), null);
            case Kind.Float when value.Kind == JsonKind.String && JsonText.TryNonFinite(value.Text, out double special):
                return new Entry(Kind.Float, 0, (float)special, null);
            case Kind.String when value.Kind == JsonKind.String:
                return new Entry(Kind.String, 0, 0f, value.Text);
            default:
                throw value.Error($"Value of '{key}' is not a valid {kind.ToString().ToLowerInvariant()}");
        }
    }

    private static void KeepAside(string path, string reason)
    {
        if (StoredFile.KeepAside(path, "corrupt", out string? error) is { } aside)
        {
            Debug.LogWarning($"Preferences: could not read '{path}' ({reason}); kept it as '{aside}' and started from defaults.");
        }
        else
        {
            // One fault, one line: the saves into the same place stay silent while they fail too.
            FileFailures.Report(path, $"Preferences: could not read '{path}' ({reason}) nor move it aside ({error}); started from defaults.");
        }
    }

    // A failed write keeps the values in memory; every later change tries to write them all again.
    private static void Save()
    {
        if (!string.Equals(_savePathFolder, _folder, StringComparison.Ordinal))
        {
            _savePath = Path.Combine(_folder!, FileName);
            _savePathFolder = _folder;
        }

        Serialize(Text);
        StoredFile.TryWrite(_savePath!, Utf8(Text), "Preferences");
    }

    // The text's UTF-8 bytes in the reused buffer (grown when the text outgrows it).
    private static ReadOnlySpan<byte> Utf8(StringBuilder sb)
    {
        int most = Encoding.UTF8.GetMaxByteCount(sb.Length);
        if (_bytes.Length < most)
        {
            _bytes = new byte[Math.Max(most, _bytes.Length * 2)];
        }

        int n = 0;
        foreach (var chunk in sb.GetChunks())
        {
            n += Encoding.UTF8.GetBytes(chunk.Span, _bytes.AsSpan(n));
        }

        return _bytes.AsSpan(0, n);
    }

    private static void Serialize(StringBuilder sb)
    {
        sb.Clear();
        sb.Append('{');
        bool firstSection = true;
        for (int section = 0; section < Sections.Length; section++)
        {
            var (kind, name) = Sections[section];
            var keys = Keys;
            keys.Clear();
            foreach (var pair in Entries)
            {
                if (pair.Value.Kind == kind)
                {
                    keys.Add(pair.Key);
                }
            }

            if (keys.Count == 0)
            {
                continue;
            }

            keys.Sort(Ordinal);

            sb.Append(firstSection ? "\n    " : ",\n    ");
            firstSection = false;
            JsonText.AppendString(sb, name);
            sb.Append(": {");
            for (int i = 0; i < keys.Count; i++)
            {
                sb.Append(i == 0 ? "\n        " : ",\n        ");
                JsonText.AppendString(sb, keys[i]);
                sb.Append(": ");
                var e = Entries[keys[i]];
                switch (kind)
                {
                    case Kind.Int:
                        sb.Append(CultureInfo.InvariantCulture, $"{e.Int}");
                        break;
                    case Kind.Float when JsonText.NonFinite(e.Float) is { } special:
                        JsonText.AppendString(sb, special);
                        break;
                    case Kind.Float:
                        sb.Append(JsonText.Float(e.Float));
                        break;
                    default:
                        JsonText.AppendString(sb, e.Text!);
                        break;
                }
            }

            sb.Append("\n    }");
        }

        sb.Append(firstSection ? "}\n" : "\n}\n");
    }

    private static void TryDelete(string path)
    {
        try
        {
            FileSystem.Current.Delete(path);
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
        }
    }
}
