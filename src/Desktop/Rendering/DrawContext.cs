using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// What every drawer of a frame shares: the GPU cache, the surface shader, the camera and light of
/// the camera being drawn, and the GL state last set, so that a draw which changes nothing sends
/// nothing (and does not flush rlgl's batch for it).
/// </summary>
internal sealed class DrawContext
{
    private const int GlFuncAdd = 0x8006;

    private int _src = -1;
    private int _dst = -1;
    private int _zwrite = -1;
    private int _cull = -1;

    public DrawContext(GpuCache cache) => Cache = cache;

    public GpuCache Cache { get; }

    public Shader Surface;
    public SurfaceLocations Loc;
    public Raylib_cs.Material RlMaterial;

    // The camera being drawn.
    public Matrix4x4 ViewProj;
    public Vector3 CameraPos;
    public Vector3 CameraRight;
    public Vector3 CameraUp;
    public Vector3 LightDir;
    public Vector3 LightColor;
    public Vector3 Ambient;

    /// <summary>Someone else (raylib's own drawing, the UI) may have changed the GL state: set everything again on next use.</summary>
    public void Forget()
    {
        _src = _dst = _zwrite = _cull = -1;
    }

    /// <summary>
    /// Colour blends as asked; alpha always composites "over", so the image stays opaque
    /// (screenshots would otherwise come out partly see-through).
    /// </summary>
    public void Blend(int src, int dst, bool zwrite)
    {
        int z = zwrite ? 1 : 0;
        if (src == _src && dst == _dst && z == _zwrite)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (src != _src || dst != _dst)
        {
            Rlgl.SetBlendFactorsSeparate(GlBlend(src), GlBlend(dst), 1, 0x0303, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            _src = src;
            _dst = dst;
        }

        if (z != _zwrite)
        {
            if (zwrite)
            {
                Rlgl.EnableDepthMask();
            }
            else
            {
                Rlgl.DisableDepthMask();
            }

            _zwrite = z;
        }
    }

    public void Culling(bool on)
    {
        int c = on ? 1 : 0;
        if (c == _cull)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }

        _cull = c;
    }

    /// <summary>Engine blend factor numbers to OpenGL.</summary>
    private static int GlBlend(int factor) => factor switch
    {
        0 => 0, // zero
        1 => 1, // one
        2 => 0x0306, // dst colour
        3 => 0x0300, // src colour
        4 => 0x0307, // one minus dst colour
        5 => 0x0302, // src alpha
        6 => 0x0301, // one minus src colour
        7 => 0x0304, // dst alpha
        8 => 0x0305, // one minus dst alpha
        9 => 0x0308, // src alpha saturate
        10 => 0x0303, // one minus src alpha
        _ => 1,
    };

    /// <summary>A quad centred on <paramref name="c"/> with half axes <paramref name="right"/> and <paramref name="up"/> (inside Rlgl.Begin(quads)).</summary>
    public static void Quad(Vector3 c, Vector3 right, Vector3 up, float u0, float v0, float u1, float v1)
    {
        var p0 = c - right - up;
        var p1 = c + right - up;
        var p2 = c + right + up;
        var p3 = c - right + up;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }
}

/// <summary>Uniform locations of the surface shader.</summary>
internal struct SurfaceLocations
{
    public int Mvp, Model, Normal, MainST, Color, Emission, LightDir, LightColor, Ambient, CameraPos, Gloss, Metallic, Cutoff, Flags;
}
