using Desktop.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The UI's glyph atlas as the renderer loads it, in a hidden window of its own.</summary>
public sealed class FontAtlasTests
{
    [WindowFact]
    public void EveryLetterTheFacesHaveIsInTheAtlasWithItsWidthAndOnOneBaseline()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "font atlas");
        try
        {
            foreach (bool bold in new[] { false, true })
            {
                var metrics = UIFonts.MetricsFor(bold);
                var (font, owned) = FontAtlas.Load(bold ? UIFonts.Bold : UIFonts.Regular, 96);
                Assert.True(owned);
                try
                {
                    var faults = new List<string>();
                    foreach (int c in UIFonts.AtlasCodepoints().Where(metrics.HasGlyph))
                    {
                        var glyph = Raylib.GetGlyphInfo(font, c);
                        if (glyph.Value != c)
                        {
                            faults.Add($"U+{c:X4} is not in the atlas");
                        }
                        else if (glyph.AdvanceX == 0 && metrics.Advance((char)c) > 0.05f)
                        {
                            // A blank glyph (the no-break space) drawn with no width would shift the line.
                            faults.Add($"U+{c:X4} has no width");
                        }
                    }

                    Assert.True(faults.Count == 0, string.Join(", ", faults));

                    // Latin H from the main face and Cyrillic Н from the companion stand on the same line.
                    var latin = Raylib.GetGlyphInfo(font, 'H');
                    var cyrillic = Raylib.GetGlyphInfo(font, 'Н');
                    Assert.InRange((cyrillic.OffsetY + cyrillic.Image.Height) - (latin.OffsetY + latin.Image.Height), -2, 2);
                }
                finally
                {
                    Raylib.UnloadFont(font);
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
