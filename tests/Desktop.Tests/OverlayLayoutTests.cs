/*
 * Checks OverlayLayout.Build, which turns titled sections of text into positioned lines on a
 * panel, for several screen sizes, notches and window scales. Helpers build the sections through
 * OverlayText, where a tab parts a label from its text; the tests then compare line positions and
 * measured widths with the panel, the columns and the screen. Later tests cover paging, first by
 * asking Build for each page and finally through DevOverlay, whose key handling changes the page
 * and whose Refresh lays it out again.
 */
using Desktop.Overlay;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>The overlay's layout on every device profile and window: readable size, nothing off the panel or the screen.</summary>
public sealed class OverlayLayoutTests
{
    /// <summary>
    /// One section whose first two lines are the hard cases, a value and a label too long for their
    /// columns, followed by the given number of ordinary lines and a graph.
    /// </summary>
    private static List<(string, IReadOnlyList<OverlayLine>)> Sections(int lines)
    {
        var text = new OverlayText();
        text.Line("interstitial\tloaded · 1 loads · sandbox-interstitial-drd-with-a-very-long-unit-name-that-cannot-fit-on-a-phone", OverlayTone.Good);
        text.Line("a label far too long for its column, longer than a third of the panel\tvalue");
        for (int i = 0; i < lines; i++)
        {
            text.Line($"{i} cloud\tlevel_started  level={i}");
        }

        text.Graph();
        return [("Ads", text.Lines.ToList())];
    }

