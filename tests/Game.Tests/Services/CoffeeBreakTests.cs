/*
 * Plays the coffee break, a pause in the level that shows an interstitial and may pay coins,
 * against the sandbox ad network. StartLevel sets remote values, loads the scene with its ads
 * ready and taps Play; the timer then brings the break, which the tests follow through panel, ad
 * and payout. Outcomes are read from the money, the time scale, the stop requests and the cloud
 * events. Two tests request the break through ActionManager instead of waiting for the timer.
 * Remote values have to be in place before the scene loads.
 */
using Sandbox.Ads;

namespace Game.Tests.Services;

/// <summary>The coffee break in the real scene, reached by its timer one second into a level.</summary>
public sealed class CoffeeBreakTests : GameSceneFixture
{
    /// <summary>
    /// Raised by the network's display event for interstitials; a rewarded ad leaves it alone.
    /// xUnit makes a new instance for each test, so it starts at zero.
    /// </summary>
    private int _interstitialsShown;

    public CoffeeBreakTests() => SandboxAdNetwork.OnInterstitialDisplayed += (_, _) => _interstitialsShown++;

    /// <summary>Remote values plus a one-second timer, the scene with its ads loaded, and the level started.</summary>
    private void StartLevel(params (string Key, string Value)[] values)
    {
        // The caller's values come after the one-second timer and a later entry wins, so a test
        // can pass interstitial_time again to get a longer one.
        Remote([("interstitial_time", "1"), .. values]);
        LoadMainWithAdsReady();
        Tap(Scene.Play);
    }

    private void WaitForPanel() => Assert.True(Host.RunUntil(() => CoffeeBreak.Panel.IsOpen, 200));

    private void WaitUntilClosed() => Assert.True(Host.RunUntil(() => !CoffeeBreak.Panel.IsOpen, 600));

