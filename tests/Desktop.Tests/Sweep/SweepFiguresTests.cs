/*
 * Checks the arithmetic of SweepFigures and SweepSummary on results made by hand, so no game is
 * played. Run turns a short string of plays into a CellResult with evenly spaced times and money,
 * and the tests replace single properties of it using "with". A player's figure is a pair of total
 * and count, or null when the run has nothing to count.
 */
using Desktop.Sweep;

namespace Desktop.Tests.Sweep;

/// <summary>What each player's run gives a figure, on hand-made runs.</summary>
public sealed class SweepFiguresTests
{
    /// <summary>
    /// In the first row all five attempts are below level 5 and the fifth wins level 4, which gives
    /// 5. Null means the level was not reached, and is kept apart from the 0 of a player who began
    /// beyond it.
    /// </summary>
    [Theory]
    [InlineData("1w 2w 3f 3w 4w", 5, 5)]      // won level 4 on the last attempt: level 5 reached after it
    [InlineData("1w 2w 3f 3w 4w 5f", 5, 5)]   // played level 5 on attempt 6
    [InlineData("1w 2f 2f 2f", 5, null)]       // never got there
    [InlineData("6f 6w", 5, 0)]                // started past it
    [InlineData("1w", 2, 1)]
    public void Attempts_to_reach_a_level_count_the_attempts_before_it_is_played_or_won_into(string plays, int level, int? expected)
        => Assert.Equal(expected, SweepFigures.AttemptsToReach(Run(plays), level));

    [Fact]
    public void Gaps_between_full_screen_ads_give_the_mean_gap_and_the_share_within_30_seconds()
    {
        var r = Run("1w") with { InterstitialAt = [10, 25, 80, 100, 160] };
        var mean = SweepFigures.ById("seconds_between_interstitials").PerPlayer(r);
        var close = SweepFigures.ById("interstitials_within_30_s").PerPlayer(r);

        Assert.Equal([15.0, 55, 20, 60], SweepFigures.Gaps(r));
        // The gaps add up to 15 + 55 + 20 + 60 = 150 over 4. Two of them, 15 and 20, are within 30
        // seconds, so the share is 2 of 4.
        Assert.Equal((150.0, 4.0), mean);
        Assert.Equal((2.0, 4.0), close);
        // A single ad leaves no gap, so the player is left out instead of counting as 0.
        Assert.Null(SweepFigures.ById("interstitials_within_30_s").PerPlayer(r with { InterstitialAt = [10] }));
    }

    [Fact]
    public void Money_over_time_counts_only_the_players_still_playing_and_the_attempts_ended_by_then()
    {
        // In minutes the three points are 60, 120 and 180 s. By 120 s the attempt that ended at
        // 100 s is the latest, and 180 s is past the end of the run.
        var r = Run("1w 2w 3w") with { Seconds = 150 };
        var one = SweepFigures.MoneyAt(1).PerPlayer(r);
        var two = SweepFigures.MoneyAt(2).PerPlayer(r);
        var three = SweepFigures.MoneyAt(3).PerPlayer(r);

        Assert.Equal((100.0, 1.0), one);   // attempts end at 50, 100, 150 s with 100, 200, 300 money
        Assert.Equal((200.0, 1.0), two);
        Assert.Null(three);
    }

    [Fact]
    public void A_summary_ranks_the_variants_on_the_plans_figure_and_compares_each_with_the_first()
    {
        var plan = SweepPlan.Parse("""{ "players": 3, "rank": "revenue_per_player", "rank_best": "lowest", "variants": [ { "name": "a" }, { "name": "b" }, { "name": "c" } ] }""", out _)!;
        double[][] revenue = [[1, 2, 3], [2, 4, 5], [0.5, 1, 1]];
        var results = plan.Cells().Select(c => Run("1w") with { Cell = c, Revenue = revenue[c.Variant][c.Player] }).ToList();

        var summary = new SweepSummary(plan, results);
        var figure = SweepFigures.ById("revenue_per_player");

        // The means are 2 for a, 11/3 for b and 2.5/3 for c, and the plan puts the lowest first.
        Assert.Equal(["c", "a", "b"], summary.Ranking().Select(v => plan.Variants[v.Variant].Name));
        Assert.Equal(5.0 / 3, summary.Of(figure, 1).Difference.Value, 12);
        // The interval is paired by player: b minus a is 1, 2 and 2, with mean 5/3 and standard
        // error 1/3. Times 4.302653, the 95% t value for 2 degrees of freedom, that is 1.434218.
        Assert.Equal((5.0 / 3) - 1.434218, summary.Of(figure, 1).Difference.Low, 5);
        Assert.True(double.IsNaN(summary.Of(figure, 0).Difference.Value));
    }

    // "1w 2f": one attempt per word, its level and w(on) or f(ailed); each ends 50 s after the one before with 100 more money.
    private static CellResult Run(string plays)
    {
        // The last character is the outcome and all before it the level, so "12w" works too. The
        // index starts at 0, hence the + 1: the first attempt ends at 50 s with 100 money.
        var attempts = plays.Split(' ').Select((p, i) => new CellAttempt
        {
            Level = int.Parse(p[..^1], System.Globalization.CultureInfo.InvariantCulture),
            Win = p[^1] == 'w',
            Money = 100 * (i + 1),
            At = 50 * (i + 1),
        }).ToList();
        return new CellResult { Attempts = attempts, Seconds = 50 * attempts.Count };
    }
}
