namespace Game.Framework;

using Game.Core;

/// <summary>
/// Arbitrates requests to stop the game: each stop request sets the time scale to 0 and is
/// counted; the time scale goes back to 1 only when the last outstanding request is released.
/// Services reach it through the hub slot <see cref="ActionManager.ChangeTimeScaleStatus"/>.
/// </summary>
public sealed class TimeScaleController : Behaviour
{
    [NonSerialized] private int stopRequestCount;

    /// <summary>Stop requests not yet released.</summary>
    public int StopRequestCount => stopRequestCount;

    protected override void Awake()
    {
        stopRequestCount = 0;
        ActionManager.ChangeTimeScaleStatus += ChangeTimeScaleStatus;
    }

    public void ChangeTimeScaleStatus(bool stopTimeScale)
    {
        if (stopTimeScale)
        {
            stopRequestCount++;
            SetTimeScale(0f);
            return;
        }

        // A release without an outstanding request is ignored.
        if (stopRequestCount <= 0)
        {
            return;
        }

        stopRequestCount--;
        if (stopRequestCount == 0)
        {
            SetTimeScale(1f);
        }
    }

    // Listeners of the hub (pooled sounds, setting rows) re-read the time scale when told.
    private static void SetTimeScale(float scale)
    {
        Time.TimeScale = scale;
        ActionManager.OnTimeScaleChanged?.Invoke();
    }
}
