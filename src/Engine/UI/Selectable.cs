namespace Engine.UI;

public enum Transition
{
    None = 0,
    ColorTint = 1,
}

/// <summary>The tints of a control's target graphic in each state.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float ColorMultiplier = 1f;
}

/// <summary>
/// Base of the controls the pointer can use. A control reacts only while it is interactable and every
/// canvas group above it allows interaction; its target graphic is tinted by state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;

    [NonSerialized]
    private bool _pressed;

    [NonSerialized]
    private bool _hovered;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = new();

    /// <summary>The graphic tinted by state (by default the first graphic on the control's own object).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True while a pointer that went down on the control is held.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    /// <summary>Sets the target graphic's tint for the current state.</summary>
    protected void ApplyTint()
    {
        var g = TargetGraphic;
        if (g is null || !g)
        {
            return;
        }

        if (Transition != Transition.ColorTint)
        {
            g.TintColor = Color.White;
            return;
        }

        var c = !IsInteractable() ? Colors.DisabledColor
            : _pressed ? Colors.PressedColor
            : _hovered ? Colors.HighlightedColor
            : Colors.NormalColor;
        g.TintColor = c * Colors.ColorMultiplier;
    }
}
