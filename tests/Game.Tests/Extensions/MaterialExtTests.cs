/*
 * Checks blend-mode setup, per-renderer property blocks and timed tweens on materials. Renderer
 * builds an object with a mesh and the wanted number of separate materials. The tween tests run
 * the host past the duration before reading the values, from the property block if the renderer
 * has one and otherwise from the material.
 */
using BlendMode = Game.Extensions.MaterialExt.BlendMode;

namespace Game.Tests.Extensions;

using Game.Extensions;

public class MaterialExtTests : ExtensionsFixture
{
    /// <summary>
    /// Each mode leaves exactly one of the four keywords on. Fade and Transparent share destination
    /// factor, depth write and queue, and differ in source factor and keyword.
    /// </summary>
    [Theory]
    [InlineData(BlendMode.Opaque, 1, 0, 1, false, true, false, false, -1)]
    [InlineData(BlendMode.Cutout, 1, 0, 1, true, false, false, false, 2450)]
    [InlineData(BlendMode.Fade, 5, 10, 0, false, false, true, false, 3000)]
    [InlineData(BlendMode.Transparent, 1, 10, 0, false, false, false, true, 3000)]
    public void BlendModesSetFactorsKeywordsAndQueue(BlendMode mode, int src, int dst, int z, bool alphaTest, bool emission, bool blend, bool premultiply, int queue)
    {
        var m = new Material();
        // Passing through Cutout and Fade first leaves their keywords and queue behind, so the
        // checks show that the last mode clears old settings as well as making its own.
        m.SetupMaterialWithBlendMode(BlendMode.Cutout).SetupMaterialWithBlendMode(BlendMode.Fade).SetupMaterialWithBlendMode(mode);
        Assert.Equal((src, dst, z), (m.GetInt("_SrcBlend"), m.GetInt("_DstBlend"), m.GetInt("_ZWrite")));
        Assert.Equal(alphaTest, m.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(emission, m.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(blend, m.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(premultiply, m.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"));
        Assert.Equal(queue, m.RenderQueue);
    }

    [Fact]
    public void AnUnknownModeChangesNothing()
    {
        var m = new Material();
        m.SetupMaterialWithBlendMode(BlendMode.Fade);
        // 9 is not a defined mode, so the Fade settings from the line above must survive.
        m.SetupMaterialWithBlendMode((BlendMode)9);
        Assert.Equal(3000, m.RenderQueue);
        Assert.True(m.IsKeywordEnabled("_ALPHABLEND_ON"));
    }

    private static MeshRenderer Renderer(int materials)
    {
        var o = new SceneObject("r");
        o.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(1f);
        var r = o.AddComponent<MeshRenderer>();
        // Every slot gets its own instance, so a change to one material cannot show up in another.
        r.SharedMaterials = Enumerable.Range(0, materials).Select(_ => (Material?)new Material()).ToArray();
        return r;
    }

    [Fact]
    public void PropertyBlockTakesOnlyTheSetFields()
    {
        var r = Renderer(2);
        // Clear colours, a null texture and a negative number count as unset and are left out of
        // the block. Only the 0.5 is written, and the final argument puts it in the block of
        // material 1.
        var block = r.SetMaterialPropertyBlock(new MaterialPropertyInfo(Color.Clear, Color.Clear, null, -1f, 0.5f, 1))!;
        Assert.False(block.HasColor("_Color"));
        Assert.False(block.HasColor("_EmissionColor"));
        Assert.False(block.HasTexture("_MainTex"));
        Assert.False(block.HasFloat("_Glossiness"));
        Assert.Equal(0.5f, r.GetPropertyBlock(1).Metallic());
        // Blocks belong to one material index, so index 0 has not received the value.
        Assert.False(r.GetPropertyBlock(0).HasFloat("_Metallic"));
        Assert.Null(r.SetMaterialPropertyBlock(null));
    }

    [Fact]
    public void ColourTweensWriteTheBlockWhenThereIsOne()
    {
        var withBlock = Renderer(1);
        // This gives the renderer a block before the tween starts, so the tween has one to write
        // to; the second renderer gets none.
        withBlock.SetMaterialPropertyBlock(new MaterialPropertyInfo(Color.White, Color.Clear, null, -1f, -1f, 0));
        bool done = false;
        withBlock.DoColor(Color.Red, 0, Ease.Linear, UpdateType.Normal, 0.2f, () => done = true);
        var plain = Renderer(1);
        plain.DoEmissionColor(Color.Blue, 0, Ease.Linear, UpdateType.Normal, 0.2f);
        Host.RunSeconds(0.5f);
        Assert.True(done);
        Assert.Equal(Color.Red, withBlock.GetPropertyBlock(0).Color());
        // The shared material keeps its colour, because the tween wrote to the block alone.
        Assert.Equal(Color.White, withBlock.SharedMaterial!.Color);
        Assert.Equal(Color.Blue, plain.Materials[0]!.EmissionColor());
    }

    [Fact]
    public void FadeCallsBackPerMaterialOnOneRendererAndOnceForMany()
    {
        int single = 0;
        int many = 0;
        // On a single renderer the callback fires once for each of its three materials; for the
        // list it fires once, although six materials fade.
        Renderer(3).FadeMaterials(0f, 0.2f, Ease.Linear, () => single++);
        var list = new List<Renderer> { Renderer(3), Renderer(3) };
        list.FadeMaterials(0f, 0.2f, Ease.Linear, () => many++);
        Host.RunSeconds(0.5f);
        Assert.Equal(3, single);
        Assert.Equal(1, many);
        // Alpha is compared to three decimals. The queue of 3000 is the one that the Fade and
        // Transparent modes set, so fading also changes how the material is set up.
        Assert.All(list.SelectMany(r => r.SharedMaterials), m => Assert.Equal(0f, m!.Color.A, 3));
        Assert.All(list.SelectMany(r => r.SharedMaterials), m => Assert.Equal(3000, m!.RenderQueue));
    }

    [Fact]
    public void MaterialValueTweensReachTheirTarget()
    {
        var m = new Material();
        m.SetSmoothness(0f);
        // One tween runs on the fixed update and the other on the normal one, so the host run must
        // drive both. Its 0.5 seconds are well past the 0.2 of either tween.
        m.DoSmoothnessValue(1f, Ease.Linear, UpdateType.Fixed, 0.2f);
        m.DoMetallicValue(0.25f, Ease.Linear, UpdateType.Normal, 0.2f);
        Host.RunSeconds(0.5f);
        Assert.Equal(1f, m.Smoothness(), 3);
        Assert.Equal(0.25f, m.Metallic(), 3);
    }
}
