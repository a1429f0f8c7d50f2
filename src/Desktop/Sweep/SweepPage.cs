/*
 * Turns a SweepSummary into one HTML page and two CSV files in a results folder. TryWrite makes
 * the folder, writes the CSV texts and then the page, which links to them by bare file name, so
 * the three have to stay together. Html fills a single StringBuilder that is handed from section
 * to section, so the order of the calls is the order on the page. Nothing is kept between calls.
 * Append and Number keep numbers in the invariant culture, while Text and CsvText escape names for
 * their format.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Desktop.Report;

namespace Desktop.Sweep;

/// <summary>
/// The sweep's page: one self-contained HTML file (charts embedded as PNG) with the plan, the
/// ranking, every figure per variant with its interval and its difference from the first variant,
/// and the charts; beside it <see cref="CsvName"/> (one row per figure and variant) and
/// <see cref="PlayersCsvName"/> (one row per player).
/// </summary>
public static class SweepPage
{
    public const string PageName = "sweep.html";
    public const string CsvName = "sweep.csv";
    public const string PlayersCsvName = "sweep-players.csv";

    /// <summary>Writes the page and both CSV files into the folder; false with one sentence when that failed.</summary>
    public static bool TryWrite(SweepSummary summary, string? planPath, string folder, out string? page, out string? failure)
    {
        // Set before the try, so the caller gets the full path even when false comes back; the
        // return value alone tells whether the page was written.
        page = Path.GetFullPath(Path.Combine(folder, PageName));
        failure = null;
        try
        {
            Directory.CreateDirectory(folder);
            // False leaves out the byte order mark, so a CSV reader meets the first column's name
            // at the very first byte.
            var utf8 = new UTF8Encoding(false);
            // Existing files are overwritten. When a later write fails, the ones before it stay on
            // disk with the new content.
            File.WriteAllText(Path.Combine(folder, CsvName), Csv(summary), utf8);
            File.WriteAllText(Path.Combine(folder, PlayersCsvName), PlayersCsv(summary), utf8);
            File.WriteAllText(page, Html(summary, planPath), utf8);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"The sweep's page could not be written ({e.Message}).";
            return false;
        }
    }

    /// <summary>One row per figure and variant: the estimate, its interval, the players it rests on, and the difference from the first variant with its interval.</summary>
    public static string Csv(SweepSummary summary)
    {
        // The order of these nine names must match the order of the appends below; a new column
        // has to be added in both places.
        var b = new StringBuilder("figure,variant,value,low,high,players,difference,difference_low,difference_high\n");
        foreach (var figure in summary.AllFigures)
        {
            foreach (var v in summary.Of(figure))
            {
                var e = v.Estimate;
                // The first variant gets a row too. A difference or interval end that is not
                // finite becomes an empty field through Number, so the column count holds.
                var d = v.Difference;
                b.Append(figure.Id).Append(',').Append(CsvText(summary.Plan.Variants[v.Variant].Name)).Append(',')
                    .Append(Number(e.Value)).Append(',').Append(Number(e.Low)).Append(',').Append(Number(e.High)).Append(',')
                    .Append(e.Players.ToString(CultureInfo.InvariantCulture)).Append(',')
                    .Append(Number(d.Value)).Append(',').Append(Number(d.Low)).Append(',').Append(Number(d.High)).Append('\n');
            }
        }

        return b.ToString();
    }

    /// <summary>One row per player: the cell and what its run gave.</summary>
    public static string PlayersCsv(SweepSummary summary)
    {
        // Sixteen names, matched by position with the name and the fifteen values written below.
        var b = new StringBuilder("variant,player,seed,profile,attempts,wins,level,money,seconds,interstitials,rewarded,coffee_breaks,coffee_coins,upgrades_money,upgrades_ad,revenue\n");
        // Flattening the lists gives the rows variant by variant. A cell without a result has no
        // row, so rows can be fewer than variants times players.
        foreach (var r in summary.ByVariant.SelectMany(v => v))
        {
            var c = r.Cell;
            b.Append(CsvText(c.Name)).Append(',').Append(string.Create(CultureInfo.InvariantCulture,
                $"{c.Player},{c.Seed},{c.Profile},{r.Attempts.Count},{r.Attempts.Count(a => a.Win)},{r.FinalLevel},{r.FinalMoney},{Number(r.Seconds)},{r.InterstitialAt.Count},{r.RewardedAt.Count},{r.Attempts.Sum(a => a.CoffeeBreaks)},{r.Attempts.Sum(a => a.CoffeeCoins)},{r.UpgradesByMoney},{r.UpgradesByAd},{Number(r.Revenue)}"))
                .Append('\n');
        }

        return b.ToString();
    }

    /// <summary>
    /// Builds the whole page in memory before TryWrite touches the page's file. The closing body
    /// and html tags are written at the end here, so a new section must come before them.
    /// </summary>
    public static string Html(SweepSummary summary, string? planPath)
    {
        var plan = summary.Plan;
        var b = new StringBuilder();
        HtmlPage.Start(b, "Gear Gun balance sweep", "Balance sweep", """
            td.num { text-align: right; white-space: nowrap; }
            .diff { display: block; color: #667; font-size: 0.85em; }
            .up { color: #2E7D4F; } .down { color: #B03A36; } .apart { color: #222; }
            .swatch { display: inline-block; width: 0.8em; height: 0.8em; border-radius: 2px; margin-right: 0.4em; }
            .grid { display: flex; flex-wrap: wrap; gap: 0 20px; }
            .grid figure { width: 480px; }
            .grid figcaption { font-size: 0.92em; }
            figure img { max-width: 100%; height: auto; border: 1px solid #e3e5ea; background: white; }
            """);
        // Results at hand against results planned: 3 variants of 100 players make 300 cells, and
        // with 290 results the page says "290 of 300 cells" and that the missing ones are left
        // out.
        int present = summary.ByVariant.Sum(v => v.Count);
        int cells = plan.Variants.Count * plan.Players;
        Append(b, $"<p>{plan.Variants.Count} variants × {plan.Players} simulated players × {plan.Attempts} attempts{(planPath is null ? string.Empty : $", plan {Text(Path.GetFileName(planPath))}")}, players seeded from {plan.Seed}: {present} of {cells} cells{(present < cells ? " (the missing ones are left out)" : string.Empty)}. The same data as CSV: <a href=\"{CsvName}\">{CsvName}</a> (each figure per variant) and <a href=\"{PlayersCsvName}\">{PlayersCsvName}</a> (each player).</p>\n");
        b.Append("<p>Every figure is given with its 95 % interval, taken over the players: a mean per player with Student's t; a rate (wins per attempt, ads per ten minutes) as the ratio of the totals with the ratio estimator's interval. Player <i>i</i> plays with the same seed in every variant, so a difference from the first variant is taken player by player, with the interval of those differences. A difference whose interval lies on one side of zero is marked.</p>\n");

        Variants(b, summary);
        Ranking(b, summary);
        Figures(b, summary);

        b.Append("<h2>Charts</h2>\n<div class=\"grid\">\n");
        foreach (var figure in summary.Figures)
        {
            Figure(b, SweepCharts.Bars(summary, figure));
        }

        // Ends the grid before the two charts across all variants, which therefore stand at full
        // width below the small ones.
        b.Append("</div>\n");
        Figure(b, SweepCharts.WinRateByLevel(summary));
        Figure(b, SweepCharts.MoneyOverTime(summary));
        b.Append("</body>\n</html>\n");
        return b.ToString();
    }

    /// <summary>
    /// Walks by index because the index ties three things together: the plan's variant, its swatch
    /// colour and its results in ByVariant. The last column counts results present, which can be
    /// below the plan's number of players.
    /// </summary>
    private static void Variants(StringBuilder b, SweepSummary summary)
    {
        b.Append("<h2>Variants</h2>\n<table>\n<tr><th>variant</th><th>remote values</th><th>ad settings</th><th>player</th><th>players</th></tr>\n");
        for (int v = 0; v < summary.Plan.Variants.Count; v++)
        {
            var variant = summary.Plan.Variants[v];
            Append(b, $"<tr><td>{Swatch(v)}{Text(variant.Name)}</td><td>{Text(Listed(variant.Remote))}</td><td>{Text(Listed(variant.Ads))}</td><td>{Text(variant.Player.ToString())}</td><td class=\"num\">{summary.ByVariant[v].Count}</td></tr>\n");
        }

        b.Append("</table>\n");
    }

    /// <summary>
    /// Ranking() decides the order; this method just numbers the rows, so equal values still get
    /// successive places. The first variant's difference cell stays empty wherever it ranks.
    /// </summary>
    private static void Ranking(StringBuilder b, SweepSummary summary)
    {
        var figure = SweepFigures.ById(summary.Plan.Rank);
        Append(b, $"<h2>Ranking: {Text(figure.Title.ToLowerInvariant())}, {(summary.Plan.HighestFirst ? "highest" : "lowest")} first</h2>\n<table>\n<tr><th></th><th>variant</th><th>{Text(figure.Title)}</th><th>against {Text(summary.Plan.Variants[0].Name)}</th></tr>\n");
        int place = 0;
        foreach (var v in summary.Ranking())
        {
            place++;
            // DiffText already returns encoded HTML, so it is not passed through Text; encoding it
            // again would show its tags as words.
            Append(b, $"<tr><td class=\"num\">{place}.</td><td>{Swatch(v.Variant)}{Text(summary.Plan.Variants[v.Variant].Name)}</td><td class=\"num\">{Text(WithInterval(figure, v.Estimate))}</td><td class=\"num\">{(v.Variant == 0 ? string.Empty : DiffText(figure, v.Difference, summary.Plan.HighestFirst))}</td></tr>\n");
        }

        b.Append("</table>\n");
    }

    /// <summary>
    /// Headings follow the plan's order and cells follow summary.Of(figure), so Of must give one
    /// entry per variant in that same order or values would slip under the wrong heading.
    /// </summary>
    private static void Figures(StringBuilder b, SweepSummary summary)
    {
        var plan = summary.Plan;
        b.Append("<h2>Figures</h2>\n<table>\n<tr><th>figure</th>");
        for (int v = 0; v < plan.Variants.Count; v++)
        {
            Append(b, $"<th>{Swatch(v)}{Text(plan.Variants[v].Name)}</th>");
        }

        b.Append("</tr>\n");
        // The win rate of each level is in its chart and the CSV; a row per level would bury the rest.
        foreach (var figure in summary.Figures)
        {
            Append(b, $"<tr><td>{Text(figure.Title)}</td>");
            foreach (var v in summary.Of(figure))
            {
                Append(b, $"<td class=\"num\">{Text(WithInterval(figure, v.Estimate))}{(v.Variant == 0 ? string.Empty : $"<span class=\"diff\">{DiffText(figure, v.Difference, null)}</span>")}</td>");
            }

            b.Append("</tr>\n");
        }

        b.Append("</table>\n");
    }

    /// <summary>
    /// The src attribute is opened in the first append and its quote closed in the last, so nothing
    /// may come between them but the image data. Base64 uses letters, digits, +, / and =, which
    /// need no escaping in HTML.
    /// </summary>
    private static void Figure(StringBuilder b, SweepChart chart)
    {
        var c = chart.Chart;
        Append(b, $"<figure id=\"chart-{c.Id}\">\n<h3>{Text(c.Title)}</h3>\n<img alt=\"{Text(c.Title)}\" width=\"{chart.Width}\" height=\"{chart.Height}\" src=\"data:image/png;base64,");
        b.Append(Convert.ToBase64String(c.Png));
        Append(b, $"\">\n<figcaption>{Text(c.Caption)}</figcaption>\n</figure>\n");
    }

    /// <summary>
    /// Three cases: a dash when there is no finite value, value and interval when there is one, and
    /// otherwise the bare value marked as one player's.
    /// </summary>
    private static string WithInterval(SweepFigure figure, Estimate e) =>
        !double.IsFinite(e.Value) ? "–"
        : e.HasInterval ? $"{figure.Format(e.Value)} [{figure.Format(e.Low)} – {figure.Format(e.High)}]"
        : $"{figure.Format(e.Value)} (1 player)";

    // "Δ +0.12 [0.05 – 0.19]", coloured when its interval lies on one side of zero (green for the better side when the plan says which is better).
    private static string DiffText(SweepFigure figure, Estimate d, bool? higherIsBetter)
    {
        if (!double.IsFinite(d.Value))
        {
            return string.Empty;
        }

        // The sign is set by hand and the size formatted from the absolute value, so negatives
        // show the typographic minus. Exactly zero gets ±.
        string sign = d.Value > 0 ? "+" : d.Value < 0 ? "−" : "±";
        string text = $"Δ {sign}{figure.Format(Math.Abs(d.Value))}" + (d.HasInterval ? $" [{Signed(figure, d.Low)} – {Signed(figure, d.High)}]" : string.Empty);
        if (!d.ExcludesZero)
        {
            return Text(text);
        }

        // With lowest first, higherIsBetter is false; a difference of −0.3 makes (d.Value > 0)
        // false as well, the two agree, and the class is "up", the green one. With null no side is
        // better and the mark is neutral.
        string css = higherIsBetter is null ? "apart" : (d.Value > 0) == higherIsBetter ? "up" : "down";
        return $"<b class=\"{css}\">{Text(text)}</b>";
    }

    /// <summary>
    /// Interval ends get a minus but no plus, unlike the difference itself.
    /// </summary>
    private static string Signed(SweepFigure figure, double value) => (value < 0 ? "−" : string.Empty) + figure.Format(Math.Abs(value));

    /// <summary>
    /// A CSS colour of # and six digits is seven characters; whatever ToHex adds after them is cut
    /// off.
    /// </summary>
    private static string Swatch(int variant) => $"<span class=\"swatch\" style=\"background:{SweepCharts.ColorOf(variant).ToHex()[..7]}\"></span>";

    private static string Listed(IReadOnlyList<string> pairs) => pairs.Count == 0 ? "(defaults)" : string.Join(", ", pairs);

    /// <summary>
    /// At most nine decimals with trailing zeros dropped: 0.5 stays 0.5 and a third becomes
    /// 0.333333333. NaN and infinities become an empty field.
    /// </summary>
    private static string Number(double value) => double.IsFinite(value) ? value.ToString("0.#########", CultureInfo.InvariantCulture) : string.Empty;

    /// <summary>
    /// Quotes just where a comma, quote or line feed demands it, doubling inner quotes: a "b", c
    /// becomes "a ""b"", c".
    /// </summary>
    private static string CsvText(string text) => text.IndexOfAny([',', '"', '\n']) < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so 1234.5 keeps
    /// its point on a machine that writes decimal commas. Inserted values are not encoded here;
    /// callers wrap them in Text.
    /// </summary>
    private static void Append(StringBuilder b, FormattableString text) => b.Append(text.ToString(CultureInfo.InvariantCulture));

    private static string Text(string text) => WebUtility.HtmlEncode(text);
}
