/*
 * Drives the sandbox ad network through its static calls and events, with the fixture's Host
 * moving time forward so that delays, countdowns and closings happen under the test's control. A
 * typical test passes "ads." settings to Initialize, subscribes to the events it cares about,
 * loads a unit, shows it, then checks the events and the Screen state. Handlers are attached
 * before the request they watch, so no answer can be missed. Load gets one ad ready for a show,
 * while Outcomes repeats loads to record the sequence of fills and misses that the seed tests
 * compare.
 */
using System.Numerics;
using Engine;
using Sandbox.Ads;

namespace Sandbox.Tests.Ads;

public sealed class SandboxAdNetworkTests : AdNetworkFixture
{
    private const string Inter = "inter-unit";
    private const string Rewarded = "rw-unit";

    /// <summary>
    /// With a delay of 0.5 s, nothing may be reported after 0.4 s, and the report must have come by
    /// 0.6 s. The check straight after InitializeSdk shows that the call itself does not finish the
    /// work.
    /// </summary>
    [Fact]
    public void Initialization_reports_later_on_the_main_thread()
    {
        SandboxAdNetwork.ApplyOverrides(["ads.initDelay=0.5"]);
        SdkConfiguration? config = null;
        SandboxAdNetwork.OnSdkInitialized += c => config = c;
        SandboxAdNetwork.SetSdkKey("k");
        SandboxAdNetwork.InitializeSdk();

        Assert.False(SandboxAdNetwork.IsInitialized);
        Host.RunSeconds(0.4f);
        Assert.Null(config);
        Host.RunSeconds(0.2f);
        Assert.True(SandboxAdNetwork.IsInitialized);
        Assert.Equal("k", config!.SdkKey);
    }

    /// <summary>
    /// A fill of 0 must miss all 40 loads and a fill of 1 must fill all 40, so neither end of the
    /// range may be off by a rare draw.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 40)]
    public void Fill_rate_at_the_extremes_fills_never_or_always(double fill, int expectedFills)
    {
        // Invariant formatting keeps a decimal point in the pair whatever the machine's culture.
        // The two values here print as 0 and 1, so it matters once a fractional rate is added.
        Initialize($"ads.fill={fill.ToString(System.Globalization.CultureInfo.InvariantCulture)}", "ads.loadDelay=0", "ads.displayFail=on");
        Assert.Equal(expectedFills, CountFills(40));
    }

    [Fact]
    public void Fill_rate_follows_the_seeded_random_source()
    {
        Initialize("ads.fill=0.5", "ads.loadDelay=0", "ads.displayFail=on");
        // Both passes get a new Random with the same seed, because the first pass has already used
        // up 200 draws of its own source.
        SandboxAdNetwork.UseRandom(new Random(1234));
        var first = Outcomes(200);
        SandboxAdNetwork.UseRandom(new Random(1234));
        var second = Outcomes(200);

        Assert.Equal(first, second);
        int fills = first.Count(x => x);
        // About 100 of 200 fills are expected at a rate of 0.5. The range of 30 either side is
        // roughly four standard deviations (about 7 each), and the fixed seed keeps the count the
        // same from run to run.
        Assert.InRange(fills, 70, 130);
    }

    [Fact]
    public void Seed_setting_makes_runs_repeat()
    {
        Initialize("ads.fill=0.5", "ads.loadDelay=0", "ads.displayFail=on", "ads.seed=77");
        var first = Outcomes(50);
        // Applying the same seed again must restart the sequence. Otherwise the second 50 loads
        // would go on from where the first 50 stopped.
        SandboxAdNetwork.ApplyOverrides(["ads.seed=77"]);
        Assert.Equal(first, Outcomes(50));
    }

