using Game.Tests.Services;
using Sandbox.Ads;
using Sandbox.Review;

namespace Game.Tests.Settings;

using Game.Extensions;

/// <summary>
/// Every screen a player meets, reached the way play reaches it, one after another: the game screen
/// with its cards (one at its maximum), the toasts, both settings panels, the review dialog, the
/// "Ad break" bar, the coffee break's tutorial, panel and ads, the "connection lost" panel, the end
/// panels, the pause panel, and the start-up screen with its "no connection" panel. Each stop hands
/// the object whose labels make up what is on the screen then.
/// </summary>
public abstract class ScreenTourFixture : StartupFixture
{
    /// <summary>A screen as the tour shows it: a name for messages, and the object holding its labels.</summary>
    public readonly record struct Stop(string Screen, SceneObject Root);

    protected ScreenTourFixture() => QuickServices();

    private static void QuickServices()
    {
        SandboxAdNetwork.ApplyOverrides(["ads.fill=1", "ads.loadDelay=0.2", "ads.initDelay=0.1", "ads.length=1"]);
        SandboxReview.ApplyOverrides(["review.delay=0.1"]);
    }

    private static MainScene.Handles Scene => MainScene.Last!;

    /// <summary>A fresh start in a new data folder, as a second run of the game, for a second tour.</summary>
    protected void StartAgain()
    {
        GameSession.StartFresh(Path.Combine(DataDir, "again"));
        QuickServices();
    }

    /// <summary>Goes through every screen, calling <paramref name="visit"/> at each.</summary>
    protected void Tour(Action<Stop> visit)
    {
        GameScreens(visit);
        CoffeeBreakPanel(visit);
        NetworkPanel(visit);
        EndPanels(visit);
        SimpleSettings(visit);
        StartupScreen(visit);
    }

    private void GameScreens(Action<Stop> visit)
    {
        // The gear size at its last ring: its card shows the maximum; the others offer an ad (no money).
        Remote(("interstitial_time", "2"), ("coffee_break_panel_status", "true"), ("coffee_break_rw_button_status", "true"), ("rate_us_request", "3"), ("interstitial_spacing", "0"));
        LoadMainWithAdsReady(SettingsPanelVariant.Framework);
        Magazine.Instance!.SaveSystem.SaveData(new MagazineData(8, 0, 0, 0));
        LoadMainWithAdsReady(SettingsPanelVariant.Framework);
        visit(new Stop("game", Find("SafeArea")));

        foreach (string toast in new[] { KorvUtil.TOAST_MESSAGE_AD, KorvUtil.TOAST_MESSAGE_AD_FAIL })
        {
            ActionManager.ShowToastMessage!(toast);
            visit(new Stop("toast", Find("PanelSafeArea/Toast")));
        }

        Tap(Find("StatusSafeArea/StatusBar/SettingsButton").GetComponent<Button>()!);
        RunRealSeconds(KorvaneSettingsPanel.POP_IN_SECONDS + 0.05f);
        visit(new Stop("settings", Find("SettingsPanel/Card")));
        Tap(Find("SettingsPanel/Card/CloseButton").GetComponent<Button>()!);

        Tap(Scene.Play);
        visit(new Stop("ad break bar", Scene.CoffeeBreak.LoadingBar.SceneObject));

        // The first coffee break with the rewarded button opens the tutorial; its choice shows the interstitial.
        var coffee = Scene.CoffeeBreak;
        Assert.True(RunUntil(() => coffee.Panel.IsOpen, 600), "the coffee break did not come");
        visit(new Stop("coffee tutorial", coffee.Panel.SceneObject));
        Assert.True(coffee.Tutorial.tutoPanels[0].ActiveInHierarchy, "the coffee break's tutorial did not come");
        Tap(coffee.TutorialFirst);
        Assert.True(coffee.Tutorial.tutoPanels[1].ActiveInHierarchy, "the tutorial's second panel did not come");
        visit(new Stop("coffee tutorial 2", coffee.Panel.SceneObject));
        Tap(coffee.TutorialContinue);
        Ad(visit, "interstitial");
        Assert.True(RunUntil(() => !coffee.Panel.IsOpen, 600), "the coffee break did not close");

        // The review request counts game time, which stood still through the coffee break.
        Assert.True(RunUntil(() => SandboxReview.Screen.Visible, 600), "the review dialog did not come");
        var review = OverlayCanvas("SandboxReviewCanvas");
        visit(new Stop("review", review));
        TapAt(SandboxReview.Screen.StarCenter(4));
        visit(new Stop("review rated", review));
        TapAt(SandboxReview.Screen.NotNow.Center);
        Assert.False(SandboxReview.Screen.Visible, "the review dialog stays");

        // The store holds the game until its flow has ended, a moment after the dialog goes.
        Assert.True(RunUntil(() => Time.TimeScale == 1f, 120), "the review flow did not end");

        // Esc opens the pause panel only in a scene without a settings panel: it is opened as Esc would there.
        var pause = EngineObject.FindObjectOfType<PausePanel>()!;
        pause.Open();
        RunRealSeconds(0.35f);
        visit(new Stop("pause", pause.panel));
        pause.Close();
    }

