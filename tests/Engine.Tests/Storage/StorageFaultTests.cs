/*
 * Runs the storage code against a real folder under DataDir, with FileSystem swapped for a
 * FaultyFileSystem that refuses chosen operations on chosen paths. A test usually saves something
 * while the disk is healthy, arms a fault, repeats the operation, and then looks at the folder
 * with plain System.IO calls to see what really reached the disk. Preferences and the Debug log
 * are static, so values in memory outlive a failed save until Reload reads the file again. That is
 * why the tests call Reload before they claim that something was stored.
 */
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.StorageTests;

/// <summary>The preference store, atomic writes, the folder lock and the start-up sweep on a disk that says no.</summary>
public sealed class StorageFaultTests : EngineFixture
{
    private readonly FaultyFileSystem _disk = new();
    private readonly IDisposable _use;

    public StorageFaultTests() => _use = FileSystem.Use(_disk);

    private string StoreFile => Path.Combine(DataDir, Preferences.FileName);

    public override void Dispose()
    {
        // The real file system comes back before the base class cleans up, because several tests
        // end with a fault still armed.
        _use.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Counts over the whole recent log, so the exact counts below also rely on nothing earlier in
    /// the test having logged an error.
    /// </summary>
    private static int Errors() => Debug.Recent.Count(e => e.Level == LogLevel.Error);

    [Theory]
    [InlineData(DiskFault.FlushFails)]
    [InlineData(DiskFault.DiskFull)]
    [InlineData(DiskFault.NoWritePermission)]
    public void AFailedWriteKeepsTheOldFileAndLeavesNoTemporaryFile(DiskFault fault)
    {
        string path = Path.Combine(DataDir, "record.json");
        AtomicFile.WriteAllText(path, "old");
        // The permission fault goes on the folder, where the temporary file would have to be
        // created. The other two go on the temporary file itself, so they strike while the new
        // text is being written.
        _disk.Add(fault == DiskFault.NoWritePermission ? DataDir : path + AtomicFile.TempSuffix, fault);

        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(path, "new"));

        _disk.Heal();
        Assert.Equal("old", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }

    [Theory]
    [InlineData(DiskFault.FlushFails)]
    [InlineData(DiskFault.DiskFull)]
    [InlineData(DiskFault.NoWritePermission)]
    public void PreferenceWritesThatFailAreReportedOnceKeptInMemoryAndWrittenByTheNextSave(DiskFault fault)
    {
        Preferences.SetInt("Level", 2);
        // The fault sits on the folder rather than on the store file, and every save below must
        // still be refused by it.
        _disk.Add(DataDir, fault);

        Preferences.SetInt("Level", 3);
        Preferences.SetInt("Money", 40);
        Preferences.SetString("daily_gift_time", "x");

        // Three saves are refused but only one error is logged, so a full disk does not flood the
        // log.
        Assert.Equal(1, Errors());
        Assert.Equal((3, 40), (Preferences.GetInt("Level"), Preferences.GetInt("Money")));
        Assert.Contains("\"Level\": 2", File.ReadAllText(StoreFile), StringComparison.Ordinal);

        _disk.Heal();
        // Only Money is set after the disk recovers, yet this save must also carry Level 3 and the
        // string that were refused earlier. Reload then drops the values in memory, so the next
        // check reads what the file holds.
        Preferences.SetInt("Money", 41);
        Preferences.Reload();

        Assert.Equal((3, 41, "x"), (Preferences.GetInt("Level"), Preferences.GetInt("Money"), Preferences.GetString("daily_gift_time")));
        Assert.True(Debug.RecentContains("saved again"));
        Assert.Equal(1, Errors());
    }

    [Fact]
    public void AFolderWhereTheStoreFileBelongsLeavesPlayOnValuesInMemory()
    {
        // A real folder under the store's name blocks both reading and replacing the file, with no
        // simulated fault involved.
        Directory.CreateDirectory(StoreFile);

        Preferences.Reload();
        Preferences.SetInt("Level", 5);
        Preferences.SetInt("Money", 9);

        Assert.Equal((5, 9), (Preferences.GetInt("Level"), Preferences.GetInt("Money")));
        Assert.True(Directory.Exists(StoreFile), "the folder is left as it is");
        Assert.InRange(Errors(), 1, 2); // the read, and the first refused save
    }

    [Fact]
    public void AStoreFileThatCannotBeReadIsKeptAsideAndTheStoreStartsFromDefaults()
    {
        Preferences.SetInt("Level", 4);
        _disk.Add(StoreFile, DiskFault.NoReadPermission);

        Preferences.Reload();

        Assert.False(Preferences.HasKey("Level"));
        // Single demands exactly one file kept aside. Its content is checked next, so the
        // unreadable values can still be recovered by hand.
        var aside = Assert.Single(Directory.GetFiles(DataDir, Preferences.FileName + ".corrupt-*"));
        Assert.Contains("\"Level\": 4", File.ReadAllText(aside), StringComparison.Ordinal);
    }

    [Fact]
    public void SeveralValuesAreStoredInOneReplacementOrNotAtAll()
    {
        Preferences.SetInt("Money", 100);
        // Counted after the first save, so the difference below belongs to Apply alone: three
        // changes, one of them deleting a key that does not exist, make one write.
        int replacements = _disk.Writes.Count;

        Preferences.Apply(new PreferenceChanges().SetInt("Money", 70).SetString("upgrade_purchase", "1:0:1").DeleteKey("absent"));

        Assert.Equal(replacements + 1, _disk.Writes.Count);
        Preferences.Reload();
        Assert.Equal((70, "1:0:1"), (Preferences.GetInt("Money"), Preferences.GetString("upgrade_purchase")));

        // Dying just before the replacement leaves both values as they were.
        _disk.Add(StoreFile, DiskFault.CrashOnReplace);
        Assert.Throws<SimulatedCrash>(() => Preferences.Apply(new PreferenceChanges().SetInt("Money", 0).DeleteKey("upgrade_purchase")));
        _disk.Heal();
        // The crash may have left the new values in memory, so only a reload shows which ones the
        // file kept.
        Preferences.Reload();
        Assert.Equal((70, "1:0:1"), (Preferences.GetInt("Money"), Preferences.GetString("upgrade_purchase")));
    }

    [Fact]
    public void ASecondLockOnTheFolderIsRefusedUntilTheFirstIsReleased()
    {
        Directory.CreateDirectory(DataDir);
        using (var first = DataFolderLock.TryAcquire(DataDir, out bool inUse, out _))
        {
            Assert.NotNull(first);
            Assert.False(inUse);

            // A refusal is a null result with inUse set to true, which tells a lock held elsewhere
            // from a folder that cannot be locked for another reason.
            Assert.Null(DataFolderLock.TryAcquire(DataDir, out inUse, out string? problem));
            Assert.True(inUse, problem);
        }

        using var again = DataFolderLock.TryAcquire(DataDir, out _, out _);
        Assert.NotNull(again);
    }

    [LinuxFilesTheory]
    [InlineData("read-only")]
    [InlineData("another user's")]
    [InlineData("refused by the disk")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void ALeftoverLockFileKeepsNobodyOut(string leftover)
    {
        Directory.CreateDirectory(DataDir);
        string file = Path.Combine(DataDir, DataFolderLock.FileName);
        File.WriteAllText(file, "");
        // Each case makes the leftover file itself hard to open while the folder stays writable.
        switch (leftover)
        {
            case "read-only":
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "another user's":
                // Readable by its owner alone, and that owner is "nobody" where the test may make it so (as root).
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                OddFiles.GiveToNobody(file);
                break;
            default:
                _disk.Add(file, DiskFault.NoWritePermission);
                break;
        }

        using (var first = DataFolderLock.TryAcquire(DataDir, out bool inUse, out string? problem))
        {
            Assert.True(first is not null, problem);
            Assert.False(inUse);

            // It is still a lock: a second copy is refused while the first holds it.
            Assert.Null(DataFolderLock.TryAcquire(DataDir, out inUse, out problem));
            Assert.True(inUse, problem);
        }

        using var again = DataFolderLock.TryAcquire(DataDir, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void TheStartUpSweepRemovesOnlyLeftoversOfInterruptedSaves()
    {
        // One leftover lies directly in the data folder and one a single folder down, and both
        // must go. Among the kept files are a temporary file two folders down, which is beyond the
        // sweep's reach, a .tmp file that is not from an atomic write, and a finished save.
        var leftovers = new[] { Path.Combine(DataDir, "MagazineData.json" + AtomicFile.TempSuffix), Path.Combine(DataDir, "sandbox", "ads.json" + AtomicFile.TempSuffix) };
        var kept = new[] { Path.Combine(DataDir, "notes.tmp"), Path.Combine(DataDir, "MagazineData.json"), Path.Combine(DataDir, "a", "b", "deep" + AtomicFile.TempSuffix) };
        foreach (var f in leftovers.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllText(f, "x");
        }

        Assert.Equal(2, StoredFile.RemoveLeftovers(DataDir));

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void TheWritableCheckLeavesNothingBehindAndNamesWhatIsWrong()
    {
        string fresh = Path.Combine(DataDir, "new", "deeper");
        Directory.CreateDirectory(DataDir);

        Assert.Null(DataFolder.CheckWritable(fresh));
        // Neither of the two missing levels may remain, so checking a folder that does not exist
        // yet must not create its parents for good.
        Assert.False(Directory.Exists(Path.Combine(DataDir, "new")));

        string file = Path.Combine(DataDir, "a-file");
        File.WriteAllText(file, "x");
        Assert.Equal("a file is in its place", DataFolder.CheckWritable(file));

        string readOnly = Path.Combine(DataDir, "read-only");
        Directory.CreateDirectory(readOnly);
        // The folder is writable in reality; only the simulated disk refuses it, so the result
        // does not depend on the user running the tests.
        _disk.Add(readOnly, DiskFault.NoWritePermission);
        Assert.Contains("denied", DataFolder.CheckWritable(readOnly), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(readOnly));
    }
}
