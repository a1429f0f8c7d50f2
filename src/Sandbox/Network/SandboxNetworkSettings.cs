using System.Text.Json.Nodes;

namespace Sandbox.Network;

/// <summary>What the loopback endpoint puts in the "date" header of its answers.</summary>
public enum DateHeader
{
    /// <summary>The current time as an HTTP date.</summary>
    Valid = 0,

    /// <summary>No "date" header at all.</summary>
    Missing = 1,

    /// <summary>A "date" header whose value is not a date.</summary>
    Unreadable = 2,
}

/// <summary>
/// How the sandbox network behaves. Kept in "sandbox/network.json" in the data folder (written
/// with the defaults when missing); a run may override single values with "network.key=value"
/// pairs (<c>--offline</c> is "network.offline=on").
/// </summary>
public sealed class SandboxNetworkSettings
{
    public const string FileName = "network.json";
    public const string OverridePrefix = "network.";
    private const string Label = "Sandbox network";

    private static readonly (string Word, DateHeader Value)[] DateWords =
        [("valid", DateHeader.Valid), ("missing", DateHeader.Missing), ("unreadable", DateHeader.Unreadable)];

    /// <summary>The network starts cut: the loopback endpoint refuses connections until it is switched on.</summary>
    public bool Offline { get; set; }

    /// <summary>Real seconds the endpoint waits before it answers a request.</summary>
    public double Latency { get; set; }

    /// <summary>The HTTP status the endpoint answers with (an error status still counts as a connection).</summary>
    public int Status { get; set; } = 200;

    public DateHeader Date { get; set; } = DateHeader.Valid;

    public static string DefaultPath => SettingsFile.PathOf(FileName);

    public static SandboxNetworkSettings LoadOrCreate(string path)
    {
        var settings = new SandboxNetworkSettings();
        SettingsFile.Load(path, Label, settings.Set, () => new SandboxNetworkSettings().ToJson());
        return settings;
    }

    public void ApplyOverrides(IEnumerable<string> pairs) => SettingsFile.ApplyOverrides(pairs, OverridePrefix, Label, Set);

    /// <summary>Sets one value by its key (any letter case); null, or why the key or value does not fit.</summary>
    public string? Set(string key, string value) => key.ToLowerInvariant() switch
    {
        "offline" => SettingsFile.Flag(value, x => Offline = x),
        "latency" => SettingsFile.Number(value, 0, 30, x => Latency = x),
        "status" => int.TryParse(value, out int code) && code is >= 200 and <= 599 ? Assign(() => Status = code) : $"status must be an HTTP status from 200 to 599, not '{value}'",
        "date" => SettingsFile.Choice(value, DateWords, x => Date = x),
        _ => $"unknown key '{key}'",
    };

    public string ToJson() => SettingsFile.Indented(new JsonObject
    {
        ["offline"] = Offline,
        ["latency"] = Latency,
        ["status"] = Status,
        ["date"] = SettingsFile.WordOf(DateWords, Date),
    });

    private static string? Assign(Action set)
    {
        set();
        return null;
    }
}
