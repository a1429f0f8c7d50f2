/*
 * Checks how the interstitial listener reacts to level events, rewarded-ad signals and remote
 * settings. Remote parameters are initialised before the main scene loads, and the tests then
 * invoke the GameManager and ActionManager delegates directly in place of real play. The flags
 * waitForOtherProcess and isRWActive carry state from one event to the next, so the order of the
 * calls matters.
 */
namespace Game.Tests.Ads;

public sealed class InterstitialListenerTests : AdsFixture
{
    [Theory]
    [InlineData("true", 2)]
    [InlineData("false", 0)]
    public void Finished_levels_are_counted_only_while_interstitials_are_active(string active, int expectedTries)
    {
        KorvRemoteConfig.Instance.Initialize(new RemoteParameters { remoteParams = { new RemoteKey { key = "interstitial_active", value = active } } });
        LoadMain();

        GameManager.Instance.GameWin!();
        GameManager.Instance.GameFail!();

        Assert.Equal(expectedTries, PrefManager.GetLevelTryCount);
    }

    [Fact]
    public void Level_start_clears_the_flags_that_a_fail_and_a_watched_rewarded_ad_set()
    {
        LoadMain();
        var listener = InterstitialListener.Instance!;

        GameManager.Instance.GameFail!();
        Assert.True(listener.waitForOtherProcess);
        Assert.True(listener.isRWActive);
        GameManager.Instance.GameStart!();
        Assert.False(listener.waitForOtherProcess);
        Assert.False(listener.isRWActive);

        ActionManager.OnRWStatusChanged!(true);
        ActionManager.OnRewardedWatched!();
        ActionManager.OnRWStatusChanged!(false);
        // The watched ad leaves waitForOtherProcess set, while the closing status change clears
        // isRWActive alone.
        Assert.True(listener.waitForOtherProcess);
        Assert.False(listener.isRWActive);
    }

    [Fact]
    public void The_coffee_break_timer_counts_real_seconds_but_not_while_held_back()
    {
        KorvRemoteConfig.Instance.Initialize(new RemoteParameters { remoteParams = { new RemoteKey { key = "interstitial_time", value = "3" } } });
        LoadMain();
        var listener = InterstitialListener.Instance!;
        int requests = 0;
        ActionManager.OnInterstitialCoffeeBreakRequested += (_, _) => requests++;
        // At time scale 0 a timer on scaled time would stand still, so a request can only come
        // from real seconds.
        Engine.Time.TimeScale = 0f;

        listener.StartRoutine(listener.InterstitialIE());
        listener.isRWActive = true;
        Host.RunSeconds(5f);
        Assert.Equal(0, requests);
        // The second that ran out while held counts at once; two more follow.
        listener.isRWActive = false;
        // Of the 3 s interval, one second counts on release and two remain: no request after 1.5
        // s, one by 2.5 s.
        Host.RunSeconds(1.5f);
        Assert.Equal(0, requests);
        Host.RunSeconds(1f);
        Assert.Equal(1, requests);
        // Longer than the interval, so a routine that started over by itself would be caught.
        Host.RunSeconds(5f);
        Assert.Equal(1, requests);
    }
}
