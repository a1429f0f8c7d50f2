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

    /// <summary>What the line does when touched (null: it only shows).</summary>
    public OverlayControl? Control { get; init; }

    /// <summary>The keyboard's focus is on this line's control.</summary>
    public bool Focused { get; init; }

    /// <summary>A number's step buttons at the line's right end (device pixels, y down).</summary>
    public Engine.Rect? Minus { get; init; }

    public Engine.Rect? Plus { get; init; }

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
/// "label\ttext" (a section of one plain line shares its title's row), lines too long for their
/// column cut with an ellipsis. The panel takes at most
/// <see cref="PageShare"/> of the screen's height; sections go side by side in columns where the
/// screen is wide enough, and what still does not fit goes on further pages (a last line says so
/// and names the key). Measured with the UI font's own metrics, so it needs no graphics device.
/// </summary>
public sealed class OverlayLayout
{
    /// <summary>Smallest and largest text, in pixels of the image the window shows.</summary>
    public const float MinTextPixels = 11f;
    public const float MaxTextPixels = 28f;

    /// <summary>Share of the screen below the top inset a column may take; the rest goes on further pages.</summary>
    public const float PageShare = 0.62f;

    /// <summary>Share of the screen a page of its own (the scene tree) may take, at the bottom.</summary>
    public const float OwnPageShare = 0.5f;

    /// <summary>A column holds at least this many lines, however small the screen.</summary>
    public const int MinPageLines = 12;

    /// <summary>Columns go side by side when each can be at least this many ems wide.</summary>
    public const float MinColumnEms = 30f;

    public const int MaxColumns = 3;

    /// <summary>The window's key that shows the next page.</summary>
    public const string NextPageKey = "F4";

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

    /// <summary>Pages the sections take on this screen (1 when everything fits).</summary>
    public int PageCount { get; private init; } = 1;

    /// <summary>The page shown, 0-based (the asked-for page, wrapped into range).</summary>
    public int Page { get; private init; }

    /// <summary>The sections on the page shown, by their place in the list.</summary>
    public IReadOnlyList<int> SectionsShown { get; private init; } = [];

    /// <summary>The lines that are controls, top to bottom and column by column (the order Tab goes through).</summary>
    public IEnumerable<PlacedLine> Controls => Lines.Where(l => l.Control is not null);

    /// <summary>The control under a point (device pixels, y down), and which part: -1 its −, +1 its +, 0 the rest.</summary>
    public PlacedLine? ControlAt(float x, float y, out int part)
    {
        part = 0;
        foreach (var line in Lines)
        {
            if (line.Control is null || y < line.Y || y >= line.Y + line.Height || x < line.X - 4f || x > line.X + line.Width + 4f)
            {
                continue;
            }

            part = line.Minus is { } m && m.Contains(new System.Numerics.Vector2(x, y)) ? -1
                : line.Plus is { } p && p.Contains(new System.Numerics.Vector2(x, y)) ? 1 : 0;
            return line;
        }

        return null;
    }

    /// <summary>Columns side by side on this screen.</summary>
    public int Columns { get; private init; } = 1;

    /// <summary>The panel in the engine's screen coordinates (origin at the bottom left), as touches are given.</summary>
    public Engine.Rect PanelOnScreen(float screenHeight) => new(Panel.X, screenHeight - Panel.Y - Panel.Height, Panel.Width, Panel.Height);

    /// <summary>Text size in device pixels for a screen shown at <paramref name="outputScale"/> window pixels per device pixel.</summary>
    public static float TextSize(float screenWidth, float screenHeight, float outputScale)
    {
        float s = Math.Clamp(outputScale, 0.05f, 4f);
        float pixels = Math.Clamp(MathF.Min(screenHeight * s / 68f, screenWidth * s / 36f), MinTextPixels, MaxTextPixels);
        return pixels / s;
    }

