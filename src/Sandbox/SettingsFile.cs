using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Sandbox;

/// <summary>
/// The settings file of one sandbox service: a JSON object in "sandbox/" in the data folder. A
/// missing file is written with the defaults; a file that is not a JSON object is kept aside
/// under a new name, logged, and replaced by the defaults; a single bad value keeps its default
/// with a warning. Writes go through a temporary file, so a crash never leaves half a file.
/// </summary>
internal static class SettingsFile
{
    public static string PathOf(string fileName) => Path.Combine(Engine.Storage.DataFolder.Path, "sandbox", fileName);

    /// <summary>
    /// Reads the file at <paramref name="path"/> and hands each member to <paramref name="set"/>
    /// (which returns null, or why the value does not fit). <paramref name="defaults"/> gives the
    /// text written when the file is missing or unreadable.
    /// </summary>
    public static void Load(string path, string label, Func<string> defaults, Func<string, JsonNode?, string?> set)
    {
        if (!File.Exists(path))
        {
            TrySave(path, label, defaults());
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{label}: could not read {path} ({e.Message}); using the defaults.");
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
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: true);
                Debug.LogError($"{label}: {path} is not a settings object; kept it as {Path.GetFileName(aside)} and wrote the defaults.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"{label}: {path} is not a settings object and could not be moved aside ({e.Message}); using the defaults.");
                return;
            }

            TrySave(path, label, defaults());
            return;
        }

        foreach (var (key, node) in root)
        {
            if (set(key, node) is { } error)
            {
                Debug.LogWarning($"{label}: {Path.GetFileName(path)}: {key}: {error}; that value is not used.");
            }
        }
    }

    public static void TrySave(string path, string label, string json)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, json + "\n", new UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{label}: could not write {path}: {e.Message}");
        }
    }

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
