using Engine.Hosting;
using Engine.Storage;
using Sandbox.Ads;
using Sandbox.Analytics;
using Sandbox.Haptics;
using Sandbox.Network;
using Sandbox.RemoteConfig;

namespace Game.Content;

using Game.Services;

/// <summary>
/// A fresh process state for tests, benchmarks and repeated in-process runs: a new world (so a new
/// game: its services, the event hub and the run settings start empty), the given data folder (so
/// preferences and record files start from what it holds), the game's content registered, the
/// sandbox services back to their start and an English device.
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
        // A new world is a fresh game: every game service, the hub's slots, the records kept in
        // memory and the run settings live in it and go with the old one.
        World.Reset();

        // What the engine keeps for the whole process, which a real process starts with once.
        MainThread.Clear();
        Debug.ClearRecent();
        FileFailures.Reset();
        Preferences.Reload();

        // The packaged content, registered for the process (a test may have taken some out).
        GameContent.RegisterAll();

        // The outside SDKs' stand-ins live for the process, as the SDKs they stand for do.
        SandboxRemoteConfig.ServedDefaults = RemoteTunables.ServedDefaults;
        SandboxRemoteConfig.Reset();
        SandboxNetwork.Reset();
        SocialAppEvents.Reset(initialized: socialSdkUp);
        CloudAnalytics.Reset();
        Attribution.Reset();
        GameAnalytics.Reset();
        SandboxAdNetwork.Reset();
        Sandbox.Review.SandboxReview.Reset();
        Haptics.Reset();
    }
}
