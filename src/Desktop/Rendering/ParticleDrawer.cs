/*
 * Draws one particle system, either as a mesh per particle through MeshDrawer.DrawSurface or as
 * quads in rlgl's immediate mode. Both paths take size and colour from the system and move
 * local-space positions into the world. The quad path sets blending, culling and texture once,
 * then flushes in batches. The camera's axes in the shared DrawContext must be current.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Color;
using EngineMaterial = Engine.Rendering.Material;

namespace Desktop.Rendering;

/// <summary>Particles: as lit meshes (mesh mode), or as soft quads facing the camera or lying flat, in batches of 1,024.</summary>
internal sealed class ParticleDrawer
{
    private const int RlQuads = 0x0007;

    private readonly DrawContext _ctx;
    private readonly MeshDrawer _meshes;

    public ParticleDrawer(DrawContext ctx, MeshDrawer meshes)
    {
        _ctx = ctx;
        _meshes = meshes;
    }

    public void Draw(ParticleSystemRenderer pr, EngineMaterial? mat, int index)
    {
        var ps = pr.System!;
        var s = _meshes.Resolve(mat, pr.BlockFor(index));
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = pr.Transform.LocalToWorldMatrix;
        var parts = ps.Particles;

        // Mesh mode without a mesh, or with one the cache can't supply, falls through to the quads
        // below.
        if (pr.RenderMode == ParticleRenderMode.Mesh && pr.Mesh is { } pm && _ctx.Cache.TryGetMesh(pm, out var gpu))
        {
            // All particles spin about this one slanted axis, which must have unit length for the
            // rotation matrix.
            var tilt = Vector3.Normalize(new Vector3(1f, 0.6f, 0.3f));
            foreach (ref readonly var p in parts)
            {
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float size = ps.CurrentSize(p);
                // Scales, then rotates, then moves; only the position has gone through toWorld.
                var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromAxisAngle(tilt, p.Rotation * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(pos);
                var col = ps.CurrentColor(p);
                _meshes.DrawSurface(gpu, model, s, col);
            }

            return;
        }

        // Quads always blend: an opaque material would show the soft sprite as a square.
        bool opaque = s.Src == 1 && s.Dst == 0;
        // An opaque surface also loses its depth writes here, so a quad's clear corners don't hide
        // what is drawn behind it later.
        _ctx.Blend(opaque ? 5 : s.Src, opaque ? 10 : s.Dst, s.ZWrite && !opaque);
        _ctx.Culling(false);
        var tex = s.MainTex is null ? _ctx.Cache.Blob : _ctx.Cache.GetTexture(s.MainTex);
        Rlgl.SetTexture(tex.Id);
        var tint = s.Color;
        var glow = s.Emission;
        int inBatch = 0;
        Rlgl.CheckRenderBatchLimit(Math.Min(parts.Length, 1024) * 4);
        Rlgl.Begin(RlQuads);
        foreach (ref readonly var p in parts)
        {
            // Counts before drawing, so particle 1,025 closes the full batch and becomes number 1
            // of the next: 3,000 particles go out as 1,024, 1,024 and 952.
            if (++inBatch > 1024)
            {
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.Begin(RlQuads);
                inBatch = 1;
            }

            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = ps.CurrentSize(p) * 0.5f;
            // The glow has alpha 0, so emission brightens a particle without making it more solid.
            var c = (ps.CurrentColor(p) * tint) + new EngineColor(glow.R, glow.G, glow.B, 0f);
            Rlgl.Color4ub(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));
            Vector3 right, up;
            if (pr.RenderMode == ParticleRenderMode.Horizontal)
            {
                // Horizontal quads lie along the world's X and Z axes, whatever the camera's
                // angle.
                right = Vector3.UnitX;
                up = Vector3.UnitZ;
            }
            else
            {
                right = _ctx.CameraRight;
                up = _ctx.CameraUp;
            }

            if (p.Rotation != 0f)
            {
                // Turns both axes within the quad's plane; at 90 degrees right becomes up and up
                // becomes minus right. The tuple assignment computes both from the old values.
                float a = p.Rotation * MathUtil.Deg2Rad;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                (right, up) = ((right * cos) + (up * sin), (up * cos) - (right * sin));
            }

            DrawContext.Quad(pos, right * half, up * half, 0, 0, 1, 1);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }
}
