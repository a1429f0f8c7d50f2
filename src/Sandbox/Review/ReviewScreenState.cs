using System.Numerics;
using Engine;

namespace Sandbox.Review;

/// <summary>
/// What the sandbox store shows right now, for bots and tests: whether its rating dialog covers the
/// game, and where its controls are (device screen pixels, origin lower left).
/// </summary>
public readonly record struct ReviewScreenState(bool Visible, Rect Card, IReadOnlyList<Rect> Stars, Rect NotNow, Rect Submit, int Rating)
{
    public static ReviewScreenState Hidden { get; } = new(false, default, [], default, default, 0);

    /// <summary>The point a person taps to rate with <paramref name="stars"/> stars (1 to 5).</summary>
    public Vector2 StarCenter(int stars) => Stars[Math.Clamp(stars, 1, Stars.Count) - 1].Center;
}
