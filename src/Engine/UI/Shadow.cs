using System.Numerics;

namespace Engine.UI;

/// <summary>Draws the graphics of its object once more behind them, offset and in one colour (readable labels over the game).</summary>
public class Shadow : Behaviour
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(4f, -4f);

    /// <summary>The offsets at which copies are drawn.</summary>
    internal virtual int CopyCount => 1;

    internal virtual Vector2 Offset(int index) => EffectDistance;
}

/// <summary>A <see cref="Shadow"/> drawn at the four diagonal offsets, outlining text or shapes.</summary>
public sealed class Outline : Shadow
{
    public Outline() => EffectDistance = new Vector2(3f, 3f);

    internal override int CopyCount => 4;

    internal override Vector2 Offset(int index)
    {
        var d = EffectDistance;
        return index switch
        {
            0 => new Vector2(d.X, d.Y),
            1 => new Vector2(-d.X, d.Y),
            2 => new Vector2(d.X, -d.Y),
            _ => new Vector2(-d.X, -d.Y),
        };
    }
}
