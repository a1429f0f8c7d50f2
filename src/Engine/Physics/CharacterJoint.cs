using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/> (or to its starting place in the
/// world when there is none) at <see cref="Anchor"/>, a ball joint with twist limits about
/// <see cref="Axis"/> and swing limits about <see cref="SwingAxis"/> and the axis across both. The
/// solver keeps the two anchor points together and holds the relative rotation roughly inside the
/// limits; the pose at the first step is the rest pose.
/// </summary>
public sealed class CharacterJoint : Component
{
    private RigidBody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _swingAxis = Vector3.UnitY;
    private SoftJointLimit _lowTwistLimit = new(-20f);
    private SoftJointLimit _highTwistLimit = new(70f);
    private SoftJointLimit _swing1Limit = new(40f);
    private SoftJointLimit _swing2Limit = new(40f);
    private bool _enablePreprocessing = true;
    private bool _enableProjection;
    private float _projectionDistance = 0.1f;
    private bool _enableCollision;

    [NonSerialized]
    private bool _live;

    [NonSerialized]
    internal PhysicsWorld? Owner;

    [NonSerialized]
    internal int ActiveIndex = -1;

    // Rest frame, taken at the first step the joint runs.
    [NonSerialized]
    internal bool Prepared;

    [NonSerialized]
    internal Quaternion RestRelative;

    [NonSerialized]
    internal Vector3 BodyAnchor;

    [NonSerialized]
    internal Vector3 ConnectedBodyAnchor;

    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Prepared = false;
        }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Prepared = false;
        }
    }

    /// <summary>The twist axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Prepared = false;
        }
    }

    /// <summary>The first swing axis in this object's local space.</summary>
    public Vector3 SwingAxis
    {
        get => _swingAxis;
        set
        {
            _swingAxis = value;
            Prepared = false;
        }
    }

    public SoftJointLimit LowTwistLimit
    {
        get => _lowTwistLimit;
        set => _lowTwistLimit = value;
    }

    public SoftJointLimit HighTwistLimit
    {
        get => _highTwistLimit;
        set => _highTwistLimit = value;
    }

    /// <summary>Swing about <see cref="SwingAxis"/>, in degrees either way.</summary>
    public SoftJointLimit Swing1Limit
    {
        get => _swing1Limit;
        set => _swing1Limit = value;
    }

    /// <summary>Swing about the axis across twist and swing axes; 0 locks it.</summary>
    public SoftJointLimit Swing2Limit
    {
        get => _swing2Limit;
        set => _swing2Limit = value;
    }

    /// <summary>Kept for the joint's settings; the simple solver has no preprocessing pass.</summary>
    public bool EnablePreprocessing
    {
        get => _enablePreprocessing;
        set => _enablePreprocessing = value;
    }

    /// <summary>When the anchors drift further apart than <see cref="ProjectionDistance"/>, snap this body back.</summary>
    public bool EnableProjection
    {
        get => _enableProjection;
        set => _enableProjection = value;
    }

    public float ProjectionDistance
    {
        get => _projectionDistance;
        set => _projectionDistance = MathF.Max(0f, value);
    }

    /// <summary>Whether the two joined bodies collide with each other (off: limbs overlap at the joint).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set => _enableCollision = value;
    }

    /// <summary>The anchor in the connected body's local space (world space without one), known after the first step.</summary>
    public Vector3 ConnectedAnchor => ConnectedBodyAnchor;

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
}
