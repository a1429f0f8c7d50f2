using System.Globalization;

namespace Engine.UI;

/// <summary>The style of a stretch of rich text.</summary>
public readonly record struct TextSpanStyle(Color? Color, bool Bold, bool Italic, float? Size);

/// <summary>A stretch of visible characters with one style.</summary>
public readonly record struct TextSpan(int Start, int Length, TextSpanStyle Style);

/// <summary>
/// Parses the markup the UI understands: &lt;color=name|#RRGGBB|#RRGGBBAA&gt;, &lt;b&gt;, &lt;i&gt; and
/// &lt;size=n&gt;, each closed by its own end tag and properly nested. A tag that is unknown, malformed,
/// never closed or closed out of order is shown as plain text, as is an end tag without its opening.
/// </summary>
public static class RichText
{
    private enum TagKind
    {
        Bold,
        Italic,
        Color,
        Size,
    }

    private readonly record struct Tag(int Start, int End, TagKind Kind, bool Closing, Color Color, float Size);

    /// <summary>The visible characters and their styled spans (in order, covering every visible character).</summary>
    public static (string Visible, List<TextSpan> Spans) Parse(string text, bool richText = true)
    {
        var spans = new List<TextSpan>();
        return (Parse(text, richText, spans), spans);
    }

    /// <summary>As <see cref="Parse(string, bool)"/>, into <paramref name="spans"/> (cleared first): a label that changes often is laid out again without new lists.</summary>
    internal static string Parse(string text, bool richText, List<TextSpan> spans)
    {
        spans.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        if (!richText || text.IndexOf('<') < 0)
        {
            spans.Add(new TextSpan(0, text.Length, default));
            return text;
        }

        var tags = FindTags(text);
        var active = MatchTags(tags);

        var visible = new System.Text.StringBuilder(text.Length);
        var stack = new List<Tag>();
        int spanStart = 0;
        var style = default(TextSpanStyle);
        int tagIndex = 0;
        for (int i = 0; i < text.Length;)
        {
            while (tagIndex < tags.Count && tags[tagIndex].Start < i)
            {
                tagIndex++;
            }

            if (tagIndex < tags.Count && tags[tagIndex].Start == i && active[tagIndex])
            {
                var tag = tags[tagIndex];
                if (visible.Length > spanStart)
                {
                    spans.Add(new TextSpan(spanStart, visible.Length - spanStart, style));
                }

                spanStart = visible.Length;
                if (tag.Closing)
                {
                    stack.RemoveAt(stack.Count - 1);
                }
                else
                {
                    stack.Add(tag);
                }

                style = StyleOf(stack);
                i = tag.End;
                tagIndex++;
                continue;
            }

            visible.Append(text[i]);
            i++;
        }

        if (visible.Length > spanStart)
        {
            spans.Add(new TextSpan(spanStart, visible.Length - spanStart, style));
        }

        return visible.ToString();
    }

    /// <summary>The text without any of the tags that <see cref="Parse"/> would apply.</summary>
    public static string StripTags(string text) => Parse(text).Visible;

    private static TextSpanStyle StyleOf(List<Tag> stack)
    {
        Color? color = null;
        bool bold = false, italic = false;
        float? size = null;
        foreach (var t in stack)
        {
            switch (t.Kind)
            {
                case TagKind.Bold:
                    bold = true;
                    break;
                case TagKind.Italic:
                    italic = true;
                    break;
                case TagKind.Color:
                    color = t.Color;
                    break;
                case TagKind.Size:
                    size = t.Size;
                    break;
            }
        }

        return new TextSpanStyle(color, bold, italic, size);
    }

    private static List<Tag> FindTags(string text)
    {
        var tags = new List<Tag>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '<')
            {
                continue;
            }

