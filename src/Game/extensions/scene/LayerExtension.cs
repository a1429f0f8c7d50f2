namespace Game.Extensions;

/// <summary>Layer masks by layer name. Both operations replace the caller's mask.</summary>
public static class LayerExtension
{
    /// <summary>1 shifted by the layer's number modulo 32; an undefined name (-1) gives bit 31.</summary>
    public static int Bit(string layerName) => 1 << (Layers.NameToLayer(layerName) & 31);

    public static void SetLayer(this ref int mask, string layerName) => mask = Bit(layerName);

    public static void IgnoreLayer(this ref int mask, string layerName) => mask = ~Bit(layerName);
}