    // After the tutorial, the panel itself with its rewarded button, and the rewarded ad it shows.
    private void CoffeeBreakPanel(Action<Stop> visit)
    {
        LoadMainWithAdsReady(SettingsPanelVariant.Framework);
        Tap(Scene.Play);
        var coffee = Scene.CoffeeBreak;
        Assert.True(RunUntil(() => coffee.Panel.IsOpen, 600), "the second coffee break did not come");
        RunRealSeconds(0.5f);
        visit(new Stop("coffee break", coffee.Panel.SceneObject));
        Tap(coffee.RWButton);
        Ad(visit, "rewarded");
    }

    private void NetworkPanel(Action<Stop> visit)
    {
        var panel = EngineObject.FindObjectOfType<NetworkErrorPanel>()!;
        var listener = EngineObject.FindObjectOfType<KorvaneNetworkListener>()!;
        Offline();
        Assert.True(RunUntil(() => panel.IsOpen, (int)((listener.listeningWaitTime + 1f) / Host.FrameDelta)), "the connection lost panel did not come");
        visit(new Stop("connection lost", panel.SceneObject));
        Retry(panel, visit, "connection lost, checking", Find("PanelSafeArea/Toast"));
        Online();
    }

    private void EndPanels(Action<Stop> visit)
    {
        foreach (bool won in new[] { true, false })
        {
            LoadMainWithAdsReady(SettingsPanelVariant.Framework);
            Tap(Scene.Play);
            (won ? GameManager.Instance.GameWin : GameManager.Instance.GameFail)!();
            Frames(2);
            string name = won ? "WinPanel" : "FailPanel";
            visit(new Stop(name, Find("GameEndPanel/" + name)));
        }
    }

    private void SimpleSettings(Action<Stop> visit)
    {
        LoadMainWithAdsReady(SettingsPanelVariant.Simple);
        Tap(Find("StatusSafeArea/StatusBar/SettingsButton").GetComponent<Button>()!);
        const string card = "SimpleSettings/SettingMenu/Card";
        visit(new Stop("simple settings", Find(card)));
        Tap(Find(card + "/soundRow/soundButton").GetComponent<Button>()!);
        visit(new Stop("simple settings, sound off", Find(card)));
    }

    // Offline, the start-up screen stops on its "no connection" panel, and a retry says it is checking.
    private void StartupScreen(Action<Stop> visit)
    {
        Offline();
        LoadStartup();
        var panel = StartupScene.Last!.NetworkPanel;
        Assert.True(RunUntil(() => panel.IsOpen, 600), "the start-up's no connection panel did not come");
        var canvas = panel.SceneObject.Transform.Parent!.SceneObject;
        visit(new Stop("startup", canvas));
        Retry(panel, visit, "startup, checking", StartupScene.Last.Toast.SceneObject);
        Online();
    }

    // A touch on retry: the caption while the check runs, then the toast that no connection was found.
    private void Retry(ConnectionRetryPanel panel, Action<Stop> visit, string screen, SceneObject toast)
    {
        Canvas.ForceUpdateCanvases();
        Host.Input.PressPointer(panel.retryConnectionButton.SceneObject.RectTransform!.GetScreenRect().Center);
        Frame();
        Host.Input.ReleasePointer();
        Host.Step();
        visit(new Stop(screen, panel.SceneObject));
        WaitForWeb();
        Frame();
        visit(new Stop(screen + ", toast", toast));
    }

    private void Ad(Action<Stop> visit, string screen)
    {
        Assert.True(RunUntil(() => SandboxAdNetwork.Screen.Covered, 60), "no ad came");
        var canvas = OverlayCanvas("SandboxAdCanvas");
        visit(new Stop(screen, canvas));
        Assert.True(RunUntil(() => SandboxAdNetwork.Screen.CanClose && (SandboxAdNetwork.Screen.Kind != AdKind.Rewarded || SandboxAdNetwork.Screen.RewardGranted), 1000));
        Frame();
        visit(new Stop(screen + " ended", canvas));
        TapAt(SandboxAdNetwork.Screen.CloseButtonCenter);
    }

    private static SceneObject OverlayCanvas(string name)
        => EngineObject.FindObjectsOfType<Canvas>(true).Single(c => c.SceneObject.Name == name).SceneObject;

    private void LoadMainWithAdsReady(SettingsPanelVariant panel)
    {
        // As every reload of the game does, the hub is emptied first.
        RunSettings.SettingsPanel = panel;
        ActionManager.ClearActionManagerData();
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);

        // The first frames fit the interface to the screen's safe area, where it is then touched.
        Frames(3);
        Assert.True(RunUntil(() => AppLovinMAXManager.Instance.IsInterstitialReady && AppLovinMAXManager.Instance.IsRewardedVideoAvailable(), 1000));
    }

    /// <summary>The scene object of that name under the game scene's canvas (active or not).</summary>
    protected static SceneObject Find(string path)
        => (MainScene.Last!.Canvas.Transform.Find(path) ?? throw new InvalidOperationException("no " + path)).SceneObject;

    private void TapAt(Vector2 screen)
    {
        Host.Input.PressPointer(screen);
        Frame();
        Host.Input.ReleasePointer();
        Frame();
    }
}
