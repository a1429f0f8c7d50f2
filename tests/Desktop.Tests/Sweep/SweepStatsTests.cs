/*
 * Checks the interval estimates built from per-player numbers: means, ratios of totals and paired
 * differences. Each interval is the value plus or minus Student's t, at one degree of freedom
 * fewer than the players counted, times the standard error, so they all rest on the quantile that
 * has a theory to itself. The last test covers samples too small for an interval.
 */
using Desktop.Sweep;

namespace Desktop.Tests.Sweep;

/// <summary>The interval arithmetic on small fixtures whose answers were worked out by hand.</summary>
public sealed class SweepStatsTests
{
    [Fact]
    public void A_mean_gets_the_t_interval_over_the_players()
    {
        // 1..5: mean 3, s = √2.5, se = √0.5, t(4) = 2.7764451
        var e = SweepStats.Mean([1, 2, 3, 4, 5]);

        Assert.Equal(3, e.Value, 12);
        // The half-width is 2.7764451 × √0.5 = 1.963243, rounded, so the bounds are compared to 5
        // places.
        Assert.Equal(3 - 1.963243, e.Low, 5);
        Assert.Equal(3 + 1.963243, e.High, 5);
        Assert.Equal(5, e.Players);
    }

    [Theory]
    [InlineData(1, 12.7062047)]
    [InlineData(2, 4.3026527)]
    [InlineData(4, 2.7764451)]
    [InlineData(199, 1.9719565)]
    public void The_quantile_is_Students_t_at_97_5_percent(int degrees, double expected)
        => Assert.Equal(expected, SweepStats.T(degrees), 5);

    [Fact]
    public void A_rate_is_the_ratio_of_the_totals_with_the_ratio_estimators_interval()
    {
        // wins 1, 2, 3 of attempts 2, 2, 4: R = 6/8; residuals y - Rx = -0.5, 0.5, 0; s² = 0.25;
        // se = √(0.25 / 3) / (8/3) = 0.1082532; t(2) = 4.3026527. A player with no attempts gives nothing.
        var e = SweepStats.Ratio([(1, 2), (2, 2), (3, 4), (0, 0)]);

        Assert.Equal(0.75, e.Value, 12);
        Assert.Equal(0.75 - 0.465776, e.Low, 5);
        Assert.Equal(0.75 + 0.465776, e.High, 5);
        Assert.Equal(3, e.Players);
    }

    [Fact]
    public void A_difference_is_taken_player_by_player()
    {
        // base 1, 2, 3; variant 2, 4, 5: differences 1, 2, 2, mean 5/3, s² = 1/3, se = 1/3, t(2) = 4.3026527.
        var baseline = new Dictionary<int, (double, double)> { [0] = (1, 1), [1] = (2, 1), [2] = (3, 1) };
        // Player 7 has no baseline, so it must drop out; its 100 would swamp the mean.
        var variant = new Dictionary<int, (double, double)> { [0] = (2, 1), [1] = (4, 1), [2] = (5, 1), [7] = (100, 1) };

        var d = SweepStats.Difference(variant, baseline);

        Assert.Equal(5.0 / 3, d.Value, 12);
        // The half-width is 4.3026527 / 3 = 1.434218, which puts the low bound near 0.232, above
        // zero.
        Assert.Equal((5.0 / 3) - 1.434218, d.Low, 5);
        Assert.Equal((5.0 / 3) + 1.434218, d.High, 5);
        Assert.Equal(3, d.Players);
        Assert.True(d.ExcludesZero);
    }

    [Fact]
    public void One_player_gives_a_value_without_an_interval_and_none_gives_nothing()
    {
        var one = SweepStats.Mean([4]);
        Assert.Equal(4, one.Value);
        Assert.False(one.HasInterval);

        // With no attempts there is no ratio, so the value is NaN.
        Assert.True(double.IsNaN(SweepStats.Ratio([(3, 0)]).Value));
        Assert.Equal(0, SweepStats.Mean([]).Players);
    }
}
