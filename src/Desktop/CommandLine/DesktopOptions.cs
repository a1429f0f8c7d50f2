using Engine;

namespace Desktop.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    /// <summary>Frames a headless run takes when no --frames is given and the game does not quit (a minute of play).</summary>
    public const int DefaultHeadlessFrames = 3600;

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; null runs until the player (or the game) quits.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file that receives the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public DeviceProfile Device { get; init; } = DeviceProfile.Phone;

    /// <summary>Window size in pixels; null picks one from the device's shape.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The scene to start in instead of the game's start-up scene (for example "Main" or "Demo").</summary>
    public string? Scene { get; init; }

    public bool Stats { get; init; }

    /// <summary>Sandbox ad network settings for this run ("fill=0.5"), applied over the settings file.</summary>
    public IReadOnlyList<string> AdOverrides { get; init; } = [];

    /// <summary>Sandbox store answers to the review request for this run ("request=error"), applied over the settings file.</summary>
    public IReadOnlyList<string> ReviewOverrides { get; init; } = [];

    /// <summary>Remote configuration values the sandbox cloud serves for this run ("interstitial_time=20"), over its settings file.</summary>
    public IReadOnlyList<string> RemoteValues { get; init; } = [];

    /// <summary>Sandbox cloud settings for this run ("fetch=never"), applied over the settings file.</summary>
    public IReadOnlyList<string> RemoteServiceOverrides { get; init; } = [];

    /// <summary>The sandbox network starts cut.</summary>
    public bool Offline { get; init; }

    /// <summary>The page the connectivity check fetches instead of the sandbox's loopback endpoint.</summary>
    public string? ProbeAddress { get; init; }

    /// <summary>The built-in player plays (headless or in the window).</summary>
    public bool Autoplay { get; init; }

    /// <summary>With autoplay: finished attempts after which the run stops; null plays on.</summary>
    public int? Attempts { get; init; }

    public bool Verbose { get; init; }

    /// <summary>Attempts a report run plays when no --attempts is given.</summary>
    public const int DefaultReportAttempts = 50;

    /// <summary>The developer overlay is open from the first frame (F3 toggles it).</summary>
    public bool Overlay { get; init; }

    /// <summary>Print the analytics timeline instead of running the game.</summary>
    public bool ShowEvents { get; init; }

    /// <summary>The data folder whose timeline --events prints; null: the data folder in force.</summary>
    public string? EventsFolder { get; init; }

    /// <summary>With --events: go on printing as the game writes.</summary>
    public bool Follow { get; init; }

    /// <summary>Trace file (Chrome trace event format) of the run's frames, analytics and ads; with --events, of that run's timeline.</summary>
    public string? TracePath { get; init; }

    /// <summary>With --events: the events shown (back ends, names, time window).</summary>
    public Timeline.TimelineFilter EventsFilter { get; init; } = Timeline.TimelineFilter.All;

    /// <summary>With --events: one JSON object per event instead of the aligned lines.</summary>
    public bool EventsJson { get; init; }

    /// <summary>HTML file the balance report of an autoplay run goes to (a CSV of the same name beside it).</summary>
    public string? ReportPath { get; init; }

    /// <summary>The language the device reports for this run; null keeps the system's.</summary>
    public SystemLanguage? Language { get; init; }

    public MovementVariant Movement { get; init; } = MovementVariant.Joystick;

    public SettingsPanelVariant SettingsPanel { get; init; } = SettingsPanelVariant.Framework;

    /// <summary>A replay to play instead of a new session (its settings come from the file).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Where the session's replay is written (a window session records to the data folder's replays/ without it; a headless one only with it).</summary>
    public string? RecordPath { get; init; }

    /// <summary>The built-in player's profile ("expert": the player as it has always played; "novice": a new player's hand).</summary>
    public string Player { get; init; } = Desktop.Sweep.PlayerMix.Expert;

    /// <summary>The profile <see cref="Player"/> names.</summary>
    public PlayerKind PlayerKind => Player == Desktop.Sweep.PlayerMix.Novice ? PlayerKind.Novice : PlayerKind.Expert;

    /// <summary>Run a sweep of variants instead of the game (the sweep subcommand).</summary>
    public Desktop.Sweep.SweepOptions? Sweep { get; init; }

    /// <summary>The subcommand whose help was asked for (null: the game's own).</summary>
    public string? HelpFor { get; init; }

    /// <summary>The window size asked for, or the nominal default, 960 pixels tall in the device's shape (the window shrinks it to fit the screen).</summary>
    public (int Width, int Height) EffectiveWindowSize =>
        WindowSize ?? ((int)MathF.Round(960f * Device.Width / Device.Height), 960);
}
