using System.Globalization;

namespace Desktop.Sweep;

/// <summary>
/// Which built-in player plays a variant's players: one profile, or a mix with weights ("70 %
/// novice, 30 % expert"), each player's profile drawn from that player's seed so it repeats.
/// </summary>
public sealed record PlayerMix(IReadOnlyList<(string Profile, double Weight)> Parts)
{
    public const string Expert = "expert";
    public const string Novice = "novice";

    /// <summary>The profiles the game's --player option takes.</summary>
    public static readonly IReadOnlyList<string> Profiles = [Expert, Novice];

    public static PlayerMix Only(string profile) => new([(profile, 1.0)]);

    /// <summary>The profile of the player with this seed.</summary>
    public string Pick(int seed)
    {
        if (Parts.Count == 1)
        {
            return Parts[0].Profile;
        }

        double total = Parts.Sum(p => p.Weight);
        double u = SweepSeeds.Unit(seed) * total;
        foreach (var (profile, weight) in Parts)
        {
            if (u < weight)
            {
                return profile;
            }

            u -= weight;
        }

        return Parts[^1].Profile;
    }

    /// <summary>"expert", or "70 % novice, 30 % expert".</summary>
    public override string ToString()
    {
        if (Parts.Count == 1)
        {
            return Parts[0].Profile;
        }

        double total = Parts.Sum(p => p.Weight);
        return string.Join(", ", Parts.Select(p => string.Create(CultureInfo.InvariantCulture, $"{100 * p.Weight / total:0.#} % {p.Profile}")));
    }

    public bool Equals(PlayerMix? other) => other is not null && Parts.SequenceEqual(other.Parts);

    public override int GetHashCode() => Parts.Count;
}

/// <summary>Seeds of a sweep's players: the same player index gets the same seed in every variant, so variants compare player by player.</summary>
public static class SweepSeeds
{
    /// <summary>The seed of player <paramref name="player"/> of a plan seeded with <paramref name="planSeed"/> (0 to int.MaxValue).</summary>
    public static int ForPlayer(int planSeed, int player)
        => (int)(Mix(((ulong)(uint)planSeed << 32) | (uint)player) & int.MaxValue);

    /// <summary>A number in [0, 1) drawn from a seed.</summary>
    public static double Unit(int seed) => (Mix((ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL) >> 11) * (1.0 / (1UL << 53));

    // SplitMix64's finaliser: fixed arithmetic, so seeds are the same on every runtime.
    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
