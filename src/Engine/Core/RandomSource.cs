namespace Engine;

/// <summary>
/// The engine's shared random generator. Hosts seed it (the --seed option) so a run can be
/// repeated; anything that draws from it shares one sequence, so re-seeding changes what every
/// user draws next. A second, separate stream seeds decorations (particles), so their draws never
/// move the shared sequence and are repeated all the same.
/// </summary>
public static class RandomSource
{
    private const int FloatSteps = 1 << 24;

    // Mixed into the seed of the decoration stream, so the two streams differ.
    private const int DecorationSalt = 0x5DEECE6;

    private static Random _random = new();
    private static Random _decoration = new();

    /// <summary>The last seed given to <see cref="InitState"/>, or null while seeded from the clock.</summary>
    public static int? Seed { get; private set; }

    /// <summary>Draws taken from the shared sequence since it was last seeded (with the seed, its state).</summary>
    public static long Draws { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed)
    {
        Seed = seed;
        Draws = 0;
        _random = new Random(seed);
        _decoration = new Random(seed ^ DecorationSalt);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            Draws++;
            return _random.Next(FloatSteps + 1) / (float)FloatSteps;
        }
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        Draws++;
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A seed for a decoration's own generator, from the decoration stream (the shared sequence is left alone).</summary>
    public static int DecorationSeed() => _decoration.Next(1, int.MaxValue);

    /// <summary>A point inside the unit circle.</summary>
    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }
}
