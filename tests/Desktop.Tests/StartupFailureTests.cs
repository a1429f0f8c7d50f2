/*
 * Runs the program in conditions where it cannot start and checks the exit code and that standard
 * error holds a single line saying why. Bad options and folders go through the fixture's Run. The
 * window tests and the Ctrl+C test go through Executable, which lets them change the child's
 * environment or interrupt it. Each run is given the test's own Dir as data folder, except the one
 * that names its folder by environment variable.
 */
using Engine;
using Process = System.Diagnostics.Process;

namespace Desktop.Tests;

/// <summary>How the program says what went wrong when it cannot start, and how Ctrl+C ends a run.</summary>
public sealed class StartupFailureTests() : DesktopRunFixture("desktop-startup-tests")
{
    [Fact]
    public void AnUnknownSceneIsRefusedWithTheListOfScenes()
    {
        var (code, _, error) = Run("--headless", "--scene", "Nowhere", "--data-dir", Dir);
        Assert.Equal(DesktopApp.ExitBadOptions, code);
        // TrimEnd drops the closing newline, so a second line, such as a stack trace, makes
        // Assert.Single fail.
        string line = Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith("error: there is no scene named 'Nowhere'; the scenes are ", line, StringComparison.Ordinal);
        foreach (string scene in new[] { "Main", "Demo", "Ragdoll" })
        {
            Assert.Contains(scene, line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AnUnusableDataFolderFromTheEnvironmentIsNamedWithItsValue()
    {
        // A file where a folder must go.
        string blocker = Path.Combine(Dir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        // A path below a regular file cannot become a folder whatever the user's permissions, so
        // the failure is the same on every account.
        string bad = Path.Combine(blocker, "data");
        // The variable belongs to the whole test process. Its former value is put back in the
        // finally block even when an assertion throws, and a null removes it again.
        string? before = Environment.GetEnvironmentVariable(Engine.Storage.DataFolder.EnvironmentVariable);
        Environment.SetEnvironmentVariable(Engine.Storage.DataFolder.EnvironmentVariable, bad);
        try
        {
            // With no override and no --data-dir, the folder is taken from the variable, which the
            // message must then name beside the bad value.
            Engine.Storage.DataFolder.Override(null);
            var (code, _, error) = Run("--headless", "--frames", "1");
            Assert.Equal(DesktopApp.ExitBadOptions, code);
            string line = Assert.Single(error.TrimEnd().Split('\n'));
            Assert.Contains($"'{bad}' (GAME_DATA_DIR)", line, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Engine.Storage.DataFolder.EnvironmentVariable, before);
        }
    }

    [LinuxFact]
    public void CtrlCInHeadlessAutoplayFinishesTheFrameReportsClosesTheLogAndExitsWith130()
    {
        using var process = Process.Start(Executable.StartInfo(null, "--headless", "--autoplay", "--stats", "--data-dir", Dir))!;
        // Standard error is drained in the background while standard output is read, so the child
        // cannot block on a full pipe.
        var error = process.StandardError.ReadToEndAsync();
        // Blocks until the first attempt is reported, so the interrupt lands in a run that is
        // under way. A child that dies early gives null here and fails the next check.
        string? first = process.StandardOutput.ReadLine();
        Assert.StartsWith("{\"attempt\":1,", first, StringComparison.Ordinal);

        Executable.Interrupt(process);
        string rest = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not stop");

        Assert.Equal(DesktopApp.ExitInterrupted, process.ExitCode);
        Assert.Equal("", error.Result);
        var lines = rest.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.StartsWith("{\"attempts\":", lines[^2], StringComparison.Ordinal);
        Assert.StartsWith("frames ", lines[^1], StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(Dir, "engine.log")).TrimEnd();
        Assert.Contains("Autoplay interrupted after", log, StringComparison.Ordinal);
        // The frame count in the last output line must match the log: "frames 1234, ..." splits to
        // "1234,", loses its comma, and the log must end with "Stopped after 1234 frames."
        Assert.EndsWith($"Stopped after {lines[^1].Split(' ')[1].TrimEnd(',')} frames.", log, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void AWindowTheWindowLibraryCannotOpenAfterTheDisplayCheckIsOneLineWithExitCodeOne()
    {
        // A Wayland session without X: the display check lets raylib try, and GLFW cannot open X11.
        var (code, output, error) = Executable.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-test-none" }, "--frames", "2", "--data-dir", Dir);

        // Checked with Assert.True so that a wrong exit code is shown together with what the child
        // printed.
        Assert.True(code == DesktopApp.ExitFailed, $"exit {code}\n{output}\n{error}");
        Assert.Equal("", output);
        string line = Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith("The window could not be opened (", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);

        // The folder is free again for the next run.
        Assert.Equal(0, Executable.Run(null, "--headless", "--frames", "2", "--data-dir", Dir).Code);
    }

    [XvfbFact]
    public void AnXServerWithoutOpenGlIsReportedInOneLineWithExitCodeOne()
    {
        // The server runs with its GLX extension switched off: there is a display to connect to,
        // but no OpenGL on it.
        using var server = XvfbServer.Start("-extension", "GLX");
        var (code, output, error) = Executable.Run(new Dictionary<string, string?> { ["DISPLAY"] = server.Display }, "--frames", "2", "--data-dir", Dir);

        Assert.True(code == DesktopApp.ExitFailed, $"exit {code} on {server.Display}\n{output}\n{error}");
        Assert.Equal("", output);
        string line = Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains("no OpenGL", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
    }
}
