/*
 * Drives whole level attempts with an AutoPlayer on the fixture's input and checks the
 * AttemptReport raised at the end of each one. Play holds the shared loop: it loads the main
 * scene, then alternates the player's turn and one host step until enough reports have arrived or
 * the frame limit is reached. Tests that need particular ads, remote settings or level data set
 * them before the scene loads. Expected money, health and prices are recomputed here from
 * formulas, and the long run is also reconciled with the analytics log. The interstitial test runs
 * its own loop because it has to act between the player's turn and the step.
 */
using Sandbox.Ads;
using Sandbox.Analytics;

namespace Game.Tests.Core;

/// <summary>Whole attempts played by the autoplay player through the scripted input path.</summary>
public sealed class AutoplayTests : GameFixture
{
    /// <summary>
    /// Returns early with fewer reports when maxFrames runs out (7200 by default) and does not
    /// throw, so callers must check the count, as Assert.Single does for one attempt.
    /// </summary>
    private List<AttemptReport> Play(int attempts, int maxFrames = 60 * 120)
    {
        var reports = new List<AttemptReport>();
        var bot = new AutoPlayer(Host.Input);
        bot.AttemptFinished += reports.Add;
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        for (int i = 0; i < maxFrames && reports.Count < attempts; i++)
        {
            // The player acts before the step, so the frame runs with the input it has just set.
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
        // The factor is read from the level's own data, so retuning the level does not break the
        // test; the 40 and the 0.8 are fixed here and would have to follow a change of the
        // formula.
        float health = 40f * 0.8f * Resources.Load<LevelScriptable>(KorvUtil.LEVELS_PATH + 1)!.bossHealthMultiplier;
        Assert.Equal(health, r.EnemyHealth, 3);
        Assert.True(r.Damage > health - 1f, $"damage {r.Damage}");
        // The cast cuts off the fraction instead of rounding, so the payout is always a whole
        // amount not above the formula's value.
        Assert.Equal((int)(r.Damage * (1f + (0.45f * r.Level)) * 5f), r.Payout);
        // Holds only if the attempt began with no money and nothing but the payout was added.
        Assert.Equal(r.Payout, r.Money);
        Assert.Equal(0, r.Upgrades);
        Assert.True(r.Rings >= 4);
    }

    /// <summary>
    /// The expected pieces include the comma after each number, so surplus digits fail the match:
    /// 172.69989 must appear as 172.7, and a whole 32 still shows one decimal, 32.0.
    /// </summary>
    [Theory]
    [InlineData(172.69989f, 169.92f, "\"damage\":172.7,\"enemy_health\":169.92,")]
    [InlineData(32f, 27.2f, "\"damage\":32.0,\"enemy_health\":27.2,")]
    [InlineData(59.399998f, 59.84f, "\"damage\":59.4,\"enemy_health\":59.84,")]
    public void AttemptLinesPrintDamageAndHealthWithoutTheFloatsNoise(float damage, float health, string printed)
    {
        var line = new AttemptReport(1, 1, "win", 40, 4, 40, damage, health, 100, 100, 0, 1, 0, 0, 20.0).ToJsonLine(true);
        Assert.Contains(printed, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// With 1.25 the boss has 40 * 0.8 * 1.25 = 40 health, just what 40 shots deal; with 2 it has
    /// 64, so the same 40 damage loses. Both rows pay (int)(40 * 1.45 * 5) = 290, because the
    /// payout follows damage and not the result.
    /// </summary>
    [Theory]
    [InlineData(1.25f, "win")] // the boss's health is all the level's bullets: the last one kills it
    [InlineData(2f, "fail")]
    public void AnAttemptIsDecidedOnceTheLastBulletHasLandedAndPaysOnce(float bossHealthMultiplier, string result)
    {
        // Has to happen before Play loads the scene, so that the level starts with the changed
        // multiplier.
        Resources.Load<LevelScriptable>(KorvUtil.LEVELS_PATH + 1)!.bossHealthMultiplier = bossHealthMultiplier;
        var r = Assert.Single(Play(1));
        Assert.Equal(result, r.Result);
        Assert.Equal(40, r.Collected);
        Assert.Equal(40, r.Shots);
        Assert.Equal(40f * 0.8f * bossHealthMultiplier, r.EnemyHealth, 3);
        Assert.Equal(40f, r.Damage, 3);
        Assert.Equal((int)(40f * 1.45f * 5f), r.Payout);
        Assert.Equal(r.Payout, r.Money);
    }

    /// <summary>What a money purchase from this level cost: the card's price curve read as the card reads it.</summary>
    private static int PriceFrom(UpgradeType type, int level)
    {
        // The float cast prevents an integer division, which would give 0 for each level below the
        // last. With a maxLevel of 10, buying from level 0 reads the curve at 0.1.
        var (curve, maxLevel, maxPrice) = GameContent.PriceCurve(type);
        return (int)(curve.Evaluate((level + 1) / (float)maxLevel) * maxPrice);
    }

    /// <summary>
    /// Follows the money from attempt to attempt: the previous balance, less what was spent before
    /// the start, plus payout and coffee coins, must equal the reported balance.
    /// </summary>
    [Fact]
    public void AMultiAttemptRunBuysUpgradesAndEveryLinesMoneyBalancesItsPayoutAndPurchases()
    {
        SandboxAdNetwork.ApplyOverrides(["ads.seed=7"]);
        var reports = Play(10, 60 * 60 * 10);
        Assert.Equal(10, reports.Count);

        // The purchases as the analytics saw them, split by the attempt they were made before.
        var kinds = new[] { "size", "speed", "time", "damage" };
        // Entry i belongs to attempt i. The spent amounts cover only the purchases since the
        // previous level start, while the bought counts run on from the beginning, as
        // AttemptReport.Upgrades does.
        var spentBefore = new List<int>();
        var boughtBefore = new List<int>();
        int spent = 0, bought = 0, rewarded = 0;
        foreach (var (name, parameters) in EventLog.ReadFile(SocialAppEvents.Log.FilePath))
        {
            if (name == "level_started")
            {
                // A level start closes the bucket: spent goes back to 0 and bought does not.
                // Purchases logged after the last start are in no bucket, and no report needs
                // them.
                spentBefore.Add(spent);
                boughtBefore.Add(bought);
                spent = 0;
                continue;
            }

            // The index found here is cast to UpgradeType below, so the order of kinds must match
            // the enum's. The _rw events are rewarded upgrades: they count as bought but cost no
            // money.
            int kind = Array.FindIndex(kinds, k => name == k + "_upgrade_button" || name == k + "_upgrade_button_rw");
            if (kind < 0)
            {
                continue;
            }

            bought++;
            if (name.EndsWith("_rw", StringComparison.Ordinal))
            {
                rewarded++;
            }
            else
            {
                // The event carries the level reached, so the price is that of the level before:
                // an event with level 1 is priced from level 0.
                int newLevel = int.Parse(parameters.Single(p => p.Key == "level").Value!, System.Globalization.CultureInfo.InvariantCulture);
                spent += PriceFrom((UpgradeType)kind, newLevel - 1);
            }
        }

        // The next attempt may have started before the run stopped.
        Assert.True(spentBefore.Count >= reports.Count, $"{spentBefore.Count} level starts for {reports.Count} attempts");
        // Without at least one purchase of each sort, the balance below could hold while leaving
        // purchases untested.
        Assert.True(bought - rewarded > 0, "nothing was bought with money");
        Assert.True(rewarded > 0, "no upgrade came from a rewarded ad");
        int money = 0;
        for (int i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            Assert.Equal((int)(r.Damage * (1f + (0.45f * r.Level)) * 5f), r.Payout);
            // For example, a balance of 290 with 100 spent, then a payout of 300 and no coffee
            // coins, must be reported as 490.
            Assert.Equal(money - spentBefore[i] + r.Payout + r.CoffeeCoins, r.Money);
            Assert.Equal(boughtBefore[i], r.Upgrades);
            money = r.Money;
        }
    }

    [Fact]
    public void WithTheCoffeeBreakOnThePlayerGoesThroughItsTutorialAndTheLineCountsTheBreakAndItsCoins()
    {
        Sandbox.Ads.SandboxAdNetwork.ApplyOverrides(["ads.fill=1", "ads.length=1"]);
        // The remote values are put in place before Play loads the scene, so the break is already
        // switched on, with its interval, when the attempt begins.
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

    /// <summary>
    /// Asking for two attempts is what shows that play goes on: the second report can only arrive
    /// if the rating dialog did not hold the player up.
    /// </summary>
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

    [Fact]
    public void AnInterstitialThatCoversNextWhileThePlayersFingerIsOnItDoesNotStopThePlayer()
    {
        SandboxAdNetwork.ApplyOverrides(["ads.fill=1", "ads.length=1"]);
        var reports = new List<AttemptReport>();
        var bot = new AutoPlayer(Host.Input);
        bot.AttemptFinished += reports.Add;
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        bool covered = false;
        // Twice Play's default limit, since two attempts and an advertisement have to fit in.
        for (int i = 0; i < 60 * 240 && reports.Count < 2; i++)
        {
            bot.BeforeFrame();

            // The coffee break's interstitial comes up between the finger's press on Next and its release.
            var next = MainScene.Last!.Next;
            // Waits for a frame in which the finger is down, Next is what it touches, and the
            // position lies within the button as drawn. The request thus falls between press and
            // release.
            if (!covered && Host.Input.PointerDown && UiTouch.IsUnderFinger(next) && UiTouch.WhereDrawn(next).Contains(Host.Input.PointerPosition))
            {
                ActionManager.OnInterstitialCoffeeBreakRequested!(_ => { }, () => { });
                // Taken from the screen itself, so a request that brought up nothing is repeated
                // on the next matching frame, and the assertion after the loop fails if none ever
                // did.
                covered = SandboxAdNetwork.Screen.Covered;
            }

            Host.Step();
        }

        Assert.True(covered, "no interstitial came up over the touch");
        Assert.Equal(2, reports.Count);
        // The break may be counted in either attempt's report, so the sum is checked and not one
        // of them.
        Assert.Equal(1, reports[1].CoffeeBreaks + reports[0].CoffeeBreaks);
        // Level 2 in the second report shows that Next was pressed successfully after the
        // interruption.
        Assert.Equal(2, reports[1].Level);
    }
}
