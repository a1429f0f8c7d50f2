/*
 * Tests how ad requests made through the static ActionManager slots are answered, and how they
 * stop and release game time. A test loads the game scene, which puts the manager behind those
 * slots, then makes a request, runs frames against the sandbox network and taps the close button.
 * Answers come back in two steps: a readiness callback at the request, and a completion once the
 * ad or ticket is settled. Network overrides are applied before loading to affect initialisation
 * or fill, and after loading to affect only the display.
 */
using Engine;
using Sandbox.Ads;

namespace Game.Tests.Ads;

public sealed class AdvertisementManagerTests : AdsFixture
{
    private readonly List<string> _hub = new();
    private readonly List<(RewardedAdResult, EventSourceType)> _completions = new();
    private readonly List<bool> _readiness = new();

    /// <summary>
    /// Logs both events into one list, so a test can check their order as well as their number.
    /// </summary>
    private void Listen()
    {
        ActionManager.OnRWStatusChanged += on => _hub.Add($"rw {on}");
        ActionManager.OnRewardedWatched += () => _hub.Add("watched");
    }

    /// <summary>
    /// The manager fills this slot when the game scene loads, so call it only after LoadMain or
    /// LoadMainUntilReady.
    /// </summary>
    private void AskRewarded(bool tickets) => ActionManager.ShowRewardedAd!(_readiness.Add, (r, s) => _completions.Add((r, s)), tickets);

    [Fact]
    public void Two_tickets_serve_a_request_without_any_ad_or_time_stop()
    {
        LoadMainUntilReady();
        Listen();
        PrefManager.AdvertisementTicket = 2;
        int ticketEvents = 0;
        ActionManager.AdvertisementTicketCountChanged += () => ticketEvents++;

        AskRewarded(tickets: true);
        Host.RunFrames(3);

        // One request costs one ticket: 2 becomes 1, with a single change event.
        Assert.Equal(1, PrefManager.AdvertisementTicket);
        Assert.Equal(1, ticketEvents);
        Assert.Equal([true], _readiness);
        Assert.Equal([(RewardedAdResult.Succeeded, EventSourceType.Ticket)], _completions);
        // A ticket replaces the ad entirely, so no ad status is announced and time keeps running.
        Assert.Empty(_hub);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(SandboxAdNetwork.Screen.Covered);
    }

    [Fact]
    public void Tickets_are_not_spent_when_the_caller_does_not_allow_them()
    {
        LoadMainUntilReady();
        PrefManager.AdvertisementTicket = 2;
        AskRewarded(tickets: false);
        Host.Step();
        Assert.Equal(2, PrefManager.AdvertisementTicket);
        Assert.Equal(AdKind.Rewarded, SandboxAdNetwork.Screen.Kind);
    }

    [Fact]
    public void A_request_before_initialisation_gets_readiness_false_and_failed_from_the_advertisement()
    {
        // Set before loading, because one frame of LoadMain must leave the SDK still 30 seconds
        // from ready.
        SandboxAdNetwork.ApplyOverrides(["ads.initDelay=30"]);
        LoadMain();
        bool? interstitialReady = null;
        int interstitialDone = 0;

        AskRewarded(tickets: true);
        ActionManager.ShowInterstitialAd!(r => interstitialReady = r, () => interstitialDone++);

        Assert.Equal([false], _readiness);
        Assert.Equal([(RewardedAdResult.Failed, EventSourceType.Advertisement)], _completions);
        Assert.False(interstitialReady);
        // The two kinds differ here: a refused interstitial never runs its completion, while the
        // rewarded request above completes with Failed.
        Assert.Equal(0, interstitialDone);
    }

