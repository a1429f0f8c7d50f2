namespace Game.Autoplay;

/// <summary>
/// How the built-in player's hand and eye behave. The expert reacts in the next frame, aims exactly
/// at the nearest loose bullet every frame and fires at once. The novice plays like a person new to
/// the game: a reaction time before each touch, a look at the field only every few tenths of a
/// second, an aim that is off by some degrees and sometimes goes to a bullet that is not the nearest,
/// a finger lifted now and then, and a pause before holding to fire. Its randomness comes from its
/// own generator seeded by the run's seed, so a run repeats exactly and the game's own draws are
/// not moved.
/// </summary>
public sealed class PlayerProfile
{
    private const int FramesPerSecond = 60;

    private readonly Random? _random;

    private PlayerProfile(PlayerKind kind, int seed)
    {
        Kind = kind;
        _random = kind == PlayerKind.Novice ? new Random(seed) : null;
    }

    public PlayerKind Kind { get; }

    public static PlayerProfile Expert { get; } = new(PlayerKind.Expert, 0);

    public static PlayerProfile For(PlayerKind kind, int seed) => kind == PlayerKind.Novice ? new PlayerProfile(kind, seed) : Expert;

    /// <summary>Frames between a screen's change and the touch that answers it.</summary>
    public int ReactionFrames() => Seconds(0.35, 0.8);

    /// <summary>Frames between the gun phase's start and the finger that holds to fire.</summary>
    public int HesitationBeforeFireFrames() => Seconds(0.6, 1.6);

    /// <summary>Frames the player keeps its aim before it looks at the field again.</summary>
    public int AimFrames() => _random is null ? 1 : Seconds(0.35, 0.75);

    /// <summary>Degrees the aim is off from the bullet it goes for.</summary>
    public float AimErrorDegrees()
    {
        if (_random is null)
        {
            return 0f;
        }

        // Normal, spread 45 degrees (Box-Muller).
        double u = 1.0 - _random.NextDouble();
        double v = _random.NextDouble();
        return (float)(45.0 * Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    /// <summary>Which bullet, by nearness, the player goes for: 0 the nearest, 1 the next one, ...</summary>
    public int TargetRank()
    {
        if (_random is null)
        {
            return 0;
        }

        double d = _random.NextDouble();
        return d < 0.6 ? 0 : d < 0.85 ? 1 : 2;
    }

    /// <summary>Frames the steering finger is lifted at this look (0: it stays down).</summary>
    public int LiftFrames() => _random is not null && _random.NextDouble() < 0.08 ? Seconds(0.3, 0.7) : 0;

    private int Seconds(double min, double max)
        => _random is null ? 0 : (int)Math.Round((min + ((max - min) * _random.NextDouble())) * FramesPerSecond);
}
