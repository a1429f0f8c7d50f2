/*
 * Drives the ad manager against the sandbox ad network and checks retry timing, banner creation,
 * rewarded outcomes, backup-unit callbacks and revenue reporting. Overrides such as fill and load
 * delay shape the network's answers, and the host then steps frames until a condition holds or a
 * frame limit runs out. Overrides that must shape the first load are applied before the main scene
 * loads, while those that concern showing an ad come after LoadMainUntilReady. Results are read
 * from the manager's events and properties, the network's load counts per unit and the analytics
 * logs.
 */
using Engine;
using Sandbox.Ads;
using Sandbox.Analytics;

namespace Game.Tests.Ads;

public sealed class AppLovinMAXManagerTests : AdsFixture
{
    [Fact]
    public void Consecutive_interstitial_load_failures_wait_2_4_8_16_then_2_seconds()
    {
        // With nothing filled and no load delay, the gaps between failures are almost entirely the
        // manager's own retry waits.
        SandboxAdNetwork.ApplyOverrides(["ads.fill=0", "ads.loadDelay=0"]);
        var failures = new List<float>();
        AppLovinMAXManager.OnAppLovinInterstitialFailedEvent += (unit, message) =>
        {
            // The event carries the unit, and this filter keeps failures of another interstitial
            // unit out of the measured gaps.
            if (unit == Interstitial)
            {
                failures.Add(Time.RealTime);
            }
        };
        LoadMain();

        // Six failures give the five gaps compared below. The expected waits add up to 32 s, about
        // 1920 frames at 60 a second, so 3000 frames leave room.
        Assert.True(Host.RunUntil(() => failures.Count == 6, 3000));
        var waits = failures.Zip(failures.Skip(1), (a, b) => b - a).ToArray();
        // After the 16 s wait the schedule wraps round to 2 s instead of growing to 32 s.
        float[] expected = [2, 4, 8, 16, 2];
        for (int i = 0; i < expected.Length; i++)
        {
            // Each retry's answer comes one frame after its request.
            Assert.InRange(waits[i], expected[i], expected[i] + 0.1f);
        }
    }

    [Fact]
    public void A_successful_load_resets_the_schedule()
    {
        SandboxAdNetwork.ApplyOverrides(["ads.fill=0", "ads.loadDelay=0"]);
        var failures = new List<float>();
        AppLovinMAXManager.OnAppLovinInterstitialFailedEvent += (_, _) => failures.Add(Time.RealTime);
        LoadMain();
        Assert.True(Host.RunUntil(() => failures.Count == 1, 1000));

        // The retry after 2 s is filled.
        SandboxAdNetwork.ApplyOverrides(["ads.fill=1"]);
        Assert.True(Host.RunUntil(() => Adapter.IsInterstitialReady, 500));
        // A filled load puts the wait index back to 0; had it stayed where the first miss left it,
        // the next wait would be 4 s.
        Assert.Equal(0, Adapter.interstitialRequestTimerIndex);

        // Showing it asks for the next one, which misses: the wait starts over at 2 s, not 4 s.
        SandboxAdNetwork.ApplyOverrides(["ads.fill=0"]);
        Adapter.ShowInterstitial();
        Assert.True(Host.RunUntil(() => failures.Count == 3, 1000));
        // failures[1] is the miss of the load that the show asked for and failures[2] the miss of
        // its retry, so the difference is the first wait of the fresh schedule.
        Assert.InRange(failures[2] - failures[1], 2f, 2.1f);
    }

    /// <summary>
    /// askAfter counts from the moment initialisation is seen. Asked at 0.5 s, the banner comes a
    /// full 2 s after the request, so about 2.5 s after initialisation and not at the 2 s mark.
    /// Asked at 2.5 s, the window has passed and creation is immediate.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(2.5f, 0f)]
    public void A_banner_asked_for_within_2_s_of_initialisation_is_created_2_s_later(float askAfter, float expectedWait)
    {
        var adapter = Adapter;
        adapter.InitSDK("key", [Rewarded], [Banner], [Interstitial], false);
        float initAt = TimeWhen(() => adapter.isAppLovinMaxInitialized);

        Host.RunSeconds(askAfter);
        float askedAt = Time.RealTime;
        adapter.LoadBanner();
        float createdAt = TimeWhen(() => SandboxAdNetwork.LoadRequestCount(Banner) == 1);

        // Checks the test's own timing: a run shorter than askAfter could leave the 2.5 s case
        // inside the window.
        Assert.True(askedAt - initAt >= askAfter);
        Assert.InRange(createdAt - askedAt, expectedWait, expectedWait + 0.05f);
    }

    [Fact]
    public void Banner_load_before_initialisation_logs_and_creates_nothing()
    {
        var adapter = Adapter;
        adapter.InitSDK("key", [Rewarded], [Banner], [Interstitial], false);
        // No frame runs between InitSDK and this call, so initialisation has not completed yet.
        adapter.LoadBanner();
        // Three seconds outlast the 2 s banner delay, so a creation that was merely postponed
        // would show up in the load count.
        Host.RunSeconds(3f);
        Assert.True(Debug.RecentContains("not initialized properly"));
        Assert.Equal(0, SandboxAdNetwork.LoadRequestCount(Banner));
    }

