namespace Engine;

/// <summary>
/// The engine's shared pseudo-random generator: one global stream that any code may re-seed or draw from.
/// Integer ranges take an inclusive minimum and an exclusive maximum; float ranges include both ends.
/// </summary>
public static class SharedRandom
{
    private static System.Random _rng = new();

    /// <summary>Restarts the stream from a seed (every later draw of every user changes).</summary>
    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>A draw in [min, max); returns min when max is not above it.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A draw in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A draw in [0, 1].</summary>
    public static float Value => (float)(_rng.Next(0, 16777217) / 16777216.0);
}
