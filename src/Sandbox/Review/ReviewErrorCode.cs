namespace Sandbox.Review;

/// <summary>How a step of the review flow ended; <see cref="NoError"/> is success.</summary>
public enum ReviewErrorCode
{
    NoError = 0,

    /// <summary>No store app on the device to ask.</summary>
    StoreNotFound = 1,

    /// <summary>The store could not prepare a review flow (no network, the app unknown to the store).</summary>
    ErrorRequestingFlow = 2,

    /// <summary>The store could not show its dialog, or the review information was not usable.</summary>
    ErrorLaunchingFlow = 3,
}
