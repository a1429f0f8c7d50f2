/*
 * Draws a two-state switch from a table of looks. OnWakeUp has to run first: it hooks up the tap,
 * finds the handle's rect and puts the handle in place without a slide. Each tap then flips
 * toggleState, swaps the sprites and slides the handle from wherever it is. The state lives only
 * here; nothing is saved.
 */
namespace Game.Framework;

/// <summary>A sliding switch: a tap flips it and slides the handle to the other side in 0.1 s.</summary>
public sealed class KorvaneToggleButton : Behaviour
{
    public const float SLIDE_SECONDS = 0.1f;

    public Image toggleBG = null!;
    public Image toggleHandle = null!;
    public ToggleData[] toggleData = Array.Empty<ToggleData>();
    public ToggleState toggleState = ToggleState.Active;
    public SettingButtonType connectedButtonType;
    public Button? toggleButton;
    public RectTransform? toggleHandleRect;

    public void OnWakeUp(SettingButtonType buttonType, bool active)
    {
        connectedButtonType = buttonType;
        toggleButton = GetComponent<Button>();
        toggleButton?.OnClick.AddListener(OnToggleButtonClick);
        toggleHandleRect = toggleHandle ? toggleHandle.SceneObject.RectTransform : null;
        toggleState = active ? ToggleState.Active : ToggleState.Inactive;
        var data = DataOf(toggleState);
        Show(data);
        if (toggleHandleRect is not null)
        {
            // Only X comes from the data; the handle keeps its Y.
            var p = toggleHandleRect.AnchoredPosition;
            toggleHandleRect.AnchoredPosition = new Vector2(data?.handlePositionX ?? 0f, p.Y);
        }
    }

    public void OnToggleButtonClick()
    {
        toggleState = toggleState == ToggleState.Active ? ToggleState.Inactive : ToggleState.Active;
        var data = DataOf(toggleState);
        Show(data);
        if (toggleHandleRect is not null)
        {
            // Stops a slide still running, so two quick taps don't leave two tweens pulling the
            // handle opposite ways.
            Tweens.Kill(toggleHandleRect);
            toggleHandleRect.TweenAnchorPosX(data?.handlePositionX ?? 0f, SLIDE_SECONDS).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// The first match wins; without one the result is null, which sends the handle to X 0.
    /// </summary>
    private ToggleData? DataOf(ToggleState state) => Array.Find(toggleData, d => d.state == state);

    // A state without data shows no sprites.
    private void Show(ToggleData? data)
    {
        if (toggleBG)
        {
            toggleBG.Sprite = data?.toggleBG;
        }

        if (toggleHandle)
        {
            toggleHandle.Sprite = data?.toggleHandle;
        }
    }
}
