/*
 * Draws the blob shadows in two passes over the registry. Draw first gathers the bounds of visible
 * flat receivers into _grounds, then walks the renderers again and lays a disc below each visible,
 * non-flat caster. GroundUnder reads _grounds, so the first pass has to finish before it is
 * called. The list is scratch space, refilled on each Draw.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Blob shadows: flat renderers (floors, tiles) receive them; every other visible caster within
/// reach of the ground gets a soft disc under it, fading with its height. All discs go in one batch.
/// </summary>
internal sealed class ShadowDrawer
{
    private const int RlQuads = 0x0007;

    private readonly DrawContext _ctx;
    private readonly List<Bounds> _grounds = new();

    public ShadowDrawer(DrawContext ctx) => _ctx = ctx;

    public void Draw(RenderRegistry registry, Camera cam)
    {
        float maxH = RenderSettings.ShadowMaxHeight;
        float strength = RenderSettings.ShadowStrength;
        var renderers = registry.Renderers;

        _grounds.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is MeshRenderer { Mesh: not null } g && g.ReceiveShadows && g.IsVisibleTo(cam) && IsFlat(g.Bounds))
            {
                _grounds.Add(g.Bounds);
            }
        }

        bool begun = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || !mr.ShadowCasting || mr.Mesh is null || !mr.IsVisibleTo(cam))
            {
                continue;
            }

            var b = mr.Bounds;
            // Flat renderers get no disc even when they cast and do not receive.
            if (IsFlat(b))
            {
                continue;
            }

            float ground = GroundUnder(b);
            // The ground may lie slightly above the box's bottom, so a negative gap counts as
            // touching.
            float height = MathF.Max(0f, b.Min.Y - ground);
            if (height > maxH || b.Max.Y <= ground + 0.02f)
            {
                continue;
            }

            var size = b.Size;
            float horizontal = MathF.Max(size.X, size.Z);
            // Halfway up (height / maxH = 0.5) the strength halves and the radius grows by 15%: a
            // caster 2 wide gets 2 * 0.62 * 1.15 = 1.43.
            float fade = 1f - (height / maxH);
            float radius = horizontal * 0.62f * (1f + (0.3f * height / maxH));
            byte a = GpuCache.ToByte(strength * fade);
            // State changes wait for the first disc, so a frame without one neither alters state
            // nor flushes.
            if (!begun)
            {
                _ctx.Blend(5, 10, false);
                _ctx.Culling(false);
                Rlgl.SetTexture(_ctx.Cache.Blob.Id);
                begun = true;
            }

            // Lifted by 0.01 because a disc level with the ground would z-fight with it.
            var c = new Vector3(b.Center.X, ground + 0.01f, b.Center.Z);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(0, 0, 12, a);
            DrawContext.Quad(c, new Vector3(radius, 0, 0), new Vector3(0, 0, radius), 0, 0, 1, 1);
            Rlgl.End();
        }

        if (begun)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
    }

    private static bool IsFlat(in Bounds b)
    {
        var size = b.Size;
        // Thinner than 5% of the longer side: a 10 by 4 slab is flat below a thickness of 0.5.
        return size.Y < 0.05f * MathF.Max(size.X, size.Z);
    }

    /// <summary>The top of the highest flat renderer under the box, else the scene's ground height.</summary>
    private float GroundUnder(in Bounds b)
    {
        float best = float.NegativeInfinity;
        var c = b.Center;
        foreach (var g in _grounds)
        {
            float top = g.Max.Y;
            // The 0.05 slack keeps a floor that the box has sunk into slightly. Just the box's
            // centre is tested, so a caster overhanging an edge belongs to whatever lies under its
            // middle.
            if (top <= b.Min.Y + 0.05f && top > best && c.X >= g.Min.X && c.X <= g.Max.X && c.Z >= g.Min.Z && c.Z <= g.Max.Z)
            {
                best = top;
            }
        }

        return float.IsNegativeInfinity(best) ? RenderSettings.ShadowGroundHeight : best;
    }
}
