/*
 * Moves a content rectangle inside a viewport in response to pointer drags, the wheel and two
 * optional scrollbars. Drags and wheel steps go through MoveContentTo, which holds disabled axes
 * still and clamps; scrollbar values and the normalized setters go through SetNormalized, which
 * shifts one axis without clamping. Both then call Refresh, which writes the position back to the
 * scrollbars silently and raises OnValueChanged. ContentBounds supplies the geometry they share,
 * in the viewport's local space. LateUpdate repeats the clamp and the refresh, and the scrollbar
 * listeners live from OnEnable to OnDisable.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Read by MoveContentTo and LateUpdate only, so a position set through SetNormalized may lie
/// outside the clamped range until the next LateUpdate pulls it back.
/// </summary>
public enum MovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The content never leaves a gap inside the viewport.</summary>
    Clamped = 1,
}

/// <summary>
/// A scroll view: dragging (or the mouse wheel) moves <see cref="Content"/> inside
/// <see cref="Viewport"/>, clamped so that no gap opens; scrollbars show and set the position. The
/// content must be a direct child of the viewport. The normalized position is 0..1 per axis
/// (0 = left / bottom edge shown); <see cref="OnValueChanged"/> reports every change of it.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Gaps and shifts up to this size count as none, so rounding leftovers do not make the
    /// per-frame clamp write the position again and again.
    /// </summary>
    private const float Eps = 0.001f;

    [NonSerialized]
    private Vector2 _pointerStart;

    [NonSerialized]
    private Vector2 _contentStart;

    /// <summary>
    /// While true, LateUpdate leaves the clamp to MoveContentTo.
    /// </summary>
    [NonSerialized]
    private bool _dragging;

    /// <summary>
    /// NaN marks that no position has been seen yet; Refresh stores the first reading without
    /// raising the event.
    /// </summary>
    [NonSerialized]
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);

    /// <summary>
    /// The bar actually listened to, kept apart from the property because the property already
    /// holds the new bar when Unhook has to release the old one.
    /// </summary>
    [NonSerialized]
    private Scrollbar? _hookedH;

    [NonSerialized]
    private Scrollbar? _hookedV;

    /// <summary>
    /// Kept in a field so that RemoveListener receives the same delegate that AddListener did.
    /// </summary>
    [NonSerialized]
    private Action<float>? _onH;

    [NonSerialized]
    private Action<float>? _onV;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window (this object's rectangle when not set).</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Clamped;

    /// <summary>Canvas units moved per unit of mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    private Scrollbar? _horizontalBar;
    private Scrollbar? _verticalBar;

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalBar;
        set
        {
            // On a disabled view only the field changes; OnEnable hooks the bar later.
            _horizontalBar = value;
            if (IsActiveAndEnabled)
            {
                Hook();
                Refresh();
            }
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set
        {
            _verticalBar = value;
            if (IsActiveAndEnabled)
            {
                Hook();
                Refresh();
            }
        }
    }

    public UIEvent<Vector2> OnValueChanged { get; set; } = new();

    public bool IsDragging => _dragging;

    /// <summary>
    /// The fallback cast requires this object's own transform to be a RectTransform.
    /// </summary>
    private RectTransform ViewRect => Viewport is not null && Viewport ? Viewport : (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each axis is applied and reported separately, so a change of both raises
            // OnValueChanged twice, the first time with only X moved.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    protected override void OnEnable()
    {
        Hook();
        // After an earlier enable, this also reports a position that changed while the view was
        // disabled.
        Refresh();
    }

    protected override void OnDisable()
    {
        Unhook();
        // OnDrag ignores further events of this drag after a re-enable, and the clamp in
        // LateUpdate is not left suspended.
        _dragging = false;
    }

    /// <summary>Listens to the current scrollbars (they may be set or swapped while the view is live).</summary>
    private void Hook()
    {
        // Releasing first keeps a bar from being subscribed twice, since this runs on enable and
        // on each scrollbar assignment.
        Unhook();
        _onH ??= v => SetNormalized(v, 0);
        _onV ??= v => SetNormalized(v, 1);
        if (_horizontalBar is not null && _horizontalBar)
        {
            _hookedH = _horizontalBar;
            _hookedH.OnValueChanged.AddListener(_onH);
        }

        if (_verticalBar is not null && _verticalBar)
        {
            _hookedV = _verticalBar;
            _hookedV.OnValueChanged.AddListener(_onV);
        }
    }

    private void Unhook()
    {
        if (_hookedH is not null && _onH is not null)
        {
            _hookedH.OnValueChanged.RemoveListener(_onH);
        }

        if (_hookedV is not null && _onV is not null)
        {
            _hookedV.OnValueChanged.RemoveListener(_onV);
        }

        _hookedH = null;
        _hookedV = null;
    }

    /// <summary>Content or viewport may change size at any time: re-clamp and refresh the scrollbars every frame.</summary>
    protected override void LateUpdate()
    {
        // Clamping comes before Refresh so that the scrollbars and listeners see the corrected
        // position, not the gap.
        if (!_dragging && MovementType == MovementType.Clamped && Content is not null && Content)
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero)
            {
                Content.AnchoredPosition += offset;
            }
        }

        Refresh();
    }

    /// <summary>
    /// Leaves the event untouched, so its drag threshold setting stays as it came; Scrollbar
    /// switches it off here instead.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null || !Content)
        {
            return;
        }

        // Measured from the press, so the content keeps up with the finger across the drag threshold.
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, eventData.PressEventCamera, out _pointerStart))
        {
            // The content's position and the pointer's start point form one pair; OnDrag measures
            // from both, so they must be taken together.
            _contentStart = Content.AnchoredPosition;
            _dragging = true;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || Content is null || !Content)
        {
            return;
        }

        // Measured in the viewport's space because that stays put while the content moves under
        // the pointer.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }

        // The whole distance since the press is applied to the starting position, not a step per
        // event. A pointer that overshoots a clamped edge by 30 units must come back those 30
        // before the content moves again.
        var delta = local - _pointerStart;
        var target = _contentStart + delta;
        MoveContentTo(target);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null || !Content)
        {
            return;
        }

        var delta = eventData.ScrollDelta;

        // Wheel up shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        // With one axis enabled, the stronger wheel component drives it, and a tie goes to the
        // axis's own component. In a horizontal-only view a delta of (0, 1) has become (0, -1)
        // above, so X moves by -40 at the default sensitivity.
        if (Vertical && !Horizontal)
        {
            delta = new Vector2(0f, MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : delta.Y);
        }
        else if (Horizontal && !Vertical)
        {
            delta = new Vector2(MathF.Abs(delta.Y) > MathF.Abs(delta.X) ? delta.Y : delta.X, 0f);
        }

        MoveContentTo(Content.AnchoredPosition + (delta * ScrollSensitivity));
    }

    /// <summary>
    /// Callers must have checked Content. A disabled axis gets its current coordinate back before
    /// clamping, and CalculateOffset skips that axis too, so it cannot drift.
    /// </summary>
    private void MoveContentTo(Vector2 target)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            target.X = current.X;
        }

        if (!Vertical)
        {
            target.Y = current.Y;
        }

        if (MovementType == MovementType.Clamped)
        {
            // CalculateOffset wants a movement, not a position, because ContentBounds starts from
            // where the content is now.
            target += CalculateOffset(target - current);
        }

        if (target != current)
        {
            content.AnchoredPosition = target;
        }

        Refresh();
    }

    /// <summary>The content's rectangle in the viewport's local space (origin at the viewport's pivot).</summary>
    private Rect ContentBounds(Vector2 extraOffset)
    {
        var view = ViewRect;
        var content = Content!;
        var viewSize = view.LocalRect.Size;
        Vector2 pos;
        Vector2 scale = new(content.LocalScale.X, content.LocalScale.Y);
        // For a direct child the position is computed from the viewport's size and pivot;
        // otherwise the world position is converted into the viewport's space.
        if (content.Parent == view)
        {
            var lp = content.ComputeLocalPosition(viewSize, view.Pivot);
            pos = new Vector2(lp.X, lp.Y);
        }
        else
        {
            var lp = view.InverseTransformPoint(content.Position);
            pos = new Vector2(lp.X, lp.Y);
        }

        var r = content.LocalRect;
        pos += extraOffset;
        // The local rectangle is measured from the pivot, so its corner scales along with its
        // size. With the pivot at x = 10, r.X = -50, width 100 and scale 2, the result starts at
        // -90 and is 200 wide.
        return new Rect(pos.X + (r.X * scale.X), pos.Y + (r.Y * scale.Y), r.Width * scale.X, r.Height * scale.Y);
    }

    /// <summary>Where the content would be if it were at least as large as the viewport, grown around its pivot.</summary>
    private Rect AdjustedBounds(Rect content, Rect view)
    {
        var pivot = Content!.Pivot;
        float x = content.X, y = content.Y, w = content.Width, h = content.Height;
        // The pivot decides where small content rests. For a view 100 high, content 60 high and
        // pivot.Y = 1, the excess of 40 is added below, so clamping aligns the tops; with pivot.Y
        // = 0 it aligns the bottoms.
        if (w < view.Width)
        {
            float excess = view.Width - w;
            x -= excess * pivot.X;
            w = view.Width;
        }

        if (h < view.Height)
        {
            float excess = view.Height - h;
            y -= excess * pivot.Y;
            h = view.Height;
        }

        return new Rect(x, y, w, h);
    }

    /// <summary>The shift that brings the content, moved by <paramref name="delta"/>, back to cover the viewport.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content is null || !Content)
        {
            return Vector2.Zero;
        }

        var view = ViewRect.LocalRect;
        var b = AdjustedBounds(ContentBounds(delta), view);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // A negative minOffset is a gap at the left, a positive maxOffset one at the right.
            // For a view 0..100 and content 200 wide, content starting at 10 gives -10, and
            // content starting at -120 ends at 80 and gives +20. The adjusted bounds are at least
            // as wide as the view, so only one side can need a shift.
            float minOffset = view.XMin - b.XMin;
            float maxOffset = view.XMax - b.XMax;
            if (minOffset < -Eps)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > Eps)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            float minOffset = view.YMin - b.YMin;
            float maxOffset = view.YMax - b.YMax;
            if (minOffset < -Eps)
            {
                offset.Y = minOffset;
            }
            else if (maxOffset > Eps)
            {
                offset.Y = maxOffset;
            }
        }

        return offset;
    }

    /// <summary>
    /// The hidden part before the view's edge divided by all that is hidden: view 0..100 and
    /// content 300 wide starting at -50 give 50 / 200 = 0.25.
    /// </summary>
    private float GetNormalized(int axis)
    {
        if (Content is null || !Content)
        {
            return 0f;
        }

        var view = ViewRect.LocalRect;
        var b = ContentBounds(Vector2.Zero);
        float contentMin = axis == 0 ? b.XMin : b.YMin;
        float contentSize = axis == 0 ? b.Width : b.Height;
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float viewSize = axis == 0 ? view.Width : view.Height;
        // Nothing is hidden when the content fits, so this also avoids dividing by zero at equal
        // sizes; the answer is then just one end or the other.
        if (contentSize <= viewSize)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverse of GetNormalized: 0.25 with 200 hidden wants the content's edge 50 before the view's
    /// edge. The value is not limited to 0..1, and the Horizontal and Vertical switches are not
    /// consulted.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content is null || !Content)
        {
            return;
        }

        var view = ViewRect.LocalRect;
        var b = ContentBounds(Vector2.Zero);
        float contentMin = axis == 0 ? b.XMin : b.YMin;
        float hidden = (axis == 0 ? b.Width - view.Width : b.Height - view.Height);
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float wantedMin = viewMin - (value * hidden);
        float shift = wantedMin - contentMin;
        // Stops here without a refresh or an event when the content is already in place.
        if (MathF.Abs(shift) < Eps)
        {
            return;
        }

        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? new Vector2(p.X + shift, p.Y) : new Vector2(p.X, p.Y + shift);
        Refresh();
    }

    /// <summary>Updates the scrollbars and reports a changed position.</summary>
    private void Refresh()
    {
        if (Content is null || !Content)
        {
            return;
        }

        var view = ViewRect.LocalRect;
        var b = ContentBounds(Vector2.Zero);
        var normalized = new Vector2(GetNormalized(0), GetNormalized(1));
        if (HorizontalScrollbar is not null && HorizontalScrollbar)
        {
            // The handle covers the visible fraction: a view of 100 over content of 400 gives
            // 0.25. Empty content gives a full-length handle.
            HorizontalScrollbar.Size = b.Width > 0 ? Math.Clamp(view.Width / b.Width, 0f, 1f) : 1f;
            // Notifying here would call back into SetNormalized through the hooked listener.
            HorizontalScrollbar.SetValueWithoutNotify(normalized.X);
        }

        if (VerticalScrollbar is not null && VerticalScrollbar)
        {
            VerticalScrollbar.Size = b.Height > 0 ? Math.Clamp(view.Height / b.Height, 0f, 1f) : 1f;
            VerticalScrollbar.SetValueWithoutNotify(normalized.Y);
        }

        if (normalized != _lastNormalized)
        {
            bool first = float.IsNaN(_lastNormalized.X);
            // Stored before the event is raised, so a listener that moves the content and
            // re-enters Refresh compares against the new position.
            _lastNormalized = normalized;
            if (!first)
            {
                OnValueChanged.Invoke(normalized);
            }
        }
    }
}