            int close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                break;
            }

            if (TryReadTag(text.AsSpan(i + 1, close - i - 1), out var kind, out bool closing, out var color, out float size))
            {
                tags.Add(new Tag(i, close + 1, kind, closing, color, size));
                i = close;
            }
        }

        return tags;
    }

    private static bool TryReadTag(ReadOnlySpan<char> body, out TagKind kind, out bool closing, out Color color, out float size)
    {
        kind = default;
        color = default;
        size = 0f;
        closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            body = body[1..];
            switch (body)
            {
                case "b": kind = TagKind.Bold; return true;
                case "i": kind = TagKind.Italic; return true;
                case "color": kind = TagKind.Color; return true;
                case "size": kind = TagKind.Size; return true;
                default: return false;
            }
        }

        if (body.SequenceEqual("b"))
        {
            kind = TagKind.Bold;
            return true;
        }

        if (body.SequenceEqual("i"))
        {
            kind = TagKind.Italic;
            return true;
        }

        if (body.StartsWith("color="))
        {
            kind = TagKind.Color;
            return TryParseColor(Unquote(body[6..]).ToString(), out color);
        }

        if (body.StartsWith("size="))
        {
            kind = TagKind.Size;
            return float.TryParse(Unquote(body[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0f;
        }

        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && ((v[0] == '"' && v[^1] == '"') || (v[0] == '\'' && v[^1] == '\'')) ? v[1..^1] : v;

    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.Cyan,
        ["cyan"] = Color.Cyan,
        ["black"] = Color.Black,
        ["blue"] = Color.Blue,
        ["brown"] = Color.FromBytes(0xA5, 0x2A, 0x2A),
        ["darkblue"] = Color.FromBytes(0x00, 0x00, 0xA0),
        ["fuchsia"] = Color.Magenta,
        ["magenta"] = Color.Magenta,
        ["green"] = Color.FromBytes(0x00, 0x80, 0x00),
        ["grey"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["gray"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["lightblue"] = Color.FromBytes(0xAD, 0xD8, 0xE6),
        ["lime"] = Color.Green,
        ["maroon"] = Color.FromBytes(0x80, 0x00, 0x00),
        ["navy"] = Color.FromBytes(0x00, 0x00, 0x80),
        ["olive"] = Color.FromBytes(0x80, 0x80, 0x00),
        ["orange"] = Color.FromBytes(0xFF, 0xA5, 0x00),
        ["purple"] = Color.FromBytes(0x80, 0x00, 0x80),
        ["red"] = Color.Red,
        ["silver"] = Color.FromBytes(0xC0, 0xC0, 0xC0),
        ["teal"] = Color.FromBytes(0x00, 0x80, 0x80),
        ["white"] = Color.White,
        ["yellow"] = Color.FromBytes(0xFF, 0xFF, 0x00),
    };

    /// <summary>A colour name the UI knows or a #RRGGBB / #RRGGBBAA code.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#'))
        {
            return Color.TryParseHtml(value, out color);
        }

        return NamedColors.TryGetValue(value, out color);
    }

    /// <summary>
    /// Which tags take effect: an end tag closes the innermost open tag of its kind, and tags opened
    /// inside that are still open stay text; opening tags left open at the end stay text too.
    /// </summary>
    private static bool[] MatchTags(List<Tag> tags)
    {
        var active = new bool[tags.Count];
        var open = new List<int>();
        for (int i = 0; i < tags.Count; i++)
        {
            var t = tags[i];
            if (!t.Closing)
            {
                open.Add(i);
                continue;
            }

            int match = -1;
            for (int j = open.Count - 1; j >= 0; j--)
            {
                if (tags[open[j]].Kind == t.Kind)
                {
                    match = j;
                    break;
                }
            }

            if (match < 0)
            {
                continue;
            }

            // Tags opened inside and still open (<b><i></b>) can no longer nest properly: they stay text.
            active[open[match]] = true;
            active[i] = true;
            open.RemoveRange(match, open.Count - match);
        }

        return active;
    }
}
