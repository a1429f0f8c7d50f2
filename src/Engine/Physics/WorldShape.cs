using System.Numerics;

namespace Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape placed in the world, with scale applied. Spheres and capsules are a core
/// point or segment grown by <see cref="Radius"/>; boxes are oriented boxes with no radius.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;

    /// <summary>Box half size along its own axes.</summary>
    public Vector3 HalfExtents;

    public float Radius;

    /// <summary>Capsule: half the length of the core segment.</summary>
    public float HalfSegment;

    /// <summary>Capsule: index of the local axis the segment runs along.</summary>
    public int Axis;

    public readonly Vector3 SegmentAxis => Axis switch
    {
        0 => Vector3.Transform(Vector3.UnitX, Rotation),
        1 => Vector3.Transform(Vector3.UnitY, Rotation),
        _ => Vector3.Transform(Vector3.UnitZ, Rotation),
    };

    public readonly void Segment(out Vector3 p0, out Vector3 p1)
    {
        if (Kind == ShapeKind.Sphere || HalfSegment <= 0f)
        {
            p0 = Center;
            p1 = Center;
            return;
        }

        var a = SegmentAxis * HalfSegment;
        p0 = Center - a;
        p1 = Center + a;
    }

    public readonly Bounds GetBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return new Bounds(Center, new Vector3(Radius * 2f));
            case ShapeKind.Capsule:
                {
                    var a = Vector3.Abs(SegmentAxis * HalfSegment);
                    return new Bounds(Center, (a + new Vector3(Radius)) * 2f);
                }

            default:
                {
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var h = HalfExtents;
                    var e = new Vector3(
                        (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
                        (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
                        (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
                    return new Bounds(Center, e * 2f);
                }
        }
    }

    /// <summary>The same shape moved by a rigid placement (body pose times the shape's offset in the body).</summary>
    public readonly WorldShape Placed(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var s = this;
        s.Center = bodyPosition + Vector3.Transform(Center, bodyRotation);
        s.Rotation = Quaternion.Normalize(bodyRotation * Rotation);
        return s;
    }
}

/// <summary>One contact between two shapes: a point on each surface and the normal from A to B.</summary>
internal struct ContactPoint
{
    public Vector3 PointA;
    public Vector3 PointB;

    /// <summary>Unit normal pointing from A towards B.</summary>
    public Vector3 Normal;

    /// <summary>Penetration depth; negative when the surfaces are apart by that much.</summary>
    public float Depth;
}
