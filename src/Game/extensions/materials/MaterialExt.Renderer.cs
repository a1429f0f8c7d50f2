/*
 * Changes the look of a renderer's materials, at once or over time, through property blocks or the
 * materials themselves. The colour and value tweens check once, at the start, whether the renderer
 * has a property block, and keep to that target until they end. SetMaterialPropertyBlock builds a
 * block from a record in a single step. The fades work on the materials directly and share
 * FadeOne; the overloads differ in how often the completion callback runs.
 */
namespace Game.Extensions;

/// <summary>Renderer-side material work: per-material property blocks, colour and value tweens, fades.</summary>
public static partial class MaterialExt
{
    /// <summary>A new block filled with the renderer's current block for that material.</summary>
    public static MaterialPropertyBlock GetPropertyBlock(this Renderer rend, int materialIndex)
    {
        // The block belongs to the caller: changing it shows nothing until it is handed back with
        // SetPropertyBlock.
        var block = new MaterialPropertyBlock();
        rend.GetPropertyBlock(block, materialIndex);
        return block;
    }

    public static Color EmissionColor(this MaterialPropertyBlock block) => block.GetColor(EmissionColorProperty);

    /// <summary>
    /// Inside this class the simple name Color finds this method in expressions, which is why
    /// static members of the colour type are reached through Engine.Color below.
    /// </summary>
    public static Color Color(this MaterialPropertyBlock block) => block.GetColor(ColorProperty);

    public static float Smoothness(this MaterialPropertyBlock block) => block.GetFloat(SmoothnessProperty);

    public static float Metallic(this MaterialPropertyBlock block) => block.GetFloat(MetallicProperty);

    public static void SetEmissionColor(this MaterialPropertyBlock block, Color c) => block.SetColor(EmissionColorProperty, c);

    public static void SetColor(this MaterialPropertyBlock block, Color c) => block.SetColor(ColorProperty, c);

    public static void SetSmoothness(this MaterialPropertyBlock block, float v) => block.SetFloat(SmoothnessProperty, v);

    public static void SetMetallic(this MaterialPropertyBlock block, float v) => block.SetFloat(MetallicProperty, v);

    public static void SetTexture(this MaterialPropertyBlock block, Texture2D? texture) => block.SetTexture(MainTexProperty, texture);

    /// <summary>Applies the set fields of the record to its material slot and returns the block; an absent record gives absent.</summary>
    public static MaterialPropertyBlock? SetMaterialPropertyBlock(this Renderer rend, MaterialPropertyInfo? materialPropertyInfo)
    {
        if (materialPropertyInfo is not { } info)
        {
            return null;
        }

        // Starts empty instead of from GetPropertyBlock, so values already overridden in that slot
        // are not carried into this block.
        var block = new MaterialPropertyBlock();
        // Color.Clear marks a field as not set, so this record cannot be used to apply a fully
        // clear colour; the same holds for the emission colour.
        if (info.mainColor != Engine.Color.Clear)
        {
            block.SetColor(info.mainColor);
        }

        if (info.emissionColor != Engine.Color.Clear)
        {
            block.SetEmissionColor(info.emissionColor);
        }

        if (info.albedoTexture is not null)
        {
            block.SetTexture(info.albedoTexture);
        }

        // Exactly -1 means not set, so 0 is a real value and is applied; metallic follows the same
        // rule.
        if (info.smoothness != -1f)
        {
            block.SetSmoothness(info.smoothness);
        }

        if (info.metallic != -1f)
        {
            block.SetMetallic(info.metallic);
        }

        // Runs even when no field was set, in which case the slot is given an empty block.
        rend.SetPropertyBlock(block, info.materialIndex);
        return block;
    }

    public static Tween DoColor(this Renderer rend, Color targetColor, int materialIndex, Ease ease, UpdateType updateType, float time, Action? onComplete = null)
        => ColorTween(rend, ColorProperty, targetColor, materialIndex, ease, updateType, time, onComplete);

    public static Tween DoEmissionColor(this Renderer rend, Color targetColor, int materialIndex, Ease ease, UpdateType updateType, float time, Action? onComplete = null)
        => ColorTween(rend, EmissionColorProperty, targetColor, materialIndex, ease, updateType, time, onComplete);

