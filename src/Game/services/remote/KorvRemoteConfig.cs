using System.Globalization;
using Engine.Json;

namespace Game.Services;

using Game.Extensions;

/// <summary>
/// The remote store: every key of the remote configuration in force with its value as text, and
/// typed readers that fall back to the caller's default when the key is missing or its text does
/// not parse. The start-up fills it from the cache, then from the fetch
/// (<see cref="FirebaseInitializer"/>); the game reads it through its typed values
/// (<see cref="RemoteManager"/>). One per world.
/// </summary>
public sealed class KorvRemoteConfig
{
    private Dictionary<string, string?> variables = new();

    // Keys and texts already said to be unreadable as their type, so a level load does not say it again.
    private readonly HashSet<string> toldUnreadable = new(StringComparer.Ordinal);

    /// <summary>The running world's store, empty until the start-up fills it.</summary>
    public static KorvRemoteConfig Instance => GameServices.Get<KorvRemoteConfig>();

    /// <summary>True the first time <paramref name="key"/> holding <paramref name="text"/> is reported unreadable in this world.</summary>
    public bool FirstTimeUnreadable(string key, string text) => toldUnreadable.Add(key + "=" + text);

    /// <summary>Number of keys held (for diagnostics and tests).</summary>
    public int Count => variables.Count;

    /// <summary>Where the values held came from: the last successful initialization's source (default while none has run).</summary>
    public RemoteValueSource Source { get; private set; }

    /// <summary>Reads text in the cached-file format; unreadable text is logged and leaves the store as it was.</summary>
    public void Initialize(string? fetchedKeys, RemoteValueSource source = RemoteValueSource.Cached)
    {
        if (!TryInitialize(fetchedKeys, out string error, source))
        {
            Debug.LogError(error + "; the remote values stay as they were.");
        }
    }

    /// <summary>As <see cref="Initialize(string?)"/> without the log line: false, with the reason, when the text is not a record.</summary>
    public bool TryInitialize(string? fetchedKeys, out string error, RemoteValueSource source = RemoteValueSource.Cached)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(fetchedKeys))
        {
            error = "Remote configuration text is empty";
            return false;
        }

        RemoteParameters parameters;
        try
        {
            parameters = JsonUtility.FromJson<RemoteParameters>(fetchedKeys);
        }
        catch (JsonFormatException e)
        {
            error = "Remote configuration text cannot be read: " + e.Message;
            return false;
        }

        Initialize(parameters, source);
        return true;
    }

    /// <summary>Replaces every value by the given ones (a later entry with the same key wins).</summary>
    public void Initialize(RemoteParameters fetchedKeys, RemoteValueSource source = RemoteValueSource.Fetched)
    {
        variables = new Dictionary<string, string?>();
        Source = source;
        if (fetchedKeys?.remoteParams is null)
        {
            return;
        }

        foreach (var entry in fetchedKeys.remoteParams)
        {
            if (entry?.key is null)
            {
                Debug.LogError("Remote configuration entry without a key; the entries after it are not stored.");
                return;
            }

            variables[entry.key] = entry.value;
        }
    }

    public string Get(string key, string def) => TryGet(key, out var v) ? v : def;

    public int GetInt(string key, int def) => TryGetInt(key, out var v) ? v : def;

    public long GetLong(string key, long def) => TryGetLong(key, out var v) ? v : def;

    public bool GetBool(string key, bool def) => TryGetBool(key, out var v) ? v : def;

    public float GetFloat(string key, float def) => TryGetFloat(key, out var v) ? v : def;

    public double GetDouble(string key, double def) => TryGetDouble(key, out var v) ? v : def;

    // The typed readers without a default: false when the key is missing or its text does not parse.
    public bool TryGet(string key, out string text) => TryText(key, out text);

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        return TryText(key, out var t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetLong(string key, out long value)
    {
        value = 0;
        return TryText(key, out var t) && long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        return TryText(key, out var t) && bool.TryParse(t.Trim(), out value);
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        return TryText(key, out var t) && float.TryParse(t, NumberStyles.Any, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetDouble(string key, out double value)
    {
        value = 0.0;
        return TryText(key, out var t) && double.TryParse(t, NumberStyles.Any, CultureInfo.InvariantCulture, out value);
    }

    private bool TryText(string key, out string text)
    {
        if (variables.TryGetValue(key, out var v) && v is not null)
        {
            text = v;
            return true;
        }

        text = string.Empty;
        return false;
    }
}