    [Fact]
    public void The_runs_seed_repeats_the_fills_unless_the_settings_seed_them()
    {
        Initialize("ads.fill=0.5", "ads.loadDelay=0", "ads.displayFail=on");
        SandboxAdNetwork.RunSeed = 5;
        var first = Outcomes(50);
        // One draw per load: 50 loads give 50 draws, whether they filled or missed.
        Assert.Equal(50, SandboxAdNetwork.FillDraws);
        // Assigning the value it already holds still starts the sequence over, which the draw
        // count of 0 and the repeated outcomes show.
        SandboxAdNetwork.RunSeed = 5;
        Assert.Equal(0, SandboxAdNetwork.FillDraws);
        Assert.Equal(first, Outcomes(50));
        SandboxAdNetwork.RunSeed = 6;
        Assert.NotEqual(first, Outcomes(50));

        // The settings' seed wins over the run's.
        SandboxAdNetwork.ApplyOverrides(["ads.seed=5"]);
        // The run seed of 999 must have no effect here. The outcomes equal the first list because
        // that one came from run seed 5, and the settings now hold the same number.
        SandboxAdNetwork.RunSeed = 999;
        Assert.Equal(5, SandboxAdNetwork.EffectiveSeed);
        Assert.Equal(first, Outcomes(50));
    }

    [Fact]
    public void A_load_answers_after_the_load_delay_of_real_time_even_while_time_is_stopped()
    {
        Initialize("ads.fill=1", "ads.loadDelay=2");
        // Stopping scaled time proves that the load delay is counted on Time.RealTime. With a
        // delay on scaled time the ad would never arrive.
        Time.TimeScale = 0f;
        float? loadedAt = null;
        SandboxAdNetwork.OnInterstitialLoaded += (_, _) => loadedAt = Time.RealTime;
        float start = Time.RealTime;
        SandboxAdNetwork.LoadInterstitial(Inter);

        // The two waits bracket the 2 s delay: nothing at 1.9 s, loaded by 2.1 s. Readiness must
        // change together with the event.
        Host.RunSeconds(1.9f);
        Assert.Null(loadedAt);
        Assert.False(SandboxAdNetwork.IsInterstitialReady(Inter));
        Host.RunSeconds(0.2f);
        Assert.NotNull(loadedAt);
        Assert.InRange(loadedAt!.Value - start, 2f, 2.1f);
        Assert.True(SandboxAdNetwork.IsInterstitialReady(Inter));
    }

    [Fact]
    public void A_missed_fill_fails_with_an_error_message()
    {
        // A fill of 0 makes the miss certain, and the 0.2 s wait is longer than the 0.1 s load
        // delay.
        Initialize("ads.fill=0", "ads.loadDelay=0.1");
        string? message = null;
        SandboxAdNetwork.OnRewardedLoadFailed += (_, e) => message = e.Message;
        SandboxAdNetwork.LoadRewardedAd(Rewarded);
        Host.RunSeconds(0.2f);
        Assert.False(string.IsNullOrEmpty(message));
        Assert.False(SandboxAdNetwork.IsRewardedAdReady(Rewarded));
    }

    [Fact]
    public void Interstitial_close_button_appears_after_the_countdown_and_closes_through_the_pointer()
    {
        Initialize("ads.fill=1", "ads.loadDelay=0", "ads.length=3");
        var events = new List<string>();
        SandboxAdNetwork.OnInterstitialDisplayed += (_, _) => events.Add("displayed");
        SandboxAdNetwork.OnInterstitialRevenuePaid += (_, i) => events.Add($"revenue {i.NetworkName}");
        SandboxAdNetwork.OnInterstitialClicked += (_, _) => events.Add("clicked");
        SandboxAdNetwork.OnInterstitialHidden += (_, i) => events.Add($"hidden {i.Placement}");
        Load(() => SandboxAdNetwork.LoadInterstitial(Inter));
        // Time is stopped only after the load, so the 3 s countdown to the close button is what
        // must run without scaled time.
        Time.TimeScale = 0f;

        SandboxAdNetwork.ShowInterstitial(Inter, "end", null);
        Host.Step();
        Assert.True(SandboxAdNetwork.Screen.Covered);
        Assert.False(SandboxAdNetwork.Screen.CanClose);
        // Showing uses up the loaded ad, so the unit is no longer ready while its ad is still on
        // screen.
        Assert.False(SandboxAdNetwork.IsInterstitialReady(Inter));

        // Where the close button will be is not a close button yet: the press is a click on the ad.
        Tap(AdOverlay.CloseButtonRect().Center);
        // One step has already passed since the show, so three more seconds take the ad beyond its
        // length of 3.
        Host.RunSeconds(3f);
        var screen = SandboxAdNetwork.Screen;
        Assert.True(screen.CanClose);
        Assert.True(screen.CloseButton.Width > 0);

        Tap(screen.CloseButtonCenter);
        Host.Step();
        Assert.False(SandboxAdNetwork.Screen.Covered);
        // The list fixes both order and count: one impression paid right after display, one click
        // from the early tap, and no click from the tap that closed the ad. The placement "end"
        // given to the show comes back in the hidden event.
        Assert.Equal(["displayed", "revenue SandboxNetwork", "clicked", "hidden end"], events);
    }

