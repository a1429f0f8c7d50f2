using Engine;
using Engine.Storage;
using Sandbox.Ads;

namespace Desktop.Tests;

/// <summary>
/// Tests that start the game's session in this process on a private data folder
/// (<c>GameSession.StartFresh(Data)</c>); afterwards the ad network and the world are reset, the
/// data folder and the log file a run opened are let go and the folder is removed.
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

        // A run the test made in this process may have opened the log in the folder about to go.
        Debug.FileEnabled = false;
        Debug.CloseFile();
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
