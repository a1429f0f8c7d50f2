using System.Collections;
using Sandbox.Review;

namespace Game.Services;

using Game.Core;
using Game.Extensions;
using Game.Framework;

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

    /// <summary>Whether a request is waiting for its delay to end.</summary>
    public static bool IsPending => GameServices.Peek<Pending>()?.Wait.IsRunning == true;

    /// <summary>Whether the store's rating dialog is up: the game holds still and nothing full-screen may open under it.</summary>
    public static bool IsStoreDialogUp => GameServices.Peek<Pending>()?.DialogUp == true;

    protected override void Start() => GameManager.Instance.GameStart += OnGameStart;

    private void OnGameStart()
    {
        if (PrefManager.IsRateUsRequested() || IsPending)
        {
            return;
        }

        float delay = RemoteManager.Instance.RateUsRequest;
        GameServices.Get<Pending>().Wait = TimedCall.After(delay, OnDelayEnded);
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
        var pending = GameServices.Get<Pending>();
        pending.DialogUp = true;
        var launch = reviewManager.LaunchReviewFlow(request.GetResult());
        while (!launch.IsDone)
        {
            yield return null;
        }

        pending.DialogUp = false;
        stop.Release();

        if (launch.Error != ReviewErrorCode.NoError)
        {
            Debug.Log(LOG_TAG + " Rate Error 1 : " + launch.Error);
        }
    }

    // One pending request per world, not per component, so the wait goes on across level reloads:
    // levels are shorter than the delay, and a request dropped at each reload would never be made.
    private sealed class Pending
    {
        public RoutineHandle Wait;

        // The launch step runs until the player closes the store's dialog.
        public bool DialogUp;
    }
}
