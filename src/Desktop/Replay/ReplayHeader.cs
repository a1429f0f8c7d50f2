using System.Text.Json;
using System.Text.Json.Serialization;
using Desktop.CommandLine;
using Engine;

namespace Desktop.Replay;

/// <summary>
/// What a replay starts from, the JSON of the file's first block: the build that recorded it, the
/// seeds, the device and window, the settings in force, the culture and language, the engine
/// clock's start, and the stored files as they were when the session began.
/// </summary>
internal sealed record ReplayHeader
{
    public int Format { get; init; } = ReplayFormat.Version;

    /// <summary>The version of the game that recorded it.</summary>
    public string Game { get; init; } = string.Empty;

    /// <summary>When it was recorded (UTC, the machine's clock; for people, not for the game).</summary>
    public string Recorded { get; init; } = string.Empty;

    /// <summary>"window" or "headless".</summary>
    public string Host { get; init; } = "window";

    /// <summary>The engine clock's start (UTC ticks): the game's "now" at the first frame.</summary>
    public long ClockStart { get; init; }

    public int Seed { get; init; }

    /// <summary>The seed of the ad network's fill draws in force (the settings' or the run's).</summary>
    public int? AdSeed { get; init; }

    public string Device { get; init; } = DeviceProfile.Phone.Name;

    /// <summary>The window's size in pixels (window recordings).</summary>
    public int[]? Window { get; init; }

    /// <summary>The sandbox network's badge and key were in the world (window runs).</summary>
    public bool NetworkKey { get; init; }

    /// <summary>The built-in player gave the input (it is recorded like a person's).</summary>
    public bool Autoplay { get; init; }

    public string Culture { get; init; } = string.Empty;

    /// <summary>The device language the game saw.</summary>
    public string Language { get; init; } = nameof(SystemLanguage.English);

    public string? Scene { get; init; }

    public string[] Ads { get; init; } = [];

    public string[] Review { get; init; } = [];

    public string[] Remote { get; init; } = [];

    public string[] RemoteService { get; init; } = [];

    public bool Offline { get; init; }

    public string? Probe { get; init; }

    public string Movement { get; init; } = nameof(MovementVariant.Joystick);

    public string SettingsPanel { get; init; } = nameof(SettingsPanelVariant.Framework);

    /// <summary>The secret settings (environment variables) that were set; their values are never written.</summary>
    public string[] Secrets { get; init; } = [];

    /// <summary>Stored files that could not be kept, with the reason: such a recording cannot be replayed.</summary>
    public string[] Unkept { get; init; } = [];

    public StoredFileCopy[] Files { get; init; } = [];

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, ReplayHeaderJson.Default.ReplayHeader);

    public static ReplayHeader FromJson(byte[] json)
    {
        try
        {
            return JsonSerializer.Deserialize(json, ReplayHeaderJson.Default.ReplayHeader) ?? throw new ReplayFileException("the replay is damaged: its header is empty.");
        }
        catch (JsonException e)
        {
            throw new ReplayFileException($"the replay is damaged: its header is not readable ({e.Message}).");
        }
    }

    /// <summary>The environment variables whose values change how stored files read.</summary>
    public static string[] SecretsSet() =>
        new[] { GameSecrets.DataPasswordVariable, GameSecrets.CryptoKeyVariable }.Where(v => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(v))).ToArray();

    /// <summary>The run as recorded, with what the replay's own command line may choose (headless, data folder, log, figures, window).</summary>
    public DesktopOptions ToOptions(DesktopOptions replay)
    {
        if (!DeviceProfile.TryParse(Device, out var device))
        {
            throw new ReplayFileException($"the replay names a device '{Device}' this game does not know.");
        }

        if (!Enum.TryParse<SystemLanguage>(Language, out var language)
            || !Enum.TryParse<MovementVariant>(Movement, out var movement)
            || !Enum.TryParse<SettingsPanelVariant>(SettingsPanel, out var panel))
        {
            throw new ReplayFileException("the replay names a language, movement or settings panel this game does not know.");
        }

        return new DesktopOptions
        {
            Headless = replay.Headless,
            DataDir = replay.DataDir,
            Verbose = replay.Verbose,
            Stats = replay.Stats,
            Overlay = replay.Overlay,
            Frames = replay.Frames,
            ScreenshotPath = replay.ScreenshotPath,
            WindowSize = replay.WindowSize ?? (Window is [int w, int h] ? (w, h) : null),
            ReplayPath = replay.ReplayPath,
            Seed = Seed,
            Device = device,
            Scene = Scene,
            AdOverrides = Ads,
            ReviewOverrides = Review,
            RemoteValues = Remote,
            RemoteServiceOverrides = RemoteService,
            Offline = Offline,
            ProbeAddress = Probe,
            Language = language,
            Movement = movement,
            SettingsPanel = panel,
        };
    }
}

/// <summary>The header's JSON, written and read by generated code (no reflection in a native build).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ReplayHeader))]
internal sealed partial class ReplayHeaderJson : JsonSerializerContext;
