namespace Game.Extensions;

/// <summary>Both anchors of a rectangle transform, normalized to the parent (0 = left/bottom, 1 = right/top).</summary>
public sealed class AnchorMinMax
{
    public AnchorMinMax(Vector2 anchorMin, Vector2 anchorMax)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
    }

    public Vector2 anchorMax { get; }

    public Vector2 anchorMin { get; }
}
