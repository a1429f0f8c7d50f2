/*
 * Turns a list of balance rows into PNG images held in memory, each wrapped in a ReportChart with
 * the text that goes with it. Draw is the entry point: it registers the font, then calls one
 * private method per chart. Each of those takes a styled plot from NewPlot, adds its series, axes
 * and legend, and hands it to Finish, which renders it. The rows are only read, and the state kept
 * between calls is the flag that the font was already handled. NewPlot and the longer Finish are
 * open to the rest of the assembly; a caller using them directly needs EnsureFont first, since
 * they only refer to the font by name.
 */
using ScottPlot;
using ScottPlot.TickGenerators;

namespace Desktop.Report;

/// <summary>One chart of the report: its id in the page, its title, what it shows, and the PNG.</summary>
public sealed record ReportChart(string Id, string Title, string Caption, byte[] Png);

/// <summary>
/// Draws the report's charts with ScottPlot, in the game's font (so they look the same on a
/// machine without system fonts): money against the next upgrade's price, payout and enemy
/// health by level, the upgrade levels, game seconds per attempt, and the ads shown.
/// </summary>
public static class BalanceCharts
{
    /// <summary>
    /// Pixel size of the charts Draw makes; the longer Finish overload takes its own size instead.
    /// </summary>
    public const int Width = 960;
    public const int Height = 420;

    /// <summary>
    /// The name EnsureFont registers the font files under and the plots ask for; both sides must
    /// use the same one.
    /// </summary>
    private const string FontName = "Quicksand";
    private static bool _fontAdded;

    private static readonly Color Money = Color.FromHex("#2E9E5B");
    private static readonly Color Price = Color.FromHex("#E8742A");
    private static readonly Color Enemy = Color.FromHex("#7B4FC9");
    private static readonly Color Win = Color.FromHex("#3BAF6A");
    private static readonly Color Fail = Color.FromHex("#D9534F");
    private static readonly Color Interstitial = Color.FromHex("#3B7DD8");
    private static readonly Color Rewarded = Color.FromHex("#F2B632");
    /// <summary>
    /// Indexed by the loop in Upgrades, so the order is gear size, speed, time, damage, as in its
    /// names and pick arrays.
    /// </summary>
    private static readonly Color[] UpgradeColors = [Color.FromHex("#3B7DD8"), Color.FromHex("#2E9E5B"), Color.FromHex("#F2B632"), Color.FromHex("#D9534F")];

    /// <summary>The ids of every chart, in page order.</summary>
    public static readonly string[] Ids = ["money", "levels", "upgrades", "seconds", "ads"];

    /// <summary>
    /// Returns the charts in the order of Ids. Each chart method picks its id by a fixed index, so
    /// reordering one list means changing the other and those indexes.
    /// </summary>
    public static List<ReportChart> Draw(IReadOnlyList<BalanceRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        EnsureFont();
        double[] attempts = rows.Select(r => (double)r.Attempt).ToArray();
        return
        [
            MoneyAndPrice(rows, attempts),
            ByLevel(rows),
            Upgrades(rows, attempts),
            Seconds(rows),
            Ads(rows),
        ];
    }

    // Money grows by orders of magnitude while prices stay put: on a log scale both stay readable
    // and "money above price" still reads off the chart.
    private static ReportChart MoneyAndPrice(IReadOnlyList<BalanceRow> rows, double[] attempts)
    {
        var plot = NewPlot("attempt", "money (log scale)");
        // The axis itself is linear; the values are already base-10 logarithms, so 1,000 money is
        // plotted at 3.
        var money = plot.Add.Scatter(attempts, rows.Select(r => Log(r.Money)).ToArray(), Money);
        money.LegendText = "money after the attempt";
        money.LineWidth = 2;
        // Rows without a next price are left out, not drawn as zero; when none has a price, the
        // series and its legend entry are missing altogether.
        var priced = rows.Where(r => r.NextPrice is not null).ToList();
        if (priced.Count > 0)
        {
            var price = plot.Add.Scatter(priced.Select(r => (double)r.Attempt).ToArray(), priced.Select(r => Log(r.NextPrice!.Value)).ToArray(), Price);
            price.LegendText = "price of the cheapest next upgrade";
            // A price holds until the next row changes it, so it is drawn as steps and not as a
            // slope.
            price.ConnectStyle = ConnectStyle.StepHorizontal;
            price.LineWidth = 2;
        }

        // Undoes the logarithm for the labels only: a tick at 3 reads "1,000". Whole-number ticks
        // keep the major labels on powers of ten.
        plot.Axes.Left.TickGenerator = new NumericAutomatic
        {
            MinorTickGenerator = new LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Math.Pow(10, y).ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
        };
        plot.ShowLegend(Alignment.UpperLeft);
        return Finish(plot, Ids[0], "Money and the next upgrade's price", "Money held after each attempt, and what the cheapest upgrade not yet at its maximum costs then: where the money line runs above the price, the player can buy.");
    }

