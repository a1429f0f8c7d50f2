/*
 * Covers materials and the way renderers hold them. The first tests read and write a Material by
 * itself: shader defaults, named properties, tiling, keywords and copying. The later ones use
 * MakeRenderer to check when a renderer shares a material and when it makes its own, how property
 * blocks override slots, and how bounds follow the transform. The last test reads
 * RenderRegistry.Current, which tracks active renderers and picks the main light.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : EngineFixture
{
    [Theory]
    [InlineData(Material.StandardShader, 2000, 1, 0, 1, true)]
    [InlineData(Material.UnlitShader, 2000, 1, 0, 1, false)]
    [InlineData(Material.ParticleShader, 3000, 5, 10, 0, false)]
    public void Shaders_bring_their_defaults(string shader, int queue, int src, int dst, int zwrite, bool lit)
    {
        var m = new Material(shader);
        // A queue of -1 means that none has been set on the material; EffectiveRenderQueue then
        // falls back to the shader's own.
        Assert.Equal(-1, m.RenderQueue);
        Assert.Equal(queue, m.EffectiveRenderQueue);
        Assert.Equal(src, m.GetInt("_SrcBlend"));
        Assert.Equal(dst, m.GetInt("_DstBlend"));
        Assert.Equal(zwrite, m.GetInt("_ZWrite"));
        Assert.Equal(lit, m.IsLit);
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(Color.Black, m.GetColor("_EmissionColor"));
        Assert.Equal(0.5f, m.GetFloat("_Glossiness"));
        Assert.Null(m.MainTexture);
    }

    [Fact]
    public void Properties_keep_one_value_per_name_across_float_and_integer_access()
    {
        var m = new Material();
        // Both accessors reach the same stored number, so a blend factor set as a float must read
        // back as an integer, and the other way round.
        m.SetFloat("_SrcBlend", 5f);
        Assert.Equal(5, m.GetInt("_SrcBlend"));
        m.SetInt("_Glossiness", 1);
        Assert.Equal(1f, m.GetFloat("_Glossiness"));
        // Reading an unknown name yields zero or the default colour instead of throwing, so only
        // HasProperty can tell a missing property from one set to zero.
        Assert.False(m.HasProperty("_Unknown"));
        Assert.Equal(0f, m.GetFloat("_Unknown"));
        Assert.Equal(default, m.GetColor("_Unknown"));

        m.RenderQueue = 3000;
        Assert.True(m.IsTransparent);
        m.RenderQueue = 2450;
        Assert.False(m.IsTransparent);
    }

    [Fact]
    public void Texture_tiling_is_kept_per_texture_property()
    {
        var m = new Material();
        Assert.Equal(Vector2.One, m.MainTextureScale);
        m.SetTextureScale("_MainTex", new Vector2(4, 0.1f));
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        // Scale goes in X and Y, offset in Z and W.
        Assert.Equal(new Vector4(4, 0.1f, 0.5f, 0), m.TextureST("_MainTex"));
        Assert.Equal(Vector2.One, m.GetTextureScale("_EmissionMap"));
    }

    [Fact]
    public void Keywords_switch_on_and_off_once()
    {
        var m = new Material();
        m.EnableKeyword("_EMISSION");
        // Enabling twice must leave a single entry, or one DisableKeyword would not be enough to
        // switch it off.
        m.EnableKeyword("_EMISSION");
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.Single(m.ShaderKeywords);
        m.DisableKeyword("_EMISSION");
        // This keyword was never enabled; disabling it has to be harmless.
        m.DisableKeyword("_ALPHATEST_ON");
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        Assert.Empty(m.ShaderKeywords);
    }

    [Fact]
    public void Copies_are_independent_of_the_original()
    {
        var tex = new Texture2D(2, 2);
        var m = new Material { Color = Color.Red, MainTexture = tex, RenderQueue = 3000 };
        m.EnableKeyword("_ALPHABLEND_ON");
        m.SetTextureScale("_MainTex", new Vector2(3, 3));

        // Both ways of copying must behave alike. The texture is shared by reference, while
        // colour, keywords and tiling belong to the copy. The checks on m at the end of the first
        // pass also matter to the second copy, which was made from the same m.
        foreach (var copy in new[] { new Material(m), EngineObject.Instantiate(m) })
        {
            Assert.Equal(Color.Red, copy.Color);
            Assert.Same(tex, copy.MainTexture);
            Assert.Equal(3000, copy.RenderQueue);
            Assert.True(copy.IsKeywordEnabled("_ALPHABLEND_ON"));
            Assert.Equal(new Vector2(3, 3), copy.MainTextureScale);

            copy.Color = Color.Blue;
            copy.DisableKeyword("_ALPHABLEND_ON");
            copy.SetTextureScale("_MainTex", Vector2.One);
            Assert.Equal(Color.Red, m.Color);
            Assert.True(m.IsKeywordEnabled("_ALPHABLEND_ON"));
            Assert.Equal(new Vector2(3, 3), m.MainTextureScale);
        }
    }

    /// <summary>
    /// Builds an active object with a unit box mesh and the given materials, one per slot. The
    /// materials are assigned as shared, so no copies exist until a test reads Material.
    /// </summary>
    private static MeshRenderer MakeRenderer(params Material[] materials)
    {
        var go = new SceneObject("R");
        go.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(1f);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    [Fact]
    public void Renderer_material_is_its_own_copy_made_on_first_access()
    {
        var shared = new Material { Color = Color.Green };
        var a = MakeRenderer(shared);
        var b = MakeRenderer(shared);
        Assert.Same(shared, a.SharedMaterial);

        // The first read copies the shared material and puts the copy in the slot, so from here on
        // SharedMaterial returns the copy too. That is why the shared reference is checked before
        // this read.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        own.Color = Color.Red;
        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // Assigning a shared material discards the renderer's own copy, so the next read of
        // Material makes a new one.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void A_copied_renderer_shares_the_asset_and_makes_its_own_instance()
    {
        var shared = new Material();
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(1f);
        var tr = template.AddComponent<MeshRenderer>();
        tr.SharedMaterial = shared;
        tr.ShadowCasting = false;

        var copy = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, copy.SharedMaterial);
        Assert.False(copy.ShadowCasting);
        // Reading Material on the copy must fill only the copy's slot; the template still points
        // at the shared asset afterwards.
        Assert.NotSame(shared, copy.Material);
        Assert.Same(shared, tr.SharedMaterial);
    }

    [Fact]
    public void Property_blocks_are_stored_as_copies_per_material_slot()
    {
        var r = MakeRenderer(new Material(), new Material());
        Assert.False(r.HasPropertyBlock);

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        block.SetFloat("_Metallic", 0.5f);
        r.SetPropertyBlock(block, 1);
        // Changed after it was handed over: the renderer must still hold red, because it stored a
        // copy of the block.
        block.SetColor("_Color", Color.Blue);

        var read = new MaterialPropertyBlock();
        // A leftover value shows that GetPropertyBlock replaces the contents of the target and
        // does not merge into them.
        read.SetFloat("_Stale", 1f);
        r.GetPropertyBlock(read, 1);
        Assert.True(r.HasPropertyBlock);
        Assert.Equal(Color.Red, read.GetColor("_Color"));
        Assert.Equal(0.5f, read.GetFloat("_Metallic"));
        Assert.False(read.HasFloat("_Stale"));

        // Slot 0 has no block, so the target is emptied and does not keep the values just read
        // from slot 1.
        r.GetPropertyBlock(read, 0);
        Assert.True(read.IsEmpty);
        Assert.Null(r.BlockFor(0));
        Assert.NotNull(r.BlockFor(1));

        // A block for all slots applies where a slot has none of its own.
        var all = new MaterialPropertyBlock();
        all.SetColor("_Color", Color.Yellow);
        r.SetPropertyBlock(all);
        Assert.Equal(Color.Yellow, r.BlockFor(0)!.GetColor("_Color"));
        Assert.Equal(Color.Red, r.BlockFor(1)!.GetColor("_Color"));

        // An empty block removes the one on slot 1 and null removes the one for all slots. Both
        // have to go before HasPropertyBlock turns false.
        r.SetPropertyBlock(new MaterialPropertyBlock(), 1);
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
    }

    [Fact]
    public void Renderer_bounds_follow_the_object_in_the_world()
    {
        var r = MakeRenderer(new Material());
        r.Transform.Position = new Vector3(1, 2, 3);
        r.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        r.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = r.Bounds;
        Assert.Equal(new Vector3(1, 2, 3), b.Center);
        // The unit box scaled by 2 has half-size 1. Turned 45 degrees about Y, its corners reach
        // cos 45 + sin 45 = sqrt(2) along X and Z, while Y stays at 1.
        Assert.Equal(MathF.Sqrt(2), b.Extents.X, 3);
        Assert.Equal(1f, b.Extents.Y, 3);
        Assert.Equal(MathF.Sqrt(2), b.Extents.Z, 3);
    }

    [Fact]
    public void Only_renderers_in_an_active_hierarchy_are_registered()
    {
        var r = MakeRenderer(new Material());
        Assert.Contains(r, RenderRegistry.Current.Renderers);
        r.SceneObject.SetActive(false);
        Assert.DoesNotContain(r, RenderRegistry.Current.Renderers);
        r.SceneObject.SetActive(true);
        // Reactivated first, so that the renderer is registered again and its removal can only
        // come from the destruction.
        EngineObject.DestroyImmediate(r.SceneObject);
        Assert.DoesNotContain(r, RenderRegistry.Current.Renderers);

        var light = new SceneObject("L").AddComponent<Light>();
        light.Intensity = 0.5f;
        var strong = new SceneObject("L2").AddComponent<Light>();
        strong.Intensity = 2f;
        // The brighter light wins although it was added second; once it is disabled, the choice
        // falls back to the one at 0.5.
        Assert.Same(strong, RenderRegistry.Current.MainLight);
        strong.Enabled = false;
        Assert.Same(light, RenderRegistry.Current.MainLight);
    }
}
