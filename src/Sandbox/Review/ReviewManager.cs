namespace Sandbox.Review;

/// <summary>
/// The review package's manager object: the two steps of the in-app review flow. Both answer later,
/// on the main thread, as the settings of <see cref="SandboxReview"/> say.
/// </summary>
public sealed class ReviewManager
{
    /// <summary>Asks the store to prepare a review flow; on success the result is the information the launch needs.</summary>
    public ReviewOperation<ReviewInfo> RequestReviewFlow() => SandboxReview.Request();

    /// <summary>Shows the store's rating dialog; the step ends when the store is done with it, whatever the player chose.</summary>
    public ReviewOperation LaunchReviewFlow(ReviewInfo? info) => SandboxReview.Launch(info);
}
