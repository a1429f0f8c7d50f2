namespace Desktop.Sweep;

/// <summary>One figure of one variant: its estimate and its difference from the first variant.</summary>
public sealed record FigureValue(SweepFigure Figure, int Variant, Estimate Estimate, Estimate Difference);

/// <summary>
/// The figures of a sweep's results, per variant, with the differences against the first variant
/// and the ranking the plan asks for.
/// </summary>
public sealed class SweepSummary
{
    private readonly Dictionary<string, FigureValue[]> _values = new();

    public SweepSummary(SweepPlan plan, IReadOnlyList<CellResult> results)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(results);
        Plan = plan;
        ByVariant = Enumerable.Range(0, plan.Variants.Count)
            .Select(v => (IReadOnlyList<CellResult>)results.Where(r => r.Cell.Variant == v).OrderBy(r => r.Cell.Player).ToList())
            .ToList();
        TopLevel = SweepFigures.TopLevel(results);
        LastMinute = SweepFigures.LastMinute(results);
        Figures = SweepFigures.Main.ToList();
        WinRates = Enumerable.Range(1, Math.Max(0, TopLevel)).Select(SweepFigures.WinRateAt).ToList();
        MoneyOverTime = Enumerable.Range(1, Math.Max(0, LastMinute)).Select(SweepFigures.MoneyAt).ToList();
        foreach (var f in Figures.Concat(WinRates).Concat(MoneyOverTime))
        {
            _values[f.Id] = Compute(f);
        }
    }

    public SweepPlan Plan { get; }

    /// <summary>Each variant's results, by player.</summary>
    public IReadOnlyList<IReadOnlyList<CellResult>> ByVariant { get; }

    public IReadOnlyList<SweepFigure> Figures { get; }

    public IReadOnlyList<SweepFigure> WinRates { get; }

    public IReadOnlyList<SweepFigure> MoneyOverTime { get; }

    public int TopLevel { get; }

    public int LastMinute { get; }

    /// <summary>Every figure with its values, in the CSV's order.</summary>
    public IEnumerable<SweepFigure> AllFigures => Figures.Concat(WinRates).Concat(MoneyOverTime);

    public IReadOnlyList<FigureValue> Of(SweepFigure figure) => _values[figure.Id];

    public FigureValue Of(SweepFigure figure, int variant) => _values[figure.Id][variant];

    /// <summary>The variants in the plan's order of merit on its ranking figure (variants without a value last).</summary>
    public IReadOnlyList<FigureValue> Ranking()
    {
        var values = Of(SweepFigures.ById(Plan.Rank));
        var known = values.Where(v => double.IsFinite(v.Estimate.Value));
        var ordered = Plan.HighestFirst ? known.OrderByDescending(v => v.Estimate.Value) : known.OrderBy(v => v.Estimate.Value);
        return ordered.ThenBy(v => v.Variant).Concat(values.Where(v => !double.IsFinite(v.Estimate.Value))).ToList();
    }

    private FigureValue[] Compute(SweepFigure figure)
    {
        var perVariant = ByVariant.Select(results => PerPlayer(figure, results)).ToList();
        var values = new FigureValue[perVariant.Count];
        for (int v = 0; v < perVariant.Count; v++)
        {
            var estimate = SweepStats.Ratio(perVariant[v].Values.ToList());
            var difference = v == 0 ? Estimate.None : SweepStats.Difference(perVariant[v], perVariant[0]);
            values[v] = new FigureValue(figure, v, estimate, difference);
        }

        return values;
    }

    private static Dictionary<int, (double Num, double Den)> PerPlayer(SweepFigure figure, IReadOnlyList<CellResult> results)
    {
        var map = new Dictionary<int, (double, double)>();
        foreach (var r in results)
        {
            if (figure.PerPlayer(r) is { } pair)
            {
                map[r.Cell.Player] = pair;
            }
        }

        return map;
    }
}
