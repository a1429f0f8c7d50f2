using Engine;

namespace Sandbox.RemoteConfig;

/// <summary>
/// The sandbox cloud services as a whole: their settings ("sandbox/remote-config.json" plus
/// overrides for one run), the timing of their answers, and the line that tells the player what
/// they are doing (<see cref="RemoteConfigOverlay"/>). Answers come on the main thread after
/// real-time delays, so they arrive while the time scale is 0 too; answers queued before
/// <see cref="Reset"/> are dropped.
/// </summary>
public static class SandboxRemoteConfig
{
    private static readonly LoadedSettings<SandboxRemoteConfigSettings> FromFile = new(static () => SandboxRemoteConfigSettings.DefaultPath, SandboxRemoteConfigSettings.LoadOrCreate);
    private static readonly OverlaySlot<RemoteConfigOverlay> Overlay = new("SandboxCloudOverlay");
    private static readonly SandboxAnswers Answers = new();

    /// <summary>
    /// The keys and values the server serves when its settings file says nothing else: the app's
    /// own table of remote keys with their defaults, handed over by the host before first use.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> ServedDefaults { get; set; } = [];

    /// <summary>The settings in force: read from the data folder's settings file on first use.</summary>
    public static SandboxRemoteConfigSettings Settings => FromFile.Value;

    /// <summary>What the services did last, in a few words ("13 values fetched and activated").</summary>
    public static string Status { get; private set; } = string.Empty;

    /// <summary>Applies "cloud.key=value" pairs (command-line style) to the settings in force.</summary>
    public static void ApplyOverrides(IEnumerable<string> pairs) => Settings.ApplyOverrides(pairs);

    /// <summary>Serves KEY=VALUE pairs for this run, over the settings file's values.</summary>
    public static void Serve(IEnumerable<string> pairs) => Settings.Serve(pairs);

    /// <summary>Back to the state of a fresh process (tests): settings read again, pending answers dropped.</summary>
    public static void Reset()
    {
        Answers.Reset();
        FromFile.Forget();
        Overlay.Forget();
        Status = string.Empty;
        CloudRemoteConfig.Reset();
    }

    /// <summary>Runs an answer on the main thread after real seconds (the next frame for 0).</summary>
    internal static void After(double seconds, Action action) => Answers.After(seconds, action);

    internal static void Report(string line, bool busy)
    {
        Status = line;
        Debug.Log("Sandbox cloud: " + line);
        Overlay.Get().Show(line, busy);
    }
}
