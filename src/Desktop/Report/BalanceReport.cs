using System.Text;

namespace Desktop.Report;

using Game.Extensions;

/// <summary>
/// The balance report of an autoplay run: one row per finished attempt, taken from the attempt
/// line the run prints and from the upgrades the attempt was played with; written at the end as an
/// HTML page with the charts and a CSV of the same rows beside it (same name, ".csv").
/// </summary>
public sealed class BalanceReport
{
    private readonly List<BalanceRow> _rows = new();

    public IReadOnlyList<BalanceRow> Rows => _rows;

    /// <summary>Lines that could not be read as attempts (each logged once).</summary>
    public int Unreadable { get; private set; }

    /// <summary>A report following the player when the run asked for one (--report), else null.</summary>
    public static BalanceReport? For(string? path, AutoPlayer? bot)
    {
        if (path is null || bot is null)
        {
            return null;
        }

        var report = new BalanceReport();
        report.Follow(bot);
        return report;
    }

    /// <summary>
    /// Why the run behind this report ended before playing its attempts (one sentence), or null: an
    /// incomplete report says so on its first line, and on the page above everything else.
    /// </summary>
    public string? Incomplete { get; set; }

    /// <summary>Writes a run's report, if it has one: the exit code of the run (1 with one line when it could not be written).</summary>
    public static int Finish(BalanceReport? report, string? path, TextWriter error, string? incomplete = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (report is null || path is null)
        {
            return DesktopApp.ExitOk;
        }

        report.Incomplete = incomplete;
        if (!report.TryWrite(path, out string? failure))
        {
            error.WriteLine(failure);
            return DesktopApp.ExitFailed;
        }

        string line = (incomplete is null ? string.Empty : incomplete + " ")
            + $"Balance report of {report.Rows.Count} attempts: {Path.GetFullPath(path)} (data: {Path.GetFileName(CsvPathFor(path))}).";
        Engine.Debug.Log(line);
        error.WriteLine(line);
        return DesktopApp.ExitOk;
    }

    /// <summary>Follows a player: every finished attempt becomes a row, with the upgrades in force when its line goes out.</summary>
    public void Follow(AutoPlayer bot)
    {
        ArgumentNullException.ThrowIfNull(bot);
        bot.AttemptFinished += r =>
        {
            var (levels, next) = UpgradesNow();
            Add(r.ToJsonLine(true), levels, next);
        };
    }

    public void Add(string attemptLine, UpgradeLevels upgrades, int? nextPrice)
    {
        if (BalanceRow.TryParse(attemptLine, upgrades, nextPrice, out var row, out string? problem))
        {
            _rows.Add(row);
        }
        else
        {
            Unreadable++;
            Engine.Debug.LogWarning($"Report: an attempt line could not be read ({problem}): {attemptLine}");
        }
    }

    /// <summary>The CSV file that goes with a report page.</summary>
    public static string CsvPathFor(string htmlPath) => Path.ChangeExtension(htmlPath, ".csv");

    public string ToCsv()
    {
        bool bought = _rows.Any(r => r.UpgradesBought is not null);
        var b = new StringBuilder();
        b.Append(BalanceRow.CsvHeader(bought)).Append('\n');
        foreach (var r in _rows)
        {
            b.Append(r.ToCsv(bought)).Append('\n');
        }

        return b.ToString();
    }

    /// <summary>Writes the page and the CSV (making their folder when it does not exist); false with one sentence saying what failed.</summary>
    public bool TryWrite(string htmlPath, out string? failure)
    {
        ArgumentNullException.ThrowIfNull(htmlPath);
        failure = null;
        string csvPath = CsvPathFor(htmlPath);
        try
        {
            string html = ReportPage.Build(this, Path.GetFileName(csvPath));
            if (Path.GetDirectoryName(Path.GetFullPath(htmlPath)) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(csvPath, ToCsv(), new UTF8Encoding(false));
            File.WriteAllText(htmlPath, html, new UTF8Encoding(false));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = $"The report could not be written ({e.Message}).";
            return false;
        }
    }

    // Read from the scene's upgrade cards, as the player sees them: levels, and the cheapest price not yet at its maximum.
    private static (UpgradeLevels Levels, int? NextPrice) UpgradesNow()
    {
        var scene = MainScene.Last;
        if (scene is null)
        {
            return (default, null);
        }

        int size = 0, speed = 0, time = 0, damage = 0;
        int? next = null;
        foreach (var u in scene.Upgrades)
        {
            if (!u)
            {
                continue;
            }

            int level = u.GetLevel();
            switch (u.upgradeType)
            {
                case UpgradeType.GearSize:
                    size = level;
                    break;
                case UpgradeType.Speed:
                    speed = level;
                    break;
                case UpgradeType.Time:
                    time = level;
                    break;
                default:
                    damage = level;
                    break;
            }

            if (!u.IsMax())
            {
                int price = u.GetPrice();
                next = next is int n ? Math.Min(n, price) : price;
            }
        }

        return (new UpgradeLevels(size, speed, time, damage), next);
    }
}
