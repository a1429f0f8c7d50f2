using Desktop.Report;
using ScottPlot;
using ScottPlot.TickGenerators;

namespace Desktop.Sweep;

/// <summary>A chart of the sweep page and the size it is drawn at.</summary>
public sealed record SweepChart(ReportChart Chart, int Width, int Height);

/// <summary>
/// The sweep page's charts, drawn like the balance report's (ScottPlot, the game's font): one bar
/// per variant for each figure, named under its bar, its value over it and its 95 % interval as a
/// whisker; and the win rate per level and the money over time as one line per variant with its
/// interval as a band, named at the line's end. No chart needs a legend.
/// </summary>
public static class SweepCharts
{
    public const int SmallWidth = 480;
    public const int SmallHeight = 300;
    public const int WideWidth = BalanceCharts.Width;
    public const int WideHeight = BalanceCharts.Height;

    private static readonly Color[] Colors =
    [
        Color.FromHex("#7A8599"), Color.FromHex("#3B7DD8"), Color.FromHex("#E8742A"), Color.FromHex("#2E9E5B"),
        Color.FromHex("#7B4FC9"), Color.FromHex("#D9534F"), Color.FromHex("#F2B632"), Color.FromHex("#1FA3A3"),
    ];

    /// <summary>A variant's colour: the first (the one the others are compared with) is grey.</summary>
    public static Color ColorOf(int variant) => Colors[variant % Colors.Length];

    public static SweepChart Bars(SweepSummary summary, SweepFigure figure)
    {
        BalanceCharts.EnsureFont();
        var values = summary.Of(figure);
        var plot = BalanceCharts.NewPlot(string.Empty, UnitLabel(figure.Unit));
        var bars = new List<Bar>();
        double top = 0;
        foreach (var v in values)
        {
            var e = v.Estimate;
            double value = double.IsFinite(e.Value) ? Scale(e.Value, figure.Unit) : 0;
            double error = e.HasInterval ? Scale(e.High - e.Value, figure.Unit) : 0;
            top = Math.Max(top, value + error);
            bars.Add(new Bar
            {
                Position = v.Variant,
                Value = value,
                Error = error,
                Size = 0.7,
                FillColor = ColorOf(v.Variant),
                LineWidth = 0,
                Label = figure.Format(e.Value),
                LabelOffset = 4,
            });
        }

        var plotted = plot.Add.Bars(bars);
        plotted.ValueLabelStyle.FontSize = 13;
        plotted.ValueLabelStyle.Bold = true;
        plot.Axes.Bottom.SetTicks(values.Select(v => (double)v.Variant).ToArray(), values.Select(v => summary.Plan.Variants[v.Variant].Name).ToArray());
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.SetLimitsX(-0.6, values.Count - 0.4);
        plot.Axes.SetLimitsY(0, Math.Max(top, 1e-9) * 1.22);
        plot.Grid.XAxisStyle.MajorLineStyle.Width = 0;
        return new SweepChart(BalanceCharts.Finish(plot, figure.Id, figure.Title, Caption(figure), SmallWidth, SmallHeight), SmallWidth, SmallHeight);
    }

    public static SweepChart WinRateByLevel(SweepSummary summary)
    {
        BalanceCharts.EnsureFont();
        var plot = BalanceCharts.NewPlot("level", "attempts won (%)");
        Lines(plot, summary, summary.WinRates.Select((f, i) => (X: (double)(i + 1), Figure: f)).ToList(), FigureUnit.Share);
        plot.Axes.SetLimitsY(0, 125);
        return new SweepChart(BalanceCharts.Finish(plot, "win_rate_by_level", "Win rate per level",
            "Attempts won out of attempts played at each level, over the players who played it; the band is the 95 % interval. A level only a few players reached has a wide band.", WideWidth, WideHeight), WideWidth, WideHeight);
    }

    public static SweepChart MoneyOverTime(SweepSummary summary)
    {
        BalanceCharts.EnsureFont();
        var plot = BalanceCharts.NewPlot("minutes of play", "money held");
        Lines(plot, summary, summary.MoneyOverTime.Select((f, i) => (X: (double)(i + 1), Figure: f)).ToList(), FigureUnit.Money);
        plot.Axes.Left.TickGenerator = new NumericAutomatic { LabelFormatter = y => y.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) };
        return new SweepChart(BalanceCharts.Finish(plot, "money_over_time", "Money over time",
            "Money held after the last attempt ended by each minute of play (the start-up screen included), over the players still playing then; the band is the 95 % interval. Each line stops where fewer than two of its players played on.", WideWidth, WideHeight), WideWidth, WideHeight);
    }

    // One line per variant through the points it has a value for, its interval as a band, its name at its end.
    private static void Lines(Plot plot, SweepSummary summary, List<(double X, SweepFigure Figure)> points, FigureUnit unit)
    {
        double right = points.Count == 0 ? 1 : points[^1].X;
        var ends = new List<(int Variant, double X, double Y)>();
        double low = double.MaxValue, high = double.MinValue;
        for (int v = 0; v < summary.Plan.Variants.Count; v++)
        {
            var known = points.Select(p => (p.X, E: summary.Of(p.Figure, v).Estimate)).Where(p => p.E.HasInterval).ToList();
            if (known.Count == 0)
            {
                continue;
            }

            var color = ColorOf(v);
            double[] xs = known.Select(p => p.X).ToArray();
            double[] lows = known.Select(p => Scale(p.E.Low, unit)).ToArray();
            double[] highs = known.Select(p => Scale(p.E.High, unit)).ToArray();
            var band = plot.Add.FillY(xs, lows, highs);
            band.FillStyle.Color = color.WithAlpha(0.18);
            band.LineStyle.Width = 0;
            var line = plot.Add.Scatter(xs, known.Select(p => Scale(p.E.Value, unit)).ToArray(), color);
            line.LineWidth = 2.5f;
            line.MarkerSize = 5;
            ends.Add((v, xs[^1], Scale(known[^1].E.Value, unit)));
            low = Math.Min(low, lows.Min());
            high = Math.Max(high, highs.Max());
        }

        // Names at the lines' ends, pushed apart where lines end close together so each stays readable.
        // A gap of about a label's height: the win rate's axis is fixed at 0 to 125 %, the money's spans its data from 0.
        double span = unit == FigureUnit.Share ? 125 : Math.Max(high, 1e-9);
        double gap = span * 0.07;
        double previous = double.MinValue;
        foreach (var end in ends.OrderBy(e => e.Y).ThenBy(e => e.Variant))
        {
            double y = Math.Max(end.Y, previous + gap);
            previous = y;
            var label = plot.Add.Text(summary.Plan.Variants[end.Variant].Name, end.X, y);
            label.LabelFontColor = ColorOf(end.Variant);
            label.LabelBold = true;
            label.LabelFontSize = 13;
            label.LabelAlignment = Alignment.MiddleLeft;
            label.OffsetX = 8;
        }

        plot.Axes.Bottom.TickGenerator = new NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.SetLimitsX(0.5, right + Math.Max(1.5, right * 0.18));
    }

    private static double Scale(double value, FigureUnit unit) => unit == FigureUnit.Share ? 100 * value : value;

    private static string UnitLabel(FigureUnit unit) => unit switch
    {
        FigureUnit.Share => "%",
        FigureUnit.Money => "money",
        FigureUnit.Seconds => "seconds",
        FigureUnit.Dollars => "US dollars",
        _ => string.Empty,
    };

    private static string Caption(SweepFigure figure) => char.ToUpperInvariant(figure.How[0]) + figure.How[1..] + "; the whisker is the 95 % interval.";
}