    /// <summary>
    /// The fixture sets the ad length to 2 seconds, so closing after 0.5 counts as skipped and
    /// closing after 2.2 earns the reward.
    /// </summary>
    [Theory]
    [InlineData(0.5f, RewardedAdResult.Skipped)]
    [InlineData(2.2f, RewardedAdResult.Succeeded)]
    public void A_rewarded_ad_stops_time_while_it_is_up_and_reports_its_outcome(float watchSeconds, RewardedAdResult expected)
    {
        LoadMainUntilReady();
        Listen();

        AskRewarded(tickets: true);
        Host.RunSeconds(watchSeconds);
        // Game time stands still, yet the ad keeps counting, since it runs on real time.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(_completions);
        Tap(SandboxAdNetwork.Screen.CloseButtonCenter);
        Host.RunFrames(2);

        Assert.Equal([true], _readiness);
        Assert.Equal([(expected, EventSourceType.Advertisement)], _completions);
        // The reward event falls between the on and off announcements, and only when the ad was
        // watched to its end.
        Assert.Equal(expected == RewardedAdResult.Succeeded ? ["rw True", "watched", "rw False"] : ["rw True", "rw False"], _hub);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_rewarded_display_failure_releases_time_and_completes_with_failed()
    {
        LoadMainUntilReady();
        Listen();
        // Applied after the ads have loaded, so the request is accepted and the failure comes at
        // display.
        SandboxAdNetwork.ApplyOverrides(["ads.displayFail=on"]);

        AskRewarded(tickets: false);
        Host.RunFrames(2);

        Assert.Equal([(RewardedAdResult.Failed, EventSourceType.Advertisement)], _completions);
        Assert.Equal(["rw True", "rw False"], _hub);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_unavailable_rewarded_ad_answers_readiness_false_and_nothing_else()
    {
        SandboxAdNetwork.ApplyOverrides(["ads.fill=0"]);
        LoadMain();
        // Waits for the SDK, so the refusal below is caused by the missing ad and not by missing
        // initialisation.
        Assert.True(Host.RunUntil(() => Adapter.isAppLovinMaxInitialized, 200));
        AskRewarded(tickets: true);
        Host.RunFrames(2);
        Assert.Equal([false], _readiness);
        // With the SDK up, a lack of ads gives no completion at all, unlike a request made before
        // initialisation, which gets Failed.
        Assert.Empty(_completions);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_holds_time_until_closed_then_runs_the_completion_before_the_release()
    {
        LoadMainUntilReady();
        var order = new List<string>();
        ActionManager.ChangeTimeScaleStatus += stop => order.Add(stop ? "stop" : "release");

        ActionManager.ShowInterstitialAd!(r => order.Add($"ready {r}"), () => order.Add($"done at scale {Time.TimeScale}"));
        Host.RunSeconds(1f);
        Assert.Equal(0f, Time.TimeScale);
        // Together with the second above this makes 2.1, just past the ad length of 2.
        Host.RunSeconds(1.1f);
        Tap(SandboxAdNetwork.Screen.CloseButtonCenter);
        Host.RunFrames(2);

        // The completion sees scale 0, which proves that it runs before time is released.
        Assert.Equal(["ready True", "stop", "done at scale 0", "release"], order);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_request_while_an_interstitial_is_up_is_not_ready_and_the_first_still_completes(bool secondIsRewarded)
    {
        LoadMainUntilReady();
        int firstDone = 0;
        ActionManager.ShowInterstitialAd!(_ => { }, () => firstDone++);
        // Longer than the 0.5 second load delay and shorter than the 2 second ad, so the first ad
        // is still up when the next has loaded. The refusal below is therefore due to the ad on
        // screen.
        Host.RunSeconds(1.5f);

        // The next interstitial has loaded behind the one on screen (the coffee-break timer runs on real time).
        Assert.True(Adapter.IsInterstitialReady);
        bool? secondReady = null;
        if (secondIsRewarded)
        {
            AskRewarded(tickets: false);
            // Read without stepping a frame, so readiness must be answered inside the call itself.
            secondReady = Assert.Single(_readiness);
        }
        else
        {
            ActionManager.ShowInterstitialAd!(r => secondReady = r, () => Assert.Fail("the second request was not shown"));
        }

        // A null fails this check too, so it also proves that the callback was made.
        Assert.False(secondReady);
        Host.RunSeconds(4f);
        Tap(SandboxAdNetwork.Screen.CloseButtonCenter);
        Host.RunFrames(2);

        Assert.Equal(1, firstDone);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(SandboxAdNetwork.Screen.Covered);
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_still_completes_and_releases_time()
    {
        LoadMainUntilReady();
        SandboxAdNetwork.ApplyOverrides(["ads.displayFail=on"]);
        int done = 0;

        ActionManager.ShowInterstitialAd!(_ => { }, () => done++);
        Host.RunFrames(2);

        Assert.Equal(1, done);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Adapter.IsInterstitialReady);
        // The first load plus the one started after the failure. Two frames of 0.02 seconds are
        // far below the 0.5 second load delay, so the new ad is not ready yet.
        Assert.Equal(2, SandboxAdNetwork.LoadRequestCount(Interstitial));
    }

    [Fact]
    public void An_interstitial_request_while_none_is_loaded_answers_false_without_a_time_stop()
    {
        SandboxAdNetwork.ApplyOverrides(["ads.fill=0"]);
        LoadMain();
        Assert.True(Host.RunUntil(() => Adapter.isAppLovinMaxInitialized, 200));
        bool? ready = null;
        // The completion must stay silent when readiness is false, so running it fails the test.
        ActionManager.ShowInterstitialAd!(r => ready = r, () => Assert.Fail("no interstitial was shown"));
        Host.RunFrames(2);
        Assert.False(ready);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_banner_shows_once_the_sdk_is_ready()
    {
        LoadMain();
        var area = BannerCanvas.Instance!.bannerArea!.SceneObject;
        Assert.False(area.ActiveSelf);
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.BannerVisible, 500));
        // The banner area is checked one frame after the network reports the banner visible, to
        // let the scene react.
        Host.Step();
        Assert.True(area.ActiveSelf);
        Assert.True(ActionManager.IsBannerActive!());
    }

    [Fact]
    public void Reloading_the_game_scene_keeps_one_manager_whose_slots_hold_one_handler_each()
    {
        LoadMainUntilReady();
        // Taken before the reloads, so the checks below compare against the first instances and
        // would notice a replacement.
        var manager = AdvertisementManager.Instance;
        var listener = InterstitialListener.Instance;

        for (int i = 0; i < 2; i++)
        {
            GameManager.Instance.RestartLevel();
            Host.RunFrames(2);
        }

        Assert.Same(manager, Assert.Single(EngineObject.FindObjectsOfType<AdvertisementManager>()));
        Assert.Same(listener, Assert.Single(EngineObject.FindObjectsOfType<InterstitialListener>()));
        Assert.Single(EngineObject.FindObjectsOfType<AppLovinMAXManager>());
        // Every handler adds an entry to the invocation list, so a repeated subscription after a
        // reload would make Single fail.
        Assert.Same(manager, Assert.Single(ActionManager.ShowRewardedAd!.GetInvocationList()).Target);
        Assert.Same(manager, Assert.Single(ActionManager.ShowInterstitialAd!.GetInvocationList()).Target);
        Assert.Same(manager, Assert.Single(ActionManager.BannerButtonClicked!.GetInvocationList()).Target);
        Assert.Same(listener, Assert.Single(ActionManager.OnRWStatusChanged!.GetInvocationList()).Target);
        Assert.Same(listener, Assert.Single(ActionManager.OnRewardedWatched!.GetInvocationList()).Target);

        // The fresh game manager of the reloaded scene reaches the surviving manager.
        BannerCanvas.Instance!.ActivateBanner(false);
        GameManager.Instance.GameInit!();
        Assert.True(BannerCanvas.Instance.bannerArea!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_the_settings_asset_no_advertisement_is_loaded()
    {
        // The fixture registers the settings in its constructor, so they must be removed before
        // the scene loads and looks for them.
        Resources.Unregister(AdvertisementSystemSettings.PATH);
        LoadMain();
        // Initialisation and loading take 0.5 seconds each, so after 6 seconds a count of zero is
        // not merely an early reading.
        Host.RunSeconds(6f);

        Assert.True(Debug.RecentContains("AdvertisementSystem settings not found"));
        Assert.Equal(0, SandboxAdNetwork.LoadRequestCount(Interstitial));
        AskRewarded(tickets: false);
        Assert.Equal([(RewardedAdResult.Failed, EventSourceType.Advertisement)], _completions);
    }

    [Fact]
    public void A_scene_without_a_banner_area_logs_and_the_ads_still_work()
    {
        // Replaces the fixture's scene under the same name, leaving out the banner canvas and the
        // interstitial listener; it must happen before the load.
        SceneManagerCore.Register(KorvUtil.MAIN_SCENE, 1, () =>
        {
            new SceneObject("TimeScaleController").AddComponent<TimeScaleController>();
            new SceneObject("AdvertisementManager").AddComponent<AdvertisementManager>();
        });
        LoadMainUntilReady();
        GameManager.Instance.GameInit!();

        Assert.True(Debug.RecentContains("no BannerCanvas"));
        AskRewarded(tickets: false);
        Host.Step();
        Assert.Equal(AdKind.Rewarded, SandboxAdNetwork.Screen.Kind);
    }
}
