/*
 * Starts the published native program as a separate process and judges it by its exit code, output
 * and files. Play runs either build with the same arguments and returns what can be compared, with
 * the parts that vary from run to run removed. The replay tests cover kept sessions and a session
 * recorded natively and replayed by the build. The remaining tests cover the report, the event
 * timeline, the demo scenes and a real window.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// The published native program against the build beside the tests: the same play for the same
/// input, the kept sessions replayed, and every kind of run it offers. Skipped unless
/// GEAR_GUN_NATIVE names the program (.ci/run publishes it first).
/// </summary>
public sealed partial class NativeBuildTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "native-build-test", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never made the folder ends here too: DirectoryNotFoundException is an
        // IOException and is swallowed.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    // Through the start-up: a headless run holds its web answers to fixed frames, so the seed repeats it.
    public static TheoryData<string, string[]> HeadlessRuns() => new()
    {
        { "joystick, ads and coffee breaks", ["--attempts", "6", "--seed", "1", "--ads", "fill=1", "--remote", "interstitial_start_count=1,interstitial_time=25,coffee_break_panel_status=true,coffee_break_rw_button_status=true"] },
        { "runner, Turkish, simple panel", ["--attempts", "3", "--seed", "2", "--movement", "runner", "--language", "tr", "--settings-panel", "simple"] },
    };

    [NativeTheory]
    [MemberData(nameof(HeadlessRuns))]
    public void HeadlessAutoplayGivesTheJitBuildsLinesAndStoredFiles(string what, string[] args)
    {
        var jit = Play(native: false, args);
        var native = Play(native: true, args);

        // Two empty outputs would be equal, so the build must first show that it printed
        // something.
        Assert.True(jit.Lines.Length > 1, $"{what}: the build printed no attempt lines");
        Assert.Equal(jit.Lines, native.Lines);
        // Comparing the sorted names first means the lookup in the loop below can't miss, and a
        // file that only one build wrote is a failure.
        Assert.Equal(jit.Files.Keys.Order(StringComparer.Ordinal), native.Files.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, text) in jit.Files)
        {
            Assert.True(text == native.Files[name], $"{what}: {name} differs\nbuild:\n{text}\nnative:\n{native.Files[name]}");
        }
    }

    public static TheoryData<string> Sessions() => Replay.RecordedSessionTests.Sessions();

    [NativeTheory]
    [MemberData(nameof(Sessions))]
    public void EveryKeptSessionPlaysAsItWasRecorded(string name)
    {
        var (code, output, error) = Executable.Run(native: true, null, "--replay", Path.Combine(AppContext.BaseDirectory, "replays", name), "--headless");

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // The verdict is the last line of the output; trimming keeps a trailing line break from
        // leaving an empty one there.
        Assert.StartsWith("The replay matches its recording: ", output.TrimEnd().Split('\n')[^1], StringComparison.Ordinal);
    }

    [NativeFact]
    public void ASessionRecordedByTheNativeProgramPlaysTheSameInTheBuild()
    {
        // Through the start-up scene: the recording keeps the web answers and the frames they came at.
        Directory.CreateDirectory(_dir);
        string replay = Path.Combine(_dir, "native.replay");
        var recorded = Executable.Run(native: true, null, "--headless", "--autoplay", "--attempts", "2", "--seed", "3", "--data-dir", Path.Combine(_dir, "data"), "--record", replay);
        Assert.True(recorded.Code == 0, recorded.Error);

        // Run without the native argument: the recording crosses from the native program to the
        // build, so a difference in play between the two shows up as a mismatch.
        var (code, output, error) = Executable.Run(null, "--replay", replay, "--headless");

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.StartsWith("The replay matches its recording: ", output.TrimEnd().Split('\n')[^1], StringComparison.Ordinal);
    }

    [NativeFact]
    public void TheReportAndTheEventTimelineComeOutOfANativeRun()
    {
        string data = Path.Combine(_dir, "data");
        string report = Path.Combine(_dir, "out", "balance.html");
        var run = Executable.Run(native: true, null, "--headless", "--report", report, "--attempts", "2", "--seed", "1", "--scene", "Main", "--data-dir", data);
        Assert.True(run.Code == 0, $"exit {run.Code}\n{run.Output}\n{run.Error}");

        // The charts are drawn by SkiaSharp's native library, published beside the program.
        string html = File.ReadAllText(report);
        // Counts embedded PNG images with at least 1000 characters of base64, so an empty or tiny
        // picture doesn't pass for a chart. Each match needs its own prefix, so a long image
        // counts once.
        Assert.True(Regex.Count(html, "data:image/png;base64,[A-Za-z0-9+/]{1000}") >= 3, "the report carries no charts");
        // The CSV lies beside the report under the same name. Its three lines fit a header and one
        // row for each of the two attempts.
        Assert.Equal(3, File.ReadAllLines(Path.ChangeExtension(report, ".csv")).Length);

        // Reads the timeline from the data folder the run above has filled, so it has to come
        // second.
        var (code, output, error) = Executable.Run(native: true, null, "--events", data);
        Assert.True(code == 0, error);
        Assert.StartsWith("# run ", output, StringComparison.Ordinal);
        Assert.Contains("level_completed", output, StringComparison.Ordinal);
    }

    [NativeTheory]
    [InlineData("Demo")]
    [InlineData("Ragdoll")]
    public void TheDemoScenesRunHeadless(string scene)
    {
        var (code, output, error) = Executable.Run(native: true, null, "--headless", "--scene", scene, "--frames", "120", "--stats", "--data-dir", _dir);

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Contains("frames 120", output, StringComparison.Ordinal);
        // An exit code of 0 alone doesn't rule out an exception that was caught and logged, so the
        // log is searched too.
        Assert.DoesNotContain("Exception", File.ReadAllText(Path.Combine(_dir, "engine.log")), StringComparison.Ordinal);
    }

    [NativeWindowFact]
    public void TheNativeWindowStartsTheGameAndSavesANonBlankScreenshot()
    {
        string shot = Path.Combine(_dir, "shot.png");
        var (code, output, error) = Executable.Run(native: true, null, "--frames", "60", "--scene", "Main", "--screenshot", shot, "--data-dir", _dir, "--stats");

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Contains("frames 60", output, StringComparison.Ordinal);
        var (width, height, colours, topShare) = WindowSmokeTests.Inspect(shot);
        // Checks for a portrait 9:16 picture of any size by cross-multiplying, which avoids
        // rounding: 540 by 960 gives 1,036,800 on both sides. The long constants keep the products
        // from overflowing an int.
        Assert.Equal(1920L * width, 1080L * height);
        Assert.True(colours >= 16, $"only {colours} distinct colours: the frame looks blank");
        // A few stray colours could pass the count above on a nearly empty frame, so no single
        // colour may fill 90 percent or more.
        Assert.True(topShare < 0.9, $"one colour covers {topShare:P0} of the frame");
    }

    /// <summary>
    /// Runs one build and returns its output lines and stored files. The two builds write to
    /// separate folders, and files are keyed by their path relative to the folder, so the keys can
    /// be compared. The analytics folder, the engine log and the lock file are left out of the
    /// comparison.
    /// </summary>
    private (string[] Lines, Dictionary<string, string> Files) Play(bool native, string[] args)
    {
        string data = Path.Combine(_dir, native ? "native" : "build");
        var (code, output, error) = Executable.Run(native, null, ["--headless", "--autoplay", "--data-dir", data, .. args]);
        Assert.True(code == 0, $"{(native ? "native" : "build")}: exit {code}\n{output}\n{error}");

        // The summary's wall time and speed are the machine's; everything else is the game's.
        var lines = output.TrimEnd().Split('\n').Select(l => WallClock().Replace(l, string.Empty)).ToArray();
        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}analytics{Path.DirectorySeparatorChar}", StringComparison.Ordinal) && Path.GetFileName(f) is not ("engine.log" or "game.lock"))
            .ToDictionary(f => Path.GetRelativePath(data, f), File.ReadAllText);
        return (lines, files);
    }

    /// <summary>
    /// Cuts both fields together with their leading commas, so
    /// {"attempts":6,"wall_seconds":1.5,"speed":80.2} becomes {"attempts":6}. Lines without them
    /// stay as they are.
    /// </summary>
    [GeneratedRegex(@",""wall_seconds"":[0-9.]+,""speed"":[0-9.]+")]
    private static partial Regex WallClock();
}
