/*
 * Has the program write its balance report and its sweep page, then loads each in headless
 * Chromium through PageCheck. Each page is opened twice: at 1280 pixels wide, where charts must be
 * drawn at their own size, and at 420, where they may shrink but not stretch. The wide reading
 * also serves to check the charts' order and the CSV links.
 */
using Desktop.Report;
using Desktop.Sweep;

namespace Desktop.Tests.Browser;

using Game.Extensions;

/// <summary>The pages the program writes, opened in a real browser the way a developer opens them: from their file.</summary>
public sealed class BrowserPageTests() : DesktopRunFixture("browser-page-tests")
{
    [BrowserFact]
    public async Task TheBalanceReportLoadsCleanlyWithEveryChartDrawnAndItsCsvLinkResolving()
    {
        string html = Path.Combine(Dir, "report", "balance.html");
        var (code, _, error) = Run("--headless", "--report", html, "--attempts", "4", "--data-dir", Path.Combine(Dir, "data"), "--seed", "1");
        Assert.True(code == 0, error);

        await using var chromium = await HeadlessChromium.StartAsync();

        // A desktop window, where each chart has room for its own size, and a phone-wide one.
        var wide = await PageCheck.OpenAsync(chromium, html, 1280, 1024);
        PageCheck.AssertReadsWell(wide, wide: true);
        // Sequence equality fixes the order as well as the set, so a missing, extra or swapped
        // chart fails.
        Assert.Equal(BalanceCharts.Ids.Select(id => "chart-" + id), wide.Images.Select(i => i.Figure));
        var csv = Assert.Single(wide.Links);
        // The browser gives links resolved to absolute file addresses, so the expected path is
        // turned into a URI too.
        Assert.Equal(new Uri(BalanceReport.CsvPathFor(html)).AbsoluteUri, csv.Href);
        Assert.StartsWith("attempt,level,result,", csv.FirstLine, StringComparison.Ordinal);

        PageCheck.AssertReadsWell(await PageCheck.OpenAsync(chromium, html, 420, 900), wide: false);
    }

    [BrowserFact]
    public async Task TheSweepPageLoadsCleanlyWithEveryChartDrawnAndBothCsvLinksResolving()
    {
        string plan = Path.Combine(Dir, "plan.json");
        File.WriteAllText(plan, """{ "players": 2, "attempts": 1, "variants": [ { "name": "today" }, { "name": "short", "remote": { "interstitial_time": 30 } } ] }""");
        string folder = Path.Combine(Dir, "sweep");
        var (code, _, error) = Run("sweep", plan, "--out", folder);
        Assert.True(code == 0, error);
        string html = Path.Combine(folder, SweepPage.PageName);

        await using var chromium = await HeadlessChromium.StartAsync();

        var wide = await PageCheck.OpenAsync(chromium, html, 1280, 1024);
        PageCheck.AssertReadsWell(wide, wide: true);
        // The main figures come first, in the order of SweepFigures.Main, and the two charts named
        // here close the page.
        Assert.Equal(SweepFigures.Main.Select(f => "chart-" + f.Id).Concat(["chart-win_rate_by_level", "chart-money_over_time"]), wide.Images.Select(i => i.Figure));
        Assert.Equal(
            [new Uri(Path.Combine(folder, SweepPage.CsvName)).AbsoluteUri, new Uri(Path.Combine(folder, SweepPage.PlayersCsvName)).AbsoluteUri],
            wide.Links.Select(l => l.Href));
        // Link order was fixed just above, so index 0 is the figures' CSV and index 1 the
        // players'.
        Assert.StartsWith("figure,variant,value,", wide.Links[0].FirstLine, StringComparison.Ordinal);
        Assert.StartsWith("variant,player,seed,", wide.Links[1].FirstLine, StringComparison.Ordinal);

        PageCheck.AssertReadsWell(await PageCheck.OpenAsync(chromium, html, 420, 900), wide: false);
    }
}
