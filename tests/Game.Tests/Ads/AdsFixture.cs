using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Sandbox.Ads;
using Sandbox.Analytics;

namespace Game.Tests.Ads;

/// <summary>
/// A fresh world with a tiny game scene holding the advertisement pieces (time-scale controller,
/// banner area, orchestration, pacing) plus the impression events on a surviving object, the sandbox network with quick settings,
/// a private data folder and a clock for time stamps that follows the host's frame time.
/// </summary>
public abstract class AdsFixture : IDisposable
{
    public const string Interstitial = "sandbox-interstitial-drd";
    public const string InterstitialBackup = "sandbox-interstitial-drd-backup";
    public const string Rewarded = "sandbox-rewarded-drd";
    public const string Banner = "sandbox-banner-drd";

    protected AdsFixture()
    {
        DestroyEverything();
        World.Reset();
        MainThread.Clear();
        Debug.ClearRecent();
        DataDir = Path.Combine(Path.GetTempPath(), "game-ads-tests", Guid.NewGuid().ToString("N"));
        DataFolder.Override(DataDir);
        Preferences.DeleteAll();
        Screen.Device = DeviceProfile.Phone;
        SandboxAdNetwork.Reset();
        SocialAppEvents.Reset();
        CloudAnalytics.Reset();
        Attribution.Reset();
        AdvertisementSystemSettings.Register();
        Utils.UtcNow = static () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(Time.RealTime);
        SandboxAdNetwork.ApplyOverrides(["ads.fill=1", "ads.loadDelay=0.5", "ads.initDelay=0.5", "ads.length=2"]);
        SceneManagerCore.Register(KorvUtil.MAIN_SCENE, 1, BuildMain);
        Host = new HeadlessHost(0.02f);

        // The impression events live on an object that survives scene loads, as the start-up scene's core does.
        var core = new SceneObject("KorvaneCore");
        EngineObject.DontDestroyOnLoad(core);
        core.AddComponent<ControllerFirebase>();
    }

    protected HeadlessHost Host { get; }

    protected string DataDir { get; }

    protected static AppLovinMAXManager Adapter => AppLovinMAXManager.Instance;

    /// <summary>The game scene's advertisement pieces, as the content builds them.</summary>
    protected virtual void BuildMain()
    {
        new SceneObject("TimeScaleController").AddComponent<TimeScaleController>();
        var canvas = SceneObject.CreateUI("BannerCanvas");
        var area = SceneObject.CreateUI("BannerArea", canvas.Transform);
        area.RectTransform!.AnchorMin = Vector2.Zero;
        area.RectTransform.AnchorMax = new Vector2(1, 0);
        area.RectTransform.SizeDelta = new Vector2(0, 10);
        canvas.AddComponent<BannerCanvas>().bannerArea = area.RectTransform;
        new SceneObject("AdvertisementManager").AddComponent<AdvertisementManager>();
        new SceneObject("InterstitialListener").AddComponent<InterstitialListener>();
    }

    /// <summary>Loads the game scene and runs its first frame.</summary>
    protected void LoadMain()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.Step();
    }

    /// <summary>Loads the game scene and runs until the SDK is up and both full-screen ads are loaded.</summary>
    protected void LoadMainUntilReady()
    {
        LoadMain();
        Assert.True(Host.RunUntil(() => Adapter.IsInterstitialReady && SandboxAdNetwork.IsRewardedAdReady(Rewarded), 1000));
    }

    protected void Tap(Vector2 at)
    {
        Host.Input.PressPointer(at);
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();
    }

    /// <summary>Runs until the condition holds and gives the real time at which it first held.</summary>
    protected float TimeWhen(Func<bool> condition, int maxFrames = 5000)
    {
        Assert.True(Host.RunUntil(condition, maxFrames));
        return Time.RealTime;
    }

    // Objects of the previous world would otherwise still count as live for the single-instance lookups.
    private static void DestroyEverything()
    {
        var scenes = World.Current.Scenes;
        foreach (var root in scenes.ActiveScene.Roots.Concat(scenes.PersistentScene.Roots).ToArray())
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    public void Dispose()
    {
        DestroyEverything();
        SandboxAdNetwork.Reset();
        Utils.UtcNow = static () => Time.UtcNow;
        DataFolder.Override(null);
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
