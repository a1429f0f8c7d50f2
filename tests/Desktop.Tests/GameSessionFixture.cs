using Engine;
using Engine.Storage;
using Sandbox.Ads;

namespace Desktop.Tests;

/// <summary>
/// Tests that start the game's session in this process on a private data folder
/// (<c>GameSession.StartFresh(Data)</c>); afterwards the ad network and the world are reset, the
/// data folder is let go and removed.
/// </summary>
public abstract class GameSessionFixture(string group) : IDisposable
{
    /// <summary>The test's data folder (made by the session when it starts).</summary>
    protected string Data { get; } = Path.Combine(Path.GetTempPath(), group, Guid.NewGuid().ToString("N"));

    public virtual void Dispose()
    {
        SandboxAdNetwork.Reset();
        World.Reset();
        DataFolder.Override(null);
        try
        {
            Directory.Delete(Data, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
