using System.Globalization;
using System.Text.Json;

namespace Desktop.Report;

/// <summary>
/// One attempt of a report: what its attempt line carries, and the upgrades it was played with
/// (the four levels and the price of the cheapest next level; null when all are at their maximum).
/// </summary>
public sealed record BalanceRow(
    int Attempt,
    int Level,
    string Result,
    int Payout,
    double EnemyHealth,
    int Money,
    int Interstitials,
    int Rewarded,
    double GameSeconds,
    int? UpgradesBought,
    UpgradeLevels Upgrades,
    int? NextPrice)
{
    /// <summary>Reads an attempt line as the autoplay run prints it; false with the reason when it is not one.</summary>
    public static bool TryParse(string line, UpgradeLevels upgrades, int? nextPrice, out BalanceRow row, out string? problem)
    {
        row = null!;
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            row = new BalanceRow(
                r.GetProperty("attempt").GetInt32(),
                r.GetProperty("level").GetInt32(),
                r.GetProperty("result").GetString() ?? string.Empty,
                r.GetProperty("payout").GetInt32(),
                r.GetProperty("enemy_health").GetDouble(),
                r.GetProperty("money").GetInt32(),
                r.TryGetProperty("interstitials", out var i) ? i.GetInt32() : 0,
                r.TryGetProperty("rewarded", out var w) ? w.GetInt32() : 0,
                r.GetProperty("game_seconds").GetDouble(),
                r.TryGetProperty("upgrades", out var u) ? u.GetInt32() : null,
                upgrades,
                nextPrice);
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
            return false;
        }
    }

    public static string CsvHeader(bool withBought) =>
        "attempt,level,result,payout,enemy_health,money,next_price,size_level,speed_level,time_level,damage_level,interstitials,rewarded,game_seconds" + (withBought ? ",upgrades" : string.Empty);

    public string ToCsv(bool withBought)
    {
        string row = string.Create(CultureInfo.InvariantCulture,
            $"{Attempt},{Level},{Result},{Payout},{EnemyHealth:0.####},{Money},{NextPrice},{Upgrades.Size},{Upgrades.Speed},{Upgrades.Time},{Upgrades.Damage},{Interstitials},{Rewarded},{GameSeconds:0.###}");
        return withBought ? string.Create(CultureInfo.InvariantCulture, $"{row},{UpgradesBought}") : row;
    }
}

/// <summary>The magazine's four upgrade levels (0-based, as stored).</summary>
public readonly record struct UpgradeLevels(int Size, int Speed, int Time, int Damage);
