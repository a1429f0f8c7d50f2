/*
 * Drives the game with scripted key presses and checks which control or panel answers. Tests load
 * the main scene, send keys through Press, and then read the state of the game, the panels, the
 * sandbox ads or the rating dialog. Much of what is checked is priority: a key goes to what lies
 * on top, and one press must not also act on what it uncovers. Sandbox overrides and remote values
 * have to be set before the scene loads, as the tests do.
 */
using Sandbox.Ads;

namespace Game.Tests.Core;

/// <summary>The keyboard through the scripted input: Enter and Space touch what is on screen, Esc pauses and closes.</summary>
public sealed class KeyboardTests : GameFixture
{
    private sealed class SettingsStandIn : IEscapePanel
    {
        public bool IsOpen { get; private set; }

        /// <summary>
        /// Counts openings, so a test can tell a plain close from a close followed by another open.
        /// </summary>
        public int Opened { get; private set; }

        public void Open()
        {
            IsOpen = true;
            Opened++;
        }

        public void Close() => IsOpen = false;
    }

    private void LoadMain()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(3);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the second frame, two
    /// presses of the same key in a row would look like one long hold.
    /// </summary>
    private void Press(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>
    /// Looked up on each use, because a scene load replaces the panel and a stored reference would
    /// point at the old one.
    /// </summary>
    private static PausePanel Pause => EngineObject.FindObjectOfType<PausePanel>()!;

    [Fact]
    public void EnterStartsTheLevelSpaceTouchesNextAndEnterTouchesRetry()
    {
        LoadMain();
        Press(KeyCode.Return);
        Assert.True(GameManager.Instance.ExecuteGame);

        // Raises the win directly instead of playing the level; the two frames after it let the
        // end panel come up before Space is pressed.
        GameManager.Instance.GameWin!();
        Host.RunFrames(2);
        var first = MainScene.Last!;
        Press(KeyCode.Space);
        // The end button reloads after a short delay of game time, so the new scene is not there
        // right after the press.
        Host.RunSeconds(0.3f);
        Assert.NotSame(first, MainScene.Last);
        Assert.Equal(2, PrefManager.GetLevel);

        Press(KeyCode.Space);
        Assert.True(GameManager.Instance.ExecuteGame);
        GameManager.Instance.GameFail!();
        Host.RunFrames(2);
        var second = MainScene.Last!;
        Press(KeyCode.Return);
        Host.RunSeconds(0.3f);
        Assert.NotSame(second, MainScene.Last);
        // A retry loads a new scene but keeps the stored level at 2, where Next had moved it from
        // 1 to 2.
        Assert.Equal(2, PrefManager.GetLevel);
    }

    [Theory]
    [InlineData(SettingsPanelVariant.Framework)]
    [InlineData(SettingsPanelVariant.Simple)]
    public void EscOpensTheScenesSettingsPanelAndClosesIt(SettingsPanelVariant variant)
    {
        RunSettings.SettingsPanel = variant;
        LoadMain();

        Press(KeyCode.Escape);
        Assert.True(SettingsMenuButton.IsPanelOpen);
        Assert.False(Pause.IsOpen);
        // The simple panel stops game time while it is open; the framework panel leaves it running
        // at 1. Closing must end at 1 for both.
        Assert.Equal(variant == SettingsPanelVariant.Simple ? 0f : 1f, Time.TimeScale);

        Press(KeyCode.Escape);
        Assert.False(SettingsMenuButton.IsPanelOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void WithoutASettingsPanelEscPausesTheGameAndTheSubmitKeysResumeItWithoutTouchingTheCoveredPlayControl()
    {
        LoadMain();

        // A scene without a settings panel: Esc falls back to the pause panel.
        EscapePanels.Unregister(EngineObject.FindObjectOfType<KorvaneSettingsPanel>(true)!);
        Press(KeyCode.Escape);
        Assert.True(Pause.IsOpen);
        Assert.Equal(0f, Time.TimeScale);

        // The pause panel covers the play control: neither a tap nor Enter reaches it.
        Canvas.ForceUpdateCanvases();
        // The rectangle is read after the forced canvas update, so the tap lands on the play
        // control's current screen position.
        var play = MainScene.Last!.Play.SceneObject.RectTransform!.GetScreenRect().Center;
        Host.Input.PressPointer(play);
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();
        Press(KeyCode.Return);
        Assert.False(Pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        // The tap and Enter were both sent while the panel covered the play control. Enter resumed
        // the game, and neither started the level.
        Assert.False(GameManager.Instance.IsGameStarted);

        // One Esc opens the pause panel and the next closes it. With nothing on top any more,
        // Space then reaches the play control.
        Press(KeyCode.Escape);
        Press(KeyCode.Escape);
        Assert.False(Pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Press(KeyCode.Space);
        Assert.True(GameManager.Instance.ExecuteGame);
    }

    [Fact]
    public void EscOpensARegisteredSettingsPanelInsteadOfPausingAndClosesIt()
    {
        LoadMain();
        EscapePanels.Unregister(EngineObject.FindObjectOfType<KorvaneSettingsPanel>(true)!);
        var settings = new SettingsStandIn();
        EscapePanels.Register(settings, EscapePanels.SettingsRank);
        try
        {
            Press(KeyCode.Escape);
            Assert.True(settings.IsOpen);
            Assert.False(Pause.IsOpen);

            Press(KeyCode.Escape);
            Assert.False(settings.IsOpen);
            // Still 1 after two presses: the second Esc closed the panel and did not open it
            // again.
            Assert.Equal(1, settings.Opened);
        }
        finally
        {
            EscapePanels.Unregister(settings);
        }
    }

    [Fact]
    public void SpaceClosesAnInterstitialOnlyOnceItMayCloseAndTheNextLevelLoadsOnce()
    {
        SandboxAdNetwork.ApplyOverrides(["ads.fill=1", "ads.loadDelay=0.1", "ads.initDelay=0.1", "ads.length=1"]);
        // Three tries reach the threshold from which an end button asks for an interstitial; with
        // two it would reload without one.
        for (int i = 0; i < 3; i++)
        {
            PrefManager.IncrementTryCount();
        }

        LoadMain();
        Assert.True(Host.RunUntil(() => AppLovinMAXManager.Instance.IsInterstitialReady, 600));
        Press(KeyCode.Return);
        GameManager.Instance.GameWin!();
        Host.RunFrames(2);

        Press(KeyCode.Space);
        Assert.Equal(AdKind.Interstitial, SandboxAdNetwork.Screen.Kind);
        // Both keys come before the ad may close. It has to stay up, and Esc must not open the
        // pause panel behind it.
        Press(KeyCode.Space);
        Press(KeyCode.Escape);
        Assert.True(SandboxAdNetwork.Screen.Covered);
        Assert.False(Pause.IsOpen);

        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.CanClose, 600));
        Press(KeyCode.Space);
        Assert.False(SandboxAdNetwork.Screen.Covered);
        Host.RunSeconds(0.5f);
        // The level goes from 1 to 2. Had the closing key also touched Next again, it would be 3.
        Assert.Equal(2, PrefManager.GetLevel);
        // The Space that closed the ad must not also start the level that loads after it.
        Assert.False(GameManager.Instance.IsGameStarted);
    }

    /// <summary>
    /// The first key moves from the tutorial's first panel to its second, and the second key picks
    /// the gift. Esc there adds 100, while Enter or Space adds 200.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return, KeyCode.Escape, 100)]
    [InlineData(KeyCode.Space, KeyCode.Return, 200)]
    [InlineData(KeyCode.Escape, KeyCode.Space, 200)]
    public void TheCoffeeBreakTutorialGoesOnByKeysEscTakingThePlainGiftAndEnterOrSpaceTheMultipliedOne(KeyCode first, KeyCode second, int gift)
    {
        SandboxAdNetwork.ApplyOverrides(["ads.fill=1", "ads.loadDelay=0.1", "ads.initDelay=0.1", "ads.length=1"]);
        Remote(("interstitial_time", "1"), ("coffee_break_panel_status", "true"), ("coffee_break_rw_button_status", "true"));
        LoadMain();
        Assert.True(Host.RunUntil(() => AppLovinMAXManager.Instance.IsInterstitialReady, 600));
        Press(KeyCode.Return);
        var tutorial = MainScene.Last!.CoffeeBreak.Tutorial;
        Assert.True(Host.RunUntil(() => tutorial.tutoPanels[0].ActiveInHierarchy, 300));
        // Read once the tutorial is showing, so the final difference is the gift alone.
        int money = PrefManager.GetMoney;

        Press(first);
        Assert.True(tutorial.tutoPanels[1].ActiveInHierarchy);
        Press(second);
        Assert.False(tutorial.tutoPanels[1].ActiveInHierarchy);

        // The interstitial, closed by key too, then the gift.
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.CanClose, 600));
        Press(KeyCode.Return);
        Assert.True(Host.RunUntil(() => !MainScene.Last!.CoffeeBreak.Panel.IsOpen, 600));
        Assert.Equal(money + gift, PrefManager.GetMoney);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(new[] { KeyCode.Alpha4, KeyCode.Return }, 4)]
    [InlineData(new[] { KeyCode.Return, KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.Space }, 2)]
    [InlineData(new[] { KeyCode.Alpha5, KeyCode.Escape }, 0)]
    public void TheStoresRatingDialogTakesDigitsArrowsEnterSpaceAndEsc(KeyCode[] keys, int rating)
    {
        Sandbox.Review.SandboxReview.ApplyOverrides(["review.delay=0.1"]);
        Remote(("rate_us_request", "1"));
        var closed = new List<int>();
        Sandbox.Review.SandboxReview.DialogClosed += closed.Add;
        try
        {
            LoadMain();
            Press(KeyCode.Return);
            Assert.True(Host.RunUntil(() => Sandbox.Review.SandboxReview.Screen.Visible, 300));

            foreach (var key in keys)
            {
                // Checked before each key, so a dialog that closes too early fails here and names
                // the key that was due next.
                Assert.True(Sandbox.Review.SandboxReview.Screen.Visible, $"the dialog closed before {key}");
                Press(key);
            }
        }
        finally
        {
            // This closed.Add is a new delegate, but delegates with the same target and method are
            // equal, so it removes the one added above.
            Sandbox.Review.SandboxReview.DialogClosed -= closed.Add;
        }

        Assert.False(Sandbox.Review.SandboxReview.Screen.Visible);
        // Comparing the whole list also proves that the dialog reported its closing exactly once.
        Assert.Equal(new[] { rating }, closed);
        // The key that closed the dialog, Esc in one case, must not also open a panel underneath.
        Assert.False(Pause.IsOpen);
        Assert.False(SettingsMenuButton.IsPanelOpen);
        Host.RunFrames(3);
        Assert.Equal(1f, Time.TimeScale);
    }
}
