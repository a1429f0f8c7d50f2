/*
 * Pins the command line's grammar: which lines CommandLineParser accepts, what options they turn
 * into, and what message a refused line gives. Two theories share the work. Good lines come from
 * GoodLines, each with a predicate run on the parsed options; bad lines sit in the attributes,
 * each with a fragment its error must contain. Both cut the line into arguments with Split and
 * read the outcome from the result's Ok, Options and Error. Parsing also looks at the file system
 * for some paths.
 */
using Desktop.CommandLine;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// Some rows depend on the machine: /tmp must be a folder, /etc/hostname and /dev/null must exist
/// and not be folders, and /no/such/folder must be absent. A system without those paths can fail
/// these rows although the parser has not changed.
/// </summary>
public sealed class CommandLineParserTests
{
    /// <summary>
    /// Rules these rows hold: --report turns on autoplay and 50 attempts, but an explicit
    /// --attempts 5 wins. List options add up across commas and repeats, so --ads fill=0.5,length=3
    /// --ads reward=skip gives three entries in order. The folder after --events is optional, so in
    /// --events --follow it stays null. A value may start with one dash, as in --seed -42. Back end
    /// names are lowered (Ads to ads), and de-AT gives German whatever its region. --remote
    /// app_open_token= keeps its empty value. The empty line pins the defaults.
    /// </summary>
    public static TheoryData<string, Func<DesktopOptions, bool>> GoodLines => new()
    {
        { "", o => !o.Headless && o.Frames is null && o.Scene is null && o.Device == DeviceProfile.Phone && o.EffectiveWindowSize == (540, 960)
            && o.Language is null && o.Movement == MovementVariant.Joystick && o.SettingsPanel == SettingsPanelVariant.Framework },
        { "--language tr", o => o.Language == SystemLanguage.Turkish },
        { "--language=de-AT", o => o.Language == SystemLanguage.German },
        { "--language EN", o => o.Language == SystemLanguage.English },
        { "--language pt-BR", o => o.Language == SystemLanguage.Portuguese },
        { "--language ru", o => o.Language == SystemLanguage.Russian },
        { "--language es-MX", o => o.Language == SystemLanguage.Spanish },
        { "--language fr", o => o.Language == SystemLanguage.French },
        { "--movement runner --settings-panel simple", o => o.Movement == MovementVariant.Runner && o.SettingsPanel == SettingsPanelVariant.Simple },
        { "--movement Joystick --settings-panel framework", o => o.Movement == MovementVariant.Joystick && o.SettingsPanel == SettingsPanelVariant.Framework },
        { "--headless --frames 120", o => o.Headless && o.Frames == 120 },
        { "--frames=5 --stats --verbose", o => o.Frames == 5 && o.Stats && o.Verbose },
        { "--screenshot out/shot.png --frames 2", o => o.ScreenshotPath == "out/shot.png" && o.Frames == 2 },
        { "--data-dir /tmp/x", o => o.DataDir == "/tmp/x" },
        { "--seed -42", o => o.Seed == -42 },
        { "--device tablet", o => o.Device == DeviceProfile.Tablet && o.EffectiveWindowSize == (720, 960) },
        { "--device=1080x2340@400", o => o.Device.Width == 1080 && o.Device.Height == 2340 && o.Device.Dpi == 400f },
        { "--window 800x600", o => o.EffectiveWindowSize == (800, 600) },
        { "--scene Demo", o => o.Scene == "Demo" },
        { "--headless --autoplay --attempts 3", o => o.Headless && o.Autoplay && o.Attempts == 3 && o.PlayerKind == PlayerKind.Expert },
        { "--headless --autoplay --player novice --seed 4", o => o.PlayerKind == PlayerKind.Novice && o.Seed == 4 },
        { "--report /tmp/r.html --player Expert", o => o.Autoplay && o.PlayerKind == PlayerKind.Expert },
        { "--ads fill=0.5,length=3 --ads reward=skip", o => o.AdOverrides.SequenceEqual(new[] { "fill=0.5", "length=3", "reward=skip" }) },
        { "--overlay", o => o.Overlay && !o.Headless },
        { "--events", o => o.ShowEvents && o.EventsFolder is null && !o.Follow },
        { "--events --follow --data-dir /tmp", o => o.ShowEvents && o.EventsFolder is null && o.Follow && o.DataDir == "/tmp" },
        { "--events /tmp --follow", o => o.ShowEvents && o.EventsFolder == "/tmp" && o.Follow },
        { "--events --only Ads,cloud --name level_*,ad_impression --from 2.5 --to 10 --json", o => o.EventsFilter.Only.SequenceEqual(["ads", "cloud"])
            && o.EventsFilter.Names.SequenceEqual(["level_*", "ad_impression"]) && o.EventsFilter.From == 2.5 && o.EventsFilter.To == 10 && o.EventsJson },
        { "--events /tmp --trace /tmp/t.json", o => o.ShowEvents && o.TracePath == "/tmp/t.json" },
        { "--headless --trace /tmp/t.json", o => o.TracePath == "/tmp/t.json" && !o.ShowEvents && o.EventsFilter.Only.Count == 0 && o.EventsFilter.Names.Count == 0 && o.EventsFilter.From is null && !o.EventsJson },
        { "--headless --report /tmp/r.html", o => o.ReportPath == "/tmp/r.html" && o.Autoplay && o.Attempts == 50 },
        { "--report /tmp/r.HTML --attempts 5", o => o.Autoplay && o.Attempts == 5 },
        { "--report /no/such/folder/r.html", o => o.ReportPath == "/no/such/folder/r.html" },
        { "--review request=error,launch=StoreNotFound --review delay=0,show=off", o => o.ReviewOverrides.SequenceEqual(new[] { "request=error", "launch=StoreNotFound", "delay=0", "show=off" }) },
        { "--remote interstitial_time=20,coffee_break_panel_status=true --remote app_open_token=", o => o.RemoteValues.SequenceEqual(new[] { "interstitial_time=20", "coffee_break_panel_status=true", "app_open_token=" }) },
        { "--remote-service fetch=never,fetchDelay=2", o => o.RemoteServiceOverrides.SequenceEqual(new[] { "fetch=never", "fetchDelay=2" }) },
        { "--offline --probe https://example.com/", o => o.Offline && o.ProbeAddress == "https://example.com/" },
        { "", o => !o.Offline && o.ProbeAddress is null && o.RemoteValues.Count == 0 },
        { "-h", o => o.ShowHelp },
        { "--help", o => o.ShowHelp },
        { "--version", o => o.ShowVersion },
    };

