namespace Game.Tests.Core;

/// <summary>Whole attempts played by the autoplay player through the scripted input path.</summary>
public sealed class AutoplayTests : GameFixture
{
    private List<AttemptReport> Play(int attempts, int maxFrames = 60 * 120)
    {
        var reports = new List<AttemptReport>();
        var bot = new AutoPlayer(Host.Input);
        bot.AttemptFinished += reports.Add;
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        for (int i = 0; i < maxFrames && reports.Count < attempts; i++)
        {
            bot.BeforeFrame();
            Host.Step();
        }

        return reports;
    }

    [Fact]
    public void FirstLevelIsWonAndPaysTheDamageFormula()
    {
        var r = Assert.Single(Play(1));
        Assert.Equal("win", r.Result);
        Assert.Equal(1, r.Level);
        Assert.Equal(40, r.Collected);
        Assert.Equal(32f, r.EnemyHealth, 3);
        Assert.True(r.Damage >= 31f, $"damage {r.Damage}");
        Assert.Equal((int)(r.Damage * (1f + (0.45f * r.Level)) * 5f), r.Payout);
        Assert.Equal(r.Payout, r.Money);
        Assert.True(r.Rings >= 4);
    }

    [Fact]
    public void WithTheCoffeeBreakOnThePlayerGoesThroughItsTutorialAndTheLineCountsTheBreakAndItsCoins()
    {
        Sandbox.Ads.SandboxAdNetwork.ApplyOverrides(["ads.fill=1", "ads.length=1"]);
        KorvRemoteConfig.Instance.Initialize(new RemoteParameters
        {
            remoteParams =
            {
                new RemoteKey { key = "interstitial_time", value = "8" },
                new RemoteKey { key = "coffee_break_panel_status", value = "true" },
                new RemoteKey { key = "coffee_break_rw_button_status", value = "true" },
            },
        });

        var r = Assert.Single(Play(1));

        // The tutorial's rewarded choice doubles the gift; the level's payout comes on top.
        Assert.Equal("win", r.Result);
        Assert.Equal(1, r.CoffeeBreaks);
        Assert.Equal(200, r.CoffeeCoins);
        Assert.Equal(r.Payout + 200, r.Money);
        Assert.True(PrefManager.IsCoffeeBreakPanelTutoPlayed);
        Assert.Contains("\"coffee_breaks\":1,\"coffee_coins\":200", r.ToJsonLine(true), StringComparison.Ordinal);
    }

    [Fact]
    public void ThePlayerRatesTheGameWhenTheStoreAsksAndPlaysOn()
    {
        Sandbox.Review.SandboxReview.ApplyOverrides(["review.delay=0.2"]);
        KorvRemoteConfig.Instance.Initialize(new RemoteParameters { remoteParams = { new RemoteKey { key = "rate_us_request", value = "5" } } });

        var reports = Play(2);

        Assert.Equal(2, reports.Count);
        Assert.Equal(1, Sandbox.Review.SandboxReview.DialogsShown);
        Assert.Equal(5, Sandbox.Review.SandboxReview.LastRating);
        Assert.False(Sandbox.Review.SandboxReview.Screen.Visible);
    }
}
