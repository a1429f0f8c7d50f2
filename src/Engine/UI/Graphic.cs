namespace Engine.UI;

/// <summary>
/// Base of everything the UI paints (images, texts): a colour and whether it catches the pointer.
/// Controls tint a graphic through <see cref="TintColor"/> without touching its own colour.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    [NonSerialized]
    private Color _tint = Color.White;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier applied by selectable controls (colour tint transitions).</summary>
    public Color TintColor { get => _tint; set => _tint = value; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The root canvas this graphic draws on, or null when it is not under one.</summary>
    public Canvas? Canvas => UISystem.RootCanvasOf(Transform);

    /// <summary>Adds this graphic's commands for a rectangle that the layout mapped to the screen.</summary>
    internal abstract void Emit(UIDrawList list, in UIEmitContext ctx);
}
