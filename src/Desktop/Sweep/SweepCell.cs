using System.Globalization;
using System.Text.Json.Serialization;

namespace Desktop.Sweep;

/// <summary>
/// One (variant, player) run of a sweep: everything the run needs, so a cell written as a JSON line
/// can be played on any machine and its result matched back to its plan.
/// </summary>
public sealed record SweepCell
{
    [JsonPropertyName("variant")]
    public int Variant { get; init; }

    [JsonPropertyName("name")]
    public string Name { get; init; } = string.Empty;

    [JsonPropertyName("player")]
    public int Player { get; init; }

    [JsonPropertyName("seed")]
    public int Seed { get; init; }

    [JsonPropertyName("profile")]
    public string Profile { get; init; } = PlayerMix.Expert;

    [JsonPropertyName("attempts")]
    public int Attempts { get; init; }

    [JsonPropertyName("remote")]
    public IReadOnlyList<string> Remote { get; init; } = [];

    [JsonPropertyName("ads")]
    public IReadOnlyList<string> Ads { get; init; } = [];

    /// <summary>The cell's name among its plan's cells, also its result file's name.</summary>
    [JsonIgnore]
    public string Key => string.Create(CultureInfo.InvariantCulture, $"v{Variant:00}-p{Player:0000}");

    /// <summary>The game's command line for this cell, played in <paramref name="dataFolder"/>.</summary>
    public IReadOnlyList<string> Arguments(string dataFolder)
    {
        var args = new List<string>
        {
            "--headless", "--autoplay",
            "--attempts", Attempts.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dataFolder,
            "--seed", Seed.ToString(CultureInfo.InvariantCulture),
            "--player", Profile,
        };
        if (Remote.Count > 0)
        {
            args.Add("--remote");
            args.Add(string.Join(',', Remote));
        }

        if (Ads.Count > 0)
        {
            args.Add("--ads");
            args.Add(string.Join(',', Ads));
        }

        return args;
    }

    /// <summary>Same run: the same variant settings, player, seed and attempts (the variant's name may differ).</summary>
    public bool SameRun(SweepCell other) =>
        other is not null && Variant == other.Variant && Player == other.Player && Seed == other.Seed && Profile == other.Profile
        && Attempts == other.Attempts && Remote.SequenceEqual(other.Remote) && Ads.SequenceEqual(other.Ads);
}
