namespace Game.Extensions;

/// <summary>
/// Property values to apply to one material slot at once. A field is not set when it holds a colour of
/// (0, 0, 0, 0), no texture, or -1 for smoothness and metallic.
/// </summary>
[Serializable]
public class MaterialPropertyInfo
{
    public Color mainColor;
    public Color emissionColor;
    public Texture2D? albedoTexture;
    public float smoothness;
    public float metallic;
    public int materialIndex;

    public MaterialPropertyInfo(Color mainColor, Color emissionColor, Texture2D? albedoTexture, float smoothness, float metallic, int materialIndex)
    {
        this.mainColor = mainColor;
        this.emissionColor = emissionColor;
        this.albedoTexture = albedoTexture;
        this.smoothness = smoothness;
        this.metallic = metallic;
        this.materialIndex = materialIndex;
    }
}
