using Engine.UI;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Builds a UI face's glyph atlas: every character of <see cref="UIFonts.AtlasCodepoints"/>, each
/// rasterised from the face that has it, the main face or its companion (Cyrillic), into one raylib
/// font, so a text mixing both is drawn in one call and never shows a box for a letter the main face
/// lacks. The companion's glyphs are scaled to the same em and moved onto the main face's baseline.
/// </summary>
internal static unsafe class FontAtlas
{
    // raylib's own padding around each glyph of a TTF atlas.
    private const int Padding = 4;

    /// <summary>The face at <paramref name="size"/> pixels of line height, or raylib's built-in font when the file does not load.</summary>
    public static (Font Font, bool Owned) Load(string path, int size)
    {
        var codepoints = UIFonts.AtlasCodepoints();
        if (File.Exists(path))
        {
            var font = Merged(path, UIFonts.CompanionOf(path), codepoints, size) ?? Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (font.Texture.Id != 0)
            {
                GiveBlanksTheirAdvance(font, path);
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
        }

        Engine.Debug.LogWarning($"UI font '{path}' could not be loaded; text uses raylib's built-in font.");
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>The merged atlas, or null when there is no companion or nothing to take from it (the caller loads the face alone).</summary>
    private static Font? Merged(string path, string? companionPath, int[] codepoints, int size)
    {
        if (companionPath is null || !File.Exists(companionPath))
        {
            return null;
        }

        FontMetrics face, companion;
        try
        {
            face = FontMetrics.Load(path);
            companion = FontMetrics.Load(companionPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Engine.Debug.LogWarning($"UI font '{companionPath}' is left out of the atlas: {e.Message}");
            return null;
        }

        // A character neither face has stays with the main face, which draws its missing glyph.
        var own = codepoints.Where(c => face.HasOwnGlyph(c) || !companion.HasOwnGlyph(c)).ToArray();
        var borrowed = codepoints.Where(c => !face.HasOwnGlyph(c) && companion.HasOwnGlyph(c)).ToArray();
        if (borrowed.Length == 0)
        {
            return null;
        }

        // raylib sizes a face by its ascent-to-descent height; the same em needs the companion at its own height.
        int companionSize = (int)MathF.Round(size * companion.BoxHeightPerEm / face.BoxHeightPerEm);
        var a = LoadGlyphs(path, size, own);
        var b = LoadGlyphs(companionPath, companionSize, borrowed);
        if (a is null || b is null)
        {
            Free(a, own.Length);
            Free(b, borrowed.Length);
            return null;
        }

        // raylib measures a glyph's top from its own face's ascent line: line the baselines up.
        int shift = AscentPixels(face, size) - AscentPixels(companion, companionSize);
        int count = own.Length + borrowed.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        int n = 0;
        int ia = 0, ib = 0;
        while (ia < own.Length || ib < borrowed.Length)
        {
            // Kept in character order, as a single face's atlas is.
            if (ib >= borrowed.Length || (ia < own.Length && own[ia] < borrowed[ib]))
            {
                glyphs[n++] = a[ia++];
            }
            else
            {
                var g = b[ib++];
                g.OffsetY += shift;
                glyphs[n++] = g;
            }
        }

        // The images now belong to the merged array; only the two source arrays go.
        Raylib.MemFree(a);
        Raylib.MemFree(b);

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };

        // As raylib does for a loaded TTF: each glyph keeps its piece of the atlas as its image.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>
    /// raylib measures only the space of the blank glyphs: a no-break space (French puts one before
    /// "!") would be drawn with no width, and the text would not sit where it was laid out. Each
    /// blank glyph takes the advance the layout measures.
    /// </summary>
    private static void GiveBlanksTheirAdvance(Font font, string path)
    {
        var metrics = path == UIFonts.Regular ? UIFonts.RegularMetrics : path == UIFonts.Bold ? UIFonts.BoldMetrics : null;
        if (metrics is null)
        {
            return;
        }

        float em = font.BaseSize / metrics.BoxHeightPerEm;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var g = ref font.Glyphs[i];
            if (g.AdvanceX == 0 && g.Value is > 32 and <= char.MaxValue)
            {
                g.AdvanceX = (int)MathF.Round(metrics.Advance((char)g.Value) * em);
            }
        }
    }

    private static GlyphInfo* LoadGlyphs(string path, int size, int[] codepoints)
    {
        var data = File.ReadAllBytes(path);
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            return Raylib.LoadFontData(bytes, data.Length, size, cps, codepoints.Length, FontType.Default);
        }
    }

    private static void Free(GlyphInfo* glyphs, int count)
    {
        if (glyphs is not null)
        {
            Raylib.UnloadFontData(glyphs, count);
        }
    }

    // raylib's own rounding: the ascent at the face's scale for that pixel height, truncated.
    private static int AscentPixels(FontMetrics m, int size) => (int)(m.Ascender * (size / (float)(m.Ascender - m.Descender)));
}
