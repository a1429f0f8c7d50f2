using Engine.Hosting;
using Engine.Storage;
using Sandbox.Ads;
using Sandbox.Analytics;
using Sandbox.Haptics;
using Sandbox.Network;
using Sandbox.RemoteConfig;

/// <summary>
/// A fresh process state for tests, benchmarks and repeated in-process runs: a new world, the given
/// data folder (so preferences and record files start from what it holds), an empty event hub, the
/// game's content registered, the sandbox services back to their start, the run settings at their
/// defaults and an English device.
/// </summary>
internal static class GameSession
{
    public static void StartFresh(string dataFolder, bool socialSdkUp = true)
    {
        DataFolder.Override(dataFolder);
        ResetServices(socialSdkUp);

        // The machine's own language must not change what a run shows.
        Application.SystemLanguage = SystemLanguage.English;
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The state of a process that has just started, for a recorded or replayed run in a process
    /// that ran the game before (tests): the data folder in force is read again; the language, the
    /// device and the seed are left to the run, which sets them.
    /// </summary>
    public static void StartRun() => ResetServices(socialSdkUp: false);

    private static void ResetServices(bool socialSdkUp)
    {
        World.Reset();
        MainThread.Clear();
        Debug.ClearRecent();
        FileFailures.Reset();
        DataManager.ForgetKeptRecords();
        Preferences.Reload();
        ActionManager.ClearActionManagerData();
        SDKActions.ClearForTests();
        GameContent.RegisterAll();
        FB_Init.ResetForTests();
        KorvRemoteConfig.Instance.Initialize(new RemoteParameters(), RemoteValueSource.Default);
        FirebaseInitializer.ResetForTests();
        KorvaneNetworkConnection.ResetForTests();
        SandboxRemoteConfig.ServedDefaults = RemoteDefaults.Values;
        SandboxRemoteConfig.Reset();
        RemoteRefresh.Reset();
        SandboxNetwork.Reset();
        SocialAppEvents.Reset(initialized: socialSdkUp);
        CloudAnalytics.Reset();
        Attribution.Reset();
        GameAnalytics.Reset();
        SandboxAdNetwork.Reset();
        Sandbox.Review.SandboxReview.Reset();
        RateUsRequest.ResetForTests();
        AppLovinMAXManager.ResetForTests();
        AdvertisementManager.ResetForTests();
        InterstitialListener.ResetForTests();
        BannerCanvas.ResetForTests();
        Haptics.Reset();
        RunSettings.Reset();
    }
}
