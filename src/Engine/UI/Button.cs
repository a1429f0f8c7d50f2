namespace Engine.UI;

/// <summary>
/// A push button: <see cref="OnPointerDownEvent"/> fires when a pointer goes down on it,
/// <see cref="OnClick"/> when a pointer goes down and comes back up on it. Neither fires while the
/// button is not interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; set; } = new();

    public UIEvent OnPointerDownEvent { get; set; } = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnPointerDownEvent.Invoke();
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
