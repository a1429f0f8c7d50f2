using System.Numerics;

namespace Engine.Rendering;

public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}

/// <summary>
/// Text drawn in the world. A line is <see cref="CharacterSize"/> x <see cref="FontSize"/> / 10 world
/// units tall (times the object's scale). It lies on the object's X-Y plane, readable from the
/// object's back (looking along its forward axis), or turns to face the camera.
/// </summary>
public sealed class TextMesh : Renderer
{
    public TextMesh()
    {
        ShadowCasting = false;
    }

    public string Text { get; set; } = string.Empty;

    public float CharacterSize { get; set; } = 1f;

    /// <summary>Font size in points; 0 means the default of 13.</summary>
    public int FontSize { get; set; } = 13;

    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    public Color Color { get; set; } = Color.White;

    public bool Bold { get; set; }

    /// <summary>Turn to face the camera instead of lying on the object's plane.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>Extra space between lines, as a multiple of the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>World height of one line before the object's scale.</summary>
    public float LineHeight => CharacterSize * (FontSize <= 0 ? 13 : FontSize) / 10f;

    /// <summary>Where the anchor puts the text block: fractions of its width and height from its upper left.</summary>
    public static Vector2 AnchorPivot(TextAnchor anchor) => new(
        (int)anchor % 3 * 0.5f,
        (int)anchor / 3 * 0.5f);

    public override Bounds Bounds
    {
        get
        {
            int lines = 1;
            int longest = 0, run = 0;
            foreach (char c in Text)
            {
                if (c == '\n')
                {
                    lines++;
                    run = 0;
                }
                else
                {
                    longest = Math.Max(longest, ++run);
                }
            }

            var scale = Transform.LossyScale;
            var size = new Vector3(longest * LineHeight * 0.6f * scale.X, lines * LineHeight * scale.Y, 0.01f);
            return new Bounds(Transform.Position, size);
        }
    }
}
