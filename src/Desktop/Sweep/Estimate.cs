using MathNet.Numerics.Distributions;

namespace Desktop.Sweep;

/// <summary>
/// A figure over a variant's players: the estimate, its 95 % interval and the players it rests on.
/// The interval is NaN where fewer than two players give the figure.
/// </summary>
public readonly record struct Estimate(double Value, double Low, double High, int Players)
{
    public static readonly Estimate None = new(double.NaN, double.NaN, double.NaN, 0);

    public bool HasInterval => Players >= 2 && double.IsFinite(Low);

    /// <summary>The interval lies wholly on one side of zero.</summary>
    public bool ExcludesZero => HasInterval && (Low > 0 || High < 0);
}

/// <summary>
/// The sweep's arithmetic. Players are the independent units (one player's attempts are not
/// independent of each other), so every interval is taken over players:
/// <list type="bullet">
/// <item>a mean per player: Student's t interval of the mean, n - 1 degrees of freedom;</item>
/// <item>a rate (wins per attempt, ads per ten minutes): the ratio of the totals over the players,
/// with the linearised (delta-method) standard error of a ratio estimator,
/// s(y - R x) / (x̄ √n), and the same t quantile;</item>
/// <item>a difference between two variants: player by player (player i has the same seed in every
/// variant), the t interval of the players' linearised differences.</item>
/// </list>
/// A mean is the rate whose denominator is 1 for every player, so one formula serves both.
/// </summary>
public static class SweepStats
{
    public const double Level = 0.95;

    /// <summary>The mean of one value per player, with its t interval.</summary>
    public static Estimate Mean(IReadOnlyList<double> values)
        => Ratio(values.Select(v => (v, 1.0)).ToList());

    /// <summary>Σ numerators / Σ denominators over the players, with the ratio estimator's interval; players with a denominator of 0 give nothing.</summary>
    public static Estimate Ratio(IReadOnlyList<(double Num, double Den)> players)
    {
        var used = players.Where(p => p.Den > 0).ToList();
        int n = used.Count;
        if (n == 0)
        {
            return Estimate.None;
        }

        double r = used.Sum(p => p.Num) / used.Sum(p => p.Den);
        if (n < 2)
        {
            return new Estimate(r, double.NaN, double.NaN, n);
        }

        double meanDen = used.Average(p => p.Den);
        var z = used.Select(p => (p.Num - (r * p.Den)) / meanDen).ToList();
        return Around(r, z);
    }

    /// <summary>
    /// Variant minus base, over the players both have (keyed by player): the difference of the two
    /// ratios with the t interval of the per-player linearised differences.
    /// </summary>
    public static Estimate Difference(IReadOnlyDictionary<int, (double Num, double Den)> variant, IReadOnlyDictionary<int, (double Num, double Den)> baseline)
    {
        var both = variant.Keys.Where(k => baseline.ContainsKey(k) && variant[k].Den > 0 && baseline[k].Den > 0).OrderBy(k => k).ToList();
        int n = both.Count;
        if (n == 0)
        {
            return Estimate.None;
        }

        double rv = both.Sum(k => variant[k].Num) / both.Sum(k => variant[k].Den);
        double rb = both.Sum(k => baseline[k].Num) / both.Sum(k => baseline[k].Den);
        double d = rv - rb;
        if (n < 2)
        {
            return new Estimate(d, double.NaN, double.NaN, n);
        }

        double mv = both.Average(k => variant[k].Den);
        double mb = both.Average(k => baseline[k].Den);
        var z = both.Select(k => ((variant[k].Num - (rv * variant[k].Den)) / mv) - ((baseline[k].Num - (rb * baseline[k].Den)) / mb)).ToList();
        return Around(d, z);
    }

    /// <summary>The two-sided 95 % quantile of Student's t with <paramref name="degrees"/> degrees of freedom.</summary>
    public static double T(int degrees) => StudentT.InvCDF(0, 1, degrees, 1 - ((1 - Level) / 2));

    // The estimate ± t · s(z) / √n, where z are the players' linearised deviations (mean 0).
    private static Estimate Around(double value, List<double> z)
    {
        int n = z.Count;
        double mean = z.Average();
        double variance = z.Sum(x => (x - mean) * (x - mean)) / (n - 1);
        double half = T(n - 1) * Math.Sqrt(variance / n);
        return new Estimate(value, value - half, value + half, n);
    }
}
