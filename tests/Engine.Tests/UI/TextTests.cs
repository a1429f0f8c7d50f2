/*
 * Checks text from the font tables up to the placed runs: glyph widths, the companion face for
 * letters the main face lacks, best fit, wrapping, line spacing and rich text tags. The layout
 * tests make a label with MakeText, set its properties and read Runs or UsedFontSize, mostly
 * without running a frame, so those must be worked out when read. Expected widths come from the
 * same FontMetrics the text uses; the tests therefore check how the layout applies the metrics,
 * and the first tests check the metrics themselves.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextTests : UIFixture
{
    /// <summary>
    /// The label is centred on a canvas of its own. Width and height are in canvas units and limit
    /// wrapping and best fit.
    /// </summary>
    private static Text MakeText(string content, float width, float height)
    {
        var canvas = MakeCanvas();
        var rt = Box("label", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(width, height));
        var text = rt.SceneObject.AddComponent<Text>();
        text.text = content;
        return text;
    }

    [Fact]
    public void FontTablesGiveRealProportionalAdvances()
    {
        var m = UIFonts.RegularMetrics;
        Assert.NotEqual("fallback", m.Name);
        Assert.True(File.Exists(UIFonts.Bold) && File.Exists(UIFonts.Licence));
        Assert.True(m.Advance('W') > 2f * m.Advance('i'));
        Assert.True(UIFonts.BoldMetrics.MeasureWidth("Upgrade", 40) > m.MeasureWidth("Upgrade", 40));
        // Width must grow in strict proportion to size, with no rounding to whole pixels at either
        // size.
        Assert.Equal(2f * m.MeasureWidth("Lv. 12", 30), m.MeasureWidth("Lv. 12", 60), 3);
    }

    [Fact]
    public void CyrillicIsMeasuredWithTheCompanionFaceTheAtlasTakesItFrom()
    {
        foreach (bool bold in new[] { false, true })
        {
            var m = UIFonts.MetricsFor(bold);
            var companion = m.Companion!;
            Assert.True(File.Exists(UIFonts.CompanionLicence));
            Assert.False(m.HasOwnGlyph('Ж'));
            // HasGlyph also counts the companion face while HasOwnGlyph looks at the main face
            // alone. The last character is in neither, so below it stands for the width of a
            // missing glyph.
            Assert.True(m.HasGlyph('Ж') && m.HasOwnGlyph('Ğ') && !m.HasGlyph('日'));

            // A letter of the companion's takes its width there, not the main face's missing glyph's.
            Assert.Equal(companion.Advance('Ж'), m.Advance('Ж'));
            Assert.NotEqual(m.Advance('日'), m.Advance('Ж'));
            Assert.Equal(m.Advance('L') + m.Advance('Ж'), m.MeasureWidth("LЖ", 1f), 4);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(200)]
    public void TruncatedOrForeignFontFileIsRejectedWithAClearError(int keepBytes)
    {
        var bytes = File.ReadAllBytes(UIFonts.Regular);
        // Min keeps AsSpan from throwing if the font is shorter than the requested cut.
        var cut = bytes.AsSpan(0, Math.Min(keepBytes, bytes.Length)).ToArray();
        // Throws accepts this exact type only, so an index error from reading past the end of the
        // data would fail the test.
        Assert.Throws<InvalidDataException>(() => FontMetrics.Parse(cut, "cut"));
    }

    [Theory]
    [InlineData("Upgrade speed", 300f, 60f, HorizontalWrapMode.Overflow)]
    [InlineData("Upgrade speed", 300f, 200f, HorizontalWrapMode.Wrap)]
    [InlineData("Lv. 12", 500f, 80f, HorizontalWrapMode.Wrap)]
    public void BestFitPicksTheLargestSizeThatFits(string content, float width, float height, HorizontalWrapMode wrap)
    {
        var text = MakeText(content, width, height);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        text.ResizeTextMaxSize = 300;
        text.HorizontalOverflow = wrap;
        var m = UIFonts.RegularMetrics;

        int size = text.UsedFontSize;

        // Both limits, 10 and 300, are left out on purpose: a size held at a limit would say
        // nothing about whether the next one fits.
        Assert.InRange(size, 11, 299);
        Assert.True(Fits(size), $"size {size} does not fit");
        Assert.False(Fits(size + 1), $"size {size + 1} also fits");

        bool Fits(int s)
        {
            float line = m.LineHeightPerEm * s;
            if (m.MeasureWidth(content, s) <= width && line <= height)
            {
                return true;
            }

            // Wrapped on its words: each word on its own line must fit.
            if (wrap != HorizontalWrapMode.Wrap)
            {
                return false;
            }

            // This is enough because each content has two words: they share a line, which was
            // tried above, or take one each. Content with three words would also need the mixed
            // breaks.
            var words = content.Split(' ');
            return words.All(w => m.MeasureWidth(w, s) <= width) && words.Length * line <= height;
        }
    }

    [Fact]
    public void WrappedLinesStayInsideTheRectangleAndAlignToTheCentre()
    {
        var text = MakeText("Collect every bullet before the timer runs out", 400f, 600f);
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        Host.Step();

        var runs = text.Runs;
        Assert.True(runs.Count >= 3);
        Assert.All(runs, r => Assert.True(r.Rect.X >= -0.01f && r.Rect.XMax <= 400.01f, $"run '{r.Text}' at {r.Rect}"));
        // Run rectangles are measured from the label's lower-left corner, so the middle of the 400
        // unit width is 200, and the block's middle below is 300 of 600.
        Assert.All(runs, r => Assert.Equal(200f, r.Rect.Center.X, 0));
        float top = runs.Max(r => r.Rect.YMax), bottom = runs.Min(r => r.Rect.YMin);
        Assert.Equal(300f, (top + bottom) / 2f, 0);
        // Spaces are left out because a break may swallow one; every other character must appear
        // once and in order.
        Assert.Equal(string.Concat(runs.Select(r => r.Text)).Replace(" ", ""), text.text.Replace(" ", ""));
    }

    [Fact]
    public void LineSpacingScalesTheDistanceBetweenLines()
    {
        var text = MakeText("one\ntwo", 400f, 400f);
        text.FontSize = 50;
        // Y grows upward, so the first line has the larger Y and the difference is positive.
        float normal = text.Runs[0].Rect.Y - text.Runs[1].Rect.Y;
        text.LineSpacing = 0.85f;
        float tight = text.Runs[0].Rect.Y - text.Runs[1].Rect.Y;

        Assert.Equal(UIFonts.RegularMetrics.LineHeightPerEm * 50f, normal, 2);
        Assert.Equal(normal * 0.85f, tight, 2);
    }

    /// <summary>
    /// Each row holds the markup, the text shown, and the expected spans as "text|style" joined by
    /// semicolons. Unknown tags, bad colours and tags without a partner stay visible as typed. In
    /// "&lt;b&gt;a&lt;i&gt;b&lt;/b&gt;" the unclosed italic tag is shown as text and the bold still
    /// covers all of it.
    /// </summary>
    public static TheoryData<string, string, string> Markup => new()
    {
        { "<b>Lv.</b> 3", "Lv. 3", "Lv.|b; 3|" },
        { "<color=red>Ad</color> not ready", "Ad not ready", "Ad|#FF0000FF; not ready|" },
        { "<color=#00FF0080>go</color>", "go", "go|#00FF0080" },
        { "<i>a<b>b</b></i>c", "abc", "a|i;b|bi;c|" },
        { "<size=20>x</size>y", "xy", "x|s20;y|" },
        { "<u>under</u>", "<u>under</u>", "<u>under</u>|" },
        { "<b>open", "<b>open", "<b>open|" },
        { "a</b>", "a</b>", "a</b>|" },
        { "<color=nope>x</color>", "<color=nope>x</color>", "<color=nope>x</color>|" },
        { "<b>a<i>b</b>", "a<i>b", "a<i>b|b" },
        { "1 < 2 > 0", "1 < 2 > 0", "1 < 2 > 0|" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void RichTextAppliesKnownTagsAndShowsTheRestAsText(string markup, string visible, string spans)
    {
        var (shown, parsed) = RichText.Parse(markup);

        Assert.Equal(visible, shown);
        Assert.Equal(spans, string.Join(";", parsed.Select(Describe)));

        string Describe(TextSpan s)
        {
            var st = s.Style;
            // The style is written in a fixed order, colour, size, bold, italic, whatever the
            // nesting: bold inside italic still reads "bi".
            string tags = (st.Color is { } c ? $"#{Hex(c)}" : "") + (st.Size is { } z ? $"s{z}" : "") + (st.Bold ? "b" : "") + (st.Italic ? "i" : "");
            // Start and Length count in the shown text, not in the markup, so a span that still
            // counted tag characters would cut out the wrong piece.
            return shown.Substring(s.Start, s.Length) + "|" + tags;
        }

        // Rounding matters: 80 hex is 128, and 128 / 255 x 255 may land just under 128 in floats,
        // which a plain cast would turn into 7F.
        static string Hex(Color c) => $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";
    }

    [Fact]
    public void BoldRunIsMeasuredWithTheBoldFace()
    {
        var text = MakeText("<b>Max</b> Max", 1000f, 200f);
        text.FontSize = 60;
        var runs = text.Runs;

        Assert.Equal(2, runs.Count);
        Assert.True(runs[0].Bold && !runs[1].Bold);
        Assert.Equal(UIFonts.BoldMetrics.MeasureWidth("Max", 60), runs[0].Rect.Width, 2);
        // The first run is exactly as wide as "Max" and the second starts where it ends, so the
        // space between the words belongs to the regular run.
        Assert.Equal(runs[0].Rect.XMax, runs[1].Rect.X, 3);
    }
}
