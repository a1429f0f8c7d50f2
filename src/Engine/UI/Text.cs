using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text label laid out in its rectangle with the UI font's real metrics: size, best fit, line
/// spacing, alignment, wrapping, style and rich-text tags (see <see cref="RichText"/>). The layout is
/// kept until the text, a setting or the rectangle's size changes.
/// </summary>
public sealed class Text : Graphic
{
    [NonSerialized]
    private TextLayout? _layout;

    [NonSerialized]
    private TextLayoutSettings _laidOut;

    public Text() => RaycastTarget = false;

    private string _text = string.Empty;

    public string text { get => _text; set => _text = value ?? string.Empty; }

    /// <summary>Em size in canvas units.</summary>
    public int FontSize { get; set; } = 36;

    public FontStyle FontStyle { get; set; }

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing { get; set; } = 1f;

    public bool SupportRichText { get; set; } = true;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    /// <summary>Picks the largest size between the minimum and maximum at which the text fits the rectangle.</summary>
    public bool ResizeTextForBestFit { get; set; }

    public int ResizeTextMinSize { get; set; } = 10;

    public int ResizeTextMaxSize { get; set; } = 40;

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the best-fit result.</summary>
    public int UsedFontSize => Layout().UsedSize;

    /// <summary>The width and height the laid-out lines take, in canvas units.</summary>
    public Vector2 LaidOutSize
    {
        get
        {
            var l = Layout();
            return new Vector2(l.Width, l.Height);
        }
    }

    /// <summary>Width the text needs on one line per line break, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            var (visible, _) = RichText.Parse(_text, SupportRichText);
            var m = UIFonts.MetricsFor(FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);
            float best = 0f;
            foreach (var line in visible.Split('\n'))
            {
                best = MathF.Max(best, m.MeasureWidth(line, FontSize));
            }

            return best;
        }
    }

    /// <summary>The laid-out runs (line and style pieces), positioned from the rectangle's lower-left corner.</summary>
    public IReadOnlyList<TextRun> Runs => Layout().Runs;

    private TextLayout Layout()
    {
        var size = RectTransform.LocalRect.Size;
        return LayoutFor(size);
    }

    private TextLayout LayoutFor(Vector2 rectSize)
    {
        var settings = new TextLayoutSettings(
            _text, SupportRichText, FontSize, FontStyle, LineSpacing, Alignment, HorizontalOverflow, VerticalOverflow,
            ResizeTextForBestFit, ResizeTextMinSize, ResizeTextMaxSize, rectSize);
        if (_layout is null || !settings.Equals(_laidOut))
        {
            _layout ??= new TextLayout();
            _layout.Build(settings);
            _laidOut = settings;
        }

        return _layout;
    }

    internal override void Emit(UIDrawList list, in UIEmitContext ctx)
    {
        var local = ctx.LocalRect;
        var layout = LayoutFor(local.Size);
        float ppu = ctx.PixelsPerUnit;
        var baseColor = Color * TintColor;
        var runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var r = new Rect(local.X + run.Rect.X, local.Y + run.Rect.Y, run.Rect.Width, run.Rect.Height);
            var color = run.Color is { } c ? c * TintColor : baseColor;
            var cmd = ctx.Command(UIDrawKind.Text, r, color);
            cmd.Text = run.Text;
            cmd.FontSize = run.Size * ppu;
            cmd.Bold = run.Bold;
            cmd.Italic = run.Italic;
            list.Add(cmd);
        }
    }
}