    /// <summary>
    /// Lays out the sections' lines on a screen of the given size (device pixels) below a top
    /// inset, showing one page; a section marked in <paramref name="ownPage"/> starts a page of its
    /// own, and the control with the id <paramref name="focus"/> is shown as the keyboard's.
    /// </summary>
    public static OverlayLayout Build(IReadOnlyList<(string Title, IReadOnlyList<OverlayLine> Lines)> sections, float screenWidth, float screenHeight, float topInset, float outputScale, int page = 0, IReadOnlyList<bool>? ownPage = null, string? focus = null, float bottomInset = 0f)
    {
        ArgumentNullException.ThrowIfNull(sections);
        var regular = UIFonts.RegularMetrics;
        var bold = UIFonts.BoldMetrics;
        float size = TextSize(screenWidth, screenHeight, outputScale);
        float lineHeight = MathF.Ceiling(size * regular.LineHeightPerEm);
        float margin = MathF.Round(size * 0.5f);
        float pad = MathF.Round(size * 0.6f);
        float gap = MathF.Round(size * 0.8f);
        float sectionGap = MathF.Round(lineHeight * 0.35f);
        float top = topInset + margin;
        float inner = screenWidth - (2 * margin) - (2 * pad);

        // Columns side by side where the screen is wide enough (a tablet), each at least MinColumnEms wide.
        float columnGap = MathF.Round(size * 1.5f);
        int columns = Math.Clamp((int)((inner + columnGap) / ((MinColumnEms * size) + columnGap)), 1, MaxColumns);
        float columnWidth = (inner - ((columns - 1) * columnGap)) / columns;

        // A column is at most PageShare of the screen below the inset, so the lower part (the cards,
        // the joystick, the end panel's buttons) stays clear; what does not fit goes on the next page.
        float room = screenHeight - top - margin - (2 * pad);
        float limit = MathF.Max(lineHeight * MinPageLines, room * PageShare);
        limit = MathF.Min(limit, room);

        var heights = new float[sections.Count];
        for (int s = 0; s < sections.Count; s++)
        {
            heights[s] = lineHeight;
            if (Inline(sections[s]))
            {
                continue;
            }

            foreach (var line in sections[s].Lines)
            {
                heights[s] += line.IsGraph ? lineHeight * 3f : lineHeight;
            }
        }

        var slots = Assign(heights, sectionGap, limit, columns, ownPage);
        int pages = slots.Count == 0 ? 1 : slots[^1].Page + 1;
        if (pages > 1)
        {
            // Room for the line that says how to turn the page.
            slots = Assign(heights, sectionGap, limit - lineHeight, columns, ownPage);
            pages = slots[^1].Page + 1;
        }

        int shown = ((page % pages) + pages) % pages;

        // A page of its own (the scene tree) is lower and sits at the bottom, so the scene's upper part,
        // where the objects to pick are, stays in view.
        bool own = ownPage is not null && Enumerable.Range(0, slots.Count).Any(s => slots[s].Page == shown && s < ownPage.Count && ownPage[s]);
        float bottom = top + pad + (own ? MathF.Min(limit, MathF.Max(lineHeight * MinPageLines, room * OwnPageShare)) : limit);
        var placed = new List<PlacedLine>();
        float lowest = top + pad;
        for (int c = 0; c < columns; c++)
        {
            float left = margin + pad + (c * (columnWidth + columnGap));
            float y = top + pad;
            bool first = true;
            for (int s = 0; s < sections.Count; s++)
            {
                if (slots[s].Page != shown || slots[s].Column != c)
                {
                    continue;
                }

                if (!first)
                {
                    y += sectionGap;
                }

                first = false;
                y = PlaceSection(sections[s], placed, left, y, columnWidth, bottom, size, lineHeight, gap, regular, bold, focus);
            }

            lowest = MathF.Max(lowest, y);
        }

        if (own)
        {
            // Always the same height, so the panel stays put while what it shows changes.
            lowest = bottom;
        }

        if (pages > 1)
        {
            string footer = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"page {shown + 1} of {pages} · {NextPageKey} next page");
            placed.Add(new PlacedLine(margin + pad, lowest, inner, lineHeight, null, margin + pad, Fit(footer, inner, size, regular), OverlayTone.Dim, false, false));
            lowest += lineHeight;
        }

        var panel = new Engine.Rect(margin, top, screenWidth - (2 * margin), lowest - top + pad);
        float drop = own ? screenHeight - bottomInset - margin - (panel.Y + panel.Height) : 0f;
        if (drop > 0f)
        {
            panel = new Engine.Rect(panel.X, panel.Y + drop, panel.Width, panel.Height);
            for (int i = 0; i < placed.Count; i++)
            {
                var l = placed[i];
                placed[i] = l with { Y = l.Y + drop, Minus = Down(l.Minus, drop), Plus = Down(l.Plus, drop) };
            }
        }