    [Fact]
    public void With_the_defaults_the_interstitial_shows_at_once_and_no_coins_are_paid()
    {
        StartLevel();
        // Read after the start and before the break, so that the difference at the end is the
        // break's payout alone.
        int money = PrefManager.GetMoney;

        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 200));
        Assert.Equal(AdKind.Interstitial, SandboxAdNetwork.Screen.Kind);
        Assert.Equal(0f, Time.TimeScale);
        // Two holders stop the time here, the break and the ad. Closing the ad releases one of
        // them, and time runs again only when the count is back at zero.
        Assert.Equal(2, StopRequests);
        Assert.False(CoffeeBreak.Panel.dimeBG.ActiveInHierarchy);
        // The callback event belongs to the closing of the ad: it is absent while the ad covers
        // the screen and there once afterwards.
        Assert.DoesNotContain("inter_callback", CloudEvents());

        CloseAd();

        Assert.Single(CloudEvents(), "inter_callback");
        Assert.Equal(money, PrefManager.GetMoney);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(CoffeeBreak.Panel.IsOpen);
    }

    /// <summary>
    /// The gift is cut to a multiple of ten: 123 pays 120 and 4 pays 0. These two amounts fit both
    /// rounding down and rounding to the nearest ten.
    /// </summary>
    [Theory]
    [InlineData("123", 120)]
    [InlineData("4", 0)]
    public void The_panel_fills_its_bar_then_shows_the_interstitial_then_flies_the_rounded_gift(string amount, int gift)
    {
        StartLevel(("coffee_break_panel_status", "true"), ("coffee_break_gift_amount", amount));
        int money = PrefManager.GetMoney;
        WaitForPanel();
        // Measured in real time, because the break sets the time scale to 0 and scaled time stands
        // still.
        float opened = Time.RealTime;

        Assert.True(CoffeeBreak.Panel.dimeBG.ActiveInHierarchy);
        Assert.Equal($"+{gift} Coin!", CoffeeBreak.Panel.coffeeBreakGiftText.text);
        Assert.False(CoffeeBreak.RWButton.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);

        // Pop-in (0.4 s), then the fill (3 s by default), then the interstitial.
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 600));
        // 0.4 s of pop-in and 3 s of fill make 3.4 s; the range leaves room for a few frames on
        // either side.
        Assert.InRange(Time.RealTime - opened, 3.3f, 3.55f);
        Assert.Equal(1f, CoffeeBreak.Panel.interstitialFillSlider.Value, 3);
        Assert.Equal(2, StopRequests);

        CloseAd();
        Assert.True(CoffeeBreak.Panel.moneyIconGO.ActiveInHierarchy);
        Assert.False(CoffeeBreak.Panel.dimeBG.ActiveInHierarchy);
        Assert.Equal("$" + gift, CoffeeBreak.Panel.moneyValueText.text);
        // The ad has given up its stop request but the panel keeps its own, so the coins fly while
        // the game still stands.
        Assert.Equal(1, StopRequests);
        Assert.Equal(0f, Time.TimeScale);

        WaitUntilClosed();
        // The payout is complete by the time the panel has closed; reading the money earlier could
        // miss it.
        Assert.Equal(money + gift, PrefManager.GetMoney);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(CoffeeBreak.Panel.coffeeBreakIconGO.SceneObject.ActiveInHierarchy);
        Assert.Single(CloudEvents(), "inter_callback");
    }

    [Fact]
    public void Without_the_gift_the_line_is_empty_and_the_panel_closes_with_the_interstitial()
    {
        StartLevel(("coffee_break_panel_status", "true"), ("coffee_break_gift_status", "false"));
        int money = PrefManager.GetMoney;
        WaitForPanel();
        Assert.Equal(string.Empty, CoffeeBreak.Panel.coffeeBreakGiftText.text);

        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 600));
        CloseAd();

        // With no coins to fly nothing delays the end, so the panel must be closed right after the
        // ad, without a wait.
        Assert.False(CoffeeBreak.Panel.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(money, PrefManager.GetMoney);
        Assert.Single(CloudEvents(), "inter_callback");
    }

    /// <summary>
    /// The default gift is 100 and the default multiplier 2, so the plain choice pays 100 and the
    /// rewarded one 200.
    /// </summary>
    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 200)]
    public void The_first_rewarded_panel_opens_the_tutorial_whose_choice_sets_the_gift(bool rewarded, int gift)
    {
        StartLevel(("coffee_break_panel_status", "true"), ("coffee_break_rw_button_status", "true"));
        int money = PrefManager.GetMoney;
        WaitForPanel();

        Assert.True(CoffeeBreak.Tutorial.tutoPanels[0].ActiveInHierarchy);
        // The saved flag is set when the tutorial opens, not when it is finished. Tests that want
        // the panel without a tutorial set it themselves beforehand.
        Assert.True(PrefManager.IsCoffeeBreakPanelTutoPlayed);

        // The tutorial holds the fill: no interstitial while the player reads.
        Host.RunSeconds(5f);
        Assert.False(SandboxAdNetwork.Screen.Covered);
        // The bar waits at a fifth although five seconds are longer than its whole fill of three.
        Assert.Equal(0.2f, CoffeeBreak.Panel.interstitialFillSlider.Value, 3);

        Tap(CoffeeBreak.TutorialFirst);
        Assert.False(CoffeeBreak.Tutorial.tutoPanels[0].ActiveInHierarchy);
        Assert.True(CoffeeBreak.Tutorial.tutoPanels[1].ActiveInHierarchy);
        Assert.Equal("x2 COINS", CoffeeBreak.Tutorial.multiplierText!.text);

        Tap(rewarded ? CoffeeBreak.TutorialRewarded : CoffeeBreak.TutorialContinue);
        Assert.False(CoffeeBreak.Tutorial.tutoPanels[1].ActiveInHierarchy);
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 10));
        // Both choices lead to an interstitial; the rewarded one raises the gift without a
        // rewarded ad. The count of one shown below confirms it.
        Assert.Equal(AdKind.Interstitial, SandboxAdNetwork.Screen.Kind);
        CloseAd();
        WaitUntilClosed();

        Assert.Equal(money + gift, PrefManager.GetMoney);
        Assert.Equal(1, _interstitialsShown);
        Assert.Single(CloudEvents(), "inter_callback");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_coffee_break_that_comes_while_the_win_panel_is_up_is_on_top_and_the_game_goes_on_after_it()
    {
        StartLevel(("coffee_break_panel_status", "true"), ("coffee_break_rw_button_status", "true"));
        int money = PrefManager.GetMoney;
        GameManager.Instance.GameWin!();
        // The win panel has to be up before the break's timer runs out, so that the break really
        // opens over it.
        Host.RunFrames(2);
        Assert.True(Scene.Next.SceneObject.ActiveInHierarchy);
        WaitForPanel();

        // The tutorial is a whole-screen button: a touch at its centre, where the win card lies, is its.
        Tap(CoffeeBreak.TutorialFirst);
        Assert.True(CoffeeBreak.Tutorial.tutoPanels[1].ActiveInHierarchy);
        Tap(CoffeeBreak.TutorialContinue);
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 10));
        CloseAd();
        WaitUntilClosed();
        Assert.Equal(money + 100, PrefManager.GetMoney);
        Assert.Equal(1f, Time.TimeScale);

        // Time runs again, so Next reloads the scene for the next level.
        var before = Scene;
        Tap(Scene.Next);
        // Loading the scene replaces MainScene.Last, so a value other than the one kept marks the
        // reload.
        Assert.True(Host.RunUntil(() => MainScene.Last != before, 100));
        Assert.Equal(2, PrefManager.GetLevel);
    }

    [Theory]
    [InlineData("coffee_break_loading_bar_status", "true")]
    [InlineData("coffee_break_rw_button_status", "false")]
    public void The_tutorial_is_skipped_by_the_loading_bar_switch_or_without_the_rewarded_button(string key, string value)
    {
        // The case's pair stands last and overrides the one before it: the second case switches
        // off the rewarded button that this very call switched on.
        StartLevel(("coffee_break_panel_status", "true"), ("coffee_break_rw_button_status", "true"), (key, value));
        WaitForPanel();

        Assert.False(CoffeeBreak.Tutorial.tutoPanels[0].ActiveInHierarchy);
        // A skipped tutorial is not marked as played.
        Assert.False(PrefManager.IsCoffeeBreakPanelTutoPlayed);
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 600));
    }

    [Fact]
    public void The_panels_rewarded_button_replaces_the_interstitial_and_pays_the_multiplied_gift()
    {
        // Set ahead of the level, or the tutorial would open and hold the bar in place of the flow
        // tested here.
        PrefManager.IsCoffeeBreakPanelTutoPlayed = true;
        StartLevel(("coffee_break_panel_status", "true"), ("coffee_break_rw_button_status", "true"), ("coffee_break_rw_button_multiplier", "3"));
        int money = PrefManager.GetMoney;
        WaitForPanel();
        // The button names the multiplied gift: 100 * 3 = 300.
        Assert.Equal("GET +300", CoffeeBreak.RWButton.infoText.text);
        // Lets the 0.4 s pop-in finish while the three-second fill is still under way, so the tap
        // comes before the interstitial.
        Host.RunSeconds(1f);

        Tap(CoffeeBreak.RWButton);
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 10));
        Assert.Equal(AdKind.Rewarded, SandboxAdNetwork.Screen.Kind);
        Assert.False(CoffeeBreak.RWButton.rwButton!.Interactable);
        float bar = CoffeeBreak.Panel.interstitialFillSlider.Value;
        Host.RunSeconds(0.5f);
        // Compared without tolerance: the bar must not move at all while the rewarded ad is up.
        Assert.Equal(bar, CoffeeBreak.Panel.interstitialFillSlider.Value);

        CloseAd();
        WaitUntilClosed();
        // Longer than pop-in and fill together (3.4 s), so a fill that was left running would have
        // shown its interstitial by now and raised the count above zero.
        Host.RunSeconds(4f);

        Assert.Equal(money + 300, PrefManager.GetMoney);
        Assert.Equal(0, _interstitialsShown);
        var events = CloudEvents().Where(e => e is "inter_callback" or "coffee_break_rw_process_completed").ToList();
        // The rewarded ad stands in for the interstitial in the reports too: inter_callback is
        // sent once, ahead of the rewarded event.
        Assert.Equal(new[] { "inter_callback", "coffee_break_rw_process_completed" }, events);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_skipped_rewarded_ad_lets_the_bar_go_on_to_the_interstitial_and_the_plain_gift()
    {
        PrefManager.IsCoffeeBreakPanelTutoPlayed = true;
        StartLevel(("coffee_break_panel_status", "true"), ("coffee_break_rw_button_status", "true"));
        int money = PrefManager.GetMoney;
        WaitForPanel();
        Host.RunSeconds(1f);

        Tap(CoffeeBreak.RWButton);
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 10));
        // Closes the ad early through its own button, so no reward is earned. The bar then goes on
        // from where it was held.
        Tap(SandboxAdNetwork.Screen.CloseButtonCenter);
        Host.RunFrames(2);
        Assert.False(SandboxAdNetwork.Screen.Covered);

        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 600));
        Assert.Equal(AdKind.Interstitial, SandboxAdNetwork.Screen.Kind);
        // The button stays disabled after the skipped ad, which leaves the interstitial and the
        // plain gift of 100 as the way out.
        Assert.False(CoffeeBreak.RWButton.rwButton!.Interactable);
        CloseAd();
        WaitUntilClosed();

        Assert.Equal(money + 100, PrefManager.GetMoney);
        Assert.DoesNotContain("coffee_break_rw_process_completed", CloudEvents());
    }

    [Fact]
    public void A_rewarded_ad_that_is_not_ready_shows_the_toast_and_the_panel_goes_on()
    {
        PrefManager.IsCoffeeBreakPanelTutoPlayed = true;
        // Set up by hand, since StartLevel would load the rewarded ad as well and this test needs
        // it missing.
        Remote(("interstitial_time", "1"), ("coffee_break_panel_status", "true"), ("coffee_break_rw_button_status", "true"));
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);

        // The interstitial fills; every load after it (the rewarded one among them) finds no fill.
        Assert.True(Host.RunUntil(() => AppLovinMAXManager.Instance.IsInterstitialReady, 1000));
        SandboxAdNetwork.ApplyOverrides(["ads.fill=0"]);
        // Gives the loads that are due now time to come back empty before availability is checked.
        Host.RunSeconds(2f);
        Assert.False(AppLovinMAXManager.Instance.IsRewardedVideoAvailable());
        Tap(Scene.Play);
        WaitForPanel();
        Host.RunSeconds(1f);

        Tap(CoffeeBreak.RWButton);

        var toast = EngineObject.FindObjectOfType<ToastMessage>()!;
        Assert.True(toast.toastMessageGO.ActiveInHierarchy);
        Assert.Equal("Ad is not ready!", toast.toastMessageText.text);
        // Unlike a tap that shows an ad, this one leaves the button enabled, and the bar carries
        // on to the interstitial.
        Assert.True(CoffeeBreak.RWButton.rwButton!.Interactable);
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 600));
        Assert.Equal(AdKind.Interstitial, SandboxAdNetwork.Screen.Kind);
    }

    [Fact]
    public void An_interstitial_gone_before_the_claim_closes_the_panel_pays_the_gift_and_reports_nothing()
    {
        // With interstitial_active off the break does not rest on the timer; the request below
        // opens it at a moment the test chooses.
        Remote(("coffee_break_panel_status", "true"), ("interstitial_active", "false"));
        LoadMainWithAdsReady();
        Tap(Scene.Play);
        int money = PrefManager.GetMoney;
        var readiness = new List<bool>();
        int completions = 0;

        // The first callback gets the readiness answer, the second reports completion. This case
        // must end with a single false and no completion.
        ActionManager.OnInterstitialCoffeeBreakRequested!(readiness.Add, () => completions++);
        Assert.True(CoffeeBreak.Panel.IsOpen);

        // Another requester takes the interstitial during the fill, and no new one loads in time.
        SandboxAdNetwork.ApplyOverrides(["ads.loadDelay=100"]);
        ActionManager.ShowInterstitialAd!(_ => { }, () => { });
        CloseAd();
        Assert.False(AppLovinMAXManager.Instance.IsInterstitialReady);

        WaitUntilClosed();
        Assert.Equal(new[] { false }, readiness);
        Assert.Equal(0, completions);
        // The player still gets the full gift, and time is released with no stop request left
        // over.
        Assert.Equal(money + 100, PrefManager.GetMoney);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, StopRequests);
        Assert.DoesNotContain("inter_callback", CloudEvents());
    }

    [Fact]
    public void A_request_without_a_loaded_interstitial_answers_false_and_stops_nothing()
    {
        Remote(("coffee_break_panel_status", "true"), ("interstitial_active", "false"));
        // Set before the scene loads so that its very first ad request already finds nothing; the
        // five seconds let the attempts fail.
        SandboxAdNetwork.ApplyOverrides(["ads.fill=0"]);
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunSeconds(5f);
        var readiness = new List<bool>();

        ActionManager.OnInterstitialCoffeeBreakRequested!(readiness.Add, () => { });

        // No frame is stepped after the request, so the answer has to come within the call itself.
        Assert.Equal(new[] { false }, readiness);
        Assert.False(CoffeeBreak.Panel.IsOpen);
        Assert.False(CoffeeBreak.Panel.dimeBG.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_stores_rating_dialog_holds_the_coffee_break_count_and_nothing_full_screen_opens_under_it()
    {
        Sandbox.Review.SandboxReview.ApplyOverrides(["review.delay=0.1"]);
        // The later 3 overrides the one-second timer, which leaves the rating dialog time to
        // appear before the break is due.
        StartLevel(("interstitial_time", "3"), ("rate_us_request", "1"));
        Assert.True(Host.RunUntil(() => Sandbox.Review.SandboxReview.Screen.Visible, 200));

        // Longer than the coffee break's seconds: it does not come while the dialog is up.
        Host.RunSeconds(5f);
        Assert.Equal(0, _interstitialsShown);
        Assert.False(SandboxAdNetwork.Screen.Covered);
        var readiness = new List<bool>();
        ActionManager.ShowInterstitialAd!(readiness.Add, () => { });
        ActionManager.ShowRewardedAd!(readiness.Add, (_, _) => { }, false);
        // The scene was loaded with its ads ready, yet both requests are refused at once while the
        // dialog is visible.
        Assert.Equal(new[] { false, false }, readiness);

        // "Not now" gives the game back; the count goes on from where it stood and the break comes.
        Tap(Sandbox.Review.SandboxReview.Screen.NotNow.Center);
        Assert.False(Sandbox.Review.SandboxReview.Screen.Visible);
        float closed = Time.RealTime;
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 300));
        // Less than the full three seconds, so the count resumed instead of starting over; and not
        // at once, so it did not run on behind the dialog.
        Assert.InRange(Time.RealTime - closed, 0.9f, 2.2f);
        Host.RunFrames(2);
        Assert.Equal(1, _interstitialsShown);
    }

    /// <summary>
    /// A spacing of 30 seconds keeps back the interstitial that Next asks for, so one is shown in
    /// all. A spacing of 0 lets it through, which makes two.
    /// </summary>
    [Theory]
    [InlineData("30", 1)]
    [InlineData("0", 2)]
    public void Next_right_after_a_coffee_break_shows_no_second_interstitial_within_the_spacing(string spacing, int shown)
    {
        // Past the start count, so Next asks for an interstitial.
        for (int i = 0; i < 3; i++)
        {
            PrefManager.IncrementTryCount();
        }

        StartLevel(("interstitial_spacing", spacing));
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 200));
        CloseAd();
        GameManager.Instance.GameWin!();
        Host.RunSeconds(1.5f);

        var before = Scene;
        Tap(Scene.Next);
        if (shown == 2)
        {
            Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 100));
            CloseAd();
        }

        // The reload must happen in both cases: an interstitial that is held back may not hold up
        // the next level.
        Assert.True(Host.RunUntil(() => MainScene.Last != before, 100));
        Assert.Equal(shown, _interstitialsShown);
        Assert.Equal(2, PrefManager.GetLevel);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    public void A_coffee_break_due_just_after_an_end_of_level_interstitial_waits_out_the_spacing_behind_its_bar(int spacing)
    {
        for (int i = 0; i < 3; i++)
        {
            PrefManager.IncrementTryCount();
        }

        StartLevel(("interstitial_time", "8"), ("interstitial_spacing", spacing.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // This and the second after the win use about 6.5 of the timer's 8 seconds, so the break
        // falls due soon after the reload.
        Host.RunSeconds(5.5f);
        GameManager.Instance.GameWin!();
        Host.RunSeconds(1f);
        Tap(Scene.Next);
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.Covered, 100));
        CloseAd();
        // The spacing runs from the closing of the ad, so the clock is read here and not when the
        // ad appeared.
        float closedAt = Time.RealTime;
        // The old level was already started, so a visible Play together with a game not yet
        // started marks the reloaded scene.
        Assert.True(Host.RunUntil(() => Scene.Play.SceneObject.ActiveInHierarchy && !GameManager.Instance.IsGameStarted, 100));
        Tap(Scene.Play);

        // The count (carried over the reload) reaches its eight seconds about a second after the
        // interstitial closed; the break waits out the spacing (inside the level's fifteen seconds),
        // and the "Ad break" bar that warns of it is up for the last seconds before it, not for
        // seconds that end in nothing.
        float barFrom = float.NaN, barSeen = float.NaN;
        // Until the bar is first seen the two times stay NaN, which lies in no range, so a bar
        // that never shows fails the checks at the end.
        int seenFrame = -1;
        Assert.True(Host.RunUntil(
            () =>
            {
                if (Scene.CoffeeBreak.LoadingBar.barGroup.ActiveInHierarchy)
                {
                    // Keeps the start of the latest unbroken stretch. Seen in frames 10, 11 and
                    // 12, it holds the time of frame 10; seen again in frame 20 after a gap, it
                    // starts anew there.
                    barFrom = seenFrame == Time.FrameCount - 1 ? barFrom : Time.RealTime;
                    barSeen = Time.RealTime;
                    seenFrame = Time.FrameCount;
                }

                return _interstitialsShown == 2;
            },
            60 * 40));
        float at = Time.RealTime;
        // With a spacing of 5 the break may not come sooner than 4.95 s after the close. The upper
        // end leaves time for the bar to run its last seconds, plus two.
        Assert.InRange(at - closedAt, spacing - 0.05f, spacing + CoffeeBreakLoadingBar.SHOW_LAST_SECONDS + 2f);
        // The bar must stay up until the ad takes over, with no more than a tenth of a second
        // between them.
        Assert.InRange(at - barSeen, 0f, 0.1f);
        // The last stretch has to be about as long as the warning is meant to be: up to 1.1 s
        // shorter or 0.1 s longer.
        Assert.InRange(barSeen - barFrom, CoffeeBreakLoadingBar.SHOW_LAST_SECONDS - 1.1f, CoffeeBreakLoadingBar.SHOW_LAST_SECONDS + 0.1f);
    }
}
