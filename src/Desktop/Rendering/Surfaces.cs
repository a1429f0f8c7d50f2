/*
 * Turns a material and an optional property block into the Surface to draw with. Resolve takes the
 * material's cached surface from Of, or Defaults when there is no material, and lets Apply overlay
 * the block. Surface is a struct, so the overlay changes a copy and one renderer's overrides do
 * not reach the cache. Resolve and Collect must be given the same frame counter, since entries age
 * by it.
 */
using System.Numerics;
using Engine.Rendering;
using EngineColor = Engine.Color;
using EngineMaterial = Engine.Rendering.Material;

namespace Desktop.Rendering;

/// <summary>The drawing state a material (and a renderer's property block) asks for.</summary>
internal struct Surface
{
    public EngineColor Color;
    public EngineColor Emission;
    public Texture2D? MainTex;
    public Texture2D? EmissionMap;
    public Vector4 MainST;
    public float Gloss;
    public float Metallic;
    public float Cutoff;
    /// <summary>
    /// Bitwise OR of the Shaders flag constants.
    /// </summary>
    public int Flags;
    public int Src;
    public int Dst;
    public bool ZWrite;
}

/// <summary>
/// Resolves materials into surfaces. A material's surface is kept until the material changes (its
/// version moves), so a frame does not repeat a dozen named lookups per draw; property blocks,
/// which carry no version, are applied on top each time.
/// </summary>
internal sealed class Surfaces
{
    /// <summary>
    /// Keyed by reference, so two materials with equal contents keep separate entries. An entry
    /// also keeps its material alive until Collect drops it.
    /// </summary>
    private readonly Dictionary<EngineMaterial, Cached> _byMaterial = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMaterial> _stale = new();

    private sealed class Cached
    {
        /// <summary>
        /// Differs from any non-negative version, which makes a new entry read its material on
        /// first use.
        /// </summary>
        public int Version = -1;
        public int LastUsedFrame;
        public Surface Surface;
    }

    public Surface Resolve(EngineMaterial? mat, MaterialPropertyBlock? block, int frame)
    {
        var s = mat is null ? Defaults() : Of(mat, frame);
        if (block is not null)
        {
            Apply(block, ref s);
        }

        return s;
    }

    /// <summary>Forgets materials no renderer drew for a while (destroyed scenes).</summary>
    public void Collect(int frame, int unusedFrames)
    {
        foreach (var kv in _byMaterial)
        {
            // With unusedFrames at 100, a material last used in frame 50 survives frame 150 and
            // goes in frame 151. If it is drawn again later, it is simply read anew.
            if (frame - kv.Value.LastUsedFrame > unusedFrames)
            {
                _stale.Add(kv.Key);
            }
        }

        // Removal waits until the enumeration is over, so the dictionary is not changed while
        // being walked.
        foreach (var m in _stale)
        {
            _byMaterial.Remove(m);
        }

        _stale.Clear();
    }

    private Surface Of(EngineMaterial mat, int frame)
    {
        if (!_byMaterial.TryGetValue(mat, out var c))
        {
            c = new Cached();
            _byMaterial.Add(mat, c);
        }

        // Stamped on cache hits too; otherwise Collect would drop materials that are still being
        // drawn.
        c.LastUsedFrame = frame;
        if (c.Version != mat.Version)
        {
            c.Surface = Read(mat);
            // Recorded after the read, so a read that throws is tried again next time.
            c.Version = mat.Version;
        }

        return c.Surface;
    }

    private static Surface Defaults() => new()
    {
        Color = EngineColor.White,
        Emission = EngineColor.Black,
        MainST = new Vector4(1, 1, 0, 0),
        Gloss = 0.5f,
        Cutoff = 0.5f,
        Flags = Shaders.FlagLit,
        Src = 1,
        Dst = 0,
        ZWrite = true,
    };

    private static Surface Read(EngineMaterial mat)
    {
        // The lines below overwrite each default. A field added to Surface needs its own read
        // here, or it keeps its default for every material.
        var s = Defaults();
        s.Color = mat.GetColor("_Color");
        s.Emission = mat.GetColor("_EmissionColor");
        s.MainTex = mat.GetTexture("_MainTex");
        s.EmissionMap = mat.GetTexture("_EmissionMap");
        s.MainST = mat.TextureST("_MainTex");
        s.Gloss = mat.GetFloat("_Glossiness");
        s.Metallic = mat.GetFloat("_Metallic");
        s.Cutoff = mat.GetFloat("_Cutoff");
        s.Src = mat.GetInt("_SrcBlend");
        s.Dst = mat.GetInt("_DstBlend");
        s.ZWrite = mat.GetInt("_ZWrite") != 0;
        // Built from zero, so an unlit material loses the FlagLit that Defaults sets.
        s.Flags = (mat.IsLit ? Shaders.FlagLit : 0)
            | (mat.IsKeywordEnabled("_ALPHATEST_ON") ? Shaders.FlagAlphaTest : 0)
            | (mat.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON") ? Shaders.FlagPremultiply : 0);
        return s;
    }

    /// <summary>
    /// Overrides just the properties the block holds. Emission map, tiling, blend factors, depth
    /// writing and flags stay as the material set them, whatever the block contains.
    /// </summary>
    private static void Apply(MaterialPropertyBlock block, ref Surface s)
    {
        if (block.TryGetColor("_Color", out var c))
        {
            s.Color = c;
        }

        if (block.TryGetColor("_EmissionColor", out var e))
        {
            s.Emission = e;
        }

        if (block.TryGetTexture("_MainTex", out var t))
        {
            s.MainTex = t;
        }

        if (block.TryGetFloat("_Glossiness", out var g))
        {
            s.Gloss = g;
        }

        if (block.TryGetFloat("_Metallic", out var m))
        {
            s.Metallic = m;
        }

        if (block.TryGetFloat("_Cutoff", out var cut))
        {
            s.Cutoff = cut;
        }
    }
}
