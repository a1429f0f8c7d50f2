/*
 * Draws 3D text as glyph quads from a font that is loaded on first use. The first Draw sets the
 * render state and picks the text's right and up vectors, then hands over to the second, which
 * measures every line before emitting any glyph, because alignment needs the widest line. Changing
 * FontPath unloads the font, and the next read of Font loads the new one. _ownsFont records
 * whether the font is ours to free and also decides the glyph spacing.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Lays out <see cref="TextMesh"/> text with a raylib font and emits one textured quad per glyph in
/// world space, with the UI's bold face (raylib's built-in font when that file is missing).
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    private const int RlQuads = 0x0007;

    private readonly List<float> _lineWidths = new();
    private Font _font;
    private bool _loaded;
    private bool _ownsFont;
    private string? _fontPath;

    public string? FontPath
    {
        get => _fontPath;
        set
        {
            if (_fontPath == value)
            {
                return;
            }

            _fontPath = value;
            // Frees the old font at once, so a Font value fetched earlier must not be used after
            // the path changes.
            Unload();
        }
    }

    /// <summary>The font for 3D text: the configured TTF, else the UI's bold face, else raylib's own.</summary>
    public Font Font
    {
        get
        {
            if (!_loaded)
            {
                // Stays set when the built-in font is returned, so a missing file is not looked
                // for again until FontPath changes.
                _loaded = true;
                (_font, _ownsFont) = UiPainter.LoadFont(_fontPath ?? Engine.UI.UIFonts.Bold);
            }

            return _font;
        }
    }

    /// <summary>Draws a 3D text: facing the camera (scaled by its transform), or in its transform's plane.</summary>
    public void Draw(TextMesh tm, DrawContext ctx)
    {
        ctx.Blend(5, 10, false);
        ctx.Culling(false);
        var t = tm.Transform;
        Vector3 right, up;
        if (tm.FaceCamera)
        {
            // Facing the camera ignores the transform's rotation and keeps its X and Y scale.
            var scale = t.LossyScale;
            right = ctx.CameraRight * scale.X;
            up = ctx.CameraUp * scale.Y;
        }
        else
        {
            right = t.TransformVector(Vector3.UnitX);
            up = t.TransformVector(Vector3.UnitY);
        }

        Draw(tm, t.Position, right, up);
        // Flushes while this blending, culling and font texture still apply to the batched glyphs.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Places the anchor point at origin; right and up are the world vectors for one unit of text
    /// space. Blending, culling and the final flush are left to the caller.
    /// </summary>
    public void Draw(TextMesh tm, Vector3 origin, Vector3 right, Vector3 up)
    {
        var font = Font;
        string text = tm.Text;
        float baseSize = font.BaseSize;
        // World units per font pixel: a line height of 0.48 with a base size of 96 gives 0.005, so
        // a 50-pixel advance moves the pen 0.25.
        float scale = tm.LineHeight / baseSize;
        float lineStep = tm.LineHeight * tm.LineSpacing;

        _lineWidths.Clear();
        float width = 0f, maxWidth = 0f;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                _lineWidths.Add(width);
                maxWidth = MathF.Max(maxWidth, width);
                width = 0f;
                continue;
            }

            width += Advance(font, ch) * scale;
        }

        // The last line has no newline to close it. Adding it here leaves one width per line, even
        // for empty text, so the lookups by line below stay in range.
        _lineWidths.Add(width);
        maxWidth = MathF.Max(maxWidth, width);
        // Three lines of height 1 with spacing 1.2 make 1 + 2 * 1.2 = 3.4.
        float blockHeight = tm.LineHeight + (lineStep * (_lineWidths.Count - 1));

        var pivot = TextMesh.AnchorPivot(tm.Anchor);
        float left = -pivot.X * maxWidth;
        // The block hangs down from top: a pivot Y of 0 puts its upper edge at the origin, 1 its
        // lower edge.
        float top = pivot.Y * blockHeight;
        float align = tm.Alignment switch { TextAlignment.Center => 0.5f, TextAlignment.Right => 1f, _ => 0f };

        var c = tm.Color;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.CheckRenderBatchLimit(text.Length * 4);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));
        int line = 0;
        // In a block 4 wide, a centred line of width 3 starts 0.5 in from the left.
        float pen = left + ((maxWidth - _lineWidths[0]) * align);
        float lineTop = top;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                line++;
                lineTop -= lineStep;
                pen = left + ((maxWidth - _lineWidths[line]) * align);
                continue;
            }

            int gi = Raylib.GetGlyphIndex(font, ch);
            var rec = font.Recs[gi];
            var glyph = font.Glyphs[gi];
            // Spaces and empty glyphs emit no quad but still move the pen below.
            if (ch != ' ' && rec.Width > 0)
            {
                // Quad and texture coordinates grow by the same padding, so the glyph keeps its
                // size and its soft edge is not cut: a 40-pixel glyph with padding 4 gets a quad
                // 48 pixels wide, starting 4 further left.
                float x0 = pen + ((glyph.OffsetX - pad) * scale);
                float y0 = lineTop - ((glyph.OffsetY - pad) * scale);
                float x1 = x0 + ((rec.Width + (2 * pad)) * scale);
                float y1 = y0 - ((rec.Height + (2 * pad)) * scale);
                float u0 = (rec.X - pad) / texW, u1 = (rec.X + rec.Width + pad) / texW;
                float v0 = (rec.Y - pad) / texH, v1 = (rec.Y + rec.Height + pad) / texH;
                // Corners run from bottom left to bottom right, top right and top left; v1 is at
                // the bottom because atlas rows count downwards.
                Emit(origin + (right * x0) + (up * y1), u0, v1);
                Emit(origin + (right * x1) + (up * y1), u1, v1);
                Emit(origin + (right * x1) + (up * y0), u1, v0);
                Emit(origin + (right * x0) + (up * y0), u0, v0);
                if (tm.Bold)
                {
                    // Fake bold: the same glyph nudged sideways.
                    var nudge = right * (0.04f * tm.LineHeight);
                    Emit(origin + nudge + (right * x0) + (up * y1), u0, v1);
                    Emit(origin + nudge + (right * x1) + (up * y1), u1, v1);
                    Emit(origin + nudge + (right * x1) + (up * y0), u1, v0);
                    Emit(origin + nudge + (right * x0) + (up * y0), u0, v0);
                }
            }

            pen += Advance(font, ch) * scale;
        }

        Rlgl.End();
    }

    // raylib's own bitmap font needs a pixel between glyphs; TTF advances already include it.
    private float Spacing => _ownsFont ? 0f : 1f;

    /// <summary>
    /// Pen advance in font pixels, which callers scale. Measuring and drawing both use it, so line
    /// widths match what is drawn.
    /// </summary>
    private float Advance(Font font, char ch)
    {
        int gi = Raylib.GetGlyphIndex(font, ch);
        var g = font.Glyphs[gi];
        // Glyphs in raylib's built-in font carry no advance, so their width is used: 5 pixels plus
        // 1 of spacing gives 6.
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width;

        return adv + Spacing;
    }

    private static void Emit(Vector3 p, float u, float v)
    {
        // Must precede the vertex, which takes the texture coordinate current at that moment.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void Unload()
    {
        // raylib's built-in font belongs to raylib and is not freed here. Clearing both flags
        // afterwards makes a second call harmless.
        if (_loaded && _ownsFont)
        {
            Raylib.UnloadFont(_font);
        }

        _loaded = false;
        _ownsFont = false;
    }

    public void Dispose() => Unload();
}
