using System.Text.Json.Serialization;

namespace Desktop.Sweep;

/// <summary>
/// What one cell's run gave: its attempt lines with the moment each went out, the moments full-screen
/// and rewarded ads were shown, the ad revenue paid, the upgrades bought by money and by ad, and where
/// the player ended. Times are seconds on the run's own clock (real time as the game sees it, from the
/// program's start, the start-up screen included).
/// </summary>
public sealed record CellResult
{
    [JsonPropertyName("cell")]
    public SweepCell Cell { get; init; } = new();

    [JsonPropertyName("attempts")]
    public IReadOnlyList<CellAttempt> Attempts { get; init; } = [];

    [JsonPropertyName("interstitial_at")]
    public IReadOnlyList<double> InterstitialAt { get; init; } = [];

    [JsonPropertyName("rewarded_at")]
    public IReadOnlyList<double> RewardedAt { get; init; } = [];

    /// <summary>US dollars paid for the run's impressions (full-screen, rewarded and banner).</summary>
    [JsonPropertyName("revenue")]
    public double Revenue { get; init; }

    [JsonPropertyName("upgrades_money")]
    public int UpgradesByMoney { get; init; }

    [JsonPropertyName("upgrades_ad")]
    public int UpgradesByAd { get; init; }

    [JsonPropertyName("level")]
    public int FinalLevel { get; init; }

    [JsonPropertyName("money")]
    public int FinalMoney { get; init; }

    /// <summary>The run's clock when it ended: the time played.</summary>
    [JsonPropertyName("seconds")]
    public double Seconds { get; init; }
}

/// <summary>One attempt of a cell: the figures of its attempt line, and the run's clock when the line went out.</summary>
public sealed record CellAttempt
{
    [JsonPropertyName("level")]
    public int Level { get; init; }

    [JsonPropertyName("win")]
    public bool Win { get; init; }

    [JsonPropertyName("money")]
    public int Money { get; init; }

    [JsonPropertyName("coffee_breaks")]
    public int CoffeeBreaks { get; init; }

    [JsonPropertyName("coffee_coins")]
    public int CoffeeCoins { get; init; }

    [JsonPropertyName("game_seconds")]
    public double GameSeconds { get; init; }

    [JsonPropertyName("at")]
    public double At { get; init; }
}
