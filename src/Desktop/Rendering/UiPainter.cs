using System.Numerics;
using Engine;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// Paints the UI draw list over the cameras' image: rectangles, rounded rectangles, circles and
/// sprites (with their fills), icons and text with the UI's own TTF faces, so drawn text matches the
/// measured layout. Coordinates arrive in device pixels from the lower left and are drawn into the
/// device image with raylib's 2D calls (y down).
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    private const int AtlasSize = 96;
    private const int FanSegments = 48;

    private readonly UIDrawList _list = new();
    private readonly GpuCache _cache;
    private readonly Vector2[] _fan = new Vector2[FanSegments + 2];

    // Each text is turned into UTF-8 in this one buffer as it is drawn: a text drawn for the first
    // time (a counter's new value) makes no copy of its own, and raylib's string overloads would
    // allocate for every draw.
    private byte[] _utf8 = new byte[256];
    private Font _regular;
    private Font _bold;
    private bool _fontsLoaded;
    private bool _ownRegular;
    private bool _ownBold;
    private float _screenHeight;
    private float _px = 1f;

    public UiPainter(GpuCache cache) => _cache = cache;

    public int LastCommandCount { get; private set; }

    /// <summary>Paints the list; <paramref name="pixelScale"/> is image pixels per device pixel (for clip rectangles).</summary>
    public void Paint(float pixelScale)
    {
        var ui = World.Current.TryGetSystem<UISystem>();
        if (ui is null)
        {
            LastCommandCount = 0;
            return;
        }

        _list.Clear();
        ui.BuildDrawList(_list);
        LastCommandCount = _list.Count;
        if (_list.Count == 0)
        {
            return;
        }

        EnsureFonts();
        _screenHeight = Screen.Height;
        _px = MathF.Max(0.1f, pixelScale);

        // Shapes come in either winding; nothing here is seen from behind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool clipping = false;
        Engine.Rect clip = default;
        foreach (ref readonly var cmd in _list.AsSpan())
        {
            if (cmd.HasClip != clipping || (cmd.HasClip && cmd.Clip != clip))
            {
                Rlgl.DrawRenderBatchActive();
                if (cmd.HasClip)
                {
                    // Clip rectangles are device pixels from the lower left, as the image's own rows are.
                    Rlgl.EnableScissorTest();
                    Scissor(cmd.Clip);
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }

                clipping = cmd.HasClip;
                clip = cmd.Clip;
            }

            try
            {
                PaintOne(cmd);
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void PaintOne(in UIDrawCommand cmd)
    {
        if (cmd.Color.A <= 0f || cmd.Rect.Width <= 0f || cmd.Rect.Height <= 0f)
        {
            return;
        }

        // Work around the rectangle's centre so rotation turns about it; y grows downwards here.
        var r = cmd.Rect;
        var centre = new Vector2(r.X + (r.Width * 0.5f), _screenHeight - (r.Y + (r.Height * 0.5f)));
        bool rotated = cmd.Rotation != 0f;
        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0);
            Rlgl.Rotatef(-cmd.Rotation, 0, 0, 1);
            Rlgl.Translatef(-centre.X, -centre.Y, 0);
        }

        var color = ToRl(cmd.Color);
        switch (cmd.Kind)
        {
            case UIDrawKind.Rectangle:
                if (cmd.FillMethod == FillMethod.Radial360)
                {
                    RadialFill(cmd, color, false);
                }
                else
                {
                    Raylib.DrawRectangleRec(ToTopDown(cmd.VisibleRect), color);
                }

                break;
            case UIDrawKind.RoundedRectangle:
                {
                    var vis = ToTopDown(cmd.VisibleRect);
                    float small = MathF.Min(vis.Width, vis.Height);
                    float roundness = small > 0 ? Math.Clamp(cmd.CornerRadius * 2f / small, 0f, 1f) : 0f;
                    if (cmd.FillMethod == FillMethod.Radial360)
                    {
                        RadialFill(cmd, color, false);
                    }
                    else if (small > 0f)
                    {
                        Raylib.DrawRectangleRounded(vis, roundness, 12, color);
                    }

                    break;
                }

            case UIDrawKind.Circle:
                if (cmd.FillMethod == FillMethod.Radial360)
                {
                    RadialFill(cmd, color, true);
                }
                else if (cmd.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
                {
                    Rlgl.DrawRenderBatchActive();
                    var v = cmd.VisibleRect;
                    Rlgl.EnableScissorTest();
                    Scissor(v);
                    Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width * 0.5f, r.Height * 0.5f, color);
                    Rlgl.DrawRenderBatchActive();
                    if (cmd.HasClip)
                    {
                        Scissor(cmd.Clip);
                    }
                    else
                    {
                        Rlgl.DisableScissorTest();
                    }
                }
                else
                {
                    DrawEllipse(centre, r.Width * 0.5f, r.Height * 0.5f, color);
                }

                break;
            case UIDrawKind.Sprite:
                DrawSprite(cmd, color);
                break;
            case UIDrawKind.Icon:
                IconPainter.Draw(cmd.Icon, ToTopDown(r), color);
                break;
            case UIDrawKind.Text:
                DrawTextRun(cmd, color);
                break;
        }

        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    /// <summary>Scissor to a rectangle of device pixels from the lower left (the image's own row order).</summary>
    private void Scissor(Engine.Rect r)
        => Rlgl.Scissor((int)(r.X * _px), (int)(r.Y * _px), (int)MathF.Ceiling(r.Width * _px), (int)MathF.Ceiling(r.Height * _px));

    private static void DrawEllipse(Vector2 c, float rx, float ry, RlColor color)
    {
        if (MathF.Abs(rx - ry) < 0.5f)
        {
            Raylib.DrawCircleV(c, rx, color);
        }
        else
        {
            Raylib.DrawEllipse((int)c.X, (int)c.Y, rx, ry, color);
        }
    }

    private Rectangle ToTopDown(Engine.Rect r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    private static RlColor ToRl(EngineColor c) => new(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));

    /// <summary>A pie of the rectangle or ellipse: the sweep starts at the origin side and covers the fill amount.</summary>
    private void RadialFill(in UIDrawCommand cmd, RlColor color, bool ellipse)
    {
        float amount = Math.Clamp(cmd.FillAmount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }

        var r = ToTopDown(cmd.Rect);
        var c = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;

        // Start angle on screen (y down): bottom, right, top, left.
        float start = cmd.FillOrigin switch
        {
            Engine.UI.FillOrigin.RadialRight => 0f,
            Engine.UI.FillOrigin.RadialTop => -MathF.PI / 2f,
            Engine.UI.FillOrigin.RadialLeft => MathF.PI,
            _ => MathF.PI / 2f,
        };

        // Clockwise on screen is increasing angle when y points down.
        float sweep = amount * 2f * MathF.PI * (cmd.FillClockwise ? 1f : -1f);
        int n = Math.Max(2, (int)MathF.Ceiling(FanSegments * amount));
        _fan[0] = c;
        for (int i = 0; i <= n; i++)
        {
            float a = start + (sweep * i / n);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (ellipse)
            {
                _fan[i + 1] = c + new Vector2(d.X * hw, d.Y * hh);
            }
            else
            {
                // Out to the rectangle's edge along the ray.
                float tx = MathF.Abs(d.X) > 1e-5f ? hw / MathF.Abs(d.X) : float.MaxValue;
                float ty = MathF.Abs(d.Y) > 1e-5f ? hh / MathF.Abs(d.Y) : float.MaxValue;
                _fan[i + 1] = c + (d * MathF.Min(tx, ty));
            }
        }

        for (int i = 1; i <= n; i++)
        {
            Raylib.DrawTriangle(c, _fan[i], _fan[i + 1], color);
        }
    }

    private void DrawSprite(in UIDrawCommand cmd, RlColor color)
    {
        var tex = _cache.GetTexture(cmd.Texture);
        var uv = cmd.Uv;
        if (uv.Width == 0 && uv.Height == 0)
        {
            uv = new Engine.Rect(0, 0, 1, 1);
        }

        var full = cmd.Rect;
        var vis = cmd.VisibleRect;

        // The visible part of a horizontal or vertical fill shows the matching part of the texture.
        float fx0 = full.Width > 0 ? (vis.X - full.X) / full.Width : 0f;
        float fy0 = full.Height > 0 ? (vis.Y - full.Y) / full.Height : 0f;
        float fx1 = full.Width > 0 ? (vis.XMax - full.X) / full.Width : 1f;
        float fy1 = full.Height > 0 ? (vis.YMax - full.Y) / full.Height : 1f;
        float u0 = uv.X + (uv.Width * fx0), u1 = uv.X + (uv.Width * fx1);
        float v0 = uv.Y + (uv.Height * fy0), v1 = uv.Y + (uv.Height * fy1);

        // Texture rows start at the bottom; a negative source height puts v1 at the top of the destination.
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, -(v1 - v0) * tex.Height);
        Raylib.DrawTexturePro(tex, src, ToTopDown(vis), Vector2.Zero, 0f, color);
    }

    private void DrawTextRun(in UIDrawCommand cmd, RlColor color)
    {
        if (string.IsNullOrEmpty(cmd.Text))
        {
            return;
        }

        var font = cmd.Bold ? _bold : _regular;
        var metrics = UIFonts.MetricsFor(cmd.Bold);

        // raylib sizes a font by its ascent-to-descent height, the UI by its em.
        float size = cmd.FontSize * metrics.BoxHeightPerEm;
        var pos = cmd.TopLeftYDown(_screenHeight);
        if (cmd.Italic)
        {
            // A slight shear stands in for an italic face.
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            float baseY = pos.Y + cmd.Rect.Height;
            Rlgl.Translatef(0, baseY, 0);
            // Column-major for rlgl: element 4 (column 1, row 0) gives x' = x - 0.2 y, with y measured
            // down from the baseline, so the tops of the letters lean right.
            float* m = stackalloc float[16];
            for (int i = 0; i < 16; i++)
            {
                m[i] = i % 5 == 0 ? 1f : 0f;
            }

            m[4] = -0.2f;
            Rlgl.MultMatrixf(m);
            Rlgl.Translatef(0, -baseY, 0);
            DrawUtf8(font, cmd.Text, pos, size, color);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
        else
        {
            DrawUtf8(font, cmd.Text, pos, size, color);
        }
    }

    private void DrawUtf8(Font font, string text, Vector2 pos, float size, RlColor color)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < most)
        {
            _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        }

        int length = System.Text.Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        fixed (byte* p = _utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0f, color);
        }
    }

    private void EnsureFonts()
    {
        if (_fontsLoaded)
        {
            return;
        }

        _fontsLoaded = true;
        (_regular, _ownRegular) = LoadFont(UIFonts.Regular);
        (_bold, _ownBold) = LoadFont(UIFonts.Bold);
    }

    internal static (Font Font, bool Owned) LoadFont(string path) => FontAtlas.Load(path, AtlasSize);

    public void Dispose()
    {
        if (_ownRegular)
        {
            Raylib.UnloadFont(_regular);
        }

        if (_ownBold)
        {
            Raylib.UnloadFont(_bold);
        }

        _fontsLoaded = _ownRegular = _ownBold = false;
    }
}
