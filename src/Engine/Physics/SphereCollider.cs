/*
 * Holds an unscaled local centre and radius, from which FillShape writes a world sphere's kind and
 * radius, leaving the shape's other fields untouched.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    public float Radius
    {
        get => _radius;
        // Negative values become 0, which shrinks the sphere to a point.
        set => _radius = MathF.Max(0f, value);
    }

    internal override Vector3 LocalCenter => _center;

    internal override void FillShape(Vector3 absScale, ref WorldShape shape)
    {
        shape.Kind = ShapeKind.Sphere;
        // A radius of 0.5 under scale (1, 3, 2) gives 1.5.
        shape.Radius = _radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));
    }
}
