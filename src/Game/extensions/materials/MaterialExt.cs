/*
 * Gives materials typed access to shader properties, blend mode changes and tweened transitions.
 * Smoothness and metallic tweens go through FloatTween, which drives the matching getter and
 * setter. Alpha fades go through FadeOne, which switches the blend mode first and then tweens the
 * colour. The array versions apply the single-material method to each element. The methods here
 * keep no state of their own: every change is written to the material or array passed in.
 */
namespace Game.Extensions;

/// <summary>Standard surface properties of materials: reading, writing, tweening, blend modes and fades.</summary>
public static partial class MaterialExt
{
    /// <summary>The four blend modes of the standard surface shader (nested: the desktop renderer's library has its own BlendMode).</summary>
    public enum BlendMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        Transparent = 3,
    }

    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string MainTexProperty = "_MainTex";
    public const string SmoothnessProperty = "_Glossiness";
    public const string MetallicProperty = "_Metallic";

    /// <summary>
    /// Replaces the element in the caller's array and returns that same array for chaining. The
    /// index must lie inside the array, or the write throws.
    /// </summary>
    public static Material[] SetMaterial(this Material[] materials, int index, Material theNewMaterial)
    {
        materials[index] = theNewMaterial;
        return materials;
    }

    /// <summary>Blend factors, depth writes, keywords and render queue of the mode; only Opaque turns emission on. Other values change nothing.</summary>
    public static Material SetupMaterialWithBlendMode(this Material material, BlendMode blendMode)
    {
        (int src, int dst, int zWrite, bool alphaTest, bool emission, bool alphaBlend, bool premultiply, int queue) setup;
        // Each case fills the whole tuple, so switching modes overwrites everything the previous
        // mode set. An undefined value returns before the first write and leaves the material
        // untouched.
        switch (blendMode)
        {
            case BlendMode.Opaque:
                setup = (1, 0, 1, false, true, false, false, -1);
                break;
            case BlendMode.Cutout:
                setup = (1, 0, 1, true, false, false, false, 2450);
                break;
            case BlendMode.Fade:
                setup = (5, 10, 0, false, false, true, false, 3000);
                break;
            case BlendMode.Transparent:
                setup = (1, 10, 0, false, false, false, true, 3000);
                break;
            default:
                return material;
        }

        material.SetInt("_SrcBlend", setup.src);
        material.SetInt("_DstBlend", setup.dst);
        material.SetInt("_ZWrite", setup.zWrite);
        // All four keywords are written each time, on or off. Going from Fade to Opaque, for
        // example, must disable _ALPHABLEND_ON as well as enable _EMISSION, or the old mode's
        // keyword would stay active.
        SetKeyword(material, "_ALPHATEST_ON", setup.alphaTest);
        SetKeyword(material, "_EMISSION", setup.emission);
        SetKeyword(material, "_ALPHABLEND_ON", setup.alphaBlend);
        SetKeyword(material, "_ALPHAPREMULTIPLY_ON", setup.premultiply);
        material.RenderQueue = setup.queue;
        return material;
    }

    public static Material[] SetupMaterialWithBlendMode(this Material[] materials, BlendMode blendMode)
    {
        foreach (var m in materials)
        {
            SetupMaterialWithBlendMode(m, blendMode);
        }

        return materials;
    }

    private static void SetKeyword(Material m, string keyword, bool on)
    {
        if (on)
        {
            m.EnableKeyword(keyword);
        }
        else
        {
            m.DisableKeyword(keyword);
        }
    }

    public static Color EmissionColor(this Material mat) => mat.GetColor(EmissionColorProperty);

    public static void SetEmissionColor(this Material mat, Color color) => mat.SetColor(EmissionColorProperty, color);

    public static float Smoothness(this Material mat) => mat.GetFloat(SmoothnessProperty);

    public static void SetSmoothness(this Material mat, float value) => mat.SetFloat(SmoothnessProperty, value);

    public static float Metallic(this Material mat) => mat.GetFloat(MetallicProperty);

    public static void SetMetallic(this Material mat, float value) => mat.SetFloat(MetallicProperty, value);

    /// <summary>
    /// The lambdas read and write the material itself while the tween runs, so the material must
    /// stay usable until it ends.
    /// </summary>
    public static Tween DoSmoothnessValue(this Material mat, float value, Ease ease, UpdateType updateType, float time, Action? onComplete = null)
        => FloatTween(() => mat.Smoothness(), v => mat.SetSmoothness(v), value, ease, updateType, time, onComplete);

    public static Tween DoMetallicValue(this Material mat, float value, Ease ease, UpdateType updateType, float time, Action? onComplete = null)
        => FloatTween(() => mat.Metallic(), v => mat.SetMetallic(v), value, ease, updateType, time, onComplete);

    /// <summary>Switches each material to Fade and tweens its colour's alpha; <paramref name="doOnComplete"/> runs once per material.</summary>
    public static void FadeMaterials(this Material[] materials, float fadeValue, float time, Ease ease, Action? doOnComplete = null)
    {
        // The tweens are started one after another without waiting, so they run side by side. An
        // empty array starts none, and doOnComplete is then not called; a caller that needs a
        // single callback for several materials has to count the calls.
        foreach (var m in materials)
        {
            FadeOne(m, fadeValue, time, ease, doOnComplete);
        }
    }

    private static Tween FadeOne(Material m, float fadeValue, float time, Ease ease, Action? onComplete)
    {
        // The mode is set before the tween because Opaque does not blend by alpha. It also turns
        // the _EMISSION keyword off, and nothing here restores the earlier mode when the fade
        // ends, so fading back to full alpha leaves the material in Fade.
        SetupMaterialWithBlendMode(m, BlendMode.Fade);
        // Each step takes the colour as it is at that moment and replaces its alpha, so red, green
        // and blue changes made during the fade are kept.
        var tween = Tweens.To(() => m.Color.A, a => m.Color = m.Color.SetColorAlpha(a), fadeValue, time).SetEase(ease);
        if (onComplete is not null)
        {
            tween.OnComplete(onComplete);
        }

        return tween;
    }

    /// <summary>
    /// Shared by the smoothness and metallic tweens. The callback is attached only when there is
    /// one, and the tween is returned so that the caller can control it further.
    /// </summary>
    private static Tween FloatTween(Func<float> get, Action<float> set, float value, Ease ease, UpdateType updateType, float time, Action? onComplete)
    {
        var tween = Tweens.To(get, set, value, time).SetEase(ease).SetUpdate(updateType);
        if (onComplete is not null)
        {
            tween.OnComplete(onComplete);
        }

        return tween;
    }
}
