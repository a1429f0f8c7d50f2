/*
 * Runs the desktop program headless with --report and checks what it leaves behind: the exit code,
 * the two output streams, the HTML page and its CSV. Four tests go through Run with files under
 * Dir; the last feeds BalanceReport directly, so it can pin exact rows and text. Standard output
 * carries JSON lines, one per finished attempt plus a summary, while messages for a person go to
 * standard error, and the tests rely on that split.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Desktop.Report;
using Engine;

namespace Desktop.Tests;

using Game.Extensions;

/// <summary>--report: a 50-attempt headless autoplay run writes the page with every chart and a CSV that matches the attempt lines.</summary>
public sealed class BalanceReportTests() : DesktopRunFixture("report-tests")
{
    [Fact]
    public void FiftyAttemptsGiveAPageWithEveryChartAndACsvOfTheAttemptLines()
    {
        string html = Path.Combine(Dir, "balance.html");
        // No --attempts is given, so the 50 checked below is the default that --report brings.
        var (code, output, error) = Run("--headless", "--report", html, "--data-dir", Path.Combine(Dir, "data"), "--seed", "3");

        Assert.True(code == 0, error);
        Assert.Contains("Balance report of 50 attempts", error, StringComparison.Ordinal);
        string page = File.ReadAllText(html);
        foreach (string id in BalanceCharts.Ids)
        {
            // The id sits in the pattern unescaped, so it must hold no regex metacharacters. Group
            // 1 takes the base64 text up to the closing quote.
            var m = Regex.Match(page, $"<figure id=\"chart-{id}\">\\s*<h2>[^<]+</h2>\\s*<img [^>]*src=\"data:image/png;base64,([^\"]+)\"");
            Assert.True(m.Success, $"chart {id} is missing");
            byte[] png = Convert.FromBase64String(m.Groups[1].Value);
            // A PNG file opens with these four bytes, so this shows the decoded data is an image
            // file and not just valid base64.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
            Assert.True(png.Length > 5000, $"chart {id} is only {png.Length} bytes");
        }

        // Every attempt line of the run is one CSV row with the same numbers.
        var attempts = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.TryGetProperty("attempt", out _))
            .ToList();
        var csv = File.ReadAllLines(BalanceReport.CsvPathFor(html));
        Assert.Equal(50, attempts.Count);
        // One header line plus 50 rows, which is why attempt i is read from csv[i + 1].
        Assert.Equal(51, csv.Length);
        var header = csv[0].Split(',');
        string[] same = ["attempt", "level", "result", "payout", "enemy_health", "money", "interstitials", "rewarded", "game_seconds"];
        for (int i = 0; i < 50; i++)
        {
            var cells = csv[i + 1].Split(',');
            foreach (string key in same)
            {
                // Cells are found through the header, so columns may move; a key missing from it
                // gives index -1 and the test stops with an exception.
                string cell = cells[Array.IndexOf(header, key)];
                var value = attempts[i].GetProperty(key);
                if (value.ValueKind == JsonValueKind.String)
                {
                    Assert.Equal(value.GetString(), cell);
                }
                else
                {
                    // Both sides are compared at 3 decimals, and the cell is parsed culture-free
                    // so a machine with decimal commas reads 59.84 the same way.
                    Assert.Equal(value.GetDouble(), double.Parse(cell, CultureInfo.InvariantCulture), 3);
                }
            }
        }

        // Wins are counted from standard output, so the page's total is checked against a second
        // source: 20 wins must read "50 (20 won, 30 failed)".
        int wins = attempts.Count(a => a.GetProperty("result").GetString() == "win");
        Assert.Contains($"<td>50 ({wins} won, {50 - wins} failed)</td>", page, StringComparison.Ordinal);
    }

    [Fact]
    public void AReportGoesIntoAFolderMadeForIt()
    {
        string html = Path.Combine(Dir, "new", "deeper", "balance.html");

        var (code, _, error) = Run("--headless", "--report", html, "--attempts", "2", "--data-dir", Path.Combine(Dir, "data"));

        Assert.True(code == 0, error);
        Assert.Contains("<figure id=\"chart-", File.ReadAllText(html), StringComparison.Ordinal);
        Assert.Equal(3, File.ReadAllLines(BalanceReport.CsvPathFor(html)).Length);
    }

    [Fact]
    public void AReportThatCannotBeWrittenIsOneLineAndTheRunStillPlays()
    {
        string html = Path.Combine(Dir, "blocked.html");
        // A folder standing at the CSV's path makes writing that file fail whatever rights the
        // user has.
        Directory.CreateDirectory(BalanceReport.CsvPathFor(html));

        var (code, output, error) = Run("--headless", "--report", html, "--attempts", "2", "--data-dir", Path.Combine(Dir, "data"));

        Assert.Equal(1, code);
        Assert.StartsWith("The report could not be written (", error, StringComparison.Ordinal);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Two attempt lines and the summary: the failed write costs the exit code, not the run's
        // output.
        Assert.Equal(3, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.False(File.Exists(html));
    }

    [Fact]
    public void ARunThatCannotFinishItsAttemptsFailsAndItsReportSaysSoOnItsFirstLine()
    {
        // Offline, the start-up's "no connection" panel never lets the player into the game.
        string html = Path.Combine(Dir, "balance.html");

        var (code, output, error) = Run("--headless", "--offline", "--report", html, "--attempts", "2", "--data-dir", Path.Combine(Dir, "data"));

        Assert.Equal(DesktopApp.ExitFailed, code);
        string first = File.ReadLines(html).First();
        Assert.StartsWith("<!-- Incomplete: 0 of 2 attempts were played; attempt 1 did not finish", first, StringComparison.Ordinal);
        Assert.Contains("\"no connection\" panel was up", first, StringComparison.Ordinal);
        Assert.Contains("<p class=\"incomplete\"><strong>Incomplete: 0 of 2", File.ReadAllText(html), StringComparison.Ordinal);
        Assert.Contains("Incomplete: 0 of 2 attempts were played;", error, StringComparison.Ordinal);
        // With no attempt finished, the summary is the first line.
        Assert.StartsWith("{\"attempts\":0,", output, StringComparison.Ordinal);
    }

    [Fact]
    public void RowsCarryWhatTheAttemptLineCarriesAndTheUpgradesInForce()
    {
        var report = new BalanceReport();
        report.Add("""{"attempt":4,"level":3,"result":"fail","collected":1,"rings":0,"shots":1,"damage":1.0,"enemy_health":59.84,"payout":12,"money":900,"try_count":4,"upgrades":3,"interstitials":1,"rewarded":2,"game_seconds":18.5}""", new UpgradeLevels(1, 0, 2, 0), 350);
        // A line that does not parse adds no row and only raises Unreadable.
        report.Add("not an attempt", default, null);

        var row = Assert.Single(report.Rows);
        Assert.Equal(1, report.Unreadable);
        // The levels and the price 350 come from the arguments, not the JSON; UpgradeLevels(1, 0,
        // 2, 0) fills the size, speed, time and damage columns in that order.
        Assert.Equal(new BalanceRow(4, 3, "fail", 12, 59.84, 900, 1, 2, 18.5, 3, new UpgradeLevels(1, 0, 2, 0), 350), row);
        Assert.Equal(
            "attempt,level,result,payout,enemy_health,money,next_price,size_level,speed_level,time_level,damage_level,interstitials,rewarded,game_seconds,upgrades\n" +
            "4,3,fail,12,59.84,900,350,1,0,2,0,1,2,18.5,3\n",
            report.ToCsv());
    }
}
