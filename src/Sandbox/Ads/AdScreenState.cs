using System.Numerics;
using Engine;

namespace Sandbox.Ads;

/// <summary>
/// What the sandbox network shows right now, for bots and tests: whether a full-screen ad covers
/// the game, where its close button is (device screen pixels, origin lower left) and whether it may
/// be closed yet; and whether the banner strip is up.
/// </summary>
public readonly record struct AdScreenState(
    AdKind Kind,
    string? AdUnit,
    Rect CloseButton,
    bool CanClose,
    float SecondsLeft,
    bool RewardGranted,
    bool BannerVisible,
    Rect Banner)
{
    /// <summary>A full-screen ad covers the game.</summary>
    public bool Covered => Kind != AdKind.None;

    /// <summary>The point a person would tap to close the ad.</summary>
    public Vector2 CloseButtonCenter => CloseButton.Center;
}
