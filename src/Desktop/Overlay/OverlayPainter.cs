/*
 * Paint turns a finished OverlayLayout into raylib calls. It first gets fonts that suit the drawn
 * size, then draws the panel and goes through the lines in list order, handing graph lines to
 * DrawGraph and putting plates down before the text that sits on them. Positions come from the
 * layout, so moving a line is done there. Strings reach raylib as zero-ended UTF-8 arrays. The
 * fonts, their atlas size, the sort buffer and the graph legends are kept between calls, and both
 * painting and Dispose need raylib's window to be open.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Overlay;

/// <summary>
/// Draws a laid-out overlay with raylib, in the renderer's 2D pass after the game's UI: a
/// translucent panel, the lines in their tones, the controls (a button's plate, a number's − and
/// +, the keyboard's focus), and the frame-time graph (update and render stacked per frame against
/// the whole frame, with the 60 fps line). Drawing only: the overlay reads its touches elsewhere.
/// </summary>
internal sealed unsafe class OverlayPainter : IDisposable
{
    private static readonly RlColor Panel = new(12, 14, 22, 226);
    private static readonly RlColor GraphBack = new(0, 0, 0, 110);
    private static readonly RlColor UpdateBar = new(96, 170, 255, 255);
    private static readonly RlColor RenderBar = new(255, 168, 64, 255);
    private static readonly RlColor FrameBar = new(255, 255, 255, 60);
    private static readonly RlColor Guide = new(120, 230, 140, 200);
    private static readonly RlColor ControlPlate = new(255, 255, 255, 22);
    private static readonly RlColor FocusPlate = new(96, 170, 255, 70);
    private static readonly RlColor StepPlate = new(255, 255, 255, 48);
    /// <summary>
    /// An en dash, which raylib can draw only because Codepoints lists it.
    /// </summary>
    private static readonly byte[] MinusGlyph = Utf8("\u2013");
    private static readonly byte[] PlusGlyph = Utf8("+");

    /// <summary>
    /// Scratch space for Percentile95, reused so that sorting allocates nothing per frame; only the
    /// first frames.Count entries mean anything.
    /// </summary>
    private readonly float[] _sorted = new float[FrameTimes.Capacity];
    private static readonly byte[] Label60 = Utf8("16.7 ms");
    private static readonly byte[] LabelUpdate = Utf8("update");
    private static readonly byte[] LabelRender = Utf8("render");
    /// <summary>
    /// Only measured, never drawn: its width is the unit of spacing between the legend's words.
    /// </summary>
    private static readonly byte[] Space = Utf8(" ");
    private readonly Dictionary<int, byte[]> _legends = new();
    private Font _regular;
    private Font _bold;
    private bool _owned;
    /// <summary>
    /// Glyph size the current fonts were loaded at; 0 means none are loaded and makes EnsureFonts
    /// load them.
    /// </summary>
    private int _atlas;

    public void Paint(OverlayLayout layout, FrameTimes frames, float pixelsPerUnit)
    {
        // Must come before any text is drawn, as the font fields are empty until then. A font size
        // of 16 at one pixel per unit asks for glyphs of 24.
        EnsureFonts((int)Math.Clamp(MathF.Round(layout.FontSize * pixelsPerUnit * 1.5f), 16f, 96f));
        var p = layout.Panel;
        Raylib.DrawRectangleRounded(new Rectangle(p.X, p.Y, p.Width, p.Height), 0.03f, 6, Panel);
        // The layout's size is an em, while raylib's is the height of the font's box; without the
        // conversion, drawn text would not match the widths the layout measured.
        float size = layout.FontSize * Engine.UI.UIFonts.RegularMetrics.BoxHeightPerEm;
        foreach (var line in layout.Lines)
        {
            if (line.IsGraph)
            {
                DrawGraph(line, frames, layout.FontSize);
                continue;
            }

            if (line.Control is { } control)
            {
                // Everything that does something shows a plate, so a finger knows where to go.
                bool plate = control.Kind is OverlayControlKind.Button or OverlayControlKind.Toggle || line.Focused;
                if (plate)
                {
                    // The plate reaches 4 units past the line on both sides, the same margin
                    // OverlayLayout.ControlAt accepts, so what looks touchable and what reacts
                    // agree. Change them together.
                    Raylib.DrawRectangleRounded(new Rectangle(line.X - 4f, line.Y + 1f, line.Width + 8f, line.Height - 2f), 0.3f, 4, line.Focused ? FocusPlate : ControlPlate);
                }

                if (line.Minus is { } m && line.Plus is { } p2)
                {
                    Step(m, MinusGlyph, size);
                    Step(p2, PlusGlyph, size);
                }
            }

            var font = line.Bold ? _bold : _regular;
            float y = line.Y + ((line.Height - size) * 0.5f);
            if (line.LabelUtf8 is { } label)
            {
                fixed (byte* text = label)
                {
                    // Labels use the regular font even on a bold line, because the layout measured
                    // and cut them with the regular metrics.
                    Raylib.DrawTextEx(_regular, (sbyte*)text, new Vector2(line.X, y), size, 0f, ColorOf(OverlayTone.Dim));
                }
            }

            fixed (byte* text = line.Utf8)
            {
                Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(line.TextX, y), size, 0f, ColorOf(line.Tone));
            }
        }
    }

    private void Step(Engine.Rect r, byte[] glyph, float size)
    {
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), 0.35f, 4, StepPlate);
        var m = Measure(glyph, size);
        Text(glyph, new Vector2(r.X + ((r.Width - m.X) * 0.5f), r.Y + ((r.Height - m.Y) * 0.5f)), size, ColorOf(OverlayTone.Normal));
    }

    private void DrawGraph(PlacedLine at, FrameTimes frames, float fontSize)
    {
        float gap = MathF.Round(fontSize * 0.25f);
        var r = new Rectangle(at.X, at.Y + gap, at.Width, at.Height - (2 * gap));
        Raylib.DrawRectangleRec(r, GraphBack);

        // At least 33 ms tall, so a steady 60 fps sits at half height; scaled to the usual frames,
        // not the worst, so one hitch (a scene load) does not flatten the rest. Longer bars are cut.
        float top = MathF.Max(33.4f, MathF.Ceiling(Percentile95(frames) * 1.25f / 10f) * 10f);
        // One slot per frame the ring can hold, not per frame held, so bars keep their width while
        // it fills.
        float bar = r.Width / FrameTimes.Capacity;
        // A part-filled ring leaves its empty slots at the left, and the highest index is at the
        // right edge.
        int start = FrameTimes.Capacity - frames.Count;
        for (int i = 0; i < frames.Count; i++)
        {
            var (update, render, frame) = frames[i];
            float x = r.X + ((start + i) * bar);
            float w = MathF.Max(1f, bar - 1f);
            float hf = MathF.Min(r.Height, frame / top * r.Height);
            float hu = MathF.Min(r.Height, update / top * r.Height);
            // Render gets only the height update left over, so the stack stays inside the graph.
            // With a top of 40 ms, update 10 and render 50, update takes a quarter and render is
            // cut to three quarters.
            float hr = MathF.Min(r.Height - hu, render / top * r.Height);
            // The whole frame goes first, so the stacked bars cover it and only the time outside
            // update and render shows above them.
            Raylib.DrawRectangleRec(new Rectangle(x, r.Y + r.Height - hf, w, hf), FrameBar);
            Raylib.DrawRectangleRec(new Rectangle(x, r.Y + r.Height - hu, w, hu), UpdateBar);
            Raylib.DrawRectangleRec(new Rectangle(x, r.Y + r.Height - hu - hr, w, hr), RenderBar);
        }

        float y60 = r.Y + r.Height - (16.7f / top * r.Height);
        Raylib.DrawRectangleRec(new Rectangle(r.X, y60, r.Width, MathF.Max(1f, fontSize * 0.08f)), Guide);
        float small = fontSize * 0.8f * Engine.UI.UIFonts.RegularMetrics.BoxHeightPerEm;
        Text(Label60, new Vector2(r.X + gap, y60 - small), small, Guide);
        // The top is either 33.4 or a multiple of ten from 40 up, so its whole part names one
        // legend and each text is built once.
        if (!_legends.TryGetValue((int)top, out byte[]? rest))
        {
            rest = Utf8($"frame  (top {top:0} ms)");
            _legends[(int)top] = rest;
        }

        float ly = r.Y + (gap * 0.5f);
        float spaceW = Measure(Space, small).X;
        // Works back from the right edge: three words and two gaps of two spaces each, hence four
        // spaces. The steps of lx below must add up to the same.
        float lx = r.X + r.Width - gap - Measure(LabelUpdate, small).X - Measure(LabelRender, small).X - Measure(rest, small).X - (4 * spaceW);
        Text(LabelUpdate, new Vector2(lx, ly), small, UpdateBar);
        lx += Measure(LabelUpdate, small).X + (2 * spaceW);
        Text(LabelRender, new Vector2(lx, ly), small, RenderBar);
        lx += Measure(LabelRender, small).X + (2 * spaceW);
        Text(rest, new Vector2(lx, ly), small, new RlColor(200, 200, 210, 255));
    }

    /// <summary>
    /// The array is one byte longer than the text and starts zeroed, so its last byte is the end
    /// mark raylib looks for: "+" gives 43, 0.
    /// </summary>
    private static byte[] Utf8(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private void Text(byte[] utf8, Vector2 at, float size, RlColor color)
    {
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(_regular, (sbyte*)p, at, size, 0f, color);
        }
    }

    /// <summary>
    /// Uses the same font and zero letter spacing as Text, so centring and right alignment match
    /// what is drawn.
    /// </summary>
    private Vector2 Measure(byte[] utf8, float size)
    {
        fixed (byte* p = utf8)
        {
            return Raylib.MeasureTextEx(_regular, (sbyte*)p, size, 0f);
        }
    }

    private float Percentile95(FrameTimes frames)
    {
        int n = frames.Count;
        if (n == 0)
        {
            return 0f;
        }

        for (int i = 0; i < n; i++)
        {
            var (u, r, f) = frames[i];
            // Takes the larger of the frame and its two parts, so the scale also suits a stack
            // taller than its frame.
            _sorted[i] = MathF.Max(f, u + r);
        }

        Array.Sort(_sorted, 0, n);
        // With 50 frames this is index 47, so the two slowest do not affect the scale.
        return _sorted[Math.Min(n - 1, (int)(n * 0.95f))];
    }

    private static RlColor ColorOf(OverlayTone tone) => tone switch
    {
        OverlayTone.Title => new RlColor(255, 204, 77, 255),
        OverlayTone.Dim => new RlColor(165, 170, 185, 255),
        OverlayTone.Good => new RlColor(120, 226, 140, 255),
        OverlayTone.Warn => new RlColor(255, 190, 90, 255),
        OverlayTone.Bad => new RlColor(255, 120, 110, 255),
        _ => new RlColor(238, 240, 245, 255),
    };

    // Rasterised near the size drawn, so small text stays sharp; again when that size changes much.
    private void EnsureFonts(int atlas)
    {
        // An atlas of 32 serves requests from 24 to 40, and 41 loads again, so small size changes
        // do not reload the fonts.
        if (_atlas != 0 && Math.Abs(atlas - _atlas) <= _atlas / 4)
        {
            return;
        }

        Dispose();
        _atlas = atlas;
        _regular = Load(Engine.UI.UIFonts.Regular, atlas, out bool a);
        _bold = Load(Engine.UI.UIFonts.Bold, atlas, out bool b);
        _owned = a && b;
    }

    private static Font Load(string path, int atlas, out bool owned)
    {
        owned = false;
        if (File.Exists(path))
        {
            var cps = Codepoints();
            var f = Raylib.LoadFontEx(path, atlas, cps, cps.Length);
            if (f.Texture.Id != 0)
            {
                // Must precede the filter: it records the mipmap count in f.Texture, which
                // trilinear filtering depends on.
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                owned = true;
                return f;
            }
        }

        Engine.Debug.LogWarning($"Overlay font '{path}' could not be loaded; the overlay uses raylib's built-in font.");
        return Raylib.GetFontDefault();
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        // Signs the overlay uses beyond ASCII, such as the middle dot in the page footer and the
        // ellipsis of cut lines. A new sign in any text needs its code here.
        list.AddRange([0x00B7, 0x2026, 0x2013, 0x2014, 0x2022]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_atlas != 0 && _owned)
        {
            Raylib.UnloadFont(_regular);
            Raylib.UnloadFont(_bold);
        }

        // Back to the unloaded state, so a second Dispose does nothing and a later Paint loads
        // again.
        _atlas = 0;
        _owned = false;
    }
}
