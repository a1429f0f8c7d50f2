/*
 * Exercises the program on data folders that are held, unwritable, full or littered, and checks
 * the exit code, the error text and what is left on disk. Most runs go through the fixture's Run,
 * which calls DesktopApp.Run inside this process; one test starts a real child process through
 * Executable. Because in-process runs share static hooks with the tests, a test that swaps the
 * window factory, DISPLAY, Console.Error or the file system puts it back in a finally or a using.
 */
using Desktop.CommandLine;
using Engine;
using Engine.Storage;
using TestSupport;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;

namespace Desktop.Tests;

using Game.Extensions;

/// <summary>The executable and its data folder: a second copy, a folder that takes no files, leftovers, a full disk.</summary>
public sealed class DataFolderTests() : DesktopRunFixture("desktop-tests")
{
    /// <summary>
    /// Code 1 sets this refusal apart from a bad option, which ends with 2. TrimEnd drops the final
    /// line end, which would otherwise split into an extra empty entry and fail Assert.Single.
    /// </summary>
    private void AssertRefusedAsInUse(int code, string error)
    {
        Assert.Equal(1, code);
        string line = Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains($"'{Dir}' is in use by another copy", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderIsRefusedHeadlessAndInTheWindow()
    {
        // The test itself is the first copy: it holds the lock until the method ends, so both runs
        // below meet a taken folder.
        using var first = DataFolderLock.TryAcquire(Dir, out _, out _);
        Assert.NotNull(first);

        var (code, output, error) = Run("--headless", "--frames", "3", "--data-dir", Dir);
        Assert.Equal("", output);
        AssertRefusedAsInUse(code, error);

        // The window run is refused before any window opens.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        bool windowMade = false;
        var factory = DesktopApp.WindowFactory;
        try
        {
            // A window run without any display also ends with code 1 and one line, so a value is
            // set here to keep a machine without a screen from giving that message instead.
            Environment.SetEnvironmentVariable("DISPLAY", ":99");
            // The wrapper notes the call and still passes the options on, so a run that wrongly
            // got this far would behave as usual and be caught by the flag.
            DesktopApp.WindowFactory = options =>
            {
                windowMade = true;
                return factory(options);
            };
            (code, _, error) = Run("--frames", "3", "--data-dir", Dir);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            DesktopApp.WindowFactory = factory;
        }

        AssertRefusedAsInUse(code, error);
        Assert.False(windowMade);
        Assert.False(File.Exists(Path.Combine(Dir, "preferences.json")), "the refused copy wrote nothing");
    }

    [LinuxFact]
    public void ARealSecondProcessIsRefusedWhileThisOneHoldsTheFolder()
    {
        // Disposed by hand halfway through and once more when the using ends, so the lock has to
        // accept a second Dispose.
        using var held = DataFolderLock.TryAcquire(Dir, out _, out _);
        Assert.NotNull(held);

        using var process = Process.Start(Executable.StartInfo(null, "--headless", "--frames", "3", "--data-dir", Dir))!;
        // Read before waiting: a child blocked on a full error pipe could not exit.
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the second process did not end");
        AssertRefusedAsInUse(process.ExitCode, error);

        // Once the folder is free the same command runs.
        held!.Dispose();
        var (code, _, err) = Run("--headless", "--frames", "3", "--data-dir", Dir);
        Assert.True(code == 0, err);
    }

    [Fact]
    public void AReadOnlyDataFolderIsABadOptionWithOneLine()
    {
        // The fault is injected into the program's file layer and ends with the using. The listing
        // afterwards reads the directory directly, so it shows what really reached the disk.
        using (FileSystem.Use(new FaultyFileSystem().Add(Dir, DiskFault.NoWritePermission)))
        {
            var (code, output, error) = Run("--headless", "--frames", "3", "--data-dir", Dir);

            Assert.Equal(2, code);
            Assert.Equal("", output);
            string line = Assert.Single(error.TrimEnd().Split('\n'));
            // Only the beginning is compared, since the line goes on with the system's own
            // exception text.
            Assert.StartsWith($"error: --data-dir: the folder '{Dir}' cannot be used: Access to the path", line, StringComparison.Ordinal);
        }

        Assert.Empty(Directory.GetFileSystemEntries(Dir));
    }

    [Fact]
    public void LeftoversOfInterruptedSavesAreRemovedAtStart()
    {
        string record = Path.Combine(Dir, "MagazineData.json" + AtomicFile.TempSuffix);
        // One leftover lies in the root and one in a subfolder, so the clean-up has to descend to
        // reach the count of 2 that the log must show.
        string settings = Path.Combine(Dir, "sandbox", "ads.json" + AtomicFile.TempSuffix);
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(record, "{\"name\":[");
        File.WriteAllText(settings, "{");

        var (code, _, error) = Run("--headless", "--frames", "3", "--scene", "Demo", "--data-dir", Dir);

        Assert.True(code == 0, error);
        Assert.False(File.Exists(record));
        Assert.False(File.Exists(settings));
        Assert.Contains("Removed 2 leftover temporary files", File.ReadAllText(Path.Combine(Dir, Debug.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void OnAFullDiskTheGameIsPlayedAndEachFailingFileIsSaidOnce()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var stderr = Console.Error;
        // The same writer receives Console.Error and the error argument of Run, so a failure
        // reported once through each would count as two and fail the test.
        Console.SetError(error);
        int code;
        try
        {
            using (FileSystem.Use(new FaultyFileSystem().Add(Dir, DiskFault.DiskFull)))
            {
                code = DesktopApp.Run(["--headless", "--autoplay", "--attempts", "2", "--data-dir", Dir], output, error);
            }
        }
        finally
        {
            Console.SetError(stderr);
        }

        Assert.True(code == 0, error.ToString());
        // The summary line begins with {"attempts": and is not counted, because the quote closes
        // straight after "attempt" in the prefix. Two attempts therefore give exactly 2.
        Assert.Equal(2, output.ToString().Split('\n').Count(l => l.StartsWith("{\"attempt\":", StringComparison.Ordinal)));
        var lines = error.ToString().TrimEnd().Split('\n');
        Assert.DoesNotContain(lines, l => l.Contains("   at ", StringComparison.Ordinal));
        foreach (var file in new[] { Debug.FileName, "preferences.json", "MagazineData.json", "cloud.jsonl" })
        {
            // Single fails on none as well as on two, so a failure passed over in silence is
            // caught just like one repeated at each write.
            Assert.Single(lines, l => l.Contains(file, StringComparison.Ordinal) && l.Contains("No space left", StringComparison.Ordinal));
        }
    }

    [LinuxFact]
    public void ARunWithTheLogOnAFullDeviceEndsNormally()
    {
        // /dev/full opens normally and fails each write with "no space left", so the error comes
        // after the log has been opened.
        File.CreateSymbolicLink(Path.Combine(Dir, Debug.FileName), "/dev/full");
        var stderr = Console.Error;
        var console = new StringWriter();
        Console.SetError(console);
        try
        {
            var (code, _, error) = Run("--headless", "--frames", "30", "--data-dir", Dir);
            Assert.True(code == 0, error);
        }
        finally
        {
            Console.SetError(stderr);
        }

        // The log's complaint goes to Console.Error and not to the writers that Run makes, hence
        // the separate console writer.
        Assert.Single(console.ToString().TrimEnd().Split('\n'), l => l.Contains("engine log cannot be written", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--ads", "fill=2")]
    [InlineData("--ads", "nonsense=1")]
    [InlineData("--ads", "fill")]
    [InlineData("--window", "100000x100000")]
    [InlineData("--device", "100000x100000@400")]
    public void BadOptionValuesExitWithCodeTwoAndOneLine(string option, string value)
    {
        var (code, output, error) = Run("--headless", "--frames", "3", "--data-dir", Dir, option, value);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith("error: " + option, Assert.Single(error.TrimEnd().Split('\n')), StringComparison.Ordinal);
    }

    [Fact]
    public void TheParserChecksTheFolderWithoutLeavingAnythingBehind()
    {
        // Both levels are missing at first. If "a" is absent afterwards, "b" is too, so one check
        // covers both.
        string fresh = Path.Combine(Dir, "a", "b");
        var result = CommandLineParser.Parse(["--data-dir", fresh]);
        Assert.True(result.Ok, result.Error);
        Assert.False(Directory.Exists(Path.Combine(Dir, "a")));
    }
}
