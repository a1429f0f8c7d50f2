using Engine;

namespace Sandbox.Review;

/// <summary>
/// Stand-in for the store's in-app review package. Requests and launches answer after the settings'
/// delay on the main thread (real time, so they run while the game's time scale is 0), with the
/// outcome the settings give. A successful launch shows a store-style rating dialog over the game;
/// the launch ends when the player closes it. What the player chose stays in the store: the caller
/// learns only that the step ended. Behaviour comes from <see cref="Settings"/> ("sandbox/review.json"
/// plus "review.key=value" overrides).
/// </summary>
public static class SandboxReview
{
    private static readonly LoadedSettings<SandboxReviewSettings> FromFile = new(static () => SandboxReviewSettings.DefaultPath, SandboxReviewSettings.LoadOrCreate);
    private static readonly OverlaySlot<ReviewDialog> Dialog = new("SandboxReviewDialog");
    private static readonly SandboxAnswers Answers = new();

    /// <summary>The settings in force: read from the data folder's settings file on first use.</summary>
    public static SandboxReviewSettings Settings => FromFile.Value;

    /// <summary>Request-review-flow steps asked for since the last reset.</summary>
    public static int RequestCount { get; private set; }

    /// <summary>Launch-review-flow steps asked for since the last reset.</summary>
    public static int LaunchCount { get; private set; }

    /// <summary>Rating dialogs the store has shown since the last reset.</summary>
    public static int DialogsShown { get; private set; }

    /// <summary>The stars given in the last dialog closed; 0 when it was dismissed (kept by the store, for tests and logs).</summary>
    public static int LastRating { get; private set; }

    /// <summary>Raised (on the main thread) when a dialog closes, with the stars given or 0.</summary>
    public static event Action<int>? DialogClosed;

    /// <summary>The rating dialog as a bot sees it.</summary>
    public static ReviewScreenState Screen => Dialog.Live is { } dialog ? dialog.State : ReviewScreenState.Hidden;

    /// <summary>Applies "review.key=value" pairs (command-line style) to the settings in force.</summary>
    public static void ApplyOverrides(IEnumerable<string> pairs) => Settings.ApplyOverrides(pairs);

    /// <summary>Back to a fresh process: no pending answers, no dialog, settings read again (tests).</summary>
    public static void Reset()
    {
        Answers.Reset();
        FromFile.Forget();
        Dialog.Destroy();
        RequestCount = 0;
        LaunchCount = 0;
        DialogsShown = 0;
        LastRating = 0;
        DialogClosed = null;
    }

    internal static ReviewOperation<ReviewInfo> Request()
    {
        RequestCount++;
        var op = new ReviewOperation<ReviewInfo>();
        var outcome = Settings.Request;
        int epoch = Answers.Epoch;
        Answers.After(Settings.Delay, () =>
        {
            Debug.Log($"Sandbox review: request-review-flow -> {outcome}");
            op.Finish(outcome, outcome == ReviewErrorCode.NoError ? new ReviewInfo(epoch) : null);
        });
        return op;
    }

    internal static ReviewOperation Launch(ReviewInfo? info)
    {
        LaunchCount++;
        var op = new ReviewOperation();

        // Information from another session or already used cannot launch a flow, as in the real package.
        var outcome = info is null || info.Used || info.Epoch != Answers.Epoch ? ReviewErrorCode.ErrorLaunchingFlow : Settings.Launch;
        if (info is not null)
        {
            info.Used = true;
        }

        bool show = Settings.Show;
        Answers.After(Settings.Delay, () =>
        {
            Debug.Log($"Sandbox review: launch-review-flow -> {outcome}{(outcome == ReviewErrorCode.NoError && !show ? " (the store chose not to show its dialog)" : string.Empty)}");
            if (outcome != ReviewErrorCode.NoError || !show)
            {
                op.Finish(outcome);
                return;
            }

            DialogsShown++;
            Dialog.Get().Open(rating =>
            {
                LastRating = rating;
                Debug.Log(rating > 0 ? $"Sandbox review: rated {rating} of 5 stars" : "Sandbox review: dialog dismissed");
                DialogClosed?.Invoke(rating);
                op.Finish(ReviewErrorCode.NoError);
            });
        });
        return op;
    }
}
