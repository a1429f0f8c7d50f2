using System.Globalization;

namespace Desktop.Sweep;

/// <summary>How a figure's numbers read.</summary>
public enum FigureUnit
{
    Count,
    Share,
    Money,
    Seconds,
    Dollars,
}

/// <summary>
/// A figure of a sweep: what it is called and, for each player, the numerator and denominator it
/// is the ratio of (a per-player mean has a denominator of 1; null: the player gives nothing).
/// </summary>
public sealed record SweepFigure(string Id, string Title, FigureUnit Unit, string How, Func<CellResult, (double Num, double Den)?> PerPlayer)
{
    public string Format(double value) => Format(value, Unit);

    public static string Format(double value, FigureUnit unit)
    {
        if (!double.IsFinite(value))
        {
            return "–";
        }

        var c = CultureInfo.InvariantCulture;
        return unit switch
        {
            FigureUnit.Share => (100 * value).ToString("0.0", c) + " %",
            FigureUnit.Money => value.ToString("N0", c),
            FigureUnit.Seconds => value.ToString("0.0", c) + " s",
            FigureUnit.Dollars => "$" + value.ToString("0.0000", c),
            _ => value.ToString(Math.Abs(value) >= 100 ? "0" : "0.00", c),
        };
    }
}

/// <summary>The figures a sweep reports for every variant, and their arithmetic over the players.</summary>
public static class SweepFigures
{
    public const string DefaultRank = "revenue_per_player";

    /// <summary>Two full-screen ads closer than this count as close together.</summary>
    public const double CloseSeconds = 30;

    /// <summary>The levels whose reaching is reported.</summary>
    public static readonly int[] Milestones = [5, 10];

    /// <summary>The figures every variant gets, in page order (the win rate per level and the money over time come beside them).</summary>
    public static readonly IReadOnlyList<SweepFigure> Main = BuildMain();

    /// <summary>The figures a plan can rank its variants on.</summary>
    public static readonly IReadOnlyList<string> Rankable = Main.Select(f => f.Id).ToList();

    public static SweepFigure ById(string id) => Main.First(f => f.Id == id);

    /// <summary>The win rate at one level, over the players who played it.</summary>
    public static SweepFigure WinRateAt(int level) => new(
        string.Create(CultureInfo.InvariantCulture, $"win_rate_level_{level}"),
        string.Create(CultureInfo.InvariantCulture, $"Win rate at level {level}"),
        FigureUnit.Share,
        "attempts won ÷ attempts played at the level, over the players who played it",
        r => Attempts(r, level) is var (wins, played) && played > 0 ? (wins, played) : null);

    /// <summary>Money held at a minute of play, over the players still playing then.</summary>
    public static SweepFigure MoneyAt(int minute) => new(
        string.Create(CultureInfo.InvariantCulture, $"money_at_{minute:00}_min"),
        string.Create(CultureInfo.InvariantCulture, $"Money at {minute} min"),
        FigureUnit.Money,
        "money after the last attempt ended by then, over the players still playing",
        r => r.Seconds >= minute * 60.0 ? (MoneyAtSeconds(r, minute * 60.0), 1) : null);

    /// <summary>The highest level any of these results played.</summary>
    public static int TopLevel(IEnumerable<CellResult> results)
        => results.SelectMany(r => r.Attempts).Select(a => a.Level).DefaultIfEmpty(0).Max();

    /// <summary>The last whole minute any of these results played to.</summary>
    public static int LastMinute(IEnumerable<CellResult> results)
        => (int)Math.Floor(results.Select(r => r.Seconds).DefaultIfEmpty(0).Max() / 60);

    /// <summary>Attempts a player needed to reach a level (to play it or to have won the one before it at the end); null when it was not reached.</summary>
    public static int? AttemptsToReach(CellResult r, int level)
    {
        for (int i = 0; i < r.Attempts.Count; i++)
        {
            var a = r.Attempts[i];
            if (a.Level >= level)
            {
                return i;
            }

            if (a.Win && a.Level + 1 >= level)
            {
                return i + 1;
            }
        }

        return null;
    }

    /// <summary>The gaps in seconds between one player's consecutive full-screen ads.</summary>
    public static IEnumerable<double> Gaps(CellResult r)
    {
        for (int i = 1; i < r.InterstitialAt.Count; i++)
        {
            yield return r.InterstitialAt[i] - r.InterstitialAt[i - 1];
        }
    }

