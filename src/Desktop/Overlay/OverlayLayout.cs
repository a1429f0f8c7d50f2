using System.Text;
using Engine.UI;

namespace Desktop.Overlay;

/// <summary>
/// One laid-out line of the overlay, in device pixels with y down (the renderer's 2D space): an
/// optional label in the section's label column, then the text from <see cref="TextX"/>.
/// </summary>
public sealed record PlacedLine(float X, float Y, float Width, float Height, string? Label, float TextX, string Text, OverlayTone Tone, bool Bold, bool IsGraph)
{
    /// <summary>The text as UTF-8 with a closing zero, made once per layout so drawing allocates nothing.</summary>
    public byte[] Utf8 { get; } = ToUtf8(Text);

    public byte[]? LabelUtf8 { get; } = Label is null ? null : ToUtf8(Label);

    private static byte[] ToUtf8(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}

/// <summary>
/// Where the overlay's panel and lines go on a screen: one panel across the top of the safe area,
/// a title and lines per section, text sized from the pixels the window really shows (so it reads
/// the same on every device profile), a label column per section for lines written as
/// "label\ttext", lines too long for the panel cut with an ellipsis, and
/// lines that do not fit below the screen left out. Measured with the UI font's own metrics, so
/// it needs no graphics device.
/// </summary>
public sealed class OverlayLayout
{
    /// <summary>Smallest and largest text, in pixels of the image the window shows.</summary>
    public const float MinTextPixels = 11f;
    public const float MaxTextPixels = 28f;

    private const string Ellipsis = "\u2026";

    private OverlayLayout(float fontSize, float lineHeight, Engine.Rect panel, List<PlacedLine> lines)
    {
        FontSize = fontSize;
        LineHeight = lineHeight;
        Panel = panel;
        Lines = lines;
    }

    /// <summary>Em size of the text, in device pixels.</summary>
    public float FontSize { get; }

    public float LineHeight { get; }

    /// <summary>The panel in device pixels, y down from the top of the screen.</summary>
    public Engine.Rect Panel { get; }

    public IReadOnlyList<PlacedLine> Lines { get; }

    /// <summary>The panel in the engine's screen coordinates (origin at the bottom left), as touches are given.</summary>
    public Engine.Rect PanelOnScreen(float screenHeight) => new(Panel.X, screenHeight - Panel.Y - Panel.Height, Panel.Width, Panel.Height);

    /// <summary>Text size in device pixels for a screen shown at <paramref name="outputScale"/> window pixels per device pixel.</summary>
    public static float TextSize(float screenWidth, float screenHeight, float outputScale)
    {
        float s = Math.Clamp(outputScale, 0.05f, 4f);
        float pixels = Math.Clamp(MathF.Min(screenHeight * s / 68f, screenWidth * s / 36f), MinTextPixels, MaxTextPixels);
        return pixels / s;
    }

    /// <summary>Lays out the sections' lines on a screen of the given size (device pixels) below a top inset.</summary>
    public static OverlayLayout Build(IReadOnlyList<(string Title, IReadOnlyList<OverlayLine> Lines)> sections, float screenWidth, float screenHeight, float topInset, float outputScale)
    {
        ArgumentNullException.ThrowIfNull(sections);
        var regular = UIFonts.RegularMetrics;
        var bold = UIFonts.BoldMetrics;
        float size = TextSize(screenWidth, screenHeight, outputScale);
        float lineHeight = MathF.Ceiling(size * regular.LineHeightPerEm);
        float margin = MathF.Round(size * 0.5f);
        float pad = MathF.Round(size * 0.6f);
        float left = margin + pad;
        float width = screenWidth - (2 * margin) - (2 * pad);
        float top = topInset + margin;
        float bottom = screenHeight - margin - pad;
        float y = top + pad;
        var placed = new List<PlacedLine>();

        float gap = MathF.Round(size * 0.8f);
        float column = 0f;

        void Place(string text, OverlayTone tone, bool isBold, bool graph, float height)
        {
            if (y + height > bottom)
            {
                return;
            }

            string? label = null;
            float textX = left;
            int tab = text.IndexOf('\t', StringComparison.Ordinal);
            if (tab >= 0)
            {
                label = Fit(text[..tab], column, size, regular);
                text = text[(tab + 1)..];
                textX = left + column + gap;
            }

            placed.Add(new PlacedLine(left, y, width, height, label, textX, graph ? string.Empty : Fit(text, left + width - textX, size, isBold ? bold : regular), tone, isBold, graph));
            y += height;
        }

        for (int s = 0; s < sections.Count; s++)
        {
            if (s > 0)
            {
                y += MathF.Round(lineHeight * 0.35f);
            }

            // The section's labels line up in one column, never wider than 40 % of the panel.
            column = 0f;
            foreach (var line in sections[s].Lines)
            {
                int tab = line.Text.IndexOf('\t', StringComparison.Ordinal);
                if (tab >= 0)
                {
                    column = MathF.Max(column, Measure(line.Text[..tab], size, regular));
                }
            }

            column = MathF.Min(column, width * 0.4f);
            Place(sections[s].Title, OverlayTone.Title, true, false, lineHeight);
            foreach (var line in sections[s].Lines)
            {
                Place(line.Text, line.Tone, false, line.IsGraph, line.IsGraph ? lineHeight * 3f : lineHeight);
            }
        }

        var panel = new Engine.Rect(margin, top, screenWidth - (2 * margin), y - top + pad);
        return new OverlayLayout(size, lineHeight, panel, placed);
    }

    /// <summary>Width of a text at an em size, in the same units.</summary>
    public static float Measure(string text, float size, FontMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(metrics);
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            w += metrics.Advance(text[i]);
            if (i > 0)
            {
                w += metrics.Kerning(text[i - 1], text[i]);
            }
        }

        return w * size;
    }

    private static string Fit(string text, float width, float size, FontMetrics metrics)
    {
        if (Measure(text, size, metrics) <= width)
        {
            return text;
        }

        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Measure(string.Concat(text.AsSpan(0, mid).TrimEnd(), Ellipsis), size, metrics) <= width)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return string.Concat(text.AsSpan(0, lo).TrimEnd(), Ellipsis);
    }
}
