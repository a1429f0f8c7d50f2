using System.Text.Json.Nodes;

namespace Sandbox.Analytics;

/// <summary>The answer a tracking-authorization request gets.</summary>
public enum TrackingAnswer
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

/// <summary>
/// How the sandbox analytics behave: for now, what the tracking-authorization request answers.
/// Kept in "sandbox/analytics.json" in the data folder (written with the defaults when missing).
/// </summary>
public sealed class SandboxAnalyticsSettings
{
    public const string FileName = "analytics.json";
    private const string Label = "Sandbox analytics";

    private static readonly (string Word, TrackingAnswer Value)[] TrackingWords =
    [
        ("not-determined", TrackingAnswer.NotDetermined),
        ("restricted", TrackingAnswer.Restricted),
        ("denied", TrackingAnswer.Denied),
        ("authorized", TrackingAnswer.Authorized),
    ];

    public TrackingAnswer Tracking { get; set; } = TrackingAnswer.NotDetermined;

    public static string DefaultPath => SettingsFile.PathOf(FileName);

    public static SandboxAnalyticsSettings LoadOrCreate(string path)
    {
        var settings = new SandboxAnalyticsSettings();
        SettingsFile.Load(path, Label, settings.Set, () => new SandboxAnalyticsSettings().ToJson());
        return settings;
    }

    public string? Set(string key, string value) => key.ToLowerInvariant() switch
    {
        "tracking" => SettingsFile.Choice(value, TrackingWords, x => Tracking = x),
        _ => $"unknown key '{key}'",
    };

    public string ToJson() => SettingsFile.Indented(new JsonObject { ["tracking"] = SettingsFile.WordOf(TrackingWords, Tracking) });
}