    // Payout is money and health is hit points, about a hundred times apart: each has its own axis.
    private static ReportChart ByLevel(IReadOnlyList<BalanceRow> rows)
    {
        var plot = NewPlot("level", "payout (money)");
        var payout = new List<Bar>();
        var health = new List<Bar>();
        foreach (var g in rows.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            // The two bars sit either side of the level: for level 3 they are centred on 2.8 and
            // 3.2, and at 0.38 wide they end at 2.99 and start at 3.01, so they never overlap.
            payout.Add(new Bar { Position = g.Key - 0.2, Value = g.Average(r => r.Payout), Size = 0.38, FillColor = Money, LineWidth = 0 });
            health.Add(new Bar { Position = g.Key + 0.2, Value = g.Average(r => r.EnemyHealth), Size = 0.38, FillColor = Enemy, LineWidth = 0 });
        }

        plot.Add.Bars(payout);
        var right = plot.Add.Bars(health);
        // Without this the health bars would be measured on the money axis.
        right.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "enemy health";
        plot.Axes.Right.Label.ForeColor = Enemy;
        plot.Axes.Left.Label.ForeColor = Money;
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "payout (mean per level)", FillColor = Money });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "enemy health (mean per level)", FillColor = Enemy });
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.Margins(bottom: 0);
        // Leaves 15% above the tallest health bar (a mean of 200 gives a top of 230). The count is
        // tested first because Max throws on an empty list.
        plot.Axes.SetLimitsY(0, Math.Max(1, health.Count == 0 ? 1 : health.Max(b => b.Value) * 1.15), plot.Axes.Right);
        return Finish(plot, Ids[1], "Payout and enemy health by level", "For each level played, the mean money paid out per attempt and the mean health of its boss.");
    }

    private static ReportChart Upgrades(IReadOnlyList<BalanceRow> rows, double[] attempts)
    {
        var plot = NewPlot("attempt", "upgrade level");
        string[] names = ["gear size", "speed", "time", "damage"];
        Func<UpgradeLevels, int>[] pick = [u => u.Size, u => u.Speed, u => u.Time, u => u.Damage];
        for (int k = 0; k < 4; k++)
        {
            // A small vertical offset keeps equal levels from hiding each other.
            double offset = (k - 1.5) * 0.05;
            // The lambda captures k, which is sound only because ToArray runs it before the loop
            // moves on. The offsets are -0.075, -0.025, 0.025 and 0.075.
            var line = plot.Add.Scatter(attempts, rows.Select(r => pick[k](r.Upgrades) + offset).ToArray(), UpgradeColors[k]);
            line.LegendText = names[k];
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.LineWidth = 2;
            line.MarkerSize = 4;
        }

        int top = rows.Count == 0 ? 1 : rows.Max(r => Math.Max(Math.Max(r.Upgrades.Size, r.Upgrades.Speed), Math.Max(r.Upgrades.Time, r.Upgrades.Damage)));
        plot.Axes.Left.TickGenerator = new NumericAutomatic { IntegerTicksOnly = true };
        // Starts below zero so that lines at level 0 stay clear of the frame; a highest level of 4
        // gives a top of 5.5.
        plot.Axes.SetLimitsY(-0.5, Math.Max(1, top) + 1.5);
        plot.ShowLegend(Alignment.UpperLeft);
        return Finish(plot, Ids[2], "Upgrade levels bought", "The level of each of the four upgrades during each attempt (0 is the starting level).");
    }

    private static ReportChart Seconds(IReadOnlyList<BalanceRow> rows)
    {
        var plot = NewPlot("attempt", "game seconds");
        // Any result other than "win" gets the failed colour. Both colours share one bar series,
        // hence the legend entries made by hand.
        plot.Add.Bars(rows.Select(r => new Bar { Position = r.Attempt, Value = r.GameSeconds, Size = 0.8, FillColor = r.Result == "win" ? Win : Fail, LineWidth = 0 }).ToList());
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "won", FillColor = Win });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "failed", FillColor = Fail });
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.Margins(bottom: 0);
        return Finish(plot, Ids[3], "Game seconds per attempt", "Seconds of game time from the scene's start to the end panel, won or failed.");
    }

    private static ReportChart Ads(IReadOnlyList<BalanceRow> rows)
    {
        var plot = NewPlot("attempt", "ads shown");
        var bars = new List<Bar>();
        foreach (var r in rows)
        {
            bars.Add(new Bar { Position = r.Attempt, ValueBase = 0, Value = r.Interstitials, Size = 0.8, FillColor = Interstitial, LineWidth = 0 });
            // Stacked on the interstitial bar: with 2 interstitials and 1 rewarded ad, this one
            // runs from 2 to 3.
            bars.Add(new Bar { Position = r.Attempt, ValueBase = r.Interstitials, Value = r.Interstitials + r.Rewarded, Size = 0.8, FillColor = Rewarded, LineWidth = 0 });
        }

        plot.Add.Bars(bars);
        plot.Axes.Left.TickGenerator = new NumericAutomatic { IntegerTicksOnly = true };
        // One unit of headroom above the tallest stack, and at least 2, so attempts without ads
        // still get a usable axis.
        plot.Axes.SetLimitsY(0, Math.Max(2, rows.Count == 0 ? 0 : rows.Max(r => r.Interstitials + r.Rewarded) + 1));
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = $"interstitials ({rows.Sum(r => r.Interstitials)})", FillColor = Interstitial });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = $"rewarded ({rows.Sum(r => r.Rewarded)})", FillColor = Rewarded });
        plot.ShowLegend(Alignment.UpperLeft);
        return Finish(plot, Ids[4], "Ads shown", "Full-screen ads shown per attempt, counted until the next attempt's scene starts (so an interstitial from an end button counts for its attempt).");
    }

    /// <summary>
    /// Values below 1 count as 1 and plot at 0, since the logarithm of zero or a negative number is
    /// not finite; no money is therefore drawn at the height labelled 1.
    /// </summary>
    private static double Log(int value) => Math.Log10(Math.Max(1, value));

    internal static Plot NewPlot(string x, string y)
    {
        var plot = new Plot();
        plot.Font.Set(FontName);
        plot.XLabel(x);
        plot.YLabel(y);
        plot.Axes.Bottom.TickGenerator = new NumericAutomatic { IntegerTicksOnly = true };
        plot.Grid.MajorLineColor = Color.FromHex("#E6E8EE");
        return plot;
    }

    private static ReportChart Finish(Plot plot, string id, string title, string caption) => Finish(plot, id, title, caption, Width, Height);

    internal static ReportChart Finish(Plot plot, string id, string title, string caption, int width, int height)
    {
        // Applied again because text added since NewPlot, such as a second axis label, must take
        // the font too.
        plot.Font.Set(FontName);
        return new ReportChart(id, title, caption, plot.GetImageBytes(width, height, ImageFormat.Png));
    }

    internal static void EnsureFont()
    {
        if (_fontAdded)
        {
            return;
        }

        // Set before the file check, so a missing font is looked for once per process and drawing
        // carries on without registering it.
        _fontAdded = true;
        if (File.Exists(Engine.UI.UIFonts.Regular))
        {
            Fonts.AddFontFile(FontName, Engine.UI.UIFonts.Regular);
            Fonts.AddFontFile(FontName, Engine.UI.UIFonts.Bold, bold: true);
        }
    }
}
