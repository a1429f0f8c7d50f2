using System.Collections;
using Sandbox.Review;

/// <summary>
/// Asks the store once per installation for its in-app rating dialog: a level start schedules the
/// request "rate_us_request" seconds of game time later (so a pause stretches the wait); when the
/// wait ends the flag is stored first, then the two-step flow runs. A failed step is logged and not
/// retried. The game learns nothing of the player's answer. While the store's dialog is up the game
/// holds still, as a phone pauses the app under the store's sheet: the countdown does not run out
/// and the joystick does not walk on behind it.
/// </summary>
public sealed class RateUsRequest : Behaviour
{
    /// <summary>Opens the two log lines of a failed flow.</summary>
    public const string LOG_TAG = "RUR_";

    // One pending request per process. It belongs to the world, not to this component, so the wait
    // goes on across level reloads: levels are shorter than the delay, and a request dropped at each
    // reload would never be made.
    private static RoutineHandle pending;
    private static World? pendingWorld;

    // The world whose store dialog is up (the launch step runs until the player closes it).
    private static World? dialogWorld;

    /// <summary>Whether a request is waiting for its delay to end.</summary>
    public static bool IsPending => pendingWorld == World.Current && pending.IsRunning;

    /// <summary>Whether the store's rating dialog is up: the game holds still and nothing full-screen may open under it.</summary>
    public static bool IsStoreDialogUp => dialogWorld is not null && dialogWorld == World.Current;

    internal static void ResetForTests()
    {
        pending = default;
        pendingWorld = null;
        dialogWorld = null;
    }

    protected override void Start() => GameManager.Instance.GameStart += OnGameStart;

    private void OnGameStart()
    {
        if (PrefManager.IsRateUsRequested() || IsPending)
        {
            return;
        }

        float delay = RemoteManager.Instance.RateUsRequest;
        pendingWorld = World.Current;
        pending = TimedCall.After(delay, OnDelayEnded);
    }

    private static void OnDelayEnded()
    {
        PrefManager.SetRateUsRequested(true);
        TimedCall.Start(RequestAndroid());
    }

    /// <summary>The store's two steps: obtain the review information, then launch the dialog with it.</summary>
    public static IEnumerator RequestAndroid()
    {
        var reviewManager = new ReviewManager();
        var request = reviewManager.RequestReviewFlow();
        while (!request.IsDone)
        {
            yield return null;
        }

        if (request.Error != ReviewErrorCode.NoError)
        {
            Debug.Log(LOG_TAG + " Rate Error 0 : " + request.Error);
            yield break;
        }

        var stop = default(TimeStop);
        stop.Hold();
        dialogWorld = World.Current;
        var launch = reviewManager.LaunchReviewFlow(request.GetResult());
        while (!launch.IsDone)
        {
            yield return null;
        }

        dialogWorld = null;
        stop.Release();

        if (launch.Error != ReviewErrorCode.NoError)
        {
            Debug.Log(LOG_TAG + " Rate Error 1 : " + launch.Error);
        }
    }
}
