/*
 * Plays levels in the real scene and counts how often the sandbox store is asked for a review.
 * StartLevel sets the remote values, loads the scene and touches Play, which starts the wait;
 * NextLevel wins the level and moves on while that wait may still run. The tests then step the
 * host's clock to just before and just after the delay, and compare the stored flag with the
 * sandbox's request and launch counters.
 */
using Sandbox.Review;

namespace Game.Tests.Services;

/// <summary>The once-per-installation review request in the real scene, against the sandbox store.</summary>
public sealed class RateUsRequestTests : GameSceneFixture
{
    /// <summary>
    /// Runs before each test, since xUnit builds a new instance for every case, so the dialog's
    /// delay is set before a scene loads.
    /// </summary>
    public RateUsRequestTests() => SandboxReview.ApplyOverrides(["review.delay=0.2"]);

    /// <summary>
    /// The remote values go in before the scene loads, so the level start that Play triggers
    /// already sees them.
    /// </summary>
    private void StartLevel(params (string Key, string Value)[] values)
    {
        Remote(values);
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(3);
        Tap(Scene.Play);
    }

    /// <summary>
    /// Waits for MainScene.Last to become another object before touching Play; until the reload is
    /// done, Scene still gives the handles of the finished level.
    /// </summary>
    private void NextLevel()
    {
        GameManager.Instance.GameWin!();
        Host.RunFrames(2);
        var before = Scene;
        Tap(Scene.Next);
        Assert.True(Host.RunUntil(() => !ReferenceEquals(before, MainScene.Last), 100));
        Host.RunFrames(3);
        Tap(Scene.Play);
    }

    [Fact]
    public void A_fresh_installation_asks_45_seconds_of_play_after_the_level_start_and_the_store_shows_its_dialog()
    {
        StartLevel(("interstitial_active", "false"));
        // 44.8 seconds stays just under the default delay of 45, and the further 0.3 makes 45.1,
        // so the request must fall between the two checks.
        Host.RunSeconds(44.8f);
        Assert.False(PrefManager.IsRateUsRequested());
        Assert.Equal(0, SandboxReview.RequestCount);

        Host.RunSeconds(0.3f);
        Assert.True(PrefManager.IsRateUsRequested());
        Assert.Equal(1, SandboxReview.RequestCount);
        Assert.True(Host.RunUntil(() => SandboxReview.Screen.Visible, 100));

        Tap(SandboxReview.Screen.NotNow.Center);
        Assert.False(SandboxReview.Screen.Visible);
        Assert.Equal(1, SandboxReview.LaunchCount);
        Assert.DoesNotContain(Debug.Recent, e => e.Message.Contains(RateUsRequest.LOG_TAG, StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_holds_still_while_the_stores_dialog_is_up_and_runs_again_once_it_is_dismissed()
    {
        StartLevel(("rate_us_request", "2"), ("interstitial_active", "false"));
        Assert.True(Host.RunUntil(() => SandboxReview.Screen.Visible, 400));
        Assert.Equal(0f, Time.TimeScale);
        float gameTime = Time.GameTime;
        // The host runs three more seconds while game time must not move at all, which shows a
        // full stop and not merely a slow-down.
        Host.RunSeconds(3f);
        Assert.Equal(gameTime, Time.GameTime);

        Tap(SandboxReview.Screen.NotNow.Center);
        Host.RunFrames(2);
        Assert.False(SandboxReview.Screen.Visible);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_remote_delay_is_used_and_a_pause_stretches_it()
    {
        StartLevel(("rate_us_request", "20"), ("interstitial_active", "false"));
        // Only unpaused time counts: 8 + 11.8 = 19.8 seconds of play is short of the 20 asked for,
        // and another 0.4 makes 20.2. Had the 10 paused seconds counted, the flag would already be
        // set at the first check.
        Host.RunSeconds(8f);
        ActionManager.ChangeTimeScaleStatus!(true);
        Host.RunSeconds(10f);
        ActionManager.ChangeTimeScaleStatus!(false);

        Host.RunSeconds(11.8f);
        Assert.False(PrefManager.IsRateUsRequested());
        Host.RunSeconds(0.4f);
        Assert.True(PrefManager.IsRateUsRequested());
        Assert.Equal(1, SandboxReview.RequestCount);
    }

    [Fact]
    public void An_installation_that_was_asked_already_schedules_nothing()
    {
        PrefManager.SetRateUsRequested(true);
        StartLevel(("rate_us_request", "1"), ("interstitial_active", "false"));
        // Ten seconds is far past the remote delay of 1, so a scheduled request would have shown
        // by now.
        Host.RunSeconds(10f);

        Assert.False(RateUsRequest.IsPending);
        Assert.Equal(0, SandboxReview.RequestCount);
    }

    /// <summary>
    /// A failed request never reaches the launch, so the launch count stays 0; a failed launch has
    /// been counted once. In all cases the installation is marked as asked.
    /// </summary>
    [Theory]
    [InlineData("review.request=error", "RUR_ Rate Error 0 : ErrorRequestingFlow", 0)]
    [InlineData("review.request=StoreNotFound", "RUR_ Rate Error 0 : StoreNotFound", 0)]
    [InlineData("review.launch=error", "RUR_ Rate Error 1 : ErrorLaunchingFlow", 1)]
    public void A_failing_step_logs_one_line_and_is_never_tried_again(string setting, string line, int launches)
    {
        SandboxReview.ApplyOverrides([setting]);
        StartLevel(("rate_us_request", "2"), ("interstitial_active", "false"));
        Host.RunSeconds(3f);

        var logged = Assert.Single(Debug.Recent, e => e.Message.Contains(RateUsRequest.LOG_TAG, StringComparison.Ordinal));
        Assert.Equal(line, logged.Message);
        Assert.Equal(LogLevel.Info, logged.Level);
        Assert.Equal(launches, SandboxReview.LaunchCount);
        Assert.False(SandboxReview.Screen.Visible);
        Assert.True(PrefManager.IsRateUsRequested());

        // The second level runs for 10 seconds against a delay of 2, so a retry after the failure
        // would raise the request count to 2.
        NextLevel();
        Host.RunSeconds(10f);
        Assert.Equal(1, SandboxReview.RequestCount);
    }

    [Fact]
    public void A_wait_goes_on_across_level_reloads_and_a_new_level_start_adds_no_second_request()
    {
        StartLevel(("rate_us_request", "12"), ("interstitial_active", "false"));
        Host.RunSeconds(5f);
        NextLevel();
        Assert.True(RateUsRequest.IsPending);
        Host.RunSeconds(5f);
        NextLevel();
        // The play time adds up to 5 + 5 + 3 = 13 seconds, past the delay of 12. A wait restarted
        // by the last level would have reached only 3 and left the flag unset.
        Host.RunSeconds(3f);

        Assert.True(PrefManager.IsRateUsRequested());
        Assert.Equal(1, SandboxReview.RequestCount);
        Host.RunSeconds(30f);
        Assert.Equal(1, SandboxReview.RequestCount);
    }
}
