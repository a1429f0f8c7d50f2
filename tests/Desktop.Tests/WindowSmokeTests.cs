/*
 * Starts the real executable with a window and judges it from outside, by its exit code, its
 * output and the files it leaves. One test counts the colours of a saved screenshot; the other
 * sends mouse and key events with xdotool and waits for the file that proves each one arrived. The
 * game and xdotool must get the same display environment, or the events would miss the window.
 * Each test has its own display and temporary folder, both given up in Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// Runs the executable in its window mode as a child process, on an X display of its own, and looks
/// at the frame it saved. Nothing of this process's state is touched, so it runs beside the others.
/// </summary>
[Collection(nameof(WindowSmokeTests))]
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh GUID keeps one test from finding
    /// another's screenshots or logs.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-window-test", Guid.NewGuid().ToString("N"));
    private readonly ChildDisplay _display = ChildDisplay.Take();

    public void Dispose()
    {
        _display.Dispose();
        try
        {
            // A folder that was never created, or a file still in use, raises an IOException,
            // which must not fail a test that has passed.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void WindowDrawsTheDemoSceneAndSavesANonBlankScreenshot()
    {
        string shot = Path.Combine(_dir, "shot.png");
        var (code, output, error) = Executable.Run(_display.Environment, "--frames", "45", "--scene", "Demo", "--screenshot", shot, "--data-dir", _dir, "--stats");

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + error);
        Assert.Contains("frames 45", output, StringComparison.Ordinal);

        var (width, height, colours, topShare) = Inspect(shot);
        // Cross-multiplying compares the shape exactly, without division: 540 x 960 gives 1920 ×
        // 540 = 1080 × 960 = 1,036,800.
        Assert.Equal(1920L * width, 1080L * height); // the phone's portrait shape
        // The two checks catch different blanks: too few colours overall, or one background
        // covering nearly everything despite a few details.
        Assert.True(colours >= 16, $"only {colours} distinct colours: the frame looks blank");
        Assert.True(topShare < 0.9, $"one colour covers {topShare:P0} of the frame");
    }

    [XdotoolFact]
    public void AQuickClickStartsTheGameAndAQuickF12SavesAScreenshotThroughTheRealWindow()
    {
        string xdotool = XdotoolFactAttribute.Program!;
        string analytics = Path.Combine(_dir, "analytics", "social.jsonl");
        string shots = Path.Combine(_dir, "screenshots");
        // The game must still be running when the test interrupts it, or the exit code checked at
        // the end would differ; 1800 frames is the most it may draw.
        using var process = Process.Start(Executable.StartInfo(_display.Environment, "--frames", "1800", "--window", "540x960", "--data-dir", _dir))!;
        string Tool(params string[] args) => WindowSmokeTests.Tool(_display, xdotool, args);
        // Both pipes are drained from the start, since a full one would block the game.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            // The search waits until the window exists and may print several ids, one to a line;
            // the first is used.
            string window = Tool("search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            // A window can be up before the game is ready for input, so the click waits for the
            // log to show that the game has started.
            Assert.True(WaitFor(() => File.Exists(Path.Combine(_dir, "engine.log")) && File.ReadAllText(Path.Combine(_dir, "engine.log")).Contains("Game init", StringComparison.Ordinal)), "the game did not start");
            // The F12 below names no window, so it goes to whichever has the focus.
            Tool("windowfocus", "--sync", window);

            // "TAP TO PLAY" is centred, 1285 of 1920 device pixels from the top: (270, 643) in a 540 x 960 window.
            // From outside the window, the pointer comes in, presses and releases back to back, well within one frame.
            Tool("mousemove", "0", "0", "sleep", "0.3");
            // One xdotool call carries the move, press and release, so no process start comes
            // between them. The height is 1285 / 2 = 642.5, rounded to 643.
            Tool("mousemove", "--window", window, "270", "643", "mousedown", "1", "mouseup", "1");
            Assert.True(WaitFor(() => File.Exists(analytics) && File.ReadAllText(analytics).Contains("level_started", StringComparison.Ordinal)), "the quick click did not start the level");

            Tool("keydown", "F12", "keyup", "F12");
            Assert.True(WaitFor(() => Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length == 1), "the quick F12 saved no screenshot");
        }
        finally
        {
            // Ctrl+C ends a window run too, after its frame.
            Executable.Interrupt(process);
            // This also runs when an assertion above has failed, so the child is killed if it
            // ignores the interrupt for 60 seconds.
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                process.Kill(entireProcessTree: true);
            }
        }

        Assert.True(process.ExitCode == DesktopApp.ExitInterrupted, $"exit {process.ExitCode}\n{error.Result}");
        Assert.Contains("Screenshot saved: " + Path.GetFullPath(Directory.GetFiles(shots, "*.png")[0]), output.Result, StringComparison.Ordinal);
    }

    /// <summary>
    /// Polls every 100 ms for up to 30 seconds. The last call, after the deadline, catches a
    /// condition that came true during the final sleep.
    /// </summary>
    internal static bool WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return condition();
    }

    /// <summary>Runs <paramref name="program"/> (xdotool) against the child's display and gives what it printed.</summary>
    internal static string Tool(ChildDisplay display, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (name, value) in display.Environment)
        {
            start.Environment[name] = value;
        }

        using var p = Process.Start(start)!;
        // Reading to the end before waiting keeps the tool from blocking on a full output pipe.
        string text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), $"{program} {string.Join(' ', args)} hung");
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return text;
    }

    /// <summary>
    /// Tallies the pixels by colour, ignoring alpha, and gives the size, the number of distinct
    /// colours and the share of the commonest: 90 black pixels in 100 give 0.9. An image without
    /// pixels makes Max throw. The pixels and the image are native memory, so each is released in a
    /// finally block.
    /// </summary>
    internal static unsafe (int Width, int Height, int Colours, double TopShare) Inspect(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                var counts = new Dictionary<int, int>();
                int n = image.Width * image.Height;
                for (int i = 0; i < n; i++)
                {
                    var c = pixels[i];
                    // Packs the channels into 24 bits, one key per colour: pure red becomes 255 ×
                    // 65536 = 16711680.
                    int key = (c.R << 16) | (c.G << 8) | c.B;
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }

                return (image.Width, image.Height, counts.Count, (double)counts.Values.Max() / n);
            }
            finally
            {
                Raylib.UnloadImageColors(pixels);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
