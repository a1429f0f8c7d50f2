using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of a user-interface object: a rectangle placed inside its parent rectangle by
/// anchors (fractions of the parent), a pivot (fraction of its own size), an anchored position and a
/// size delta, as the engine being replaced defines them. The layout pass of the UI writes
/// <see cref="Transform.LocalPosition"/> from these values.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector3 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Bump(); } }

    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Bump(); } }

    public Vector2 Pivot { get => _pivot; set { _pivot = value; Bump(); } }

    /// <summary>Position of the pivot relative to the anchor reference point (x, y); z is the local z.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y);
        set { _anchoredPosition = new Vector3(value, _anchoredPosition.Z); Bump(); }
    }

    public Vector3 AnchoredPosition3D { get => _anchoredPosition; set { _anchoredPosition = value; Bump(); } }

    /// <summary>Size relative to the distance between the anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Bump(); } }

    /// <summary>Bumped when a layout value changes.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>
    /// Bumped when a layout value of any rectangle changes, a rectangle moves to another parent, or
    /// its place is set other than by the layout pass (lets the layout skip work when nothing moved).
    /// </summary>
    internal static int AnyLayoutVersion { get; private set; }

    internal static void LayoutMayHaveChanged() => AnyLayoutVersion++;

    private void Bump()
    {
        LayoutVersion++;
        AnyLayoutVersion++;
    }

    /// <summary>Sets both anchors and the size so the rectangle has the given size around its anchor point.</summary>
    public void SetSize(float width, float height) => SizeDelta = new Vector2(width, height) - AnchorSpan(ParentSize());

    /// <summary>The rectangle in its own local space (origin at the pivot), from the parent's current size.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = SizeFor(ParentSize());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's size inside a parent of the given size.</summary>
    public Vector2 SizeFor(Vector2 parentSize) => AnchorSpan(parentSize) + _sizeDelta;

    private Vector2 AnchorSpan(Vector2 parentSize) => (_anchorMax - _anchorMin) * parentSize;

    internal Vector2 ParentSize()
    {
        if (Parent is RectTransform p)
        {
            return p.SizeFor(p.ParentSize());
        }

        return Parent is null && SceneObject.GetComponent<IRootRect>() is { } root ? root.RootSize : Vector2.Zero;
    }

    /// <summary>
    /// The local position (relative to the parent's pivot) that the anchors, pivot and anchored position give
    /// inside a parent rectangle of <paramref name="parentSize"/> whose own pivot is <paramref name="parentPivot"/>.
    /// </summary>
    public Vector3 ComputeLocalPosition(Vector2 parentSize, Vector2 parentPivot)
    {
        var anchorRef = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        var local = ((anchorRef - parentPivot) * parentSize) + new Vector2(_anchoredPosition.X, _anchoredPosition.Y);
        return new Vector3(local, _anchoredPosition.Z);
    }
}

/// <summary>Implemented by the component that gives a top-level rectangle its size (the canvas).</summary>
public interface IRootRect
{
    Vector2 RootSize { get; }
}
