using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the frame's pointer input into UI events, once a frame after Update. Fingers are used when
/// there are any, else the mouse. Each pointer is hit-tested against the canvases (topmost canvas
/// first, later siblings over earlier ones); the event goes to the nearest object, from the one hit
/// up through its parents, that has a handler for it:
/// down on press; up to the pressed object on release; click when the release is on the object that
/// took the press; begin-drag, drag and end-drag once the pointer moved past the drag threshold;
/// scroll from the mouse wheel. A drag that starts on another object than the press cancels the click.
/// The submit keys (Enter, Space) tap the <see cref="SubmitTarget"/> that a touch at its centre would reach.
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    private const int MousePointerId = -1;
    private const int TapPointerId = -2;

    private readonly Dictionary<int, PointerEventData> _pointers = new();

    // The data of pointers that have ended, handed to the next pointer that comes down (a finger per touch).
    private readonly Stack<PointerEventData> _spare = new();
    private readonly List<int> _ended = new();

    public static EventSystem Current => World.Current.GetSystem<EventSystem>();

    public int Order => -100;

    public bool Enabled { get; set; } = true;

    /// <summary>Distance in pixels the pointer must move before a drag starts.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    public void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.AfterUpdate && Enabled)
        {
            Process();
        }
    }

    /// <summary>True when the mouse or any finger is over a graphic that catches the pointer.</summary>
    public bool IsPointerOverUI()
    {
        var ui = UISystem.Instance;
        if (Input.TouchCount > 0)
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                if (ui.RaycastTop(Input.GetTouch(i).Position) is not null)
                {
                    return true;
                }
            }

            return false;
        }

        return ui.RaycastTop(Input.MousePosition) is not null;
    }

    /// <summary>True when the given pointer (-1 the mouse, else a finger id) is over the UI.</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        if (pointerId == MousePointerId)
        {
            return UISystem.Instance.RaycastTop(Input.MousePosition) is not null;
        }

        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId == pointerId)
            {
                return UISystem.Instance.RaycastTop(t.Position) is not null;
            }
        }

        return false;
    }

    /// <summary>
    /// Presses and releases a pointer of its own at a screen point, within this call: the object
    /// there gets down, up and click, as from a finger that tapped it.
    /// </summary>
    public void Tap(Vector2 screenPosition)
    {
        var ui = UISystem.Instance;
        ProcessPointer(ui, TapPointerId, screenPosition, true, false);
        ProcessPointer(ui, TapPointerId, screenPosition, false, true);
        EndPointer(TapPointerId);
    }

    /// <summary>
    /// The submit target a tap would reach now: shown, and the top object at its centre is the
    /// target or one of its children. When several are reachable, the one enabled last wins.
    /// </summary>
    public static SubmitTarget? ReachableSubmitTarget()
    {
        var ui = UISystem.Instance;
        SubmitTarget? found = null;
        foreach (var target in EngineObject.FindObjectsOfType<SubmitTarget>())
        {
            if (!target.IsActiveAndEnabled || target.SceneObject.RectTransform is not { } rect)
            {
                continue;
            }

            var hit = ui.RaycastTop(ui.GetScreenRect(rect).Center);
            if (hit is not null && hit.Transform.IsChildOf(target.Transform))
            {
                found = target;
            }
        }

        return found;
    }

    private void Submit()
    {
        if (ReachableSubmitTarget() is { } target)
        {
            Tap(UISystem.Instance.GetScreenRect(target.SceneObject.RectTransform!).Center);
        }
    }

    private void Process()
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
        {
            Submit();
        }

        var ui = UISystem.Instance;
        if (Input.TouchCount > 0)
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                ProcessPointer(ui, t.FingerId, t.Position, t.Phase == TouchPhase.Began, ended);
                if (ended)
                {
                    _ended.Add(t.FingerId);
                }
            }
        }
        else
        {
            var data = ProcessPointer(ui, MousePointerId, Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));
            var scroll = Input.MouseScrollDelta;
            if (scroll != Vector2.Zero && data.PointerCurrentRaycast is { } over)
            {
                data.ScrollDelta = scroll;
                var target = GetEventHandler<IScrollHandler>(over.SceneObject);
                if (target is not null)
                {
                    Execute<IScrollHandler>(target, data, static (h, d) => h.OnScroll(d));
                }
            }
            else
            {
                data.ScrollDelta = Vector2.Zero;
            }
        }

        foreach (var id in _ended)
        {
            EndPointer(id);
        }

        _ended.Clear();
    }

    private void EndPointer(int id)
    {
        if (_pointers.Remove(id, out var data))
        {
            _spare.Push(data);
        }
    }

    private PointerEventData ProcessPointer(UISystem ui, int id, Vector2 position, bool pressed, bool released)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = _spare.Count > 0 ? _spare.Pop() : new PointerEventData();
            data.Restart(id, position);
            _pointers[id] = data;
        }

        data.Delta = position - data.Position;
        data.Position = position;
        var hit = ui.RaycastTop(position);
        data.PointerCurrentRaycast = hit;
        var over = hit is not null ? hit.SceneObject : null;
        UpdateHover(data, released ? null : over);

        if (pressed)
        {
            Press(data, over, hit);
        }
        else if (data.IsPressed)
        {
            Move(data);
        }

        if (released && data.IsPressed)
        {
            Release(data, over);
        }

        return data;
    }

    private static void UpdateHover(PointerEventData data, SceneObject? over)
    {
        var enter = GetEventHandler<IPointerEnterHandler>(over);
        if (enter == data.Hovered)
        {
            return;
        }

        if (data.Hovered is { } old && old)
        {
            Execute<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
        }

        data.Hovered = enter;
        if (enter is not null)
        {
            Execute<IPointerEnterHandler>(enter, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static void Press(PointerEventData data, SceneObject? over, Graphic? hit)
    {
        data.IsPressed = true;
        data.Delta = Vector2.Zero;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.UseDragThreshold = true;
        data.Dragging = false;
        data.PointerPressRaycast = hit;
        data.PressEventCamera = hit is not null ? hit.Canvas?.DrawCamera : null;

        var down = GetEventHandler<IPointerDownHandler>(over);
        if (down is not null)
        {
            Execute<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
        }

        data.ClickTarget = GetEventHandler<IPointerClickHandler>(over);
        data.PointerPress = down ?? data.ClickTarget;
        data.PointerDrag = GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
        {
            Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Move(PointerEventData data)
    {
        var drag = data.PointerDrag;
        if (drag is null || !drag)
        {
            return;
        }

        if (!data.Dragging && (!data.UseDragThreshold || Vector2.Distance(data.Position, data.PressPosition) >= PixelDragThreshold))
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));

            // The drag takes over the press: the pressed object is released without a click.
            if (data.PointerPress is { } press && press != drag)
            {
                Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }

        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
        }
    }

    private static void Release(PointerEventData data, SceneObject? over)
    {
        var press = data.PointerPress;
        if (press is not null && press)
        {
            Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        }

        var click = GetEventHandler<IPointerClickHandler>(over);
        if (data.EligibleForClick && press is not null && click is not null && click == data.ClickTarget)
        {
            Execute<IPointerClickHandler>(click, data, static (h, d) => h.OnPointerClick(d));
        }

        if (data.Dragging && data.PointerDrag is { } drag && drag)
        {
            Execute<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        }

        data.IsPressed = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.ClickTarget = null;
        data.EligibleForClick = false;
    }

    /// <summary>The object, from <paramref name="start"/> up through its parents, that first has an enabled handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start is not null && start ? start.Transform : null; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(SceneObject so) where T : class
    {
        if (!so.ActiveInHierarchy)
        {
            return false;
        }

        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && (comps[i] is not Behaviour b || b.Enabled))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls every enabled handler of type T on the object; returns whether there was one.</summary>
    public static bool Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && (comps[i] is not Behaviour b || b.IsActiveAndEnabled))
            {
                any = true;
                try
                {
                    call(h, data);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }

        return any;
    }
}