    /// <summary>
    /// The rows come from a property and not from inline attributes because an attribute argument
    /// cannot hold a delegate.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodLines))]
    public void GoodCommandLinesGiveTheirOptions(string line, Func<DesktopOptions, bool> check)
    {
        // An empty line splits into no arguments at all, which is how the default options are
        // tested.
        var result = CommandLineParser.Parse(Split(line));
        // Ok goes first: a refused line then fails with the parser's own message, before the
        // Options below are read as non-null.
        Assert.True(result.Ok, result.Error);
        // A predicate only answers true or false, so the line is passed as the message to show
        // which row failed; to find the failing clause, its conditions must be tried one by one.
        Assert.True(check(result.Options!), line);
    }

    /// <summary>
    /// Many rows sit at a boundary. --window 40x40 and 99999x99999 fall outside 100 to 8192 pixels,
    /// and --device 300x3000 is 10:1 against a limit of 4:1. --frames 1 --frames 9 is refused,
    /// where list options may repeat. --attempts and --player need autoplay; --only, --json and
    /// --follow need --events. --trace wants its folder to exist, whereas --report accepts a
    /// missing folder unless a file blocks the way, and then names that file even when the path
    /// goes deeper: /etc/hostname/deeper/r.html is blamed on /etc/hostname.
    /// </summary>
    [Theory]
    [InlineData("--fast", "Unknown option '--fast'")]
    [InlineData("play", "Unexpected argument 'play'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --stats", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1, not '0'")]
    [InlineData("--frames -3", "at least 1, not '-3'")]
    [InlineData("--frames 1.5", "not '1.5'")]
    [InlineData("--frames 99999999999", "not '99999999999'")]
    [InlineData("--seed x", "--seed takes a whole number")]
    [InlineData("--attempts 0", "--attempts takes a whole number of at least 1")]
    [InlineData("--device watch", "--device takes phone, tall-phone, tablet or WxH@DPI")]
    [InlineData("--device 1080x0@400", "not '1080x0@400'")]
    [InlineData("--window 540", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window 0x960", "not '0x960'")]
    [InlineData("--window=x", "not 'x'")]
    [InlineData("--stats=yes", "--stats takes no value")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--screenshot= ", "--screenshot needs a value")]
    [InlineData("--screenshot=\t", "--screenshot needs a file name")]
    [InlineData("--frames 1 --frames 9", "'--frames' expects a single argument")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--headless --overlay", "--overlay needs the window")]
    [InlineData("--follow", "--follow goes with --events")]
    [InlineData("--events /no/such/folder", "--events: there is no folder '/no/such/folder'")]
    [InlineData("--events /etc/hostname", "'/etc/hostname' is a file")]
    [InlineData("--events --autoplay", "cannot be used with --autoplay")]
    [InlineData("--events /tmp --frames 3", "cannot be used with --frames")]
    [InlineData("--only ads", "--only goes with --events")]
    [InlineData("--headless --json", "--json goes with --events")]
    [InlineData("--events --only ads,billing", "--only takes back ends (social, cloud, attribution, gameanalytics, ads), not 'billing'")]
    [InlineData("--events --from -1", "--from takes seconds from the run's first event (0 or more, for example 12.5), not '-1'")]
    [InlineData("--events --from 10 --to 5", "--to (5) is before --from (10)")]
    [InlineData("--events --follow --trace /tmp/t.json", "it cannot be used with --follow")]
    [InlineData("--trace /no/such/folder/t.json", "--trace: the folder '/no/such/folder' does not exist")]
    [InlineData("--trace /tmp", "--trace takes a file, and '/tmp' is a folder")]
    [InlineData("--report", "--report needs a value")]
    [InlineData("--report /tmp", "'/tmp' is a folder")]
    [InlineData("--report /etc/hostname/r.html", "--report: '/etc/hostname' is a file, so no folder can be made there.")]
    [InlineData("--report /etc/hostname/deeper/r.html", "--report: '/etc/hostname' is a file, so no folder can be made there.")]
    [InlineData("--report /tmp/r.txt", "give a file ending in .html")]
    [InlineData("--ads fill=2", "--ads: '2' is not a number from 0 to 1")]
    [InlineData("--ads fill=0.5,nonsense=1", "--ads: unknown key 'nonsense' (known: fill, loadDelay")]
    [InlineData("--ads autoClose", "--ads: 'autoClose' needs a value: KEY=VALUE")]
    [InlineData("--ads reward=3", "--ads: reward must be watch or skip, not '3'")]
    [InlineData("--window 99999x99999", "each side 100 to 8192 pixels), not '99999x99999'")]
    [InlineData("--window 40x40", "not '40x40'")]
    [InlineData("--device 100000x100000@400", "not '100000x100000@400'")]
    [InlineData("--device 300x3000@400", "at most 4:1")]
    [InlineData("--device 1080x1920@NaN", "50 to 1000 dpi), not '1080x1920@NaN'")]
    [InlineData("--data-dir /dev/null", "--data-dir: the folder '/dev/null' cannot be used: a file is in its place.")]
    [InlineData("--review", "--review needs a value")]
    [InlineData("--review request=maybe", "--review: 'maybe' is not ok, error or one of")]
    [InlineData("--review launch=ok,colour=red", "--review: unknown key 'colour' (keys: request, launch, delay, show)")]
    [InlineData("--review delay=-1", "--review: delay must be a number of seconds from 0 to 600, not '-1'")]
    [InlineData("--review show=maybe", "--review: show must be on or off")]
    [InlineData("--review request", "--review: 'request' is not KEY=VALUE")]
    [InlineData("--remote interstitial_time", "--remote: 'interstitial_time' is not KEY=VALUE")]
    [InlineData("--remote =20", "--remote: '=20' is not KEY=VALUE")]
    [InlineData("--remote", "--remote needs a value")]
    [InlineData("--probe ftp://example.com/", "--probe takes an http or https address")]
    [InlineData("--probe example.com", "not 'example.com'")]
    [InlineData("--offline=yes", "--offline takes no value")]
    [InlineData("--remote-service fetch=maybe", "--remote-service: 'maybe' is not one of success, empty, network-error")]
    [InlineData("--remote-service fetchDelay=-1", "--remote-service: '-1' is not a number from 0 to 600")]
    [InlineData("--remote-service colour=blue", "--remote-service: unknown key 'colour'")]
    [InlineData("--language xx", "--language takes a language code such as en, tr or de, not 'xx'")]
    [InlineData("--language klingon", "not 'klingon'")]
    [InlineData("--language", "--language needs a value")]
    [InlineData("--movement fly", "--movement takes joystick or runner, not 'fly'")]
    [InlineData("--settings-panel fancy", "--settings-panel takes framework or simple, not 'fancy'")]
    [InlineData("--headless --attempts 3", "--attempts goes with --autoplay (or --report).")]
    [InlineData("--player novice", "--player goes with --autoplay (or --report).")]
    [InlineData("--autoplay --player pro", "--player takes expert or novice, not 'pro'")]
    public void BadCommandLinesSayWhatIsWrongInOneLine(string line, string expected)
    {
        // Parse must hand a refusal back in the result; a thrown exception would fail the row
        // here.
        var result = CommandLineParser.Parse(Split(line));
        Assert.False(result.Ok);
        // A fragment is enough, so the wording around it may change freely. The match is
        // case-sensitive, and many fragments include the quoted input, which proves that the
        // message names the wrong value.
        Assert.Contains(expected, result.Error, StringComparison.Ordinal);
        // Error cannot be null here, since the check above would have failed first.
        Assert.DoesNotContain('\n', result.Error!);
    }

    /// <summary>
    /// Cuts at spaces only and knows no quotes, so a row cannot hold an argument with a space in
    /// it. Repeated and trailing spaces vanish: "--screenshot= " reaches the parser with nothing
    /// after the equals sign and is told it needs a value. A tab is no separator, so
    /// "--screenshot=\t" arrives with the tab as its value and gets the other message, about a file
    /// name. Splitting at tabs as well would merge the two cases and fail the second.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
