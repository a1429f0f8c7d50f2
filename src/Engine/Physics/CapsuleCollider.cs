/*
 * Holds a capsule as a local centre, radius, full height and axis index. The base class places
 * centre and rotation, then calls FillShape to turn the other settings and the absolute scale into
 * world sizes. Nothing is cached here, so a changed setting counts from the next shape built.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A capsule along one of the object's axes (<see cref="Direction"/> 0 = x, 1 = y, 2 = z).
/// <see cref="Height"/> is the full length including both caps; a height below twice the radius
/// gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    public float Height
    {
        get => _height;
        set => _height = MathF.Max(0f, value);
    }

    public int Direction
    {
        get => _direction;
        set => _direction = value is >= 0 and <= 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The direction is 0 (x), 1 (y) or 2 (z).");
    }

    internal override Vector3 LocalCenter => _center;

    internal override void FillShape(Vector3 absScale, ref WorldShape shape)
    {
        float along, across;
        switch (_direction)
        {
            case 0:
                along = absScale.X;
                // A capsule has one radius, so the larger cross scale wins: scales 1 and 3 turn
                // radius 0.5 into 1.5.
                across = MathF.Max(absScale.Y, absScale.Z);
                break;
            case 1:
                along = absScale.Y;
                across = MathF.Max(absScale.X, absScale.Z);
                break;
            default:
                along = absScale.Z;
                across = MathF.Max(absScale.X, absScale.Y);
                break;
        }

        shape.Kind = ShapeKind.Capsule;
        shape.Axis = _direction;
        shape.Radius = _radius * across;
        // Half the height less one cap: 2 * 1 * 0.5 - 0.5 = 0.5 by default; a wide cross scale can
        // also bring it to 0.
        shape.HalfSegment = MathF.Max(0f, (_height * along * 0.5f) - shape.Radius);
    }
}
