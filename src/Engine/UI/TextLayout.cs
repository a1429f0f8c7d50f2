/*
 * Turns a string and its settings into positioned runs. Build parses the text into visible
 * characters and style spans, picks a size, breaks the lines at that size and places them. The
 * steps share buffers: BreakLines fills the advances and the line list, and Place reads both, so
 * Place must follow a BreakLines call for the size in UsedSize. With best fit on, the same line
 * breaking also serves as the trial for each candidate size.
 */
using System.Numerics;

namespace Engine.UI;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or inside a word too long for a line) to stay within the width.</summary>
    Wrap = 0,

    /// <summary>Lines break only at line breaks and may run past the rectangle.</summary>
    Overflow = 1,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height are not shown.</summary>
    Truncate = 0,

    Overflow = 1,
}

/// <summary>One line-and-style piece of laid-out text; the rectangle is in the text rectangle's units from its lower-left corner.</summary>
public readonly record struct TextRun(string Text, Rect Rect, float Size, bool Bold, bool Italic, Color? Color);

/// <summary>Settings that decide a layout (the cache key of a text component).</summary>
internal readonly record struct TextLayoutSettings(
    string Text,
    bool RichText,
    int FontSize,
    FontStyle Style,
    float LineSpacing,
    TextAnchor Alignment,
    HorizontalWrapMode Wrap,
    VerticalWrapMode VerticalWrap,
    bool BestFit,
    int MinSize,
    int MaxSize,
    Vector2 RectSize);

