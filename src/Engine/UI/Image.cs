namespace Engine.UI;

/// <summary>The outline an image paints when it has no sprite.</summary>
public enum ImageShape
{
    Rectangle = 0,
    RoundedRectangle = 1,
    Circle = 2,
    Icon = 3,
}

/// <summary>Procedural icons the renderer can paint inside an image's rectangle.</summary>
public enum IconKind
{
    None = 0,
    Play = 1,
    Coin = 2,
    Video = 3,
    Lock = 4,
    Check = 5,
    Cross = 6,
    ArrowUp = 7,
    Gear = 8,
    Clock = 9,
    Star = 10,
    Plus = 11,
    Coffee = 12,
}

public enum ImageType
{
    Simple = 0,
    Filled = 1,
}

public enum FillMethod
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Radial360 = 3,
}

/// <summary>Values of <see cref="Image.FillOrigin"/> per fill method.</summary>
public static class FillOrigin
{
    // Horizontal
    public const int Left = 0;
    public const int Right = 1;

    // Vertical
    public const int Bottom = 0;
    public const int Top = 1;

    // Radial 360: where the sweep starts.
    public const int RadialBottom = 0;
    public const int RadialRight = 1;
    public const int RadialTop = 2;
    public const int RadialLeft = 3;
}

/// <summary>A coloured shape, icon or sprite filling its rectangle, optionally cut by a fill amount.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in the canvas's units.</summary>
    public float CornerRadius { get; set; } = 24f;

    public IconKind Icon { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    private float _fillAmount = 1f;

    /// <summary>Visible fraction when <see cref="Type"/> is filled, kept in 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits a sprite inside the rectangle keeping its width-to-height ratio.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(UIDrawList list, in UIEmitContext ctx)
    {
        var local = ctx.LocalRect;
        var kind = Shape switch
        {
            ImageShape.RoundedRectangle => UIDrawKind.RoundedRectangle,
            ImageShape.Circle => UIDrawKind.Circle,
            ImageShape.Icon => UIDrawKind.Icon,
            _ => UIDrawKind.Rectangle,
        };
        if (Sprite is not null && Sprite)
        {
            kind = UIDrawKind.Sprite;
            if (PreserveAspect && local.Width > 0 && local.Height > 0)
            {
                local = FitAspect(local, Sprite.Aspect);
            }
        }

        // Circles and icons are round figures: they fill the centred square of the rectangle.
        if (kind is UIDrawKind.Circle or UIDrawKind.Icon && local.Width > 0 && local.Height > 0)
        {
            local = FitAspect(local, 1f);
        }

        var cmd = ctx.Command(kind, local, Color * TintColor);
        cmd.CornerRadius = kind == UIDrawKind.RoundedRectangle
            ? Math.Clamp(CornerRadius * ctx.PixelsPerUnit, 0f, MathF.Min(cmd.Rect.Width, cmd.Rect.Height) / 2f)
            : 0f;
        cmd.Icon = kind == UIDrawKind.Icon ? Icon : IconKind.None;
        if (kind == UIDrawKind.Sprite)
        {
            cmd.Texture = Sprite!.Texture;
            cmd.Uv = Sprite.Uv;
        }

        if (Type == ImageType.Filled && FillMethod != FillMethod.None)
        {
            cmd.FillMethod = FillMethod;
            cmd.FillAmount = FillAmount;
            cmd.FillOrigin = FillOrigin;
            cmd.FillClockwise = FillClockwise;
        }
        else
        {
            cmd.FillMethod = FillMethod.None;
            cmd.FillAmount = 1f;
        }

        list.Add(cmd);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        float w = r.Width, h = r.Height;
        if (w / h > aspect)
        {
            float nw = h * aspect;
            return new Rect(r.X + ((w - nw) / 2f), r.Y, nw, h);
        }

        float nh = w / aspect;
        return new Rect(r.X, r.Y + ((h - nh) / 2f), w, nh);
    }
}
