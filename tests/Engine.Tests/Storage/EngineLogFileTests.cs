/*
 * Exercises the log file behind Debug when writes fail and when the file outgrows its limit. The
 * constructor redirects standard error and turns file logging on in the fixture's data directory.
 * Each test then logs, closes the file and inspects the recent messages, the console or the files,
 * and Dispose puts the shared settings back.
 */
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.StorageTests;

/// <summary>The engine log file on a full disk and over a long run.</summary>
public sealed class EngineLogFileTests : EngineFixture
{
    /// <summary>
    /// Debug and Console hold process-wide state, so the values found at the start are kept here
    /// for Dispose to restore.
    /// </summary>
    private readonly long _limit = Debug.FileSizeLimit;
    private readonly int _kept = Debug.FilesKept;
    private readonly TextWriter _stderr = Console.Error;
    private readonly StringWriter _console = new();

    public EngineLogFileTests()
    {
        Directory.CreateDirectory(DataDir);
        Console.SetError(_console);
        // Closes any log still open from earlier, so that the next message opens one in this
        // test's directory.
        Debug.CloseFile();
        Debug.FileEnabled = true;
    }

    private string LogFile => Path.Combine(DataDir, Debug.FileName);

    public override void Dispose()
    {
        Debug.FileEnabled = false;
        Debug.CloseFile();
        Debug.FileSizeLimit = _limit;
        Debug.FilesKept = _kept;
        Console.SetError(_stderr);
        base.Dispose();
    }

    private int ConsoleLinesAbout(string text) => _console.ToString().Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void AFullDiskNeitherStopsLoggingNorCrashesTheClose()
    {
        var disk = new FaultyFileSystem().Add(LogFile, DiskFault.DiskFull);
        using (FileSystem.Use(disk))
        {
            for (int i = 0; i < 50; i++)
            {
                Debug.Log("line " + i);
            }

            // Closed while the faulty disk is still in use, since closing can write as well and
            // must not throw either.
            Debug.CloseFile();
        }

        Assert.True(Debug.RecentContains("line 49"));
        // Fifty messages meet the full disk, but the failure is reported once.
        Assert.Equal(1, ConsoleLinesAbout("engine log cannot be written"));
    }

    [LinuxStorageFact]
    public void ARealFullDeviceInPlaceOfTheLogIsSurvived()
    {
        // Every write to /dev/full fails for lack of space, so the link brings a genuine system
        // error through the ordinary file code.
        File.CreateSymbolicLink(LogFile, "/dev/full");

        for (int i = 0; i < 20; i++)
        {
            Debug.LogWarning("warning " + i);
        }

        Debug.CloseFile();
        Assert.Equal(1, ConsoleLinesAbout("No space left on device"));
    }

    [Fact]
    public void TheLogIsRotatedAtItsLimitKeepingTheLastFew()
    {
        Debug.FileSizeLimit = 4096;
        Debug.FilesKept = 2;

        for (int i = 0; i < 2000; i++)
        {
            Debug.Log($"line {i:D5} of a long session");
        }

        Debug.CloseFile();
        var files = Directory.GetFiles(DataDir, Debug.FileName + "*").Select(f => Path.GetFileName(f)).Order().ToArray();
        // FilesKept counts the rotated files, so two of them stand beside the current one. The
        // 2000 lines of at least 28 characters would fill more than 13 files of 4096 bytes.
        Assert.Equal([Debug.FileName, Debug.FileName + ".1", Debug.FileName + ".2"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(DataDir, f)).Length, 1, 4096));
        Assert.Contains("line 01999", File.ReadAllText(LogFile), StringComparison.Ordinal);
        // The highest number is the oldest file kept; the first lines were rotated out long
        // before.
        Assert.DoesNotContain("line 00000", File.ReadAllText(LogFile + ".2"), StringComparison.Ordinal);
    }
}

/// <summary>Needs Linux's /dev/full.</summary>
public sealed class LinuxStorageFactAttribute : FactAttribute
{
    public LinuxStorageFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full"))
        {
            // A non-null Skip makes the runner report the test as skipped where the device is
            // missing.
            Skip = "Needs /dev/full (Linux).";
        }
    }
}
