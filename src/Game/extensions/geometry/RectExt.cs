/*
 * Positions rectangle transforms by edge offsets and by anchors, and moves plain rectangles. The
 * edge setters read both current offsets, replace one coordinate and pass the pair to SetOffsets,
 * which turns it back into SizeDelta and AnchoredPosition. The getters and SetOffsets are inverses
 * and must keep using the same pivot formula. The anchor methods write only AnchorMin and
 * AnchorMax, so size and position keep their stored values when a preset is applied.
 */
namespace Game.Extensions;

/// <summary>Offsets and anchor presets of rectangle transforms, and shifting plain rectangles.</summary>
public static class RectExt
{
    public enum AnchorPresets
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        MiddleLeft = 3,
        MiddleCenter = 4,
        MiddleRight = 5,
        BottomLeft = 6,
        BottonCenter = 7,
        BottomRight = 8,
        BottomStretch = 9,
        VertStretchLeft = 10,
        VertStretchRight = 11,
        VertStretchCenter = 12,
        HorStretchTop = 13,
        HorStretchMiddle = 14,
        HorStretchBottom = 15,
        StretchAll = 16,
    }

    public static Rect Shift(this Rect rect, Vector2 offset) => new(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);

    public static Rect Shift(this Rect rect, float offsetX, float offsetY) => new(rect.X + offsetX, rect.Y + offsetY, rect.Width, rect.Height);

    public static void SetAnchorPosY(this RectTransform rt, float posY) => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, posY);

    // The lower-left offset is anchoredPosition - sizeDelta * pivot; the top-right one adds sizeDelta.
    public static Vector2 GetOffsetMin(this RectTransform rt) => rt.AnchoredPosition - (rt.SizeDelta * rt.Pivot);

    /// <summary>
    /// Uses the share of the size that lies beyond the pivot: with position 10, size 40 and pivot
    /// 0.25 the result is 10 + 40 * 0.75 = 40, and GetOffsetMin gives 0.
    /// </summary>
    public static Vector2 GetOffsetMax(this RectTransform rt) => rt.AnchoredPosition + (rt.SizeDelta * (Vector2.One - rt.Pivot));

    public static void SetOffsets(this RectTransform rt, Vector2 offsetMin, Vector2 offsetMax)
    {
        // The size must be written first, because the next line reads it back. For x offsets 10
        // and -30 with pivot 0.5 the size is -40 and the position 10 - 20 = -10; a negative size
        // delta is a normal result here.
        rt.SizeDelta = offsetMax - offsetMin;
        rt.AnchoredPosition = offsetMin + (rt.SizeDelta * rt.Pivot);
    }

    /// <summary>
    /// Both offsets are read before SetOffsets writes anything, so the other three edges stay where
    /// they are and the width changes.
    /// </summary>
    public static void SetLeft(this RectTransform rt, float left) => rt.SetOffsets(new Vector2(left, rt.GetOffsetMin().Y), rt.GetOffsetMax());

    public static void SetBottom(this RectTransform rt, float bottom) => rt.SetOffsets(new Vector2(rt.GetOffsetMin().X, bottom), rt.GetOffsetMax());

    /// <summary>
    /// The argument is an inset from the right anchor, hence the minus sign: 30 stores an x offset
    /// of -30, and a negative argument pushes the edge outwards.
    /// </summary>
    public static void SetRight(this RectTransform rt, float right) => rt.SetOffsets(rt.GetOffsetMin(), new Vector2(-right, rt.GetOffsetMax().Y));

    /// <summary>
    /// Negated like SetRight: a positive value moves the top edge down from the top anchor.
    /// </summary>
    public static void SetTop(this RectTransform rt, float top) => rt.SetOffsets(rt.GetOffsetMin(), new Vector2(rt.GetOffsetMax().X, -top));

    /// <summary>
    /// Anchors from the preset table. <see cref="AnchorPresets.BottomStretch"/> leaves both anchors as they
    /// are: the bottom edge with full width is already <see cref="AnchorPresets.HorStretchBottom"/>.
    /// </summary>
    public static void SetAnchor(this RectTransform rt, AnchorPresets preset)
    {
        (Vector2 min, Vector2 max)? anchors = preset switch
        {
            AnchorPresets.TopLeft => (new(0f, 1f), new(0f, 1f)),
            AnchorPresets.TopCenter => (new(0.5f, 1f), new(0.5f, 1f)),
            AnchorPresets.TopRight => (new(1f, 1f), new(1f, 1f)),
            AnchorPresets.MiddleLeft => (new(0f, 0.5f), new(0f, 0.5f)),
            AnchorPresets.MiddleCenter => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
            AnchorPresets.MiddleRight => (new(1f, 0.5f), new(1f, 0.5f)),
            AnchorPresets.BottomLeft => (new(0f, 0f), new(0f, 0f)),
            AnchorPresets.BottonCenter => (new(0.5f, 0f), new(0.5f, 0f)),
            AnchorPresets.BottomRight => (new(1f, 0f), new(1f, 0f)),
            AnchorPresets.VertStretchLeft => (new(0f, 0f), new(0f, 1f)),
            AnchorPresets.VertStretchRight => (new(1f, 0f), new(1f, 1f)),
            AnchorPresets.VertStretchCenter => (new(0.5f, 0f), new(0.5f, 1f)),
            AnchorPresets.HorStretchTop => (new(0f, 1f), new(1f, 1f)),
            AnchorPresets.HorStretchMiddle => (new(0f, 0.5f), new(1f, 0.5f)),
            AnchorPresets.HorStretchBottom => (new(0f, 0f), new(1f, 0f)),
            AnchorPresets.StretchAll => (new(0f, 0f), new(1f, 1f)),
            _ => null,
        };
        // A value outside the enum also ends up as null and changes nothing, without an exception.
        if (anchors is { } a)
        {
            rt.AnchorMin = a.min;
            rt.AnchorMax = a.max;
        }
    }

    public static AnchorMinMax GetAnchorMinMax(this RectTransform rt) => new(rt.AnchorMin, rt.AnchorMax);

    public static void SetAnchorMinMax(this RectTransform rt, AnchorMinMax value)
    {
        rt.AnchorMin = value.anchorMin;
        rt.AnchorMax = value.anchorMax;
    }
}
