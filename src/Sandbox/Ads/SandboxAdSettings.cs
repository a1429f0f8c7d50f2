using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Sandbox.Ads;

/// <summary>
/// How the sandbox ad network behaves. Kept in "sandbox/ads.json" in the data folder (written with
/// the defaults when missing); a run may override single values with "ads.key=value" pairs.
/// </summary>
public sealed class SandboxAdSettings
{
    public const string FileName = "ads.json";
    public const string OverridePrefix = "ads.";
    private const string Owner = "Sandbox ads";

    /// <summary>The keys <see cref="TrySet"/> knows, as the file writes them.</summary>
    public static readonly IReadOnlyList<string> Keys = ["fill", "loadDelay", "initDelay", "length", "reward", "displayFail", "autoClose", "network", "revenue", "seed"];

    /// <summary>Chance (0 to 1) that a load is filled.</summary>
    public double Fill { get; set; } = 0.9;

    /// <summary>Real seconds from a load request to its answer.</summary>
    public double LoadDelay { get; set; } = 1.0;

    /// <summary>Real seconds from the initialize call to the initialized callback.</summary>
    public double InitDelay { get; set; } = 0.5;

    /// <summary>Real seconds a full-screen ad runs: the interstitial's close button appears and the rewarded video grants its reward at the end.</summary>
    public double Length { get; set; } = 5.0;

    /// <summary>What the simulated viewer does with a rewarded ad when <see cref="AutoClose"/> is on.</summary>
    public RewardOutcome Reward { get; set; } = RewardOutcome.Watch;

    /// <summary>Every show fails to display.</summary>
    public bool DisplayFail { get; set; }

    /// <summary>The network closes its own ads as the simulated viewer would (for unattended runs).</summary>
    public bool AutoClose { get; set; }

    /// <summary>Name of the network reported with every fill.</summary>
    public string Network { get; set; } = "SandboxNetwork";

    /// <summary>Revenue of one impression, in US dollars.</summary>
    public double Revenue { get; set; } = 0.002;

    /// <summary>Seed of the fill draws; absent draws from a fresh random source.</summary>
    public int? Seed { get; set; }

    public static string DefaultPath => SettingsFile.PathOf(FileName);

    /// <summary>
    /// Reads the settings file; writes the defaults when it is missing. A file that cannot be read as
    /// settings is kept aside under a new name, logged, and replaced by the defaults; a file the disk
    /// refuses leaves the defaults in use (see <see cref="SettingsFile"/>).
    /// </summary>
    public static SandboxAdSettings LoadOrCreate(string path)
    {
        var settings = new SandboxAdSettings();
        SettingsFile.Load(path, Owner, (key, value) => settings.TrySet(key, value, out var error) ? null : error, settings.ToJson);
        return settings;
    }

    /// <summary>
    /// Checks one "key=value" pair as the command line gives it (without the "ads." prefix): null when
    /// it would be taken, else the reason.
    /// </summary>
    public static string? CheckOverride(string pair)
    {
        int eq = pair.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0)
        {
            return $"'{pair}' needs a value: KEY=VALUE";
        }

        return new SandboxAdSettings().TrySet(pair[..eq].Trim(), pair[(eq + 1)..].Trim(), out var error) ? null : error;
    }

    /// <summary>Applies "ads.key=value" pairs; pairs for other sandboxes are ignored, bad ones are logged and skipped.</summary>
    public void ApplyOverrides(IEnumerable<string> pairs)
    {
        foreach (var pair in pairs)
        {
            if (!pair.StartsWith(OverridePrefix, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                Debug.LogWarning($"Sandbox ads: override '{pair}' has no value (KEY=VALUE); ignored.");
                continue;
            }

            var key = pair[OverridePrefix.Length..eq].Trim();
            if (!TrySet(key, pair[(eq + 1)..].Trim(), out var error))
            {
                Debug.LogWarning($"Sandbox ads: override '{pair}': {error}; ignored.");
            }
        }
    }

    /// <summary>Sets one value by its key (case-insensitive); false with a reason when the key is unknown or the value does not fit.</summary>
    public bool TrySet(string key, string value, out string error)
    {
        error = string.Empty;
        switch (key.ToLowerInvariant())
        {
            case "fill":
                return Took(SettingsFile.Number(value, 0, 1, x => Fill = x), out error);
            case "loaddelay":
                return Took(SettingsFile.Number(value, 0, 600, x => LoadDelay = x), out error);
            case "initdelay":
                return Took(SettingsFile.Number(value, 0, 600, x => InitDelay = x), out error);
            case "length":
                return Took(SettingsFile.Number(value, 0, 600, x => Length = x), out error);
            case "revenue":
                return Took(SettingsFile.Number(value, 0, 1000, x => Revenue = x), out error);
            case "reward":
                if (Enum.TryParse<RewardOutcome>(value, true, out var outcome) && Enum.IsDefined(outcome) && !int.TryParse(value, out _))
                {
                    Reward = outcome;
                    return true;
                }

                error = $"reward must be watch or skip, not '{value}'";
                return false;
            case "displayfail":
                return Took(SettingsFile.Flag(value, x => DisplayFail = x), out error);
            case "autoclose":
                return Took(SettingsFile.Flag(value, x => AutoClose = x), out error);
            case "network":
                if (string.IsNullOrWhiteSpace(value) || value == "null")
                {
                    error = "network needs a name";
                    return false;
                }

                Network = value;
                return true;
            case "seed":
                if (value is "" or "null")
                {
                    Seed = null;
                    return true;
                }

                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                {
                    Seed = seed;
                    return true;
                }

                error = $"seed must be an integer, not '{value}'";
                return false;
            default:
                error = $"unknown key '{key}' (known: {string.Join(", ", Keys)})";
                return false;
        }
    }

    public string ToJson()
    {
        var o = new JsonObject
        {
            ["fill"] = Fill,
            ["loadDelay"] = LoadDelay,
            ["initDelay"] = InitDelay,
            ["length"] = Length,
            ["reward"] = Reward.ToString().ToLowerInvariant(),
            ["displayFail"] = DisplayFail,
            ["autoClose"] = AutoClose,
            ["network"] = Network,
            ["revenue"] = Revenue,
            ["seed"] = Seed,
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes the settings atomically; a refused write is logged once.</summary>
    public void TrySave(string path) => SettingsFile.TrySave(path, ToJson(), Owner);

    // The shared parsers answer null or the reason; TrySet answers true, or false with the reason.
    private static bool Took(string? problem, out string error)
    {
        error = problem ?? string.Empty;
        return problem is null;
    }
}
