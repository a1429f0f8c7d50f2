namespace Game.Extensions;

/// <summary>
/// Pivots, anchors, edges and corners of rectangle transforms by the nine text-anchor presets.
/// Local coordinates are the rectangle's own (origin at its pivot); world coordinates turn that point
/// into world space through the transform. Positions are written through the anchored position so that
/// the layout pass keeps them.
/// </summary>
public static class Rect2Ext
{
    private static readonly float TopY = 1f;
    private static readonly float MiddleY = 0.5f;
    private static readonly float BottomY = 0f;
    private static readonly float LeftX = 0f;
    private static readonly float CenterX = 0.5f;
    private static readonly float RightX = 1f;

    /// <summary>The normalized point of a preset (top row y = 1, left column x = 0).</summary>
    public static Vector2 ToViewportCoords(this TextAnchor textAnchor) => textAnchor switch
    {
        TextAnchor.UpperLeft => new(LeftX, TopY),
        TextAnchor.UpperCenter => new(CenterX, TopY),
        TextAnchor.UpperRight => new(RightX, TopY),
        TextAnchor.MiddleLeft => new(LeftX, MiddleY),
        TextAnchor.MiddleCenter => new(CenterX, MiddleY),
        TextAnchor.MiddleRight => new(RightX, MiddleY),
        TextAnchor.LowerLeft => new(LeftX, BottomY),
        TextAnchor.LowerCenter => new(CenterX, BottomY),
        TextAnchor.LowerRight => new(RightX, BottomY),
        _ => throw new NotImplementedException("Didn't account for " + textAnchor),
    };

    /// <summary>Sets the pivot and moves the local position by (new pivot - old pivot) x size, so the rectangle stays in place.</summary>
    public static void SetPivot(this RectTransform rt, Vector2 newPivot)
    {
        var size = Size(rt);
        var local = rt.LocalPosition;
        var delta = (newPivot - rt.Pivot) * size;
        rt.Pivot = newPivot;
        SetLocalPosition(rt, local + new Vector3(delta, 0f));
    }

    public static void SetPivot(this RectTransform rt, TextAnchor textAnchor) => SetPivot(rt, textAnchor.ToViewportCoords());

    /// <summary>Sets both anchors, then the size delta to the rectangle's former size.</summary>
    public static void SetAnchors(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax)
    {
        var size = Size(rt);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
    }

    public static void AnchorToPoint(this RectTransform rt, Vector2 point) => SetAnchors(rt, point, point);

    public static void AnchorAndPivotToPoint(this RectTransform rt, Vector2 point)
    {
        AnchorToPoint(rt, point);
        SetPivot(rt, point);
    }

    public static float RightEdgeX(this RectTransform rt, bool inWorldCoordinates) => Point(rt, new Vector2(rt.LocalRect.XMax, 0f), inWorldCoordinates).X;

    public static float LeftEdgeX(this RectTransform rt, bool inWorldCoordinates) => Point(rt, new Vector2(rt.LocalRect.XMin, 0f), inWorldCoordinates).X;

    public static float TopEdgeY(this RectTransform rt, bool inWorldCoordinates) => Point(rt, new Vector2(0f, rt.LocalRect.YMax), inWorldCoordinates).Y;

    public static float LowerEdgeY(this RectTransform rt, bool inWorldCoordinates) => Point(rt, new Vector2(0f, rt.LocalRect.YMin), inWorldCoordinates).Y;

    public static Vector3 LowerLeftCorner(this RectTransform rt, bool inWorldCoordinates) => Point(rt, rt.LocalRect.Min, inWorldCoordinates);

    public static Vector3 LowerRightCorner(this RectTransform rt, bool inWorldCoordinates) => Point(rt, new Vector2(rt.LocalRect.XMax, rt.LocalRect.YMin), inWorldCoordinates);

    public static Vector3 TopRightCorner(this RectTransform rt, bool inWorldCoordinates) => Point(rt, rt.LocalRect.Max, inWorldCoordinates);

    public static Vector3 TopLeftCorner(this RectTransform rt, bool inWorldCoordinates) => Point(rt, new Vector2(rt.LocalRect.XMin, rt.LocalRect.YMax), inWorldCoordinates);

    public static Vector3 Center(this RectTransform rt, bool inWorldCoordinates) => Point(rt, rt.LocalRect.Center, inWorldCoordinates);

    public static float Width(this RectTransform rt) => rt.LocalRect.Width;

    public static float Height(this RectTransform rt) => rt.LocalRect.Height;

    /// <summary>Lower-left corner + (width x anchorPos.x, height x anchorPos.y).</summary>
    public static Vector3 GetPositionOnRect(this RectTransform rt, Vector2 anchorPos, bool inWorldCoordinates)
        => Point(rt, rt.LocalRect.Min + (anchorPos * Size(rt)), inWorldCoordinates);

    /// <summary>Places the element so its own point <paramref name="anchorPos"/> lies on the parent's point <paramref name="anchorPos"/>.</summary>
    public static void PositionRelativeToParent(this RectTransform rt, Vector2 anchorPos)
    {
        if (rt.Parent is not RectTransform parent)
        {
            throw new NullReferenceException(string.Format("{0} needs to have a parent to be positioned relative to it.", rt.Name));
        }

        var size = Size(rt);
        var target = parent.GetPositionOnRect(anchorPos, true) - new Vector3((anchorPos - rt.Pivot) * size, 0f);
        target.Z = 0f;
        SetLocalPosition(rt, parent.InverseTransformPoint(target));
    }

    public static void PositionRelativeToParent(this RectTransform rt, TextAnchor textAnchor) => PositionRelativeToParent(rt, textAnchor.ToViewportCoords());

    public static void ApplyAnchorPreset(this RectTransform rt, TextAnchor textAnchor, bool alsoSetPivot = false, bool alsoSetPosition = false)
    {
        var point = textAnchor.ToViewportCoords();
        AnchorToPoint(rt, point);
        if (alsoSetPivot)
        {
            SetPivot(rt, point);
        }

        if (alsoSetPosition)
        {
            PositionRelativeToParent(rt, point);
        }
    }

    /// <summary>The preset for the element and every descendant rectangle, depth first.</summary>
    public static void ApplyAnchorPresetRecursively(this RectTransform rt, TextAnchor textAnchor, bool alsoSetPivot = false, bool alsoSetPosition = false)
    {
        ApplyAnchorPreset(rt, textAnchor, alsoSetPivot, alsoSetPosition);
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child)
            {
                ApplyAnchorPresetRecursively(child, textAnchor, alsoSetPivot, alsoSetPosition);
            }
        }
    }

    private static Vector2 Size(RectTransform rt) => rt.LocalRect.Size;

    private static Vector3 Point(RectTransform rt, Vector2 local, bool inWorld) => inWorld ? rt.TransformPoint(new Vector3(local, 0f)) : new Vector3(local, 0f);

    // The layout derives the local position from the anchored position; solve for the anchored position that gives this one.
    private static void SetLocalPosition(RectTransform rt, Vector3 local)
    {
        var (parentSize, parentPivot) = rt.Parent is RectTransform p ? (p.LocalRect.Size, p.Pivot) : (Vector2.Zero, Vector2.Zero);
        var layoutBase = rt.ComputeLocalPosition(parentSize, parentPivot) - rt.AnchoredPosition3D;
        rt.AnchoredPosition3D = local - layoutBase;
        rt.LocalPosition = local;
    }
}
