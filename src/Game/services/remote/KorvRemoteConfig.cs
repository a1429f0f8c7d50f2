using System.Globalization;
using Engine.Json;

/// <summary>
/// The process-wide store of remote values (key to text) with typed readers; every reader falls
/// back to the caller's default when the key is missing or its text does not parse.
/// </summary>
public sealed class KorvRemoteConfig
{
    private static KorvRemoteConfig? instance;

    private Dictionary<string, string?> variables = new();

    public static KorvRemoteConfig Instance => instance ??= new KorvRemoteConfig();

    /// <summary>Number of keys held (for diagnostics and tests).</summary>
    public int Count => variables.Count;

    /// <summary>Reads text in the cached-file format; unreadable text is logged and leaves the store as it was.</summary>
    public void Initialize(string? fetchedKeys)
    {
        if (!TryInitialize(fetchedKeys, out string error))
        {
            Debug.LogError(error + "; the remote values stay as they were.");
        }
    }

    /// <summary>As <see cref="Initialize(string?)"/> without the log line: false, with the reason, when the text is not a record.</summary>
    public bool TryInitialize(string? fetchedKeys, out string error)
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

        Initialize(parameters);
        return true;
    }

    /// <summary>Replaces every value by the given ones (a later entry with the same key wins).</summary>
    public void Initialize(RemoteParameters fetchedKeys)
    {
        variables = new Dictionary<string, string?>();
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

    public string Get(string key, string def) => variables.TryGetValue(key, out var v) && v is not null ? v : def;

    public int GetInt(string key, int def)
        => TryText(key, out var t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : def;

    public long GetLong(string key, long def)
        => TryText(key, out var t) && long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : def;

    public bool GetBool(string key, bool def) => TryText(key, out var t) && bool.TryParse(t.Trim(), out var v) ? v : def;

    public float GetFloat(string key, float def)
        => TryText(key, out var t) && float.TryParse(t, NumberStyles.Any, CultureInfo.InvariantCulture, out var v) ? v : def;

    public double GetDouble(string key, double def)
        => TryText(key, out var t) && double.TryParse(t, NumberStyles.Any, CultureInfo.InvariantCulture, out var v) ? v : def;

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
