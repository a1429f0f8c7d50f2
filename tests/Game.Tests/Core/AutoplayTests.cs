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
}
