namespace Engine.Timing;

/// <summary>
/// The world's clocks. Game time advances by the real frame time (capped) times the time scale;
/// real time is never scaled. Fixed steps of <see cref="FixedDeltaTime"/> are owed by game time.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be a finite number of at least 0.");
    }

    /// <summary>Length of one fixed step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest game-time step one frame may take (keeps a stalled frame from owing many fixed steps).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed updates).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (at the current fixed step inside fixed updates).</summary>
    public double GameTime => InFixedStep ? FixedTime : FrameGameTime;

    public double FrameGameTime { get; private set; }

    public double FixedTime { get; private set; }

    public double RealTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>The date and time (UTC) the clock started at: the wall clock when it was made; a replay sets the recorded one.</summary>
    public DateTime StartUtc { get; set; } = DateTime.UtcNow;

    /// <summary>
    /// The date and time (UTC) as the game sees it: the start plus the real time run since, so it
    /// moves with the frames and a replay reads the same moments as its recording.
    /// </summary>
    public DateTime UtcNow => StartUtc.AddTicks((long)(RealTime * TimeSpan.TicksPerSecond));

    public bool InFixedStep { get; internal set; }

    private double _fixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        FrameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        FrameGameTime += FrameDeltaTime;
        _fixedAccumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>True while the clock owes another fixed step; advances the fixed time when it does.</summary>
    internal bool TryBeginFixedStep()
    {
        // A small tolerance keeps float noise from dropping a step (50 steps per game second).
        if (_fixedAccumulator + 1e-6 < FixedDeltaTime)
        {
            return false;
        }

        _fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}
