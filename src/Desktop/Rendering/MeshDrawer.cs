/*
 * Sends meshes to the surface shader and remembers the last surface and tint to avoid repeating
 * uniforms. BeginCamera must run after the DrawContext has the camera's light and position, and
 * before that camera's draws. Draw resolves a renderer's material and passes it to DrawSurface,
 * which ParticleDrawer also calls directly with a tint per particle. Resolve serves the line and
 * particle drawers too.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Color;
using EngineMaterial = Engine.Rendering.Material;

namespace Desktop.Rendering;

/// <summary>
/// Draws meshes with the surface shader. The camera's light and position are set once per camera;
/// a draw sends only what differs from the previous one (consecutive opaque draws share their
/// material, as the frame sorts them by it).
/// </summary>
internal sealed unsafe class MeshDrawer
{
    private readonly DrawContext _ctx;
    private readonly Surfaces _surfaces;
    private bool _haveLast;
    /// <summary>
    /// Meaningful only while _haveLast is true, as is _lastTint.
    /// </summary>
    private Surface _last;
    private EngineColor _lastTint;

    public MeshDrawer(DrawContext ctx, Surfaces surfaces)
    {
        _ctx = ctx;
        _surfaces = surfaces;
    }

    /// <summary>
    /// The renderer sets this before drawing the cameras; Resolve hands it to Surfaces, whose
    /// Collect is given the same counter.
    /// </summary>
    public int Frame { get; set; }

    /// <summary>Sets what is the same for every draw of a camera.</summary>
    public void BeginCamera()
    {
        var sh = _ctx.Surface;
        SetVec3(sh, _ctx.Loc.LightDir, _ctx.LightDir);
        SetVec3(sh, _ctx.Loc.LightColor, _ctx.LightColor);
        SetVec3(sh, _ctx.Loc.Ambient, _ctx.Ambient);
        SetVec3(sh, _ctx.Loc.CameraPos, _ctx.CameraPos);
        // Makes the camera's first draw send its full set of surface values.
        _haveLast = false;
    }

    public Surface Resolve(EngineMaterial? mat, MaterialPropertyBlock? block) => _surfaces.Resolve(mat, block, Frame);

    public void Draw(MeshRenderer mr, EngineMaterial? mat, int index)
    {
        var mesh = mr.Mesh;
        // A renderer with no mesh, or one the cache can't supply, is skipped.
        if (mesh is null || !_ctx.Cache.TryGetMesh(mesh, out var gpu))
        {
            return;
        }

        var s = Resolve(mat, mr.BlockFor(index));
        DrawSurface(gpu, mr.Transform.LocalToWorldMatrix, s, EngineColor.White);
    }

    public void DrawSurface(Raylib_cs.Mesh gpu, Matrix4x4 model, in Surface s, EngineColor tint)
    {
        _ctx.Blend(s.Src, s.Dst, s.ZWrite);
        _ctx.Culling(true);
        var sh = _ctx.Surface;
        ref readonly var loc = ref _ctx.Loc;
        // Normals need the inverse transpose to stay perpendicular under uneven scale: stretching
        // x by 2 must halve a normal's x.
        Matrix4x4.Invert(model, out var inv);
        // Vectors are rows, so the leftmost matrix applies first: model, then view and projection.
        Raylib.SetShaderValueMatrix(sh, loc.Mvp, model * _ctx.ViewProj);
        Raylib.SetShaderValueMatrix(sh, loc.Model, model);
        Raylib.SetShaderValueMatrix(sh, loc.Normal, Matrix4x4.Transpose(inv));
        // A second mesh with an equal surface and tint sends only its three matrices here.
        if (!_haveLast || !Same(s, _last) || tint != _lastTint)
        {
            SetVec4(sh, loc.MainST, s.MainST);
            SetVec4(sh, loc.Color, V4(s.Color * tint));
            SetVec4(sh, loc.Emission, V4(s.Emission));
            SetFloat(sh, loc.Gloss, s.Gloss);
            SetFloat(sh, loc.Metallic, s.Metallic);
            SetFloat(sh, loc.Cutoff, s.Cutoff);
            Raylib.SetShaderValue(sh, loc.Flags, s.Flags, ShaderUniformDataType.Int);
            _last = s;
            _lastTint = tint;
            _haveLast = true;
        }

        _ctx.RlMaterial.Maps[0].Texture = _ctx.Cache.GetTexture(s.MainTex);
        // Without an emission map the white texture stands in, so the shader's multiplication
        // leaves the emission colour as it is.
        _ctx.RlMaterial.Maps[1].Texture = s.EmissionMap is null ? _ctx.Cache.White : _ctx.Cache.GetTexture(s.EmissionMap);
        // The transform is the identity because uMvp and uModel already carry the model matrix.
        Raylib.DrawMesh(gpu, _ctx.RlMaterial, Matrix4x4.Identity);
    }

    /// <summary>
    /// Leaves out textures, blending and depth writing, which DrawSurface applies on every call. A
    /// new uniform in the guarded block must be compared here as well, or a change to it alone
    /// would not be sent.
    /// </summary>
    private static bool Same(in Surface a, in Surface b)
        => a.Color == b.Color && a.Emission == b.Emission && a.MainST == b.MainST && a.Gloss == b.Gloss && a.Metallic == b.Metallic
            && a.Cutoff == b.Cutoff && a.Flags == b.Flags;

    private static void SetVec4(Shader sh, int loc, Vector4 v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec4);

    private static void SetVec3(Shader sh, int loc, Vector3 v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3);

    private static void SetFloat(Shader sh, int loc, float v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Float);

    private static Vector4 V4(EngineColor c) => new(c.R, c.G, c.B, c.A);
}
