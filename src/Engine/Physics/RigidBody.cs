using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Puts an object under physics. Dynamic bodies are moved by gravity, forces and contacts at each
/// fixed step; kinematic bodies move only when their transform is moved and push dynamic ones aside.
/// The centre of mass is the object's origin. Colliders on the object and on descendants without a
/// body of their own belong to this body.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidBodyConstraints _constraints;
    private float _maxAngularVelocity = 7f;

    [NonSerialized]
    private bool _live;

    [NonSerialized]
    internal PhysicsWorld? Owner;

    [NonSerialized]
    internal int ActiveIndex = -1;

    [NonSerialized]
    internal Vector3 LinearVelocity;

    [NonSerialized]
    internal Vector3 Spin;

    // Forces wait for the next step; these are already divided by the mass where the mode needs it.
    [NonSerialized]
    internal Vector3 PendingAcceleration;

    [NonSerialized]
    internal Vector3 PendingVelocityChange;

    [NonSerialized]
    internal Vector3 PendingTorque;

    [NonSerialized]
    internal Vector3 PendingAngularAcceleration;

    [NonSerialized]
    internal Vector3 PendingAngularImpulse;

    [NonSerialized]
    internal Vector3 PendingAngularVelocityChange;

    [NonSerialized]
    internal Vector3? PendingPosition;

    [NonSerialized]
    internal Quaternion? PendingRotation;

    [NonSerialized]
    internal bool Sleeping;

    /// <summary>Mass in kilograms (at least 1e-7).</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = MathF.Max(1e-7f, value);
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>A kinematic body ignores forces and gravity; only its transform moves it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set => _constraints = value;
    }

    /// <summary>Angular speed limit in radians per second (7 unless changed).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => LinearVelocity;
        set
        {
            LinearVelocity = value;
            WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Spin;
        set
        {
            Spin = value;
            WakeUp();
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            WakeUp();
        }
    }

    /// <summary>The centre of mass in local space: always the object's origin.</summary>
    public Vector3 CenterOfMass => Vector3.Zero;

    public Vector3 WorldCenterOfMass => Transform.Position;

    public bool IsSleeping => Sleeping;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / _mass;
                break;
            default:
                PendingVelocityChange += force;
                break;
        }

        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>A world torque; the body's inertia comes from the size of its colliders.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            default:
                PendingAngularVelocityChange += torque;
                break;
        }

        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: the force itself plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Transform.Position, force), mode);
    }

    /// <summary>Velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => LinearVelocity + Vector3.Cross(Spin, worldPoint - Transform.Position);

    /// <summary>Moves the body to a world position at the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        PendingPosition = position;
        WakeUp();
    }

    /// <summary>Turns the body to a world rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        PendingRotation = Quaternion.Normalize(rotation);
        WakeUp();
    }

    /// <summary>Stops the body and leaves it out of the simulation until something wakes it.</summary>
    public void Sleep()
    {
        Sleeping = true;
        LinearVelocity = Vector3.Zero;
        Spin = Vector3.Zero;
    }

    public void WakeUp() => Sleeping = false;

    /// <summary>Puts the body at rest as a new one is: no velocity, no spin, nothing pending, awake (for a pooled object handed out again).</summary>
    public void ResetMotion()
    {
        LinearVelocity = Vector3.Zero;
        Spin = Vector3.Zero;
        ClearPending();
        Sleeping = false;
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
        bool join = _live && !IsDestroyed;
        if (join && Owner is null)
        {
            World.Current.GetSystem<PhysicsWorld>().Add(this);
        }
        else if (!join && Owner is not null)
        {
            Owner.Remove(this);
        }
    }

    internal void ClearPending()
    {
        PendingAcceleration = Vector3.Zero;
        PendingVelocityChange = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        PendingAngularAcceleration = Vector3.Zero;
        PendingAngularImpulse = Vector3.Zero;
        PendingAngularVelocityChange = Vector3.Zero;
        PendingPosition = null;
        PendingRotation = null;
    }
}
