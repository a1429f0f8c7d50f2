/*
 * Exercises the event log's file: a path that cannot be written, a disk that fails and recovers, a
 * changed data folder and rotation by size. Faults come from a FaultyFileSystem that is active
 * only inside its using block. The data folder, the size limits and the list of recent debug
 * messages are static state, so the constructor and Dispose set them up and put them back around a
 * test.
 */
using Engine;
using Engine.Storage;
using Sandbox.Analytics;
using TestSupport;

namespace Sandbox.Tests.Analytics;

public sealed class EventLogTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sandbox-analytics-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the test body, so these hold the values from before a test
    /// changes the static limits.
    /// </summary>
    private readonly long _limit = EventLog.FileSizeLimit;
    private readonly int _kept = EventLog.FilesKept;

    public EventLogTests()
    {
        // Tests count the errors in this list, so messages left by earlier tests must go.
        Debug.ClearRecent();
        DataFolder.Override(_dataDir);
    }

    public void Dispose()
    {
        EventLog.FileSizeLimit = _limit;
        EventLog.FilesKept = _kept;
        DataFolder.Override(null);
        try
        {
            // DirectoryNotFoundException is an IOException, so a test that created no folder also
            // ends quietly.
            Directory.Delete(_dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    private static KeyValuePair<string, object?>[] Level(int n) => [new("level", n)];

    [Fact]
    public void AFileThatCannotBeWrittenIsReportedOnceAndEventsStillArrive()
    {
        var log = new EventLog("cloud.jsonl");
        Directory.CreateDirectory(log.FilePath); // a folder where the file belongs
        int received = 0;
        log.Received += _ => received++;

        for (int i = 0; i < 5; i++)
        {
            log.Record("level_started", Level(i));
        }

        Assert.Equal(5, received);
        Assert.Equal(5, log.Recent.Count);
        // Five failed writes give one error, while the subscriber and the memory list still get
        // all five events.
        Assert.Single(Debug.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("cloud.jsonl", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(DiskFault.DiskFull)]
    [InlineData(DiskFault.NoWritePermission)]
    public void AFileOnARefusingDiskIsWrittenAgainOnceTheDiskTakesIt(DiskFault fault)
    {
        var log = new EventLog("social.jsonl");
        // Written before the fault is in place, so the file already holds a good line when the
        // disk starts to refuse.
        log.Record("app_open", []);
        var disk = new FaultyFileSystem().Add(log.FilePath, fault);
        using (FileSystem.Use(disk))
        {
            log.Record("level_started", Level(1));
            log.Record("level_started", Level(2));
            disk.Heal();
            log.Record("level_completed", Level(2));
        }

        // The two events recorded during the fault are missing: they are not saved up for a later
        // write.
        Assert.Equal(["app_open", "level_completed"], EventLog.ReadFile(log.FilePath).Select(e => e.Event));
        Assert.Single(Debug.Recent, e => e.Level == LogLevel.Error);
        Assert.True(Debug.RecentContains("written again"));
    }

    [Fact]
    public void TheFileIsOpenedOnceEachLineIsReadableAtOnceAndANewDataFolderGetsItsOwnFile()
    {
        // Has no faults; it serves to record which files are opened for writing.
        var disk = new FaultyFileSystem();
        var log = new EventLog("cloud.jsonl");
        string first = log.FilePath;
        using (FileSystem.Use(disk))
        {
            for (int i = 0; i < 3; i++)
            {
                log.Record("level_started", Level(i));
                // Reads the file between records, so a line left in a buffer would make the count
                // fall short.
                Assert.Equal(i + 1, File.ReadAllLines(first).Length);
            }

            DataFolder.Override(Path.Combine(_dataDir, "other"));
            log.Record("level_completed", Level(2));
        }

        // Four records, but only two opens: one for the first folder and one after the switch. The
        // same log object moves to the new folder by itself.
        Assert.Equal([first, log.FilePath], disk.Writes);
        Assert.Equal(["level_completed"], EventLog.ReadFile(log.FilePath).Select(e => e.Event));
        Assert.Equal(3, EventLog.ReadFile(first).Count);
        log.ClearMemory();
    }

    [Fact]
    public void TheFileIsRotatedAtItsLimitKeepingTheLastFew()
    {
        // Small enough for 1000 events to rotate the file many times over.
        EventLog.FileSizeLimit = 2048;
        EventLog.FilesKept = 3;
        var log = new EventLog("attribution.jsonl");

        for (int i = 0; i < 1000; i++)
        {
            log.Record("level_started", Level(i));
        }

        var folder = Path.GetDirectoryName(log.FilePath)!;
        var files = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order().ToArray();
        // FilesKept counts the numbered copies only: 3 means the current file and three older
        // ones.
        Assert.Equal(["attribution.jsonl", "attribution.jsonl.1", "attribution.jsonl.2", "attribution.jsonl.3"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(folder, f)).Length, 1, 2048));
        var newest = EventLog.ReadFile(log.FilePath);
        // Parameter values are read back as text, hence "999" and not the number.
        Assert.Equal("999", newest[^1].Params[0].Value);
    }
}
