namespace Sandbox.Review;

/// <summary>What a successful request hands to the launch: good for one launch only.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int epoch) => Epoch = epoch;

    internal int Epoch { get; }

    internal bool Used { get; set; }
}
