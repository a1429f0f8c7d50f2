/*
 * Resets the engine's static state before each test and removes the data folder override
 * afterwards, since xUnit creates and disposes one instance per test.
 */
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>A fresh world, scripted input and a private data folder for each test.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        World.Reset();
        MainThread.Clear();
        Debug.ClearRecent();
        DataDir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Storage.DataFolder.Override(DataDir);
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected string DataDir { get; }

    public virtual void Dispose()
    {
        Storage.DataFolder.Override(null);
        // Cleanup must not fail a test: if nothing created the folder, Delete throws
        // DirectoryNotFoundException, which is an IOException.
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
