using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Storage;

namespace Sandbox;

/// <summary>
/// A sandbox's settings file in the data folder: one JSON object whose members are settings by
/// key. Reading never throws and never stops the game: a missing file is written with the
/// defaults; a file that is not a settings object is kept aside under a new name and replaced by
/// the defaults; a file the disk refuses (no permission, a folder in its place) leaves the
/// defaults in use with one line in the log. Writes are atomic and a refused write is logged once.
/// </summary>
public static class SettingsFile
{
    /// <summary>
    /// Reads <paramref name="path"/> and hands each member to <paramref name="apply"/> as (key, value
    /// text); apply returns null when it took the value, else the reason, which is logged as a
    /// warning and the default stays. <paramref name="defaultsJson"/> gives the text written when
    /// the file is missing or unreadable. <paramref name="owner"/> starts every log line ("Sandbox ads").
    /// </summary>
    public static void Load(string path, string owner, Func<string, string, string?> apply, Func<string> defaultsJson)
    {
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(defaultsJson);
        switch (StoredFile.TryRead(path, out string text, out string? readError))
        {
            case StoredFileRead.Missing:
                TrySave(path, defaultsJson(), owner);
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
            string value = node switch
            {
                null => "null",
                JsonValue v when v.TryGetValue(out string? s) => s,
                _ => node.ToJsonString(),
            };

            if (apply(key, value) is { } error)
            {
                Debug.LogWarning($"{owner}: {Path.GetFileName(path)}: {key}: {error}; the default stays.");
            }
        }
    }

    /// <summary>Writes the settings text atomically; false (logged once) when the disk refuses it.</summary>
    public static bool TrySave(string path, string json, string owner) =>
        StoredFile.TryWrite(path, json.EndsWith('\n') ? json : json + "\n", owner);
}
