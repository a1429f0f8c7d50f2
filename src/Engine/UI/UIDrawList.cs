using Engine.Rendering;

namespace Engine.UI;

/// <summary>What one draw command paints.</summary>
public enum UIDrawKind
{
    Rectangle = 0,
    RoundedRectangle = 1,
    Circle = 2,
    Sprite = 3,
    Icon = 4,
    Text = 5,
}

/// <summary>
/// One thing for the renderer to paint. All rectangles are device pixels from the lower-left corner of
/// the screen (y up). <see cref="Rotation"/> turns the rectangle counter-clockwise on screen about its
/// centre. A command is only painted inside <see cref="Clip"/> when <see cref="HasClip"/> is set.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;

    /// <summary>The unrotated rectangle. For text: the run box, from the run's descent (bottom) to its ascent (top).</summary>
    public Rect Rect;

    public float Rotation;

    /// <summary>Final colour, alpha already multiplied by canvas groups and the control's tint.</summary>
    public Color Color;

    /// <summary>Corner radius of a rounded rectangle, in pixels.</summary>
    public float CornerRadius;

    public FillMethod FillMethod;

    /// <summary>Visible fraction 0..1 (1 when not filled).</summary>
    public float FillAmount;

    /// <summary>Where the fill starts: see <see cref="UI.FillOrigin"/> for the values of each method.</summary>
    public int FillOrigin;

    /// <summary>Radial fills turn clockwise from the origin when set.</summary>
    public bool FillClockwise;

    /// <summary>Sprite texture (sprite commands).</summary>
    public Texture2D? Texture;

    /// <summary>Texture rectangle in 0..1 from the texture's lower-left corner.</summary>
    public Rect Uv;

    public IconKind Icon;

    /// <summary>The characters of a text run (one line, one style).</summary>
    public string? Text;

    /// <summary>Em size of the run in pixels (the engine's font size after canvas scaling).</summary>
    public float FontSize;

    public bool Bold;

    public bool Italic;

    public bool HasClip;

    public Rect Clip;

    /// <summary>The camera of a screen-space-camera canvas; null for overlay canvases (drawn over every camera).</summary>
    public Camera? Camera;

    /// <summary>Sorting order of the command's canvas.</summary>
    public int SortingOrder;

    /// <summary>
    /// The part of <see cref="Rect"/> a horizontal or vertical fill leaves visible (the whole rectangle
    /// for other fills), in the rectangle's unrotated frame.
    /// </summary>
    public readonly Rect VisibleRect
    {
        get
        {
            float f = Math.Clamp(FillAmount, 0f, 1f);
            return FillMethod switch
            {
                FillMethod.Horizontal => FillOrigin == UI.FillOrigin.Right
                    ? new Rect(Rect.XMax - (Rect.Width * f), Rect.Y, Rect.Width * f, Rect.Height)
                    : new Rect(Rect.X, Rect.Y, Rect.Width * f, Rect.Height),
                FillMethod.Vertical => FillOrigin == UI.FillOrigin.Top
                    ? new Rect(Rect.X, Rect.YMax - (Rect.Height * f), Rect.Width, Rect.Height * f)
                    : new Rect(Rect.X, Rect.Y, Rect.Width, Rect.Height * f),
                _ => Rect,
            };
        }
    }

    /// <summary>
    /// Top-left corner of a text run in screen pixels with y measured downwards from the top of the
    /// screen (what most 2D text APIs take), for a screen of the given height.
    /// </summary>
    public readonly System.Numerics.Vector2 TopLeftYDown(float screenHeight) => new(Rect.X, screenHeight - Rect.YMax);
}

/// <summary>
/// The commands of one frame, back to front. The list keeps its storage between frames, so building
/// it every frame allocates nothing once it has grown to size.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _items = new UIDrawCommand[64];

    public int Count { get; private set; }

    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _items[index];
        }
    }

    public ReadOnlySpan<UIDrawCommand> AsSpan() => _items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references to textures, strings and cameras of the previous frame.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(in UIDrawCommand command)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = command;
    }
}
