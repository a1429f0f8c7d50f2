using System.Numerics;

namespace Engine.Rendering;

public enum LightType
{
    Directional = 0,
}

public enum LightShadows
{
    None = 0,
    Soft = 1,
}

/// <summary>A light shining along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.9f, 1f);

    public float Intensity { get; set; } = 1f;

    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>The direction the light travels in, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    internal override void EngineSetLive(bool live)
    {
        var reg = World.Current.GetSystem<RenderRegistry>();
        if (live)
        {
            reg.Add(this);
        }
        else
        {
            reg.Remove(this);
        }
    }

    internal override void EngineDestroy() => World.Current.TryGetSystem<RenderRegistry>()?.Remove(this);
}

/// <summary>Scene-wide lighting: ambient colour, the light used when a scene has none, and blob shadows.</summary>
public static class RenderSettings
{
    private static readonly Color DefaultAmbient = new(0.62f, 0.66f, 0.74f, 1f);

    public static Color AmbientLight { get; set; } = DefaultAmbient;

    /// <summary>Direction of the light used when no directional light is live (down and forward).</summary>
    public static Vector3 FallbackLightDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    /// <summary>Where blob shadows fall when no flat renderer (a floor) lies under the caster.</summary>
    public static float ShadowGroundHeight { get; set; }

    /// <summary>Darkness of a blob shadow right under its caster (0 none, 1 black).</summary>
    public static float ShadowStrength { get; set; } = 0.35f;

    /// <summary>Objects higher than this above the ground cast no blob shadow.</summary>
    public static float ShadowMaxHeight { get; set; } = 6f;

    public static void ResetToDefaults()
    {
        AmbientLight = DefaultAmbient;
        FallbackLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        ShadowGroundHeight = 0f;
        ShadowStrength = 0.35f;
        ShadowMaxHeight = 6f;
    }
}
