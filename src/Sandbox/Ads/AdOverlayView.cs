namespace Sandbox.Ads;

/// <summary>Draws the overlay's state. Headless runs keep the state without drawing anything.</summary>
internal sealed class AdOverlayView
{
    public static AdOverlayView Create(AdOverlay overlay) => new();

    public void Refresh(AdOverlay overlay)
    {
    }
}
