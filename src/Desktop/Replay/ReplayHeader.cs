using System.Globalization;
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
            var header = JsonSerializer.Deserialize(json, ReplayHeaderJson.Default.ReplayHeader) ?? throw new ReplayFileException("the replay is damaged: its header is empty.");
            header.Check();
            return header;
        }
        catch (JsonException e)
        {
            throw new ReplayFileException($"the replay is damaged: its header is not readable ({e.Message}).");
        }
    }

    // The earliest and latest clock start a replay may set: the game's "now" moves on from it by the frames' real time.
    private static readonly long EarliestClock = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
    private static readonly long LatestClock = new DateTime(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>Every field a replay plays from is there and is one this game can play (a header is outside input: any may be null or out of range).</summary>
    private void Check()
    {
        string? missing = Absent(Game) ? "game" : Absent(Recorded) ? "recorded" : Absent(Host) ? "host" : Absent(Device) ? "device"
            : Absent(Culture) ? "culture" : Absent(Language) ? "language" : Absent(Movement) ? "movement" : Absent(SettingsPanel) ? "settingsPanel"
            : HasNull(Ads) ? "ads" : HasNull(Review) ? "review" : HasNull(Remote) ? "remote" : HasNull(RemoteService) ? "remoteService"
            : HasNull(Secrets) ? "secrets" : HasNull(Unkept) ? "unkept"
            : HasNull(Files) || Array.Exists(Files, static f => Absent(f.Path) || Absent(f.Data)) ? "files"
            : null;
        if (missing is not null)
        {
            throw new ReplayFileException($"the replay is damaged: its header has no {missing}.");
        }

        if (Host is not ("window" or "headless"))
        {
            throw new ReplayFileException($"the replay is damaged: its header names a host '{Host}'.");
        }

        if (ClockStart < EarliestClock || ClockStart > LatestClock)
        {
            throw new ReplayFileException(string.Create(CultureInfo.InvariantCulture, $"the replay is damaged: its clock starts at {ClockStart} ticks, outside the years 1970 to 9000."));
        }

        if (!IsName<SystemLanguage>(Language) || !IsName<MovementVariant>(Movement) || !IsName<SettingsPanelVariant>(SettingsPanel))
        {
            throw new ReplayFileException("the replay names a language, movement or settings panel this game does not know.");
        }

        try
        {
            _ = CultureInfo.GetCultureInfo(Culture);
        }
        catch (CultureNotFoundException)
        {
            throw new ReplayFileException($"it was recorded in the culture '{Culture}', which this machine does not have.");
        }

        if (Secrets.Except(SecretNames, StringComparer.Ordinal).FirstOrDefault() is { } secret)
        {
            throw new ReplayFileException($"the replay is damaged: its header names a setting '{secret}' that is none of the game's secrets.");
        }

        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Files)
        {
            if (!StoredFiles.IsSafe(file.Path))
            {
                throw new ReplayFileException($"the stored files cannot be restored: it names a stored file '{file.Path}' that is not one of the game's.");
            }

            if (!paths.Add(file.Path))
            {
                throw new ReplayFileException($"the replay is damaged: its header holds the stored file '{file.Path}' twice.");
            }

            if (file.Data.Length > StoredFiles.MaxFileBytes)
            {
                throw new ReplayFileException($"the replay is damaged: its stored file '{file.Path}' is larger than a stored file can be.");
            }
        }
    }

    // Null where the type says never: JSON can hold null for any field.
    private static bool Absent(object? value) => value is null;

    private static bool HasNull<T>(T[]? items)
        where T : class => items is null || Array.Exists(items, static i => i is null);

    // A member's name as the recording writes it (Enum.TryParse alone would take "7").
    private static bool IsName<T>(string name)
        where T : struct, Enum => Enum.GetNames<T>().Contains(name, StringComparer.Ordinal);

    private static readonly string[] SecretNames = [GameSecrets.DataPasswordVariable, GameSecrets.CryptoKeyVariable];

    /// <summary>The environment variables whose values change how stored files read.</summary>
    public static string[] SecretsSet() =>
        SecretNames.Where(v => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(v))).ToArray();

    /// <summary>
    /// The run as recorded, with what the replay's own command line may choose (headless, data
    /// folder, log, figures, window). The recorded settings go through the command line's own
    /// checks, so a replay never runs a setting the game would refuse on its command line.
    /// </summary>
    public DesktopOptions ToOptions(DesktopOptions replay)
    {
        var args = new List<string> { "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--device", Device };
        if (replay.WindowSize is null && Window is not null)
        {
            if (Window is not [int w, int h])
            {
                throw new ReplayFileException("the replay is damaged: its window is not a width and a height.");
            }

            args.AddRange(["--window", string.Create(CultureInfo.InvariantCulture, $"{w}x{h}")]);
        }

        if (Scene is not null)
        {
            args.AddRange(["--scene", Scene]);
        }

        foreach (var (option, pairs) in new[] { ("--ads", Ads), ("--review", Review), ("--remote", Remote), ("--remote-service", RemoteService) })
        {
            foreach (string pair in pairs)
            {
                // One pair per value: a comma inside would be split into others.
                if (pair.Contains(',', StringComparison.Ordinal))
                {
                    throw new ReplayFileException($"the replay's recorded settings are not this game's: {option} '{pair}'.");
                }

                args.AddRange([option, pair]);
            }
        }

        if (Offline)
        {
            args.Add("--offline");
        }

        if (Probe is not null)
        {
            args.AddRange(["--probe", Probe]);
        }

        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Ok)
        {
            throw new ReplayFileException($"the replay's recorded settings are not this game's: {parsed.Error?.TrimEnd('.')}.");
        }

        var recorded = parsed.Options!;
        return new DesktopOptions
        {
            Headless = replay.Headless,
            DataDir = replay.DataDir,
            Verbose = replay.Verbose,
            Stats = replay.Stats,
            Overlay = replay.Overlay,
            Frames = replay.Frames,
            ScreenshotPath = replay.ScreenshotPath,
            WindowSize = replay.WindowSize ?? recorded.WindowSize,
            ReplayPath = replay.ReplayPath,
            Seed = recorded.Seed,
            Device = recorded.Device,
            Scene = recorded.Scene,
            AdOverrides = recorded.AdOverrides,
            ReviewOverrides = recorded.ReviewOverrides,
            RemoteValues = recorded.RemoteValues,
            RemoteServiceOverrides = recorded.RemoteServiceOverrides,
            Offline = recorded.Offline,
            ProbeAddress = recorded.ProbeAddress,
            Language = Enum.Parse<SystemLanguage>(Language),
            Movement = Enum.Parse<MovementVariant>(Movement),
            SettingsPanel = Enum.Parse<SettingsPanelVariant>(SettingsPanel),
        };
    }
}

/// <summary>The header's JSON, written and read by generated code (no reflection in a native build).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ReplayHeader))]
internal sealed partial class ReplayHeaderJson : JsonSerializerContext;
