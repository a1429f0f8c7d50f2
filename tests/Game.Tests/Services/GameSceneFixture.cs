using Sandbox.Ads;
using Sandbox.Analytics;

namespace Game.Tests.Services;

/// <summary>
/// The real game scene with the sandbox services: remote values set through the remote store before
/// the scene loads, quick and always-filled ads, and taps through the scripted pointer where the
/// controls are drawn.
/// </summary>
public abstract class GameSceneFixture : GameFixture
{
    protected GameSceneFixture()
    {
        SandboxAdNetwork.ApplyOverrides(["ads.fill=1", "ads.loadDelay=0.2", "ads.initDelay=0.1", "ads.length=1"]);
    }

    protected MainScene.Handles Scene => MainScene.Last!;

    protected CoffeeBreakScreens.Handles CoffeeBreak => Scene.CoffeeBreak;

    /// <summary>Loads "Main" and runs until both full-screen ads are loaded.</summary>
    protected void LoadMainWithAdsReady()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Assert.True(Host.RunUntil(() => AppLovinMAXManager.Instance.IsInterstitialReady && AppLovinMAXManager.Instance.IsRewardedVideoAvailable(), 1000));
    }

    protected void Tap(Component target)
    {
        Canvas.ForceUpdateCanvases();
        Tap(target.SceneObject.RectTransform!.GetScreenRect().Center);
    }

    protected void Tap(Vector2 at)
    {
        Host.Input.PressPointer(at);
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();
    }

    /// <summary>Waits until the full-screen ad may be closed and taps its close button.</summary>
    protected void CloseAd()
    {
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.CanClose && (SandboxAdNetwork.Screen.Kind != AdKind.Rewarded || SandboxAdNetwork.Screen.RewardGranted), 1000));
        Tap(SandboxAdNetwork.Screen.CloseButtonCenter);
        Host.RunFrames(2);
    }

    /// <summary>Names of the events the cloud analytics received, in order.</summary>
    protected static List<string> CloudEvents() => CloudAnalytics.Log.Recent.Select(e => e.Name).ToList();

    protected static int StopRequests => EngineObject.FindObjectOfType<TimeScaleController>()!.StopRequestCount;
}