    /// <summary>
    /// The two watch times lie on either side of the point where the reward is earned.
    /// </summary>
    [Theory]
    [InlineData(0.5f, RewardedAdResult.Skipped)]
    [InlineData(2.2f, RewardedAdResult.Succeeded)]
    public void A_rewarded_video_outcome_is_decided_when_it_closes(float watchSeconds, RewardedAdResult expected)
    {
        LoadMainUntilReady();
        var results = new List<RewardedAdResult>();
        Adapter.OnRewardedAdResultCallback = results.Add;

        Adapter.ShowRewardedVideo();
        Host.RunSeconds(watchSeconds);
        // Shows that the ad is still open after watchSeconds, so the tap below is what ends it.
        Assert.Equal(AdKind.Rewarded, SandboxAdNetwork.Screen.Kind);
        Tap(SandboxAdNetwork.Screen.CloseButtonCenter);
        Host.RunFrames(2);

        // Comparing the whole list also proves that the callback ran exactly once.
        Assert.Equal([expected], results);
    }

    [Fact]
    public void A_rewarded_display_failure_reports_failed_and_reloads_at_once()
    {
        LoadMainUntilReady();
        var results = new List<RewardedAdResult>();
        Adapter.OnRewardedAdResultCallback = results.Add;
        int loadsBefore = SandboxAdNetwork.LoadRequestCount(Rewarded);
        SandboxAdNetwork.ApplyOverrides(["ads.displayFail=on"]);

        Adapter.ShowRewardedVideo();
        // Two frames are far shorter than the 2 s first retry wait, so a reload seen now did not
        // go through a retry schedule.
        Host.RunFrames(2);

        Assert.Equal([RewardedAdResult.Failed], results);
        Assert.Equal(loadsBefore + 1, SandboxAdNetwork.LoadRequestCount(Rewarded));
    }

    [Fact]
    public void Backup_unit_callbacks_change_only_the_backup_flag_and_still_run_the_open_and_close_callbacks()
    {
        LoadMainUntilReady();
        SandboxAdNetwork.ApplyOverrides(["ads.autoClose=on", "ads.length=0.5"]);
        int opened = 0, closed = 0;
        Adapter.onInterstitialAdOpenedEvent = () => opened++;
        Adapter.onInterstitialAdClosedEvent = () => closed++;
        // The main unit is loaded and ready here, so a change in its load count or ready flag
        // below would come from the backup unit's callbacks.
        int mainLoads = SandboxAdNetwork.LoadRequestCount(Interstitial);

        // Calls the network directly instead of the manager, so the manager takes part through its
        // callbacks alone.
        SandboxAdNetwork.LoadInterstitial(InterstitialBackup);
        Assert.True(Host.RunUntil(() => Adapter.IsBackUpInterstitialReady, 200));
        SandboxAdNetwork.ShowInterstitial(InterstitialBackup);
        Assert.True(Host.RunUntil(() => closed == 1, 500));

        Assert.Equal(1, opened);
        Assert.False(Adapter.IsBackUpInterstitialReady);
        Assert.True(Adapter.IsInterstitialReady);
        Assert.Equal(mainLoads, SandboxAdNetwork.LoadRequestCount(Interstitial));
    }

    [Fact]
    public void A_shown_interstitial_asks_for_the_next_at_display_and_at_close()
    {
        LoadMainUntilReady();
        // The 5 s load delay leaves the request made at display unanswered while the 0.5 s ad
        // runs. The manager is therefore still without an ad at close and asks again, which gives
        // the two extra loads.
        SandboxAdNetwork.ApplyOverrides(["ads.autoClose=on", "ads.length=0.5", "ads.loadDelay=5"]);
        int before = SandboxAdNetwork.LoadRequestCount(Interstitial);
        bool closed = false;
        AppLovinMAXManager.OnAppLovinInterstitialDismissedEvent += _ => closed = true;

        Adapter.ShowInterstitial();
        Assert.True(Host.RunUntil(() => closed, 500));
        Assert.False(Adapter.IsInterstitialReady);

        Assert.Equal(before + 2, SandboxAdNetwork.LoadRequestCount(Interstitial));
    }

    [Fact]
    public void Paid_impressions_go_to_attribution_and_to_the_cloud_impression_events()
    {
        SandboxAdNetwork.ApplyOverrides(["ads.revenue=0.5", "ads.network=TestNet"]);
        LoadMainUntilReady();
        Adapter.OnRewardedAdResultCallback = null;
        Adapter.ShowRewardedVideo();
        Host.RunFrames(3);

        // Single fails on a second match, so the impression has to be reported once. The cast to
        // string makes == compare the text and not object references.
        var revenue = Attribution.Log.Recent.Single(e => e.Name == "ad_revenue" && (string?)e["ad_format"] == "Rewarded");
        Assert.Equal(Attribution.AdRevenueSourceMediation, revenue["source"]);
        Assert.Equal(0.5, revenue["revenue"]);
        Assert.Equal("USD", revenue["currency"]);
        Assert.Equal("TestNet", revenue["network"]);
        Assert.Equal(Rewarded, revenue["unit"]);

        var cloud = CloudAnalytics.Log.Recent.Where(e => e.Name.EndsWith("ad_impression", StringComparison.Ordinal) && (string?)e["ad_format"] == "Rewarded").ToList();
        // One impression goes out under two names, in this order, with the same parameters in the
        // same key order.
        Assert.Equal(["ad_impression", "custom_ad_impression"], cloud.Select(e => e.Name));
        Assert.All(cloud, e =>
        {
            Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], e.Parameters.Select(p => p.Key));
            Assert.Equal("applovin_max", e["ad_platform"]);
            Assert.Equal("TestNet", e["ad_source"]);
            Assert.Equal(Rewarded, e["ad_unit_name"]);
            Assert.Equal(0.5, e["value"]);
            Assert.Equal("USD", e["currency"]);
        });
    }
}