        var onPage = new List<int>();
        for (int s = 0; s < slots.Count; s++)
        {
            if (slots[s].Page == shown)
            {
                onPage.Add(s);
            }
        }

        return new OverlayLayout(size, lineHeight, panel, placed) { PageCount = pages, Page = shown, Columns = columns, SectionsShown = onPage };
    }

    private static Engine.Rect? Down(Engine.Rect? r, float by) => r is { } v ? new Engine.Rect(v.X, v.Y + by, v.Width, v.Height) : null;

    // Sections in list order into columns and pages: a section starts a new column when it would run
    // past the limit (a section taller than a whole column gets a column of its own and is cut).
    private static List<(int Page, int Column)> Assign(float[] heights, float sectionGap, float limit, int columns, IReadOnlyList<bool>? ownPage)
    {
        var slots = new List<(int, int)>(heights.Length);
        int page = 0, column = 0;
        float used = 0f;
        for (int s = 0; s < heights.Length; s++)
        {
            bool alone = ownPage is not null && s < ownPage.Count && ownPage[s];
            if (alone && (used > 0f || column > 0))
            {
                (page, column, used) = (page + 1, 0, 0f);
            }

            float need = used > 0f ? sectionGap + heights[s] : heights[s];
            if (used > 0f && used + need > limit)
            {
                column++;
                if (column == columns)
                {
                    column = 0;
                    page++;
                }

                used = 0f;
                need = heights[s];
            }

            slots.Add((page, column));
            used += need;
            if (alone)
            {
                // Nothing joins it on its page: what comes after starts the next one.
                (page, column, used) = (page + 1, 0, 0f);
            }
        }

        return slots;
    }

    // A section with one plain line ("no ad adapter in this scene") shares its title's row.
    private static bool Inline((string Title, IReadOnlyList<OverlayLine> Lines) section)
        => section.Lines.Count == 1 && !section.Lines[0].IsGraph && section.Lines[0].Control is null && !section.Lines[0].Text.Contains('\t', StringComparison.Ordinal);

    private static float PlaceSection((string Title, IReadOnlyList<OverlayLine> Lines) section, List<PlacedLine> placed, float left, float y, float width, float bottom, float size, float lineHeight, float gap, FontMetrics regular, FontMetrics bold, string? focus)
    {
        if (Inline(section))
        {
            if (y + lineHeight <= bottom)
            {
                string title = Fit(section.Title, width * 0.5f, size, bold);
                float textX = left + Measure(title, size, bold) + gap;
                placed.Add(new PlacedLine(left, y, width, lineHeight, null, left, title, OverlayTone.Title, true, false));
                placed.Add(new PlacedLine(left, y, width, lineHeight, null, textX, Fit(section.Lines[0].Text, left + width - textX, size, regular), section.Lines[0].Tone, false, false));
                y += lineHeight;
            }

            return y;
        }

        // The section's labels line up in one column, never wider than 40 % of the panel's column.
        float column = 0f;
        foreach (var line in section.Lines)
        {
            int tab = line.Text.IndexOf('\t', StringComparison.Ordinal);
            if (tab >= 0)
            {
                column = MathF.Max(column, Measure(line.Text[..tab], size, regular));
            }
        }

        column = MathF.Min(column, width * 0.4f);

        void Place(string text, OverlayTone tone, bool isBold, bool graph, float height, OverlayControl? control)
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

            // A number's − and + sit at the line's right end, each a square of the line's height.
            float right = left + width;
            Engine.Rect? minus = null, plus = null;
            if (control?.Kind == OverlayControlKind.Number)
            {
                float side = height - 2f;
                plus = new Engine.Rect(right - side, y + 1f, side, side);
                minus = new Engine.Rect(right - (2 * side) - MathF.Round(size * 0.3f), y + 1f, side, side);
                right = minus.Value.X - gap;
            }

            placed.Add(new PlacedLine(left, y, width, height, label, textX, graph ? string.Empty : Fit(text, right - textX, size, isBold ? bold : regular), tone, isBold, graph)
            {
                Control = control,
                Focused = control is not null && control.Id == focus,
                Minus = minus,
                Plus = plus,
            });
            y += height;
        }

        Place(section.Title, OverlayTone.Title, true, false, lineHeight, null);
        foreach (var line in section.Lines)
        {
            Place(line.Text, line.Tone, false, line.IsGraph, line.IsGraph ? lineHeight * 3f : lineHeight, line.Control);
        }

        return y;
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
