/*
 * Draws a line renderer as a run of textured quads through rlgl's immediate mode. Draw has the
 * renderer build a strip facing the camera into reused buffers, resolves the material through
 * MeshDrawer, then sends one quad per segment. The camera position in the shared DrawContext must
 * be set beforehand.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Color;
using EngineMaterial = Engine.Rendering.Material;

namespace Desktop.Rendering;

/// <summary>Line renderers as camera-facing strips, coloured along their length; they blend even with an opaque material.</summary>
internal sealed class LineDrawer
{
    private const int RlQuads = 0x0007;

    private readonly DrawContext _ctx;
    private readonly MeshDrawer _meshes;
    private Vector3[] _stripVerts = new Vector3[64];
    private float[] _stripFractions = new float[32];

    public LineDrawer(DrawContext ctx, MeshDrawer meshes)
    {
        _ctx = ctx;
        _meshes = meshes;
    }

    public void Draw(LineRenderer lr, EngineMaterial? mat, int index)
    {
        int points = lr.PositionCount + 1;
        // Each point needs two vertices and one fraction. The fraction buffer is kept at half the
        // vertex buffer's length, so one check covers both; 40 positions need 82 vertices and grow
        // the buffers to 164 and 82.
        if (_stripVerts.Length < points * 2)
        {
            _stripVerts = new Vector3[points * 4];
            _stripFractions = new float[points * 2];
        }

        int n = lr.BuildStrip(_ctx.CameraPos, _stripVerts, _stripFractions);
        if (n < 4)
        {
            return;
        }

        // Lines blend even with an opaque material, so their colour alpha fades them.
        var s = _meshes.Resolve(mat, lr.BlockFor(index));
        bool opaque = s.Src == 1 && s.Dst == 0;
        _ctx.Blend(opaque ? 5 : s.Src, opaque ? 10 : s.Dst, s.ZWrite);
        _ctx.Culling(false);
        Rlgl.SetTexture(_ctx.Cache.GetTexture(s.MainTex).Id);
        var st = s.MainST;
        Rlgl.CheckRenderBatchLimit(n * 2);
        Rlgl.Begin(RlQuads);
        // Neighbouring quads share a pair of vertices: n = 6 gives quads at i = 0 and 2. The
        // corners go i, i+2, i+3, i+1 to walk round the outline instead of crossing it.
        for (int i = 0; i + 3 < n; i += 2)
        {
            float t0 = _stripFractions[i / 2], t1 = _stripFractions[(i / 2) + 1];
            var c0 = lr.ColorAt(t0) * s.Color;
            var c1 = lr.ColorAt(t1) * s.Color;
            float u0 = (t0 * st.X) + st.Z, u1 = (t1 * st.X) + st.Z;
            float v0 = st.W, v1 = st.Y + st.W;
            Vertex(_stripVerts[i], c0, u0, v0);
            Vertex(_stripVerts[i + 2], c1, u1, v0);
            Vertex(_stripVerts[i + 3], c1, u1, v1);
            Vertex(_stripVerts[i + 1], c0, u0, v1);
        }

        Rlgl.End();
        // Flushes now, while this line's blending, culling and texture still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, EngineColor c, float u, float v)
    {
        // Colour and texture coordinate come first, because Vertex3f stores the vertex with the
        // current ones.
        Rlgl.Color4ub(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
