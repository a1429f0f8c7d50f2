using System.Text.Json;
using Engine.Storage;

namespace Desktop.Replay;

/// <summary>One stored file: its path in the data folder ("preferences.json", "sandbox/ads.json") and its bytes.</summary>
internal sealed record StoredFileCopy(string Path, byte[] Data);

/// <summary>
/// The files the game reads back (the preference store, the record files, the cached remote
/// configuration, the sandbox settings): what a recording keeps at its start and end, and what a
/// replay puts into its data folder. Logs, the lock, screenshots, replays, analytics and files
/// kept aside are none of them.
/// </summary>
internal static class StoredFiles
{
    /// <summary>A file larger than this is not kept (the game's own files are a few KB).</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string SandboxFolder = "sandbox";

    /// <summary>The stored files of <paramref name="folder"/>, sorted by path; <paramref name="problems"/> names the ones that cannot be kept.</summary>
    public static List<StoredFileCopy> Capture(string folder, List<string> problems)
    {
        var files = new List<StoredFileCopy>();
        foreach (var (relative, full) in Candidates(folder))
        {
            try
            {
                var info = new FileInfo(full);
                if (info.Length > MaxFileBytes)
                {
                    problems.Add($"{relative} is {info.Length} bytes, over the {MaxFileBytes} a replay keeps");
                    continue;
                }

                files.Add(new StoredFileCopy(relative, File.ReadAllBytes(full)));
            }
            catch (Exception e) when (FileSystem.IsIoFailure(e))
            {
                problems.Add($"{relative} could not be read ({e.Message})");
            }
        }

        files.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        return files;
    }

    /// <summary>Whether a path from a replay file names a stored file inside the data folder (a file is untrusted input).</summary>
    public static bool IsSafe(string path)
    {
        string[] parts = path.Split('/');
        if (parts.Length > 2 || (parts.Length == 2 && parts[0] != SandboxFolder))
        {
            return false;
        }

        string name = parts[^1];
        return name.Length is > 0 and <= 128 && name[0] != '.' && name.All(static c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') && IsStored(name);
    }

    /// <summary>Writes the files into <paramref name="folder"/>; null when done, else why not.</summary>
    public static string? Restore(string folder, IEnumerable<StoredFileCopy> files)
    {
        foreach (var file in files)
        {
            if (!IsSafe(file.Path))
            {
                return $"it names a stored file '{file.Path}' that is not one of the game's";
            }

            try
            {
                string full = System.IO.Path.Combine(folder, file.Path.Replace('/', System.IO.Path.DirectorySeparatorChar));
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, file.Data);
            }
            catch (Exception e) when (FileSystem.IsIoFailure(e))
            {
                return $"{file.Path} could not be written into {folder} ({e.Message})";
            }
        }

        return null;
    }

    /// <summary>What differs between the files now and the recorded ones: "money" keys of the preferences, whole files otherwise; empty when alike.</summary>
    public static List<string> Differences(IReadOnlyList<StoredFileCopy> now, IReadOnlyList<StoredFileCopy> recorded)
    {
        var result = new List<string>();
        var recordedByPath = recorded.ToDictionary(f => f.Path, StringComparer.Ordinal);
        foreach (var file in now)
        {
            if (!recordedByPath.Remove(file.Path, out var then))
            {
                result.Add($"{file.Path} is there (the recording has none)");
            }
            else if (!file.Data.AsSpan().SequenceEqual(then.Data))
            {
                result.Add(file.Path == "preferences.json" ? PreferenceDifferences(file.Data, then.Data) : $"{file.Path} differs");
            }
        }

        foreach (var missing in recordedByPath.Keys.Order(StringComparer.Ordinal))
        {
            result.Add($"{missing} is missing");
        }

        return result;
    }

    // The preference store's file: sections of kind, each key to value; names the keys that differ.
    private static string PreferenceDifferences(byte[] now, byte[] then)
    {
        try
        {
            var a = Flatten(now);
            var b = Flatten(then);
            var keys = a.Keys.Union(b.Keys).Where(k => a.GetValueOrDefault(k) != b.GetValueOrDefault(k)).Order(StringComparer.Ordinal).ToList();
            if (keys.Count > 0)
            {
                return "preferences: " + string.Join(", ", keys.Select(k => $"{k} {a.GetValueOrDefault(k) ?? "absent"} (recorded {b.GetValueOrDefault(k) ?? "absent"})"));
            }
        }
        catch (JsonException)
        {
        }

        return "preferences.json differs";
    }

    private static Dictionary<string, string> Flatten(byte[] json)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(json);
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Value.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in section.Value.EnumerateObject())
                {
                    map[entry.Name] = entry.Value.GetRawText();
                }
            }
        }

        return map;
    }

    private static IEnumerable<(string Relative, string Full)> Candidates(string folder)
    {
        foreach (var (relative, dir) in new[] { (string.Empty, folder), (SandboxFolder + "/", System.IO.Path.Combine(folder, SandboxFolder)) })
        {
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (string full in Directory.EnumerateFiles(dir))
            {
                string name = System.IO.Path.GetFileName(full);
                if (IsStored(name))
                {
                    yield return (relative + name, full);
                }
            }
        }
    }

    // Everything in the folder but what the game only writes (logs), the lock, interrupted saves and files kept aside.
    private static bool IsStored(string name) =>
        !name.StartsWith("engine.log", StringComparison.Ordinal)
        && name != "game.lock"
        && !name.EndsWith(".tmp", StringComparison.Ordinal)
        && !name.Contains(".unreadable-", StringComparison.Ordinal)
        && !name.Contains(".corrupt-", StringComparison.Ordinal)
        && !name.StartsWith('.');
}
