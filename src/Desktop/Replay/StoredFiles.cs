using System.Text.Json;
using Engine.Storage;

namespace Desktop.Replay;

/// <summary>One stored file: its path in the data folder ("preferences.json", "sandbox/ads.json") and its bytes.</summary>
internal sealed record StoredFileCopy(string Path, byte[] Data);

/// <summary>
/// The files the game reads back (the preference store, the record files, the cached remote
/// configuration, the sandbox settings), each by its own name: what a recording keeps at its start
/// and end, and the only files a replay puts into its data folder. Logs, the lock, screenshots,
/// replays, analytics, files kept aside and anything else in the folder are none of them.
/// </summary>
internal static class StoredFiles
{
    /// <summary>A file larger than this is not kept (the game's own files are a few KB).</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string SandboxFolder = "sandbox";

    /// <summary>The stored files by their path in the data folder, in the order a recording keeps them.</summary>
    public static readonly string[] Names = new[]
    {
        Preferences.FileName,
        KorvaneCore.REMOTE_CONFIG_FILE,
        nameof(MagazineData) + ".json",
        nameof(EnemyData) + ".json",
        SandboxFolder + "/" + Sandbox.Ads.SandboxAdSettings.FileName,
        SandboxFolder + "/" + Sandbox.Analytics.SandboxAnalyticsSettings.FileName,
        SandboxFolder + "/" + Sandbox.Network.SandboxNetworkSettings.FileName,
        SandboxFolder + "/" + Sandbox.RemoteConfig.SandboxRemoteConfigSettings.FileName,
        SandboxFolder + "/" + Sandbox.Review.SandboxReviewSettings.FileName,
    }.Order(StringComparer.Ordinal).ToArray();

    /// <summary>The stored files of <paramref name="folder"/>, sorted by path; <paramref name="problems"/> names the ones that cannot be kept.</summary>
    public static List<StoredFileCopy> Capture(string folder, List<string> problems)
    {
        var files = new List<StoredFileCopy>();
        var fs = FileSystem.Current;
        foreach (string relative in Names)
        {
            string full = System.IO.Path.Combine(folder, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));
            try
            {
                // A folder in its place is no file; the game reads it as missing too.
                if (!fs.FileExists(full))
                {
                    continue;
                }

                files.Add(new StoredFileCopy(relative, fs.ReadAllBytes(full, MaxFileBytes)));
            }
            catch (Exception e) when (FileSystem.IsIoFailure(e))
            {
                problems.Add($"{relative} could not be kept ({e.Message})");
            }
        }

        return files;
    }

    /// <summary>Whether a path from a replay file names one of the game's stored files (a file is untrusted input: nothing else is ever written).</summary>
    public static bool IsSafe(string path) => Array.BinarySearch(Names, path, StringComparer.Ordinal) >= 0;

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
}
