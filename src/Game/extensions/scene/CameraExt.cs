namespace Game.Extensions;

/// <summary>The camera's culling mask (the layers it draws), by mask or by layer name.</summary>
public static class CameraExt
{
    public static void LayerCullingShow(this Camera cam, int layerMask) => cam.CullingMask |= layerMask;

    public static void LayerCullingShow(this Camera cam, string layer) => LayerCullingShow(cam, LayerExtension.Bit(layer));

    public static void LayerCullingHide(this Camera cam, int layerMask) => cam.CullingMask &= ~layerMask;

    public static void LayerCullingHide(this Camera cam, string layer) => LayerCullingHide(cam, LayerExtension.Bit(layer));

    public static void LayerCullingToggle(this Camera cam, int layerMask) => cam.CullingMask ^= layerMask;

    public static void LayerCullingToggle(this Camera cam, string layer) => LayerCullingToggle(cam, LayerExtension.Bit(layer));

    /// <summary>True when any of the bits is set.</summary>
    public static bool LayerCullingIncludes(this Camera cam, int layerMask) => (cam.CullingMask & layerMask) != 0;

    public static bool LayerCullingIncludes(this Camera cam, string layer) => LayerCullingIncludes(cam, LayerExtension.Bit(layer));

    /// <summary>Adds the bits when none is set and <paramref name="isOn"/>; removes them when some are set and not <paramref name="isOn"/>.</summary>
    public static void LayerCullingToggle(this Camera cam, int layerMask, bool isOn)
    {
        bool included = LayerCullingIncludes(cam, layerMask);
        if (isOn && !included)
        {
            LayerCullingShow(cam, layerMask);
        }
        else if (!isOn && included)
        {
            LayerCullingHide(cam, layerMask);
        }
    }

    public static void LayerCullingToggle(this Camera cam, string layer, bool isOn) => LayerCullingToggle(cam, LayerExtension.Bit(layer), isOn);
}
