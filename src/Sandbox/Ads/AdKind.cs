namespace Sandbox.Ads;

/// <summary>The full-screen ad formats.</summary>
public enum AdKind
{
    None = 0,
    Interstitial = 1,
    Rewarded = 2,
}
