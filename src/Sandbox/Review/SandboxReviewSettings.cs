using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sandbox.Review;

/// <summary>
/// How the sandbox store answers the two review steps. Kept in "sandbox/review.json" in the data
/// folder (written with the defaults when missing); a run may override single values with
/// "review.key=value" pairs.
/// </summary>
public sealed class SandboxReviewSettings
{
    public const string FileName = "review.json";
    public const string OverridePrefix = "review.";

    private const string Owner = "Sandbox review";

    /// <summary>The keys, for help texts and messages.</summary>
    public const string Keys = "request, launch, delay, show";

    /// <summary>How the request-review-flow step ends.</summary>
    public ReviewErrorCode Request { get; set; } = ReviewErrorCode.NoError;

    /// <summary>How the launch-review-flow step ends.</summary>
    public ReviewErrorCode Launch { get; set; } = ReviewErrorCode.NoError;

    /// <summary>Real seconds each step takes to answer.</summary>
    public double Delay { get; set; } = 0.5;

    /// <summary>Whether the store shows its rating dialog on a successful launch (a real store may decide not to).</summary>
    public bool Show { get; set; } = true;

    public static string DefaultPath => SettingsFile.PathOf(FileName);

    /// <summary>
    /// Reads the settings file; writes the defaults when it is missing. A file that cannot be read as
    /// settings is kept aside under a new name, logged, and replaced by the defaults; a file the disk
    /// refuses leaves the defaults in use (see <see cref="SettingsFile"/>).
    /// </summary>
    public static SandboxReviewSettings LoadOrCreate(string path)
    {
        var settings = new SandboxReviewSettings();
        SettingsFile.Load(path, Owner, (key, value) => settings.TrySet(key, value, out var error) ? null : error, settings.ToJson);
        return settings;
    }

    /// <summary>Applies "review.key=value" pairs; pairs for other sandboxes are ignored, bad ones are logged and skipped.</summary>
    public void ApplyOverrides(IEnumerable<string> pairs)
        => SettingsFile.ApplyOverrides(pairs, OverridePrefix, Owner, (key, value) => TrySet(key, value, out var error) ? null : error);

    /// <summary>Sets one value by its key (case-insensitive); false with a reason when the key is unknown or the value does not fit.</summary>
    public bool TrySet(string key, string value, out string error)
    {
        error = string.Empty;
        switch (key.ToLowerInvariant())
        {
            case "request":
                return Outcome(value, ReviewErrorCode.ErrorRequestingFlow, x => Request = x, out error);
            case "launch":
                return Outcome(value, ReviewErrorCode.ErrorLaunchingFlow, x => Launch = x, out error);
            case "delay":
                if (SettingsFile.Number(value, 0, 600, x => Delay = x) is null)
                {
                    return true;
                }

                error = $"delay must be a number of seconds from 0 to 600, not '{value}'";
                return false;
            case "show":
                if (SettingsFile.Flag(value, x => Show = x) is null)
                {
                    return true;
                }

                error = $"show must be on or off, not '{value}'";
                return false;
            default:
                error = $"unknown key '{key}' (keys: {Keys})";
                return false;
        }
    }

    public string ToJson()
    {
        var o = new JsonObject
        {
            ["request"] = OutcomeText(Request),
            ["launch"] = OutcomeText(Launch),
            ["delay"] = Delay,
            ["show"] = Show,
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes the settings atomically; a refused write is logged once.</summary>
    public void TrySave(string path) => SettingsFile.TrySave(path, ToJson(), Owner);

    private static string OutcomeText(ReviewErrorCode code) => code == ReviewErrorCode.NoError ? "ok" : code.ToString();

    // "ok", "error" (the step's usual failure) or an error code by name.
    private static bool Outcome(string text, ReviewErrorCode usualError, Action<ReviewErrorCode> set, out string error)
    {
        error = string.Empty;
        switch (text.ToLowerInvariant())
        {
            case "ok":
                set(ReviewErrorCode.NoError);
                return true;
            case "error":
                set(usualError);
                return true;
        }

        if (!int.TryParse(text, out _) && Enum.TryParse<ReviewErrorCode>(text, true, out var code) && Enum.IsDefined(code))
        {
            set(code);
            return true;
        }

        error = $"'{text}' is not ok, error or one of {string.Join(", ", Enum.GetNames<ReviewErrorCode>())}";
        return false;
    }
}
