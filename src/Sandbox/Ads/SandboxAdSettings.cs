using System.Globalization;
using System.Text;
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

    public static string DefaultPath => Path.Combine(Engine.Storage.DataFolder.Path, "sandbox", FileName);

    /// <summary>
    /// Reads the settings file; writes the defaults when it is missing. A file that cannot be read as
    /// settings is kept aside under a new name, logged, and replaced by the defaults.
    /// </summary>
    public static SandboxAdSettings LoadOrCreate(string path)
    {
        var settings = new SandboxAdSettings();
        if (!File.Exists(path))
        {
            settings.TrySave(path);
            return settings;
        }

        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Sandbox ads: could not read {path} ({e.Message}); using the defaults.");
            return settings;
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
                Debug.LogError($"Sandbox ads: {path} is not a settings object; kept it as {Path.GetFileName(aside)} and wrote the defaults.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Sandbox ads: {path} is not a settings object and could not be moved aside ({e.Message}); using the defaults.");
                return settings;
            }

            settings.TrySave(path);
            return settings;
        }

        foreach (var (key, node) in root)
        {
            var value = node is JsonValue v && v.TryGetValue(out string? s) ? s : node?.ToJsonString() ?? "null";
            if (!settings.TrySet(key, value, out var error))
            {
                Debug.LogWarning($"Sandbox ads: {Path.GetFileName(path)}: {key}: {error}; the default stays.");
            }
        }

        return settings;
    }

    /// <summary>Applies "ads.key=value" pairs; pairs for other sandboxes are ignored, bad ones are logged and skipped.</summary>
    public void ApplyOverrides(IEnumerable<string> pairs)
    {
        foreach (var pair in pairs)
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0 || !pair.StartsWith(OverridePrefix, StringComparison.OrdinalIgnoreCase))
            {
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
                return Number(value, 0, 1, x => Fill = x, out error);
            case "loaddelay":
                return Number(value, 0, 600, x => LoadDelay = x, out error);
            case "initdelay":
                return Number(value, 0, 600, x => InitDelay = x, out error);
            case "length":
                return Number(value, 0, 600, x => Length = x, out error);
            case "revenue":
                return Number(value, 0, 1000, x => Revenue = x, out error);
            case "reward":
                if (Enum.TryParse<RewardOutcome>(value, true, out var outcome) && Enum.IsDefined(outcome) && !int.TryParse(value, out _))
                {
                    Reward = outcome;
                    return true;
                }

                error = $"reward must be watch or skip, not '{value}'";
                return false;
            case "displayfail":
                return Flag(value, x => DisplayFail = x, out error);
            case "autoclose":
                return Flag(value, x => AutoClose = x, out error);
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
                error = $"unknown key '{key}'";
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

    /// <summary>Writes the settings through a temporary file so a crash never leaves half a file.</summary>
    public void TrySave(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, ToJson() + "\n", new UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Sandbox ads: could not write {path}: {e.Message}");
        }
    }

    private static bool Number(string text, double min, double max, Action<double> set, out string error)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) && x >= min && x <= max)
        {
            set(x);
            error = string.Empty;
            return true;
        }

        error = $"'{text}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        return false;
    }

    private static bool Flag(string text, Action<bool> set, out string error)
    {
        error = string.Empty;
        switch (text.ToLowerInvariant())
        {
            case "on" or "true" or "1" or "yes":
                set(true);
                return true;
            case "off" or "false" or "0" or "no":
                set(false);
                return true;
            default:
                error = $"'{text}' is not on or off";
                return false;
        }
    }
}
