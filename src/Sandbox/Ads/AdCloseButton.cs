using Engine;
using Engine.UI;

namespace Sandbox.Ads;

/// <summary>
/// The close button's own click handler, for touches that come through the event system (the submit
/// keys). A pointer press on the button is taken by the overlay itself, before the event system runs.
/// </summary>
internal sealed class AdCloseButton : Behaviour, IPointerClickHandler
{
    public AdOverlay? Overlay { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Overlay?.CloseButtonTouched();
}
