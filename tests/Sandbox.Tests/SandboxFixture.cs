using Engine;
using Engine.Hosting;

namespace Sandbox.Tests;

/// <summary>A fresh world, an empty main-thread queue and log, and a private data folder for each test of a sandbox service.</summary>
public abstract class SandboxFixture : IDisposable
{
    /// <param name="group">The data folder's parent under the temporary folder, one per test class.</param>
    protected SandboxFixture(string group)
    {
        World.Reset();
        MainThread.Clear();
        Debug.ClearRecent();
        DataDir = Path.Combine(Path.GetTempPath(), group, Guid.NewGuid().ToString("N"));
        Engine.Storage.DataFolder.Override(DataDir);
    }

    protected string DataDir { get; }

    public virtual void Dispose()
    {
        Engine.Storage.DataFolder.Override(null);
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
