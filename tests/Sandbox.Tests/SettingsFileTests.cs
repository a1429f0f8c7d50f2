/*
 * Checks where SettingsFile keeps its files and how it writes them. Paths are asked for under
 * changing data folders, and writes run on a FaultyFileSystem whose flush fails, which tells a
 * write that waits for the disk from one that does not.
 */
using Engine.Storage;
using TestSupport;

namespace Sandbox.Tests;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sandbox-settings-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        DataFolder.Override(null);
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ASettingsFilePathFollowsTheDataFolder()
    {
        string first = Path.Combine(_root, "first"), second = Path.Combine(_root, "second");

        DataFolder.Override(first);
        string inFirst = SettingsFile.PathOf("network.json");
        // Same asks for the identical string object: while the folder stays the same, the path is
        // not built anew.
        Assert.Same(inFirst, SettingsFile.PathOf("network.json"));
        DataFolder.Override(second);
        string inSecond = SettingsFile.PathOf("network.json");
        DataFolder.Override(first);

        Assert.Equal(Path.Combine(first, "sandbox", "network.json"), inFirst);
        Assert.Equal(Path.Combine(second, "sandbox", "network.json"), inSecond);
        Assert.Equal(inFirst, SettingsFile.PathOf("network.json"));
        Assert.Equal(Path.Combine(first, "sandbox", "ads.json"), SettingsFile.PathOf("ads.json"));
    }

    [Fact]
    public void DefaultsWhereNoFileWasAreWrittenWithoutWaitingForTheDiskAndLaterSavesWaitForIt()
    {
        // A disk whose flush fails: only a write that asks for the flush meets the failure.
        string path = Path.Combine(_root, "sandbox", "review.json");
        // The fault lies on the temporary file, because that is what gets written and flushed
        // before it replaces the real one.
        var disk = new FaultyFileSystem().Add(path + AtomicFile.TempSuffix, DiskFault.FlushFails);
        using (FileSystem.Use(disk))
        {
            SettingsFile.Load(path, "Test", (_, _) => null, () => "{\"show\": \"on\"}");
            // The write succeeds on this disk, so it asked for no flush; a line end is added to
            // the given text.
            Assert.Equal("{\"show\": \"on\"}\n", File.ReadAllText(path));

            Assert.False(SettingsFile.TrySave(path, "{\"show\": \"off\"}", "Test"));
            // The failed flush stops the save before the replacement, so the earlier contents
            // remain.
            Assert.Equal("{\"show\": \"on\"}\n", File.ReadAllText(path));
        }
    }
}
