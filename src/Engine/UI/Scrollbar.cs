/*
 * Turns a drag along a track into a value from 0 to 1 and places the handle to match. OnDrag and
 * the Value setter go through Set, which clamps, stores, redraws and notifies;
 * SetValueWithoutNotify takes the same path without the event. UpdateVisuals expresses value and
 * size as the handle's anchors within its parent, which serves as the track.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A handle moving along a track: <see cref="Value"/> 0..1 is its position, <see cref="Size"/> the
/// fraction of the track it covers. Dragging the handle changes the value; a scroll view drives it
/// the other way.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// The raw clamped value; snapping to steps happens only when Value is read.
    /// </summary>
    private float _value;
    private float _size = 0.2f;

    [NonSerialized]
    private Vector2 _offset;

    /// <summary>
    /// Assigning this, Direction or NumberOfSteps does not move the handle; the next Size
    /// assignment or changed value does.
    /// </summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;

    /// <summary>0 for a continuous value, else the number of positions it snaps to.</summary>
    public int NumberOfSteps { get; set; }

    public UIEvent<float> OnValueChanged { get; set; } = new();

    public float Value
    {
        get
        {
            if (NumberOfSteps > 1)
            {
                // With 5 steps a raw 0.3 becomes round(1.2) / 4 = 0.25. Counts of 0 and 1 stay
                // continuous, which also keeps the divisor above zero.
                return MathF.Round(_value * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
            }

            return _value;
        }

        set => Set(value, notify: true);
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected override void Awake()
    {
        // The base call picks the target graphic and applies the tint.
        base.Awake();
        UpdateVisuals();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Stays zero when the press missed the handle, so the handle's centre then jumps to the
        // pointer; otherwise the grabbed spot stays under it.
        _offset = Vector2.Zero;
        var handle = HandleRect;
        if (handle is not null && handle && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.PressPosition, eventData.PressEventCamera, out var local)
            && handle.LocalRect.Contains(local))
        {
            _offset = local - handle.LocalRect.Center;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        var handle = HandleRect;
        if (handle is null || !handle || handle.Parent is not RectTransform container)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(container, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }

        var r = container.LocalRect;
        // Where the handle's centre should be, measured from the track's lower-left corner.
        var rel = local - _offset - r.Min;
        int axis = Axis;
        float length = axis == 0 ? r.Width : r.Height;
        float remaining = length * (1f - _size);
        // A handle that fills the track, or a track without length, leaves no travel to divide by.
        if (remaining <= 0f)
        {
            return;
        }

        // Half the handle is taken off to get its near edge. With length 200, size 0.25 and the
        // centre at 100, that is 75 of 150 travel, so t = 0.5. Set clamps results beyond the ends.
        float corner = (axis == 0 ? rel.X : rel.Y) - (length * _size * 0.5f);
        float t = corner / remaining;
        Value = Reversed ? 1f - t : t;
    }

    private void Set(float value, bool notify)
    {
        float v = Math.Clamp(value, 0f, 1f);
        // Compares raw values, so an unchanged one neither redraws nor notifies.
        if (v == _value)
        {
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(Value);
        }
    }

    private void UpdateVisuals()
    {
        var handle = HandleRect;
        if (handle is null || !handle)
        {
            return;
        }

        float start = Value * (1f - _size);
        if (Reversed)
        {
            // Mirrors the handle for directions that run against the anchors: value 0.25 and size
            // 0.2 give start 0.2, which becomes 0.6, so the handle spans 0.6 to 0.8.
            start = 1f - start - _size;
        }

        // The other axis keeps 0 to 1, so the handle's anchors span the track's full thickness.
        var min = Vector2.Zero;
        var max = Vector2.One;
        Slider.SetAxis(ref min, Axis, start);
        Slider.SetAxis(ref max, Axis, start + _size);
        handle.AnchorMin = min;
        handle.AnchorMax = max;
    }
}
