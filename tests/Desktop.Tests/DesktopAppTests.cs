/*
 * Checks the command line as its user meets it: help, version, exit codes, reports, and how
 * options change the game. Each test calls the fixture's Run, which returns when the program has
 * ended, and then inspects the output, the files in Dir and the static state the run left in this
 * process, such as the active scene, the remote values and the sandbox settings. That state
 * outlives a run, so tests that compare two runs reset the world between them, and those that
 * change the language or the environment restore it.
 */
using Engine;

namespace Desktop.Tests;

/// <summary>
/// Dir does not exist when a test starts, so runs with --data-dir also show that the program makes
/// it. Where a test never names it, the delete in Dispose throws DirectoryNotFoundException, which
/// is an IOException and is swallowed there.
/// </summary>
public sealed class DesktopAppTests() : DesktopRunFixture("desktop-tests", createFolder: false)
{
    [Fact]
    public void HelpNamesTheProgramAndEveryOptionAndVersionPrintsOneLine()
    {
        var (code, output, error) = Run("--help");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Contains("gear-gun [command] [options]", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Desktop", output, StringComparison.Ordinal);
        // Two entries include their placeholder, so the help must also show that --player and
        // sweep take a value.
        foreach (var option in new[] { "--headless", "--frames", "--data-dir", "--device", "--autoplay", "--player <PROFILE>", "--ads", "--version", "sweep <PLAN>" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }

        // A value that may be left out is shown as such.
        Assert.Contains("--events [DIR]", output, StringComparison.Ordinal);
        Assert.DoesNotContain("--events <DIR>", output, StringComparison.Ordinal);

        (code, output, _) = Run("--version");
        Assert.Equal(0, code);
        Assert.Matches(@"^Gear Gun \d+\.\d+\.\d+\r?\n$", output);

        (code, _, error) = Run("--nope");
        Assert.Equal(2, code);
        Assert.Equal("error: Unknown option '--nope'. See --help." + Environment.NewLine, error);
    }

    [Fact]
    public void HeadlessRunStepsTheFramesSilentlyAndReports()
    {
        // Recent messages are kept in static memory. Without this, a warning from an earlier test
        // would fail the last assertion, which accepts nothing above Info.
        Debug.ClearRecent();
        var (code, output, error) = Run("--headless", "--frames", "5", "--stats", "--scene", "Demo", "--data-dir", Dir);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.StartsWith("frames 5, mean ", output, StringComparison.Ordinal);
        foreach (var part in new[] { "fps", "p50", "p99", "update", "render", "bytes/frame" })
        {
            Assert.Contains(part, output, StringComparison.Ordinal);
        }

        string log = File.ReadAllText(Path.Combine(Dir, "engine.log"));
        Assert.Contains("Sound is off", log, StringComparison.Ordinal);
        Assert.DoesNotContain(Debug.Recent, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void SeedMakesTheSharedGeneratorRepeat()
    {
        Run("--headless", "--frames", "3", "--seed", "7", "--scene", "Demo", "--data-dir", Dir);
        // What the generator gives after a run depends on the seed and on how many numbers the
        // frames drew. Both runs therefore use the same scene and frame count, and the world is
        // reset between them.
        float first = RandomSource.Value;
        World.Reset();
        Run("--headless", "--frames", "3", "--seed", "7", "--scene", "Demo", "--data-dir", Dir);
        Assert.Equal(first, RandomSource.Value);
    }

    [Fact]
    public void WithoutASceneTheGameStartsInItsStartupScene()
    {
        var (code, _, error) = Run("--headless", "--frames", "3", "--data-dir", Dir);
        Assert.True(code == 0, error);
        Assert.Equal("Startup", Engine.Scenes.SceneManager.ActiveScene.Name);
        Assert.Equal(0, Engine.Scenes.SceneManager.ActiveScene.BuildIndex);
        // Read after the run has ended: the sandbox network must not be left listening in this
        // process.
        Assert.False(Sandbox.Network.SandboxNetwork.Listening);
    }

    [Fact]
    public void HeadlessAutoplayPassesThroughTheStartupAndPlaysOnTheServedValues()
    {
        // The two remote values are followed to where they end up: the token into the saved
        // configuration and the attribution log, the count of 9 into RemoteManager.
        var (code, output, error) = Run("--headless", "--autoplay", "--attempts", "1", "--data-dir", Dir, "--remote", "app_open_token=tok42,interstitial_start_count=9");
        Assert.True(code == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One attempt gives two lines, the attempt itself and then the summary.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("{\"attempt\":1,", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("{\"attempts\":1,", lines[1], StringComparison.Ordinal);
        Assert.Contains("tok42", File.ReadAllText(Path.Combine(Dir, "REMOTE_CONFIG_DATA")), StringComparison.Ordinal);
        Assert.Contains("tok42", File.ReadAllText(Path.Combine(Dir, "analytics", "attribution.jsonl")), StringComparison.Ordinal);
        Assert.Equal(9, RemoteManager.Instance.InterstitialStartCount);
    }

    [Fact]
    public void OfflineTheStartupWaitsOnItsPanelAndTheRunFailsWithoutAnAttempt()
    {
        var (code, output, _) = Run("--headless", "--autoplay", "--attempts", "1", "--offline", "--data-dir", Dir);
        Assert.Equal(DesktopApp.ExitFailed, code);
        // Matching at the very start of the output proves that no attempt line came before the
        // summary.
        Assert.StartsWith("{\"attempts\":0,", output, StringComparison.Ordinal);
        Assert.Equal("Startup", Engine.Scenes.SceneManager.ActiveScene.Name);
        // On its panel, or on the check of the last Retry, which waits longer after each failure.
        Assert.True(StartupScene.Last!.NetworkPanel.IsOpen || KorvaneNetworkConnection.ChecksWaiting > 0);
        // Nothing could be fetched offline, so no served values may have been saved.
        Assert.False(File.Exists(Path.Combine(Dir, "REMOTE_CONFIG_DATA")));
    }

    [Fact]
    public void OneSeedPlaysTheSameHeadlessRunTwiceWhateverTheNetworkTakes()
    {
        // The connectivity checks go to the loopback endpoint for real; their answers must not land
        // on a frame that depends on how busy the machine is.
        string Play(string folder)
        {
            // Both resets are needed for the second run to begin like the first. Each run also
            // gets its own subfolder, so progress saved by the first cannot carry over.
            World.Reset();
            Desktop.Replay.RunState.StartFresh();
            var (code, output, error) = Run("--headless", "--autoplay", "--attempts", "4", "--seed", "7", "--data-dir", Path.Combine(Dir, folder));
            Assert.True(code == 0, error);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(5, lines.Length);
            // Attempt lines are compared as they are. Only the summary holds figures that depend
            // on real time, and these are cut out: "wall_seconds":12.5,"speed":40.2 shrinks to a
            // lone comma. The 5 lines checked above are 4 attempts and this summary.
            return string.Join('\n', lines[..^1]) + '\n' + System.Text.RegularExpressions.Regex.Replace(lines[^1], "\"(wall_seconds|speed)\":[0-9.]+", "");
        }

        Assert.Equal(Play("first"), Play("second"));
    }

    [Fact]
    public void FramesEndsAnAutoplayRunThatHasNoAttemptsToWaitFor()
    {
        // Offline, no attempt can begin: without the frame limit the run would wait for ever.
        var (code, output, error) = Run("--headless", "--autoplay", "--offline", "--frames", "300", "--data-dir", Dir);
        Assert.True(code == 0, error);
        // Zero attempts with code 0: reaching the frame limit counts as success, while the offline
        // run that asks for --attempts 1 ends with ExitFailed.
        Assert.StartsWith("{\"attempts\":0,", output, StringComparison.Ordinal);
        Assert.Contains("\"frames\":300,", output, StringComparison.Ordinal);
    }

    [Fact]
    public void AReviewOverrideHoldsForTheRunAndLeavesTheSettingsFileAsItWas()
    {
        // The review settings are static, so they are reset before the run and again at the end,
        // to keep the override from reaching later tests.
        Sandbox.Review.SandboxReview.Reset();
        var (code, _, error) = Run("--headless", "--frames", "2", "--scene", "Demo", "--data-dir", Dir, "--review", "request=error,delay=0");
        Assert.True(code == 0, error);

        var settings = Sandbox.Review.SandboxReview.Settings;
        Assert.Equal(Sandbox.Review.ReviewErrorCode.ErrorRequestingFlow, settings.Request);
        Assert.Equal(0, settings.Delay);
        string file = File.ReadAllText(Path.Combine(Dir, "sandbox", "review.json"));
        // The file must hold the defaults although the settings in memory show the override, which
        // proves that the override was not saved.
        Assert.Equal(new Sandbox.Review.SandboxReviewSettings().ToJson(), file.TrimEnd());
        Sandbox.Review.SandboxReview.Reset();
    }

    /// <summary>
    /// The params array lets each case carry its own number of arguments, from one for --bogus to
    /// three for those with --headless.
    /// </summary>
    [Theory]
    [InlineData("--frames", "none")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--headless", "--review", "launch=sometimes")]
    [InlineData("--headless", "--language", "zz")]
    [InlineData("--headless", "--movement", "fly")]
    public void BadOptionsExitWithCodeTwoAndOneLine(params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void LanguageMovementAndPanelOptionsShapeTheGameOfTheRun()
    {
        // The system language is static for the whole process, so it is saved here and restored
        // even when an assertion fails.
        var language = Application.SystemLanguage;
        try
        {
            var (code, _, error) = Run("--headless", "--frames", "3", "--scene", "Main", "--data-dir", Dir, "--language", "tr", "--movement", "runner", "--settings-panel", "simple");
            Assert.True(code == 0, error);
            Assert.Equal(SystemLanguage.Turkish, Application.SystemLanguage);
            Assert.NotNull(EngineObject.FindObjectOfType<PlayerRunnerMovementController>());
            Assert.NotNull(EngineObject.FindObjectOfType<SettingPanelController>());
            // The simple panel must replace the other one, not join it, so presence and absence
            // are both checked. The objects can still be found because the scene outlives the run.
            Assert.Null(EngineObject.FindObjectOfType<KorvaneSettingsPanel>());
            Assert.Equal(SystemLanguage.Turkish, LanguageInitializer.Instance.ActiveLanguage?.Language);
        }
        finally
        {
            Application.SystemLanguage = language;
        }
    }

    [LinuxFact]
    public void WindowWithoutADisplaySaysSoAndExitsWithCodeOne()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Setting null removes a variable. Both have to go, since either one can point to a
            // usable display.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var (code, _, error) = Run("--frames", "1", "--data-dir", Dir);

            // Code 1 and not 2: the options are valid, but the machine cannot carry them out.
            Assert.Equal(1, code);
            string line = Assert.Single(error.TrimEnd().Split('\n'));
            Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
            Assert.Contains("--headless", line, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