    // With a block the tween writes every step into that material's block; otherwise into the material itself.
    private static Tween ColorTween(Renderer rend, string property, Color target, int index, Ease ease, UpdateType updateType, float time, Action? onComplete)
    {
        Tween tween;
        // Decided once, when the tween is created; a block added to the renderer later does not
        // redirect a running tween.
        if (rend.HasPropertyBlock)
        {
            // Read once and then captured by both lambdas. Each step changes this same block and
            // hands it back whole, together with the other values it held when the tween was
            // created.
            var block = rend.GetPropertyBlock(index);
            tween = Tweens.To(() => block.GetColor(property), c =>
            {
                block.SetColor(property, c);
                rend.SetPropertyBlock(block, index);
            }, target, time);
        }
        else
        {
            // An index outside the material array throws here, before any tween exists.
            var mat = rend.Materials[index]!;
            tween = Tweens.To(() => mat.GetColor(property), c => mat.SetColor(property, c), target, time);
        }

        tween.SetEase(ease).SetUpdate(updateType);
        // Without a callback the tween's completion slot is left alone, and the caller can still
        // set one on the returned tween.
        if (onComplete is not null)
        {
            tween.OnComplete(onComplete);
        }

        return tween;
    }

    /// <summary>
    /// Takes no material index, unlike the colour tweens: it acts on block slot 0, or on the
    /// renderer's Material when there is no block.
    /// </summary>
    public static Tween DoMetallicValue(this Renderer rend, float value, Ease ease, UpdateType updateType, float time, Action? onComplete = null)
        => BlockOrMaterialTween(rend, MetallicProperty, value, ease, updateType, time, onComplete);

    public static Tween DoSmoothnessValue(this Renderer rend, float value, Ease ease, UpdateType updateType, float time, Action? onComplete = null)
        => BlockOrMaterialTween(rend, SmoothnessProperty, value, ease, updateType, time, onComplete);

    /// <summary>
    /// Shared by the metallic and smoothness tweens, which differ only in the property name; ease,
    /// update type and callback are passed on to FloatTween.
    /// </summary>
    private static Tween BlockOrMaterialTween(Renderer rend, string property, float value, Ease ease, UpdateType updateType, float time, Action? onComplete)
    {
        if (!rend.HasPropertyBlock)
        {
            var mat = rend.Material!;
            return FloatTween(() => mat.GetFloat(property), v => mat.SetFloat(property, v), value, ease, updateType, time, onComplete);
        }

        var block = rend.GetPropertyBlock(0);
        return FloatTween(() => block.GetFloat(property), v =>
        {
            // Both calls are needed: the first changes only the captured block, the second makes
            // the renderer take it over.
            block.SetFloat(property, v);
            rend.SetPropertyBlock(block, 0);
        }, value, ease, updateType, time, onComplete);
    }

    /// <summary>Fades every material of the renderer; <paramref name="doOnComplete"/> runs once per material.</summary>
    public static void FadeMaterials(this Renderer rend, float fadeValue, float time, Ease ease, Action? doOnComplete = null)
    {
        var mats = rend.Materials!;
        foreach (var m in mats)
        {
            // The callback goes to each fade unwrapped, so a renderer with three materials calls
            // it three times.
            FadeOne(m!, fadeValue, time, ease, doOnComplete);
        }

        // Assigning the same array keeps the renderer on the very materials the fades were started
        // on.
        rend.Materials = mats;
    }

    /// <summary>Fades every material of every renderer; <paramref name="doOnComplete"/> runs once, when the first tween ends.</summary>
    public static void FadeMaterials(this Renderer[] rends, float fadeValue, float time, Ease ease, Action? doOnComplete = null)
        => FadeAll(rends, fadeValue, time, ease, doOnComplete);

    public static void FadeMaterials(this List<Renderer> rends, float fadeValue, float time, Ease ease, Action? doOnComplete = null)
        => FadeAll(rends, fadeValue, time, ease, doOnComplete);

    /// <summary>
    /// Common body of the array and list overloads. With no renderers, or none that has a material,
    /// no fade is started and the callback does not run.
    /// </summary>
    private static void FadeAll(IEnumerable<Renderer> rends, float fadeValue, float time, Ease ease, Action? doOnComplete)
    {
        // Captured by Once and shared by all fades of this call: two renderers with three
        // materials each pass Once six times, yet the callback runs once. Other fades may still be
        // running at that moment.
        bool called = false;
        void Once()
        {
            if (!called)
            {
                // Set before the callback is invoked, so a callback that leads back into Once, or
                // throws, is not run a second time.
                called = true;
                doOnComplete?.Invoke();
            }
        }

        foreach (var rend in rends)
        {
            var mats = rend.Materials!;
            foreach (var m in mats)
            {
                FadeOne(m!, fadeValue, time, ease, Once);
            }

            rend.Materials = mats;
        }
    }
}
