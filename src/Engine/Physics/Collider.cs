using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Base of the physics shapes. A trigger reports overlaps; a solid collider blocks rigid bodies.
/// Shapes follow their transform, scaled by its lossy scale. A collider takes part in physics while
/// it is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;

    [NonSerialized]
    private bool _live;

    [NonSerialized]
    internal PhysicsWorld? Owner;

    /// <summary>Stable id of this collider in its physics world while registered (used to key contact pairs).</summary>
    [NonSerialized]
    internal int Slot = -1;

    /// <summary>Position in the physics world's list of active colliders, or -1.</summary>
    [NonSerialized]
    internal int ActiveIndex = -1;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Sync();
        }
    }

    /// <summary>The rigid body on this object or its nearest ancestor that has one.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var comps = t.SceneObject.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is RigidBody rb && !rb.IsDestroyed)
                    {
                        return rb;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>The world-space box around the shape as it is placed now.</summary>
    public Bounds Bounds => GetWorldShape().GetBounds();

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => NarrowPhase.ClosestPoint(GetWorldShape(), position);

    /// <summary>Casts a ray against this collider only (ignores layers and the trigger flag).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!NarrowPhase.Raycast(GetWorldShape(), ray.Origin, ray.Direction, maxDistance, out float distance, out var normal))
        {
            return false;
        }

        hit = new RaycastHit { Collider = this, Distance = distance, Point = ray.GetPoint(distance), Normal = normal };
        return true;
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Fills kind and sizes, with the absolute lossy scale applied.</summary>
    internal abstract void FillShape(Vector3 absScale, ref WorldShape shape);

    internal WorldShape GetWorldShape()
    {
        var t = Transform;
        var shape = new WorldShape { Rotation = t.Rotation, Center = t.TransformPoint(LocalCenter) };
        FillShape(Vector3.Abs(t.LossyScale), ref shape);
        return shape;
    }

    internal override void EngineSetLive(bool live)
    {
        _live = live;
        Sync();
    }

    internal override void EngineDestroy()
    {
        _live = false;
        Sync();
    }

    private void Sync()
    {
        bool join = _live && _enabled && !IsDestroyed;
        if (join && Owner is null)
        {
            World.Current.GetSystem<PhysicsWorld>().Add(this);
        }
        else if (!join && Owner is not null)
        {
            Owner.Remove(this);
        }
    }
}
