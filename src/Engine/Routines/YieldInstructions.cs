namespace Engine.Routines;

/// <summary>Yield from a routine to resume once <see cref="Seconds"/> of game time have passed (stands still while the time scale is 0). Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; internal set; } = seconds;
}

/// <summary>Yield to resume once <see cref="Seconds"/> of real time have passed, whatever the time scale. Reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; internal set; } = seconds;
}

/// <summary>Yield to resume at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield to resume after the next fixed step's physics.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Yield to resume on the first frame the condition is true (checked once per frame, after Update).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield to resume on the first frame the condition is false.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A handle of a running timed routine; default is the empty handle. Yield it to wait for the routine to end.</summary>
public readonly record struct RoutineHandle(int Id)
{
    public bool IsValid => Id != 0;

    /// <summary>True while the routine has not ended or been stopped.</summary>
    public bool IsRunning => Id != 0 && World.Current.Routines.IsRunning(this);
}
