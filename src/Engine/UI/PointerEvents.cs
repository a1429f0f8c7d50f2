using System.Numerics;

namespace Engine.UI;

/// <summary>What one pointer (the mouse or a finger) is doing, handed to the handler interfaces.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, else the finger id.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Screen position in pixels from the lower left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The graphic the pointer is over (null when over no UI).</summary>
    public Graphic? PointerCurrentRaycast { get; internal set; }

    /// <summary>The graphic that was under the pointer when it went down.</summary>
    public Graphic? PointerPressRaycast { get; internal set; }

    /// <summary>The object that received the press (the pointer-down handler, or the click handler when none).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether a release on the pressed object still counts as a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>A drag starts only after the pointer moved this far, unless a handler turns it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The camera of the canvas that was hit (null for overlay canvases), for converting positions.</summary>
    public Rendering.Camera? PressEventCamera { get; internal set; }

    internal SceneObject? ClickTarget { get; set; }

    internal SceneObject? Hovered { get; set; }

    /// <summary>Back to the state of a new pointer's data, for a pointer that comes down again.</summary>
    internal void Restart(int pointerId, Vector2 position)
    {
        PointerId = pointerId;
        Position = position;
        Delta = default;
        PressPosition = default;
        ScrollDelta = default;
        PointerCurrentRaycast = null;
        PointerPressRaycast = null;
        PointerPress = null;
        PointerDrag = null;
        IsPressed = false;
        Dragging = false;
        EligibleForClick = false;
        UseDragThreshold = true;
        PressEventCamera = null;
        ClickTarget = null;
        Hovered = null;
    }
}

/// <summary>Receives the press of a pointer on it (or on a child that does not handle it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a pointer that went down on it, wherever the release happens.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a click: the pointer went down and came up on it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Told when a drag may start on it (at the press), so it can turn the drag threshold off.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
