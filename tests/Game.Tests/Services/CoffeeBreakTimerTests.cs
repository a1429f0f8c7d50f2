namespace Game.Tests.Services;

/// <summary>
/// The coffee-break timer in the real scene: started at every level start, held back after a fail
/// and while a rewarded ad is up, restarted with its count carried over; and the "Ad break" bar
/// that follows it. No ads load here, so each request reaches the counter below and nothing else.
/// </summary>
public sealed class CoffeeBreakTimerTests : GameSceneFixture
{
    private readonly List<float> _requests = new();

    public CoffeeBreakTimerTests() => Sandbox.Ads.SandboxAdNetwork.ApplyOverrides(["ads.fill=0"]);

    private void LoadMain(params (string Key, string Value)[] values)
    {
        Remote(values);
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(3);
        CountRequests();
    }

    // The level flow empties the hub before each reload, so the counter goes in again with each scene.
    private void CountRequests() => ActionManager.OnInterstitialCoffeeBreakRequested += (_, _) => _requests.Add(Time.RealTime);

    private void ReloadThrough(Button endButton)
    {
        Host.RunFrames(2);
        var before = Scene;
        Tap(endButton);
        Assert.True(Host.RunUntil(() => !ReferenceEquals(before, MainScene.Last), 100));
        Host.RunFrames(3);
        CountRequests();
    }

    [Fact]
    public void The_timer_starts_with_the_level_and_asks_once_after_the_remote_seconds()
    {
        LoadMain(("interstitial_time", "3"));
        Host.RunSeconds(5f);
        Assert.Empty(_requests);

        Tap(Scene.Play);
        float start = Time.RealTime;
        Host.RunSeconds(10f);

        float at = Assert.Single(_requests);
        Assert.InRange(at - start, 2.95f, 3.1f);
    }

    [Fact]
    public void A_failed_level_holds_the_timer_until_the_next_level_start_which_goes_on_with_the_count()
    {
        LoadMain(("interstitial_time", "5"));
        Tap(Scene.Play);
        Host.RunSeconds(2.5f);
        GameManager.Instance.GameFail!();
        Host.RunSeconds(10f);
        Assert.Empty(_requests);

        ReloadThrough(Scene.Retry);
        Tap(Scene.Play);
        float restart = Time.RealTime;
        Host.RunSeconds(10f);

        // Two seconds were counted before the fail; three more after the new start.
        float at = Assert.Single(_requests);
        Assert.InRange(at - restart, 2.95f, 3.1f);
    }

    [Fact]
    public void A_level_start_while_counting_ends_the_running_timer_without_a_second_request()
    {
        LoadMain(("interstitial_time", "6"));
        Tap(Scene.Play);
        float start = Time.RealTime;
        Host.RunSeconds(2.5f);
        GameManager.Instance.GameWin!();
        ReloadThrough(Scene.Next);
        Tap(Scene.Play);
        Host.RunSeconds(12f);

        // Counting went on through the win panel; the restart loses at most the second under way.
        float at = Assert.Single(_requests);
        Assert.InRange(at - start, 5.95f, 7.1f);

        // After a request the count begins again from 0 at the next level start.
        GameManager.Instance.GameWin!();
        ReloadThrough(Scene.Next);
        Tap(Scene.Play);
        float third = Time.RealTime;
        Host.RunSeconds(7f);
        Assert.Equal(2, _requests.Count);
        Assert.InRange(_requests[1] - third, 5.95f, 6.1f);
    }

    [Fact]
    public void A_rewarded_ad_on_screen_holds_the_count()
    {
        LoadMain(("interstitial_time", "3"));
        Tap(Scene.Play);
        ActionManager.OnRWStatusChanged!(true);
        Host.RunSeconds(6f);
        Assert.Empty(_requests);

        ActionManager.OnRWStatusChanged!(false);
        float released = Time.RealTime;
        Host.RunSeconds(5f);
        float at = Assert.Single(_requests);
        Assert.InRange(at - released, 1.95f, 3.1f);
    }

    [Fact]
    public void With_interstitials_off_no_timer_starts()
    {
        LoadMain(("interstitial_time", "1"), ("interstitial_active", "false"));
        Tap(Scene.Play);
        Host.RunSeconds(5f);

        Assert.Empty(_requests);
        Assert.False(InterstitialListener.Instance!.IsTimerRunning);
    }

    [Fact]
    public void The_ad_break_bar_shows_in_the_last_seconds_counts_down_and_goes_with_the_break_or_a_fail()
    {
        LoadMain(("interstitial_time", "8"));
        var bar = CoffeeBreak.LoadingBar;
        Tap(Scene.Play);
        Host.RunSeconds(2.5f);
        Assert.False(bar.barGroup.ActiveInHierarchy);

        Host.RunSeconds(1f);
        Assert.True(bar.barGroup.ActiveInHierarchy);
        Assert.Equal("Ad break", bar.adBreakTimeText.text);
        Assert.Equal("5s", bar.secondsText!.text);
        float early = bar.loadingBarSlider.NormalizedValue;
        Host.RunSeconds(3f);
        Assert.Equal("2s", bar.secondsText.text);
        Assert.True(bar.loadingBarSlider.NormalizedValue > early + 0.4f);

        Host.RunSeconds(2f);
        Assert.Single(_requests);
        Assert.False(bar.barGroup.ActiveInHierarchy);

        // The next round: a fail holds the timer, and the bar goes with it.
        GameManager.Instance.GameWin!();
        ReloadThrough(Scene.Next);
        Tap(Scene.Play);
        Host.RunSeconds(4f);
        Assert.True(CoffeeBreak.LoadingBar.barGroup.ActiveInHierarchy);
        GameManager.Instance.GameFail!();
        Host.RunFrames(1);
        Assert.False(CoffeeBreak.LoadingBar.barGroup.ActiveInHierarchy);
    }
}
