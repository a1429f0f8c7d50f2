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

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Bump(withChildren: true); } }

    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Bump(withChildren: true); } }

    public Vector2 Pivot { get => _pivot; set { _pivot = value; Bump(withChildren: true); } }

    /// <summary>Position of the pivot relative to the anchor reference point (x, y); z is the local z.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y);
        set { _anchoredPosition = new Vector3(value, _anchoredPosition.Z); Bump(withChildren: false); }
    }

    public Vector3 AnchoredPosition3D { get => _anchoredPosition; set { _anchoredPosition = value; Bump(withChildren: false); } }

    /// <summary>Size relative to the distance between the anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Bump(withChildren: true); } }

    /// <summary>Bumped when a layout value changes.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>
    /// Bumped when a layout value of any rectangle changes, a rectangle moves to another parent, or
    /// its place is set other than by the layout pass (lets on-demand layout skip work).
    /// </summary>
    internal static int AnyLayoutVersion { get; private set; }

    /// <summary>
    /// The rectangles to place again at the next layout pass, since their layout values, parent or
    /// hand-set place changed: only they (and, when their size or pivot changed, what is under them)
    /// are placed, not every rectangle of every canvas.
    /// </summary>
    internal static readonly List<RectTransform> ToPlace = new();

    // 0: placed; 1: to place; 2: to place with its children.
    internal byte PlaceState;

    /// <summary>Forgets the marks of a world that is gone (a new world starts with none).</summary>
    internal static void ForgetMarks()
    {
        foreach (var rt in ToPlace)
        {
            rt.PlaceState = 0;
        }

        ToPlace.Clear();
    }

    private void Bump(bool withChildren)
    {
        LayoutVersion++;
        MarkToPlace(withChildren);
    }

    /// <summary>This rectangle is placed again at the next layout pass (with everything under it when its size may have changed).</summary>
    internal void MarkToPlace(bool withChildren)
    {
        AnyLayoutVersion++;
        byte wanted = withChildren ? (byte)2 : (byte)1;
        if (PlaceState == 0)
        {
            ToPlace.Add(this);
        }

        if (PlaceState < wanted)
        {
            PlaceState = wanted;
        }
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
