using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Storage;

namespace Sandbox;

/// <summary>
/// A sandbox's settings file in the data folder: one JSON object whose members are settings by
/// key. Reading never throws and never stops the game: a missing file is written with the
/// defaults; a file that is not a settings object is kept aside under a new name and replaced by
/// the defaults; a file the disk refuses (no permission, a folder in its place) or that is no
/// settings file at all (a named pipe, a device, larger than <see cref="MaxBytes"/>) leaves the
/// defaults in use with one line in the log. Writes are atomic and a refused write is logged once.
/// </summary>
public static class SettingsFile
{
    /// <summary>The largest settings file read (they are a few hundred bytes); a larger one leaves the defaults in use.</summary>
    public const long MaxBytes = 1 << 20;

    private static readonly Dictionary<string, (string Folder, string Path)> Paths = new(StringComparer.Ordinal);

    /// <summary>
    /// The file's path in the data folder's "sandbox" folder. Kept per data folder: the sandboxes
    /// read their settings through it every frame or every check, and a new path each time was garbage.
    /// </summary>
    public static string PathOf(string fileName)
    {
        string folder = DataFolder.Path;
        lock (Paths)
        {
            if (Paths.TryGetValue(fileName, out var known) && ReferenceEquals(known.Folder, folder))
            {
                return known.Path;
            }

            string path = Path.Combine(folder, "sandbox", fileName);
            Paths[fileName] = (folder, path);
            return path;
        }
    }

    /// <summary>
    /// Reads <paramref name="path"/> and hands each member to <paramref name="apply"/> as (key, value
    /// text); apply returns null when it took the value, else the reason, which is logged as a
    /// warning and the default stays. <paramref name="defaultsJson"/> gives the text written when
    /// the file is missing or unreadable. <paramref name="owner"/> starts every log line ("Sandbox ads").
    /// </summary>
    public static void Load(string path, string owner, Func<string, string, string?> apply, Func<string> defaultsJson)
    {
        ArgumentNullException.ThrowIfNull(apply);
        LoadNodes(path, owner, (key, node) => apply(key, Text(node)), defaultsJson);
    }

    /// <summary>As <see cref="Load"/>, for settings whose values may be objects: each member goes to <paramref name="apply"/> as its JSON node.</summary>
    public static void LoadNodes(string path, string owner, Func<string, JsonNode?, string?> apply, Func<string> defaultsJson)
    {
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(defaultsJson);
        switch (StoredFile.TryRead(path, out string text, out string? readError, MaxBytes))
        {
            case StoredFileRead.Missing:
                // Nothing is replaced, so the start does not wait for the disk (a torn file reads as unreadable next time).
                TrySave(path, defaultsJson(), owner, durable: false);
                return;
            case StoredFileRead.Failed:
                Debug.LogError($"{owner}: could not read {path} ({readError}); using the defaults.");
                return;
        }

        JsonObject? root;
        try
        {
            root = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            root = null;
        }

        if (root is null)
        {
            if (StoredFile.KeepAside(path, "unreadable", out string? moveError) is { } aside)
            {
                Debug.LogError($"{owner}: {path} is not a settings object; kept it as {aside} and wrote the defaults.");
                TrySave(path, defaultsJson(), owner);
            }
            else
            {
                Debug.LogError($"{owner}: {path} is not a settings object and could not be moved aside ({moveError}); using the defaults.");
            }

            return;
        }

        foreach (var (key, node) in root)
        {
            if (apply(key, node) is { } error)
            {
                Debug.LogWarning($"{owner}: {Path.GetFileName(path)}: {key}: {error}; the default stays.");
            }
        }
    }

    /// <summary>Writes the settings text atomically; false (logged once) when the disk refuses it.</summary>
    public static bool TrySave(string path, string json, string owner, bool durable = true) =>
        StoredFile.TryWrite(path, json.EndsWith('\n') ? json : json + "\n", owner, durable);

    /// <summary>A member's value as text: strings as they are, anything else as its JSON form.</summary>
    public static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : node?.ToJsonString() ?? "null";

    public static string Indented(JsonObject o) => o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Applies "prefix.key=value" pairs; pairs for other sandboxes are skipped, bad ones are logged and skipped.</summary>
    public static void ApplyOverrides(IEnumerable<string> pairs, string prefix, string label, Func<string, string, string?> set)
    {
        foreach (var pair in pairs)
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0 || !pair.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var key = pair[prefix.Length..eq].Trim();
            if (set(key, pair[(eq + 1)..].Trim()) is { } error)
            {
                Debug.LogWarning($"{label}: override '{pair}': {error}; ignored.");
            }
        }
    }

    public static string? Number(string text, double min, double max, Action<double> assign)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) && x >= min && x <= max)
        {
            assign(x);
            return null;
        }

        return $"'{text}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
    }

    public static string? Flag(string text, Action<bool> assign)
    {
        switch (text.ToLowerInvariant())
        {
            case "on" or "true" or "1" or "yes":
                assign(true);
                return null;
            case "off" or "false" or "0" or "no":
                assign(false);
                return null;
            default:
                return $"'{text}' is not on or off";
        }
    }

    /// <summary>One of a fixed list of words (any letter case).</summary>
    public static string? Choice<T>(string text, IReadOnlyList<(string Word, T Value)> choices, Action<T> assign)
    {
        foreach (var (word, value) in choices)
        {
            if (string.Equals(word, text, StringComparison.OrdinalIgnoreCase))
            {
                assign(value);
                return null;
            }
        }

        return $"'{text}' is not one of {string.Join(", ", choices.Select(c => c.Word))}";
    }

    public static string WordOf<T>(IReadOnlyList<(string Word, T Value)> choices, T value)
        => choices.First(c => EqualityComparer<T>.Default.Equals(c.Value, value)).Word;
}
