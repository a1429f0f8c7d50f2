/*
 * Builds the page in memory as one string, which BalanceReport.TryWrite then saves beside the CSV.
 * Build reads the report's rows and its Incomplete sentence, lets HtmlPage.Start write the head
 * and open the body, then adds the table and figures and closes the body itself. Row and Append
 * put the pieces into the shared StringBuilder, so the order of calls is the order on the page.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Desktop.Report;

/// <summary>The report as one self-contained HTML page: a summary, then each chart as an embedded PNG.</summary>
public static class ReportPage
{
    public static string Build(BalanceReport report, string csvName)
    {
        ArgumentNullException.ThrowIfNull(report);
        var rows = report.Rows;
        var charts = BalanceCharts.Draw(rows);
        var b = new StringBuilder();

        // Comments may come before the doctype: a reader of the file's first line learns it too.
        if (report.Incomplete is { } incomplete)
        {
            // A double hyphen can end an HTML comment early, so "a -- b" goes out as "a - - b".
            b.Append("<!-- ").Append(incomplete.Replace("--", "- -", StringComparison.Ordinal)).Append(" -->\n");
        }

        HtmlPage.Start(b, "Gear Gun balance report", "Balance report", """
            figure img { display: block; width: calc(100% - 2px); max-width: 960px; height: auto; border: 1px solid #e3e5ea; background: white; }
            .incomplete { color: #a00; background: #fff1f0; border: 1px solid #f3b8b2; padding: 0.6em 1em; }
            """);
        if (report.Incomplete is { } reason)
        {
            Append(b, $"<p class=\"incomplete\"><strong>{Html(reason)}</strong></p>\n");
        }

        int wins = rows.Count(r => r.Result == "win");
        Append(b, $"<p>{rows.Count} attempts of the built-in player; the same data as CSV: <a href=\"{Html(csvName)}\">{Html(csvName)}</a>.</p>\n<table>\n");
        Row(b, "attempts", $"{rows.Count} ({wins} won, {rows.Count - wins} failed)");
        // With no rows the indexing, Average and Max below would throw; an empty report keeps just
        // the attempts row, "0 (0 won, 0 failed)".
        if (rows.Count > 0)
        {
            // First and last row in order of play, not lowest and highest: levels 3, 5, 4 give "3
            // to 4".
            Row(b, "levels", $"{rows[0].Level} to {rows[^1].Level}");
            Row(b, "money at the end", rows[^1].Money.ToString("N0", CultureInfo.InvariantCulture));
            Row(b, "payout per attempt", $"{rows.Average(r => r.Payout):N0} on average, {rows.Max(r => r.Payout):N0} at most");
            Row(b, "game time", $"{rows.Sum(r => r.GameSeconds):N0} s, {rows.Average(r => r.GameSeconds):0.0} s per attempt");
            Row(b, "ads shown", $"{rows.Sum(r => r.Interstitials)} interstitials, {rows.Sum(r => r.Rewarded)} rewarded");
            var last = rows[^1].Upgrades;
            Row(b, "upgrades at the end", $"size {last.Size}, speed {last.Speed}, time {last.Time}, damage {last.Damage}");
        }

        b.Append("</table>\n");
        foreach (var chart in charts)
        {
            Append(b, $"<figure id=\"chart-{chart.Id}\">\n<h2>{Html(chart.Title)}</h2>\n<img alt=\"{Html(chart.Title)}\" width=\"{BalanceCharts.Width}\" height=\"{BalanceCharts.Height}\" src=\"data:image/png;base64,");
            // Base64 has no quotes or angle brackets, so it needs no encoding inside the src
            // attribute left open above.
            b.Append(Convert.ToBase64String(chart.Png));
            Append(b, $"\">\n<figcaption>{Html(chart.Caption)}</figcaption>\n</figure>\n");
        }

        b.Append("</body>\n</html>\n");
        return b.ToString();
    }

    /// <summary>
    /// Encodes both cells, so callers pass plain text; markup would show literally.
    /// </summary>
    private static void Row(StringBuilder b, string name, string value) => Append(b, $"<tr><th>{Html(name)}</th><td>{Html(value)}</td></tr>\n");

    /// <summary>
    /// Taking a FormattableString delays formatting, so numbers in the holes ignore the machine's
    /// culture. It does not encode HTML; callers do.
    /// </summary>
    private static void Append(StringBuilder b, FormattableString text) => b.Append(text.ToString(CultureInfo.InvariantCulture));

    private static string Html(string text) => WebUtility.HtmlEncode(text);
}
