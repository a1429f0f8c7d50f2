using System.Text.Json.Nodes;

namespace Sandbox.RemoteConfig;

/// <summary>
/// How the sandbox cloud services behave and what the remote configuration serves. Kept in
/// "sandbox/remote-config.json" in the data folder (written with the defaults when missing); a run
/// may override the service values with "cloud.key=value" pairs and the served values with
/// KEY=VALUE pairs (<c>--remote-service</c> and <c>--remote</c>).
/// </summary>
public sealed class SandboxRemoteConfigSettings
{
    public const string FileName = "remote-config.json";
    public const string OverridePrefix = "cloud.";
    private const string Label = "Sandbox cloud";

    internal static readonly (string Word, DependencyStatus Value)[] DependencyWords =
    [
        ("available", DependencyStatus.Available),
        ("disabled", DependencyStatus.UnavailableDisabled),
        ("invalid", DependencyStatus.UnavailableInvalid),
        ("missing", DependencyStatus.UnavailableMissing),
        ("permission", DependencyStatus.UnavailablePermission),
        ("updating", DependencyStatus.UnavailableUpdating),
        ("update-required", DependencyStatus.UnavailableUpdateRequired),
        ("other", DependencyStatus.UnavailableOther),
    ];

    internal static readonly (string Word, FetchOutcome Value)[] FetchWords =
    [
        ("success", FetchOutcome.Success),
        ("empty", FetchOutcome.Empty),
        ("network-error", FetchOutcome.NetworkError),
        ("server-error", FetchOutcome.ServerError),
        ("throttled", FetchOutcome.Throttled),
        ("never", FetchOutcome.Never),
    ];

    private readonly List<KeyValuePair<string, string>> _values;

    public SandboxRemoteConfigSettings()
        : this(SandboxRemoteConfig.ServedDefaults)
    {
    }

    private SandboxRemoteConfigSettings(IEnumerable<KeyValuePair<string, string>> values) => _values = values.ToList();

    /// <summary>What the dependency check answers.</summary>
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;

    /// <summary>How a fetch ends.</summary>
    public FetchOutcome Fetch { get; set; } = FetchOutcome.Success;

    /// <summary>Real seconds from the dependency check to its answer.</summary>
    public double CheckDelay { get; set; } = 0.1;

    /// <summary>Real seconds from a fetch request to its answer.</summary>
    public double FetchDelay { get; set; } = 0.4;

    /// <summary>The served keys and their values as text, in the order a fetch lists them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Values => _values;

    public static string DefaultPath => SettingsFile.PathOf(FileName);

    public static SandboxRemoteConfigSettings LoadOrCreate(string path)
    {
        var settings = new SandboxRemoteConfigSettings();
        SettingsFile.LoadNodes(path, Label, settings.Set, () => new SandboxRemoteConfigSettings().ToJson());
        return settings;
    }

    public void ApplyOverrides(IEnumerable<string> pairs) => SettingsFile.ApplyOverrides(pairs, OverridePrefix, Label, Set);

    /// <summary>Serves KEY=VALUE pairs (a new key is added at the end; an empty value is served as empty text); bad pairs are logged and skipped.</summary>
    public void Serve(IEnumerable<string> pairs)
    {
        foreach (var pair in pairs)
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = eq > 0 ? pair[..eq].Trim() : string.Empty;
            if (key.Length == 0)
            {
                Engine.Debug.LogWarning($"{Label}: served value '{pair}' is not KEY=VALUE; ignored.");
                continue;
            }

            Serve(key, pair[(eq + 1)..].Trim());
        }
    }

    public void Serve(string key, string value)
    {
        int at = _values.FindIndex(kv => kv.Key == key);
        if (at >= 0)
        {
            _values[at] = new(key, value);
        }
        else
        {
            _values.Add(new(key, value));
        }
    }

    /// <summary>Sets one service value by its key (any letter case); null, or why it does not fit.</summary>
    public string? Set(string key, string value) => key.ToLowerInvariant() switch
    {
        "dependencies" => SettingsFile.Choice(value, DependencyWords, x => Dependencies = x),
        "fetch" => SettingsFile.Choice(value, FetchWords, x => Fetch = x),
        "checkdelay" => SettingsFile.Number(value, 0, 600, x => CheckDelay = x),
        "fetchdelay" => SettingsFile.Number(value, 0, 600, x => FetchDelay = x),
        "values" => "values must be an object of keys and texts",
        _ => $"unknown key '{key}'",
    };

    public string ToJson()
    {
        var values = new JsonObject();
        foreach (var (key, value) in _values)
        {
            values[key] = value;
        }

        return SettingsFile.Indented(new JsonObject
        {
            ["dependencies"] = SettingsFile.WordOf(DependencyWords, Dependencies),
            ["fetch"] = SettingsFile.WordOf(FetchWords, Fetch),
            ["checkDelay"] = CheckDelay,
            ["fetchDelay"] = FetchDelay,
            ["values"] = values,
        });
    }

    private string? Set(string key, JsonNode? node)
    {
        if (!string.Equals(key, "values", StringComparison.OrdinalIgnoreCase))
        {
            return Set(key, SettingsFile.Text(node));
        }

        if (node is not JsonObject values)
        {
            return "values must be an object of keys and texts";
        }

        // The file's list replaces the built-in one; a number or a boolean is served in its text form.
        _values.Clear();
        var skipped = new List<string>();
        foreach (var (k, v) in values)
        {
            if (v is null || v is JsonObject or JsonArray)
            {
                skipped.Add(k);
                continue;
            }

            Serve(k, SettingsFile.Text(v));
        }

        return skipped.Count == 0 ? null : $"{string.Join(", ", skipped)}: a value must be text, a number or true/false";
    }
}
