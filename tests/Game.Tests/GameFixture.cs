using Engine.Hosting;
using Engine.Storage;
using Sandbox.Analytics;

namespace Game.Tests;

/// <summary>
/// A fresh process state for each test: a new world, a private data folder (so preferences and
/// record files start empty), an empty event hub, the game's content registered, and the sandbox
/// analytics back ends emptied (the social SDK up unless a test says otherwise).
/// </summary>
public abstract class GameFixture : IDisposable
{
    protected GameFixture()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "game-tests", Guid.NewGuid().ToString("N"));
        GameSession.StartFresh(DataDir);
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected string DataDir { get; }

    protected static string AnalyticsFile(EventLog log) => log.FilePath;

    /// <summary>Holds <paramref name="values"/> in the remote store, as a fetch would have left them.</summary>
    protected static void Remote(params (string Key, string Value)[] values)
    {
        var p = new RemoteParameters();
        foreach (var (key, value) in values)
        {
            p.remoteParams.Add(new RemoteKey { key = key, value = value });
        }

        KorvRemoteConfig.Instance.Initialize(p);
    }

    public virtual void Dispose()
    {
        DataFolder.Override(null);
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