    /// <summary>
    /// With a length of 2 s, closing after 1.0 s gives only "hidden", while closing after 2.2 s
    /// gives "reward" and then "hidden".
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(2.2f, true)]
    public void Rewarded_grants_its_reward_only_when_it_runs_to_the_end(float watchSeconds, bool rewarded)
    {
        Initialize("ads.fill=1", "ads.loadDelay=0", "ads.length=2");
        var events = new List<string>();
        SandboxAdNetwork.OnRewardedReceivedReward += (_, r, _) => events.Add("reward");
        SandboxAdNetwork.OnRewardedHidden += (_, _) => events.Add("hidden");
        Load(() => SandboxAdNetwork.LoadRewardedAd(Rewarded));

        SandboxAdNetwork.ShowRewardedAd(Rewarded);
        Host.Step();
        Assert.Equal(AdKind.Rewarded, SandboxAdNetwork.Screen.Kind);
        // A rewarded ad can be closed from its first frame, unlike the interstitial above. Leaving
        // early is allowed and costs the reward.
        Assert.True(SandboxAdNetwork.Screen.CanClose);
        Host.RunSeconds(watchSeconds);
        Tap(SandboxAdNetwork.Screen.CloseButtonCenter);
        Host.Step();

        Assert.Equal(rewarded ? ["reward", "hidden"] : ["hidden"], events);
    }

    [Fact]
    public void Display_failure_setting_fails_the_show_and_covers_nothing()
    {
        // The fill of 1 lets the load succeed, so the failure can only come from the display step.
        Initialize("ads.fill=1", "ads.loadDelay=0", "ads.displayFail=on");
        string? error = null;
        bool displayed = false;
        SandboxAdNetwork.OnRewardedDisplayFailed += (_, e, _) => error = e.Message;
        SandboxAdNetwork.OnRewardedDisplayed += (_, _) => displayed = true;
        Load(() => SandboxAdNetwork.LoadRewardedAd(Rewarded));

        SandboxAdNetwork.ShowRewardedAd(Rewarded);
        Host.RunFrames(2);
        Assert.NotNull(error);
        Assert.False(displayed);
        Assert.False(SandboxAdNetwork.Screen.Covered);
    }

    [Fact]
    public void Showing_an_ad_that_is_not_loaded_fails_to_display()
    {
        Initialize("ads.loadDelay=0");
        AdError? error = null;
        SandboxAdNetwork.OnInterstitialDisplayFailed += (_, e, _) => error = e;
        // No load is requested first, so the show must report NotReady through the event rather
        // than throw or cover the screen.
        SandboxAdNetwork.ShowInterstitial(Inter);
        Host.RunFrames(2);
        Assert.Equal(AdError.NotReady, error!.Code);
        Assert.False(SandboxAdNetwork.Screen.Covered);
    }

    /// <summary>
    /// No tap is sent in this test: autoClose ends the ad by itself, and ads.reward decides whether
    /// the viewer counts as having watched it.
    /// </summary>
    [Theory]
    [InlineData("watch", true)]
    [InlineData("skip", false)]
    public void Auto_close_plays_the_viewer_outcome(string outcome, bool rewarded)
    {
        Initialize("ads.fill=1", "ads.loadDelay=0", "ads.length=2", "ads.autoClose=on", $"ads.reward={outcome}");
        bool reward = false, hidden = false;
        SandboxAdNetwork.OnRewardedReceivedReward += (_, _, _) => reward = true;
        SandboxAdNetwork.OnRewardedHidden += (_, _) => hidden = true;
        Load(() => SandboxAdNetwork.LoadRewardedAd(Rewarded));

        SandboxAdNetwork.ShowRewardedAd(Rewarded);
        // Waiting for the hidden event is enough to judge the reward, since a reward is raised
        // before the ad is hidden.
        Assert.True(Host.RunUntil(() => hidden, 500));
        Assert.Equal(rewarded, reward);
    }

    [Fact]
    public void Banner_shows_at_the_bottom_after_it_loads_and_pays_one_impression_per_load()
    {
        Initialize("ads.fill=1", "ads.loadDelay=0.5", "ads.revenue=0.25");
        var revenue = new List<double>();
        bool loaded = false;
        SandboxAdNetwork.OnBannerLoaded += (_, _) => loaded = true;
        SandboxAdNetwork.OnBannerRevenuePaid += (_, i) => revenue.Add(i.Revenue);

        SandboxAdNetwork.CreateBanner("banner", BannerPosition.BottomCenter);
        Assert.True(Host.RunUntil(() => loaded, 100));
        // Loading alone does not put the banner on screen; it needs ShowBanner as well.
        Assert.False(SandboxAdNetwork.Screen.BannerVisible);
        SandboxAdNetwork.ShowBanner("banner");
        // Hiding and showing again without a new load must not pay twice, so the revenue list
        // still holds the single 0.25 from ads.revenue.
        SandboxAdNetwork.HideBanner("banner");
        SandboxAdNetwork.ShowBanner("banner");
        Host.RunFrames(2);

        var screen = SandboxAdNetwork.Screen;
        Assert.True(screen.BannerVisible);
        // A bottom banner has Y at 0, so Y is measured upwards from the bottom edge.
        Assert.Equal(0f, screen.Banner.Y);
        Assert.Equal(Screen.Width, screen.Banner.Width);
        Assert.Equal([0.25], revenue);

        SandboxAdNetwork.DestroyBanner("banner");
        // No frame is run between the destroy and this check, so the banner must be gone as soon
        // as the call returns.
        Assert.False(SandboxAdNetwork.Screen.BannerVisible);
    }

    /// <summary>
    /// Runs one load to its success event, for either ad format, as it listens to both. A failed
    /// load leaves done false and fails the assertion, so callers set ads.fill=1 first. The
    /// handlers are removed at the end so that later loads do not reach them.
    /// </summary>
    private void Load(Action request)
    {
        bool done = false;
        void OnLoaded(string u, AdInfo i) => done = true;
        SandboxAdNetwork.OnInterstitialLoaded += OnLoaded;
        SandboxAdNetwork.OnRewardedLoaded += OnLoaded;
        request();
        Assert.True(Host.RunUntil(() => done, 500));
        SandboxAdNetwork.OnInterstitialLoaded -= OnLoaded;
        SandboxAdNetwork.OnRewardedLoaded -= OnLoaded;
    }

    private int CountFills(int loads) => Outcomes(loads).Count(x => x);

    // Loads one unit over and over, consuming each fill with a show (failing to display) so the next load draws again.
    private List<bool> Outcomes(int loads)
    {
        var outcomes = new List<bool>();
        // Null means no answer yet, true a fill and false a miss.
        bool? last = null;
        void Ok(string u, AdInfo i) => last = true;
        void Fail(string u, AdError e) => last = false;
        SandboxAdNetwork.OnInterstitialLoaded += Ok;
        SandboxAdNetwork.OnInterstitialLoadFailed += Fail;
        for (int i = 0; i < loads; i++)
        {
            // Cleared before each request, or the previous answer would end the wait at once and
            // be recorded again.
            last = null;
            SandboxAdNetwork.LoadInterstitial(Inter);
            // The short limit of 10 only works with ads.loadDelay=0, which the callers set.
            Assert.True(Host.RunUntil(() => last is not null, 10));
            outcomes.Add(last!.Value);
            // A miss leaves nothing loaded, so only a fill has to be used up. With
            // ads.displayFail=on the show covers nothing and the loop can go on without closing an
            // ad.
            if (last.Value)
            {
                SandboxAdNetwork.ShowInterstitial(Inter);
            }
        }

        // Tests call this several times, so handlers from an earlier call must not stay attached.
        SandboxAdNetwork.OnInterstitialLoaded -= Ok;
        SandboxAdNetwork.OnInterstitialLoadFailed -= Fail;
        return outcomes;
    }
}