    [Theory]
    [InlineData(1080, 1920, 0, 0.5f)] // phone in its default 540 x 960 window
    [InlineData(1080, 2340, 102, 0.41f)] // tall phone with a notch
    [InlineData(1536, 2048, 0, 0.46875f)] // tablet in a 720 x 960 window
    [InlineData(1080, 1920, 0, 1f)] // phone full screen on a large monitor
    [InlineData(1080, 1920, 0, 0.25f)] // a tiny window
    public void TextIsReadableAndEveryLineStaysOnThePanel(int width, int height, int notch, float scale)
    {
        var layout = OverlayLayout.Build(Sections(20), width, height, notch, scale);

        // Layout sizes are in screen units and scale turns them into window pixels: 1080 units at
        // 0.5 fill a 540 pixel window. At 0.25 the font must therefore be four times the smallest
        // pixel size to stay readable.
        float pixels = layout.FontSize * scale;
        Assert.InRange(pixels, OverlayLayout.MinTextPixels, OverlayLayout.MaxTextPixels);
        var p = layout.Panel;
        // The top edge is held against the notch, not zero, so nothing hides behind it.
        Assert.True(p.X >= 0 && p.Y >= notch && p.X + p.Width <= width && p.Y + p.Height <= height, $"panel {p} leaves the screen");
        foreach (var line in layout.Lines)
        {
            Assert.True(line.Y >= p.Y && line.Y + line.Height <= p.Y + p.Height, $"'{line.Text}' is outside the panel");
            // Width has to be measured with the metrics of the line's own weight, or a bold
            // title's right edge would be wrong.
            float right = line.TextX + OverlayLayout.Measure(line.Text, layout.FontSize, line.Bold ? UIFonts.BoldMetrics : UIFonts.RegularMetrics);
            Assert.True(right <= p.X + p.Width, $"'{line.Text}' runs past the panel");
            if (line.Label is { } label)
            {
                // Label and text share a row, so the label, starting at X, must end before TextX.
                Assert.True(line.X + OverlayLayout.Measure(label, layout.FontSize, UIFonts.RegularMetrics) < line.TextX, $"label '{label}' runs into its text");
            }
        }

        Assert.EndsWith("\u2026", layout.Lines[1].Text, StringComparison.Ordinal);
        Assert.StartsWith("loaded · 1 loads", layout.Lines[1].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void LinesThatDoNotFitBelowTheScreenAreLeftOutAndTheLabelsLineUp()
    {
        var few = OverlayLayout.Build(Sections(5), 1080, 1920, 0, 0.5f);
        var many = OverlayLayout.Build(Sections(400), 1080, 1920, 0, 0.5f);

        // One title, the two long lines, five ordinary ones and the graph make 9.
        Assert.Equal(1 + 2 + 5 + 1, few.Lines.Count);
        Assert.True(few.Lines[^1].IsGraph);
        Assert.True(many.Lines.Count < 400);
        Assert.True(many.Panel.Y + many.Panel.Height <= 1920);
        // One distinct TextX means that the labelled lines share a single text column, whatever
        // the length of their labels.
        Assert.Single(many.Lines.Where(l => l.Label is not null).Select(l => l.TextX).Distinct());
    }

    // Sections of the sizes the overlay writes: titles A..G with that many lines each.
    private static List<(string, IReadOnlyList<OverlayLine>)> Many(params int[] lines)
    {
        var sections = new List<(string, IReadOnlyList<OverlayLine>)>();
        for (int s = 0; s < lines.Length; s++)
        {
            var text = new OverlayText();
            for (int i = 0; i < lines[s]; i++)
            {
                text.Line($"row {i}\tvalue {i}");
            }

            // Titles follow the index, so the third section, s = 2, is "C"; the paging tests use
            // them to tell which sections a page holds.
            sections.Add((((char)('A' + s)).ToString(), text.Lines.ToList()));
        }

        return sections;
    }

    [Theory]
    [InlineData(1080, 1920, 0, 0.5f)] // phone
    [InlineData(1080, 2340, 102, 0.41f)] // tall phone
    [InlineData(1536, 2048, 0, 0.46875f)] // tablet
    public void WhatDoesNotFitTheUpperPartGoesOnPagesThatTakeTurns(int width, int height, int notch, float scale)
    {
        // 40 rows under 7 titles, more than the upper part of these screens takes.
        var sections = Many(3, 2, 4, 4, 8, 5, 14);
        var first = OverlayLayout.Build(sections, width, height, notch, scale);
        Assert.True(first.PageCount > 1, "everything fit on one page");

        var seen = new List<string>();
        for (int page = 0; page < first.PageCount; page++)
        {
            var layout = OverlayLayout.Build(sections, width, height, notch, scale, page);
            Assert.Equal(page, layout.Page);
            // The limit is the page's share of the height below the notch, with one line height of
            // tolerance.
            Assert.True(layout.Panel.Y + layout.Panel.Height <= notch + ((height - notch) * OverlayLayout.PageShare) + layout.LineHeight, $"page {page} reaches {layout.Panel.Y + layout.Panel.Height} of {height}");
            Assert.Equal($"page {page + 1} of {first.PageCount} · F4 next page", layout.Lines[^1].Text);
            seen.AddRange(layout.Lines.Where(l => l.Bold).Select(l => l.Text));

            // Sections are never split across pages.
            foreach (var title in layout.Lines.Where(l => l.Bold))
            {
                int rows = sections.Single(x => x.Item1 == title.Text).Item2.Count;
                // Counts the labelled rows in the title's column, from just below it down to its
                // row count times the line height; half a unit absorbs rounding. A section cut by
                // a page break would come out short.
                Assert.Equal(rows, layout.Lines.Count(l => !l.Bold && l.X == title.X && l.Y > title.Y && l.Y <= title.Y + (rows * layout.LineHeight) + 0.5f && l.Label is not null));
            }
        }

        // Reading the pages in order must give each title once, so no section is lost, repeated or
        // moved.
        Assert.Equal(["A", "B", "C", "D", "E", "F", "G"], seen);
        // An index one past the last page gives page 0, which lets a caller count up without
        // knowing the number of pages.
        Assert.Equal(0, OverlayLayout.Build(sections, width, height, notch, scale, first.PageCount).Page);
    }

    [Fact]
    public void AWideScreenPutsSectionsSideBySideAndATallWindowNeedsNoPages()
    {
        var sections = Many(3, 2, 4, 4, 8, 5, 14);
        var wide = OverlayLayout.Build(sections, 1920, 1080, 0, 1f);
        Assert.True(wide.Columns > 1);
        Assert.Equal(1, wide.PageCount);
        var lefts = wide.Lines.Where(l => l.Bold).Select(l => l.X).Distinct().Order().ToList();
        // Fewer distinct left edges than columns are allowed, since a column may stay empty, but
        // two are needed to prove that sections stand side by side.
        Assert.InRange(lefts.Count, 2, wide.Columns);
        foreach (var line in wide.Lines)
        {
            float right = line.TextX + OverlayLayout.Measure(line.Text, wide.FontSize, line.Bold ? UIFonts.BoldMetrics : UIFonts.RegularMetrics);
            // The next column starts at the first left edge beyond this line; in the last column
            // there is none, and the maximum value lets the check pass.
            float next = lefts.FirstOrDefault(x => x > line.X, float.MaxValue);
            Assert.True(right < next, $"'{line.Text}' runs into the next column");
        }

        var few = OverlayLayout.Build(Many(3, 2), 1080, 1920, 0, 0.5f);
        Assert.Equal(1, few.PageCount);
        Assert.DoesNotContain(few.Lines, l => l.Text.StartsWith("page ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A lone line without a label needs no text column and moves up beside its title, saving a
    /// row. "Remote" also has one line, but its label sends it to the row below.
    /// </summary>
    [Fact]
    public void ASectionOfOnePlainLineSharesItsTitlesRow()
    {
        var plain = new OverlayText();
        plain.Line("no ad adapter in this scene", OverlayTone.Dim);
        var labelled = new OverlayText();
        labelled.Line("store\tempty");
        var layout = OverlayLayout.Build([("Ads", plain.Lines), ("Remote", labelled.Lines)], 1080, 1920, 0, 0.5f);

        var (title, text) = (layout.Lines[0], layout.Lines[1]);
        Assert.Equal(("Ads", "no ad adapter in this scene"), (title.Text, text.Text));
        Assert.Equal(title.Y, text.Y);
        Assert.True(title.X + OverlayLayout.Measure("Ads", layout.FontSize, UIFonts.BoldMetrics) < text.TextX, "the line runs into its title");
        Assert.Equal(OverlayTone.Dim, text.Tone);

        // A labelled line keeps a row of its own under the title.
        Assert.Equal("Remote", layout.Lines[2].Text);
        Assert.True(layout.Lines[3].Y > layout.Lines[2].Y);
    }

    private sealed class Rows(string title, int rows) : IOverlaySection
    {
        public string Title => title;

        public void Write(OverlayText text)
        {
            for (int i = 0; i < rows; i++)
            {
                text.Line($"row {i}\tvalue");
            }
        }
    }

    [Fact]
    public void TheNextPageKeyTurnsThePagesWhileTheOverlayIsOpenAndWrapsAround()
    {
        using var overlay = new DevOverlay([new Rows("A", 20), new Rows("B", 20), new Rows("C", 20)]);
        // Turning the page while the overlay is hidden must have no effect, so the first page is
        // shown on opening.
        overlay.NextPage();
        Assert.Equal(0, overlay.Page);

        overlay.Visible = true;
        // A section of 20 rows and its title fill a page here, so three sections make three pages.
        // This call also builds the Layout that the loop reads.
        Assert.Equal(3, overlay.Refresh(1080, 1920, 0, 0.5f).PageCount);
        var pages = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            pages.Add(overlay.Layout!.Lines[0].Text);
            overlay.NextPage();
            // NextPage alone leaves the old Layout in place; the refresh builds the one the next
            // pass reads. The fourth pass shows the wrap from "C" to "A".
            overlay.Refresh(1080, 1920, 0, 0.5f);
        }

        Assert.Equal(["A", "B", "C", "A"], pages);
    }
}