    private static (int Wins, int Played) Attempts(CellResult r, int level)
    {
        int wins = 0, played = 0;
        foreach (var a in r.Attempts)
        {
            if (a.Level == level)
            {
                played++;
                wins += a.Win ? 1 : 0;
            }
        }

        return (wins, played);
    }

    private static double MoneyAtSeconds(CellResult r, double seconds)
    {
        double money = 0;
        foreach (var a in r.Attempts)
        {
            if (a.At > seconds)
            {
                break;
            }

            money = a.Money;
        }

        return money;
    }

    private static (double, double)? PerPlayer(double value) => (value, 1);

    private static List<SweepFigure> BuildMain()
    {
        var list = new List<SweepFigure>
        {
            new("levels_per_hour", "Levels won per hour of play", FigureUnit.Count, "levels won ÷ hours played, over all players",
                r => r.Seconds > 0 ? (r.Attempts.Count(a => a.Win), r.Seconds / 3600) : null),
            new("win_rate", "Win rate", FigureUnit.Share, "attempts won ÷ attempts played, over all players",
                r => r.Attempts.Count > 0 ? (r.Attempts.Count(a => a.Win), r.Attempts.Count) : null),
        };
        foreach (int level in Milestones)
        {
            int l = level;
            list.Add(new(string.Create(CultureInfo.InvariantCulture, $"attempts_to_level_{l}"), string.Create(CultureInfo.InvariantCulture, $"Attempts to reach level {l}"), FigureUnit.Count,
                "mean over the players who reached it (the players who did not are counted in the share below)",
                r => AttemptsToReach(r, l) is int n ? (n, 1) : null));
            list.Add(new(string.Create(CultureInfo.InvariantCulture, $"reached_level_{l}"), string.Create(CultureInfo.InvariantCulture, $"Players who reached level {l}"), FigureUnit.Share,
                "share of the players",
                r => PerPlayer(AttemptsToReach(r, l) is null ? 0 : 1)));
        }

        list.AddRange(
        [
            new("money_end", "Money at the end", FigureUnit.Money, "money after the last attempt, mean per player", r => PerPlayer(r.FinalMoney)),
            new("interstitials_per_10_min", "Full-screen ads per 10 minutes", FigureUnit.Count, "full-screen ads shown ÷ ten-minute spans played, over all players",
                r => r.Seconds > 0 ? (r.InterstitialAt.Count, r.Seconds / 600) : null),
            new("rewarded_per_10_min", "Rewarded ads per 10 minutes", FigureUnit.Count, "rewarded ads shown ÷ ten-minute spans played, over all players",
                r => r.Seconds > 0 ? (r.RewardedAt.Count, r.Seconds / 600) : null),
            new("seconds_between_interstitials", "Seconds between full-screen ads", FigureUnit.Seconds, "time from one full-screen ad to the next, over all such pairs (players with two or more)",
                r => r.InterstitialAt.Count >= 2 ? (Gaps(r).Sum(), r.InterstitialAt.Count - 1) : null),
            new("interstitials_within_30_s", "Full-screen ads within 30 s of the one before", FigureUnit.Share, "share of the gaps between full-screen ads shorter than 30 s",
                r => r.InterstitialAt.Count >= 2 ? (Gaps(r).Count(g => g < CloseSeconds), r.InterstitialAt.Count - 1) : null),
            new("coffee_breaks", "Coffee breaks per player", FigureUnit.Count, "mean per player", r => PerPlayer(r.Attempts.Sum(a => a.CoffeeBreaks))),
            new("coffee_gift_coins", "Coffee-break gift coins per player", FigureUnit.Money, "mean per player", r => PerPlayer(r.Attempts.Sum(a => a.CoffeeCoins))),
            new("upgrades_money", "Upgrades bought with money", FigureUnit.Count, "mean per player", r => PerPlayer(r.UpgradesByMoney)),
            new("upgrades_ad", "Upgrades taken for a rewarded ad", FigureUnit.Count, "mean per player", r => PerPlayer(r.UpgradesByAd)),
            new("revenue_per_player", "Ad revenue per player", FigureUnit.Dollars, "US dollars of the paid impressions (the sandbox network's revenue setting), mean per player",
                r => PerPlayer(r.Revenue)),
        ]);
        return list;
    }
}