/// <summary>
/// Breaks text into lines with the font's real advance widths and places the lines in a rectangle.
/// Line height is the font's ascent, descent and gap times the size, times the line spacing.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Slack in canvas units for rounding in the summed widths and heights, so text exactly as
    /// large as its rectangle still counts as fitting.
    /// </summary>
    private const float Eps = 0.01f;

    private string _parsedFrom = string.Empty;
    private bool _parsedRich;
    private string _visible = string.Empty;
    private readonly List<TextSpan> _spans = new();
    /// <summary>
    /// Indexed by position in the visible text, as is _spanOf. Both may be longer than the text,
    /// with stale entries past its end, so loops must stop at the text's length.
    /// </summary>
    private float[] _advance = Array.Empty<float>();
    private int[] _spanOf = Array.Empty<int>();
    private readonly List<Line> _lines = new();

    /// <summary>
    /// The same list is cleared and refilled by each Build, so a caller holding it sees the new
    /// layout.
    /// </summary>
    public List<TextRun> Runs { get; } = new();

    /// <summary>The font size the layout used (the best-fit result when best fit is on).</summary>
    public int UsedSize { get; private set; }

    public float Width { get; private set; }

    public float Height { get; private set; }

    public string Visible => _visible;

    private struct Line
    {
        public int Start;
        /// <summary>
        /// Exclusive, with trailing spaces already left out.
        /// </summary>
        public int End;
        public float Width;
        public float Ascent;
        /// <summary>
        /// Distance down to the next line's top, including line spacing; Height leaves the spacing
        /// out.
        /// </summary>
        public float Advance;
        public float Height;
    }

    public void Build(in TextLayoutSettings s)
    {
        Parse(s.Text, s.RichText);
        bool wrap = s.Wrap == HorizontalWrapMode.Wrap;
        int size = Math.Max(1, s.FontSize);
        if (s.BestFit)
        {
            int lo = Math.Max(1, Math.Min(s.MinSize, s.MaxSize));
            int hi = Math.Max(lo, s.MaxSize);
            // Binary search for the largest size that fits, which assumes that any size below a
            // fitting one fits too. From 10 to 40 it tries 25 first, then 33 if that fits or 17 if
            // not. When nothing fits, the minimum stays.
            size = lo;
            while (lo <= hi)
            {
                int mid = lo + ((hi - lo) / 2);
                if (Fits(mid, s, wrap))
                {
                    size = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
        }

        UsedSize = size;
        // Needed after the search as well, because the last size tried may be one that failed and
        // the buffers still hold its lines.
        BreakLines(size, s, wrap, out _);
        Place(s);
    }

    private bool Fits(int size, in TextLayoutSettings s, bool wrap)
    {
        BreakLines(size, s, wrap, out bool splitWord);
        // A size that forces a break inside a word is rejected even if the resulting lines would
        // fit, so best fit prefers smaller whole words.
        if (splitWord)
        {
            return false;
        }

        float maxWidth = 0f;
        foreach (var l in _lines)
        {
            maxWidth = MathF.Max(maxWidth, l.Width);
        }

        return maxWidth <= s.RectSize.X + Eps && TotalHeight(_lines.Count) <= s.RectSize.Y + Eps;
    }

    private float TotalHeight(int lineCount)
    {
        float h = 0f;
        for (int i = 0; i < lineCount; i++)
        {
            // The last line counts its full height and the others their advance: two lines with
            // advance 12 and height 14 take 26.
            h += i == lineCount - 1 ? _lines[i].Height : _lines[i].Advance;
        }

        return h;
    }

    private void Parse(string text, bool rich)
    {
        // Compares references, which is cheap; an equal string in another instance is simply
        // parsed again.
        if (ReferenceEquals(text, _parsedFrom) && rich == _parsedRich && _advance.Length >= _visible.Length)
        {
            return;
        }

        _visible = RichText.Parse(text, rich, _spans);
        _parsedFrom = text;
        _parsedRich = rich;

        // Kept while long enough: a countdown label is laid out again every second.
        if (_advance.Length < _visible.Length)
        {
            _advance = new float[_visible.Length];
            _spanOf = new int[_visible.Length];
        }
        for (int si = 0; si < _spans.Count; si++)
        {
            var sp = _spans[si];
            for (int i = sp.Start; i < sp.Start + sp.Length; i++)
            {
                _spanOf[i] = si;
            }
        }
    }

    private (float Size, bool Bold, bool Italic) StyleAt(int i, int baseSize, FontStyle style)
    {
        var st = _spans[_spanOf[i]].Style;
        bool bold = st.Bold || style is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = st.Italic || style is FontStyle.Italic or FontStyle.BoldAndItalic;
        // A size set by a span wins over the base size, so best fit does not scale that span.
        return (st.Size ?? baseSize, bold, italic);
    }

    private void BreakLines(int size, in TextLayoutSettings s, bool wrap, out bool splitWord)
    {
        splitWord = false;
        _lines.Clear();
        var text = _visible;
        int n = text.Length;
        for (int i = 0; i < n; i++)
        {
            var (sz, bold, _) = StyleAt(i, size, s.Style);
            var m = UIFonts.MetricsFor(bold);
            float adv = m.Advance(text[i]);
            // Kerning applies within one span; the first character of a line break or of a new
            // style gets its plain advance.
            if (i > 0 && text[i - 1] != '\n' && _spanOf[i - 1] == _spanOf[i])
            {
                adv += m.Kerning(text[i - 1], text[i]);
            }

            _advance[i] = adv * sz;
        }

        float width = s.RectSize.X;
        int lineStart = 0;
        int lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(lineStart, i, size, s);
                lineStart = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }

            float adv = _advance[i];
            // A space never starts a new line; it may hang past the edge, and AddLine trims it
            // from the width. With width 50 and 10 per character, "aaa bbb" overflows at the
            // second b, so the line ends before the space and x restarts at 10 for the first b.
            if (wrap && c != ' ' && i > lineStart && x + adv > width + Eps)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace, size, s);
                    lineStart = lastSpace + 1;
                    while (lineStart < i && text[lineStart] == ' ')
                    {
                        lineStart++;
                    }

                    x = 0f;
                    for (int k = lineStart; k < i; k++)
                    {
                        x += _advance[k];
                    }
                }

                // Tested again because moving the word to a new line may have made enough room.
                // The i > lineStart check keeps at least one character on a line, however narrow
                // the rectangle.
                if (x + adv > width + Eps && i > lineStart)
                {
                    // A word longer than the line: break inside it.
                    AddLine(lineStart, i, size, s);
                    lineStart = i;
                    x = 0f;
                    splitWord = true;
                }

                lastSpace = -1;
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            x += adv;
        }

        AddLine(lineStart, n, size, s);
    }

    private void AddLine(int start, int end, int size, in TextLayoutSettings s)
    {
        int visibleEnd = end;
        while (visibleEnd > start && _visible[visibleEnd - 1] == ' ')
        {
            visibleEnd--;
        }

        float w = 0f;
        float ascent = 0f, lineHeight = 0f, box = 0f;
        for (int i = start; i < visibleEnd; i++)
        {
            w += _advance[i];
        }

        // A line without characters has no style to measure, so the base style and size give it a
        // height and blank lines keep their space.
        if (start >= end || _spans.Count == 0)
        {
            var m = UIFonts.MetricsFor(s.Style is FontStyle.Bold or FontStyle.BoldAndItalic);
            ascent = m.AscentPerEm * size;
            lineHeight = m.LineHeightPerEm * size;
            box = m.BoxHeightPerEm * size;
        }

        // Runs to end, not visibleEnd, so trailing spaces in a larger style still raise the line.
        for (int i = start; i < end; i++)
        {
            var (sz, bold, _) = StyleAt(i, size, s.Style);
            var m = UIFonts.MetricsFor(bold);
            ascent = MathF.Max(ascent, m.AscentPerEm * sz);
            lineHeight = MathF.Max(lineHeight, m.LineHeightPerEm * sz);
            box = MathF.Max(box, m.BoxHeightPerEm * sz);
        }

        _lines.Add(new Line
        {
            Start = start,
            End = visibleEnd,
            Width = w,
            Ascent = ascent,
            Advance = lineHeight * s.LineSpacing,
            Height = MathF.Max(lineHeight, box),
        });
    }

    private void Place(in TextLayoutSettings s)
    {
        Runs.Clear();
        int shown = _lines.Count;
        if (s.VerticalWrap == VerticalWrapMode.Truncate)
        {
            // Drops whole lines from the bottom, possibly all of them.
            while (shown > 0 && TotalHeight(shown) > s.RectSize.Y + Eps)
            {
                shown--;
            }
        }

        float total = TotalHeight(shown);
        // Column and row 0, 1 and 2 put none, half or all of the spare space before the text. With
        // height 100, total 40 and row 1, top is 70. A total of 120 gives 110, so overflowing text
        // sticks out equally at both ends.
        int col = (int)s.Alignment % 3;
        int row = (int)s.Alignment / 3;
        float top = s.RectSize.Y - ((s.RectSize.Y - total) * row * 0.5f);
        Width = 0f;
        Height = total;
        for (int li = 0; li < shown; li++)
        {
            var line = _lines[li];
            Width = MathF.Max(Width, line.Width);
            float x = (s.RectSize.X - line.Width) * col * 0.5f;
            float baseline = top - line.Ascent;
            int i = line.Start;
            while (i < line.End)
            {
                int span = _spanOf[i];
                int j = i;
                float w = 0f;
                // Gathers neighbouring characters of one span into a run. Runs of different sizes
                // on a line share its baseline.
                while (j < line.End && _spanOf[j] == span)
                {
                    w += _advance[j];
                    j++;
                }

                var (sz, bold, italic) = StyleAt(i, UsedSize, s.Style);
                var m = UIFonts.MetricsFor(bold);
                float bottom = baseline + (m.Descender / (float)m.UnitsPerEm * sz);
                Runs.Add(new TextRun(_visible.Substring(i, j - i), new Rect(x, bottom, w, m.BoxHeightPerEm * sz), sz, bold, italic, _spans[span].Style.Color));
                x += w;
                i = j;
            }

            top -= line.Advance;
        }
    }
}
