using Desktop.Overlay;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>The overlay's layout on every device profile and window: readable size, nothing off the panel or the screen.</summary>
public sealed class OverlayLayoutTests
{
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

        float pixels = layout.FontSize * scale;
        Assert.InRange(pixels, OverlayLayout.MinTextPixels, OverlayLayout.MaxTextPixels);
        var p = layout.Panel;
        Assert.True(p.X >= 0 && p.Y >= notch && p.X + p.Width <= width && p.Y + p.Height <= height, $"panel {p} leaves the screen");
        foreach (var line in layout.Lines)
        {
            Assert.True(line.Y >= p.Y && line.Y + line.Height <= p.Y + p.Height, $"'{line.Text}' is outside the panel");
            float right = line.TextX + OverlayLayout.Measure(line.Text, layout.FontSize, line.Bold ? UIFonts.BoldMetrics : UIFonts.RegularMetrics);
            Assert.True(right <= p.X + p.Width, $"'{line.Text}' runs past the panel");
            if (line.Label is { } label)
            {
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

        Assert.Equal(1 + 2 + 5 + 1, few.Lines.Count);
        Assert.True(few.Lines[^1].IsGraph);
        Assert.True(many.Lines.Count < 400);
        Assert.True(many.Panel.Y + many.Panel.Height <= 1920);
        Assert.Single(many.Lines.Where(l => l.Label is not null).Select(l => l.TextX).Distinct());
    }
}
