using Desktop.CommandLine;
using Engine;

namespace Desktop.Tests;

public sealed class CommandLineParserTests
{
    public static TheoryData<string, Func<DesktopOptions, bool>> GoodLines => new()
    {
        { "", o => !o.Headless && o.Frames is null && o.Scene is null && o.Device == DeviceProfile.Phone && o.EffectiveWindowSize == (540, 960)
            && o.Language is null && o.Movement == MovementVariant.Joystick && o.SettingsPanel == SettingsPanelVariant.Framework },
        { "--language tr", o => o.Language == SystemLanguage.Turkish },
        { "--language=de-AT", o => o.Language == SystemLanguage.German },
        { "--language EN", o => o.Language == SystemLanguage.English },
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
        { "--headless --autoplay --attempts 3", o => o.Headless && o.Autoplay && o.Attempts == 3 },
        { "--ads fill=0.5,length=3 --ads reward=skip", o => o.AdOverrides.SequenceEqual(new[] { "fill=0.5", "length=3", "reward=skip" }) },
        { "-h", o => o.ShowHelp },
        { "--help", o => o.ShowHelp },
        { "--version", o => o.ShowVersion },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void GoodCommandLinesGiveTheirOptions(string line, Func<DesktopOptions, bool> check)
    {
        var result = CommandLineParser.Parse(Split(line));
        Assert.True(result.Ok, result.Error);
        Assert.True(check(result.Options!), line);
    }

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
    [InlineData("--language xx", "--language takes a language code such as en, tr or de, not 'xx'")]
    [InlineData("--language klingon", "not 'klingon'")]
    [InlineData("--language", "--language needs a value")]
    [InlineData("--movement fly", "--movement takes joystick or runner, not 'fly'")]
    [InlineData("--settings-panel fancy", "--settings-panel takes framework or simple, not 'fancy'")]
    public void BadCommandLinesSayWhatIsWrongInOneLine(string line, string expected)
    {
        var result = CommandLineParser.Parse(Split(line));
        Assert.False(result.Ok);
        Assert.Contains(expected, result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', result.Error!);
    }

    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
