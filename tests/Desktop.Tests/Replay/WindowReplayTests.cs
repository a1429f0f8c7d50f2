/*
 * Starts the game as a child process, plays a level through xdotool, interrupts the game and
 * replays the kept session in a second process. The child shares no state with the test, so the
 * main steps wait for signs of progress in engine.log, the analytics file or the child's output
 * before the next input is sent. The attempt lines gathered from the first process are then
 * compared with those the replay prints.
 */
using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests.Replay;

using Game.Extensions;

/// <summary>
/// A session played with real pointer events in the window of a child process, on an X display of
/// its own, kept with F9, played again headless. It runs beside the tests that share this process.
/// </summary>
[Collection(nameof(WindowReplayTests))]
public sealed class WindowReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "window-replay-test", Guid.NewGuid().ToString("N"));
    private readonly ChildDisplay _display = ChildDisplay.Take();

    public void Dispose()
    {
        _display.Dispose();
        try
        {
            // A folder that was never made raises DirectoryNotFoundException, which is an
            // IOException, so a test that stopped early is not failed again by its cleanup.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [XdotoolFact]
    public void ASessionPlayedInTheWindowAndKeptWithF9ReplaysHeadlessToTheSameAttemptLines()
    {
        string xdotool = XdotoolFactAttribute.Program!;
        string analytics = Path.Combine(_dir, "analytics", "social.jsonl");
        var lines = new List<string>();
        using var process = new Process { StartInfo = Executable.StartInfo(_display.Environment, "--window", "540x960", "--data-dir", _dir) };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                // Output events arrive on another thread while the test polls, so both sides take
                // this lock, and Lines hands out a copy that no later Add can disturb.
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        // Both streams are read from the start: a child that fills an unread pipe stops until
        // someone drains it.
        var error = process.StandardError.ReadToEndAsync();
        string[] Lines()
        {
            lock (lines)
            {
                return [.. lines];
            }
        }

        string Analytics() => File.Exists(analytics) ? File.ReadAllText(analytics) : string.Empty;
        void Do(params string[] args) => WindowSmokeTests.Tool(_display, xdotool, args);
        try
        {
            string window = WindowSmokeTests.Tool(_display, xdotool, "search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Assert.True(WindowSmokeTests.WaitFor(() => File.Exists(Path.Combine(_dir, "engine.log")) && File.ReadAllText(Path.Combine(_dir, "engine.log")).Contains("Game init", StringComparison.Ordinal)), "the game did not start");
            Do("windowfocus", "--sync", window);

            // A quick click on TAP TO PLAY, then a drag that steers the player for a few seconds.
            Do("mousemove", "0", "0", "sleep", "0.3");
            // Coordinates count from the window's corner, and x 270 is the middle of its 540
            // pixels.
            Do("mousemove", "--window", window, "270", "643", "mousedown", "1", "mouseup", "1");
            Assert.True(WindowSmokeTests.WaitFor(() => Analytics().Contains("level_started", StringComparison.Ordinal)), "the click did not start the level");
            var started = Stopwatch.StartNew();
            Do("mousemove", "--window", window, "270", "700", "mousedown", "1");
            foreach (var (x, y) in new[] { (230, 660), (200, 640), (240, 620), (300, 630), (330, 660), (290, 690) })
            {
                Do("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.5");
            }

            // Let go until the countdown (15 s) has run out, then hold in the gun phase (it fires) until the level ends either way.
            Do("mouseup", "1");
            // The clock began when level_started was seen, and the six drag steps sleep 6 x 0.5 =
            // 3 s, so at most 13.5 s of the 16.5 are left. Max keeps a slow run from passing a
            // negative time, which Sleep refuses.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, 16.5 - started.Elapsed.TotalSeconds)));
            Do("mousemove", "--window", window, "270", "430", "mousedown", "1");
            Assert.True(WindowSmokeTests.WaitFor(() => Analytics().Contains("level_completed", StringComparison.Ordinal) || Analytics().Contains("level_failed", StringComparison.Ordinal)), "the level did not end");
            Do("mouseup", "1", "sleep", "3");

            // Enter touches Next or Retry; the attempt's line goes out as the next level starts.
            Do("key", "Return");
            Assert.True(WindowSmokeTests.WaitFor(() => Lines().Any(l => l.StartsWith("{\"attempt\":1,", StringComparison.Ordinal))), "no attempt line\n" + string.Join('\n', Lines()));
            Do("keydown", "F9", "keyup", "F9");
            Assert.True(WindowSmokeTests.WaitFor(() => Lines().Any(l => l.StartsWith("Replay kept: ", StringComparison.Ordinal))), "F9 kept no replay\n" + string.Join('\n', Lines()));
        }
        finally
        {
            // Reached after a failed assertion too, so that the child does not outlive the test.
            Executable.Interrupt(process);
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                process.Kill(entireProcessTree: true);
            }
        }

        // The overload without a time also waits for the last output events, which the timed one
        // does not; without it Lines could still miss the final lines below.
        process.WaitForExit();
        Assert.True(process.ExitCode == DesktopApp.ExitInterrupted, $"exit {process.ExitCode}\n{error.Result}");
        Assert.True(File.Exists(Path.Combine(_dir, "replays", "last.replay")), "the session was not recorded to replays/last.replay");
        string kept = Lines().First(l => l.StartsWith("Replay kept: ", StringComparison.Ordinal))["Replay kept: ".Length..];
        var played = Lines().Where(l => l.StartsWith("{\"attempt\":", StringComparison.Ordinal)).ToList();

        var (code, output, replayError) = Executable.Run(null, "--replay", kept, "--headless");

        Assert.True(code == 0, output + replayError);
        var replayed = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        // The two sequences must agree in count, order and text, so a missing attempt fails as
        // surely as a changed one.
        Assert.Equal(played, replayed.Where(l => l.StartsWith("{\"attempt\":", StringComparison.Ordinal)));
        Assert.StartsWith("The replay matches its recording: ", replayed[^1], StringComparison.Ordinal);
    }
}
