/*
 * Holds a box as a local centre and full edge lengths, from which the base class builds a world
 * shape on request.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A box aligned with the object's axes, scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    public Vector3 Size
    {
        get => _size;
        // Negative edges are stored by magnitude, keeping the half extents non-negative.
        set => _size = Vector3.Abs(value);
    }

    internal override Vector3 LocalCenter => _center;

    internal override void FillShape(Vector3 absScale, ref WorldShape shape)
    {
        shape.Kind = ShapeKind.Box;
        // Size 2 at scale 3 gives 3.
        shape.HalfExtents = _size * absScale * 0.5f;
    }
}
