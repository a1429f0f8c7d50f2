namespace Engine;

/// <summary>The current world's clocks, read like the engine being replaced reads them.</summary>
public static class Time
{
    private static Timing.Clock C => World.Current.Clock;

    /// <summary>Scaled seconds of this frame; the fixed step inside FixedUpdate.</summary>
    public static float DeltaTime => C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    /// <summary>Game seconds since start.</summary>
    public static float GameTime => (float)C.GameTime;

    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public static float RealTime => (float)C.RealTime;

    public static int FrameCount => C.FrameCount;

    /// <summary>Now (UTC) on the world's clock: its start plus the real time since; the clock every service reads instead of the machine's.</summary>
    public static DateTime UtcNow => C.UtcNow;

    public static bool InFixedStep => C.InFixedStep;
}
