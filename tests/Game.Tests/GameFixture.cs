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
        World.Reset();
        MainThread.Clear();
        Debug.ClearRecent();
        DataDir = Path.Combine(Path.GetTempPath(), "game-tests", Guid.NewGuid().ToString("N"));
        DataFolder.Override(DataDir);
        Preferences.Reload();
        ActionManager.ClearActionManagerData();
        GameContent.RegisterAll();
        FB_Init.ResetForTests();
        KorvRemoteConfig.Instance.Initialize(new RemoteParameters());
        SocialAppEvents.Reset(initialized: true);
        CloudAnalytics.Reset();
        Attribution.Reset();
        GameAnalytics.Reset();
        Sandbox.Ads.SandboxAdNetwork.Reset();
        AppLovinMAXManager.ResetForTests();
        AdvertisementManager.ResetForTests();
        InterstitialListener.ResetForTests();
        BannerCanvas.ResetForTests();
        Time.TimeScale = 1f;
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected string DataDir { get; }

    protected static string AnalyticsFile(EventLog log) => log.FilePath;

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
