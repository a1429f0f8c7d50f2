using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The physics of one world (<c>World.Current.GetSystem&lt;PhysicsWorld&gt;()</c>), run once per fixed
/// step after FixedUpdate. A step reads the placement of every body from its transform, moves the
/// dynamic bodies (gravity, forces, drag), pushes them out of the colliders they touch and keeps
/// jointed bodies together, writes the placements back, then reports trigger and collision
/// enter/stay/exit to the behaviours of both objects. Contact and joint constraints are solved on
/// positions in a few substeps, then the velocities follow from the motion.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem
{
    /// <summary>Surfaces closer than this count as touching for collision callbacks.</summary>
    private const float TouchSlop = 0.01f;

    /// <summary>Extra room around each box in the broad phase.</summary>
    private const float BroadMargin = 0.05f;

    private readonly List<Collider?> _slots = new();
    private readonly Stack<int> _freeSlots = new();
    private readonly List<int> _pendingFree = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<CharacterJoint> _joints = new();
    private readonly int[] _layerCollisions = CreateLayerMatrix();
    private readonly BroadPhase _broad = new();

    /// <summary>Runs after the fixed-step tweens, which may move kinematic objects first.</summary>
    public int Order => 100;

    /// <summary>Acceleration of gravity for bodies that use it.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers when they do not say (off).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Position substeps per step; more is stiffer and slower.</summary>
    public int SolverSubsteps { get; set; } = 4;

    /// <summary>Contact and joint passes per substep; more is stiffer and slower.</summary>
    public int SolverIterations { get; set; } = 2;

    /// <summary>Friction coefficient of every contact.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Edge length of the broad-phase grid cells; about the size of a typical collider.</summary>
    public float BroadPhaseCellSize
    {
        get => _broad.CellSize;
        set => _broad.CellSize = value;
    }

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    internal List<Collider> ActiveColliders => _colliders;

    /// <summary>Stops (or restores) contacts and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer1, 31);
        ArgumentOutOfRangeException.ThrowIfNegative(layer2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer2, 31);
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1 << layer2);
            _layerCollisions[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1 << layer2;
            _layerCollisions[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => (_layerCollisions[layer1 & 31] & (1 << (layer2 & 31))) == 0;

    public void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.FixedStep)
        {
            Step(Time.DeltaTime);
        }
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and sends the contact callbacks.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f || float.IsNaN(dt))
        {
            return;
        }

        GatherBodies();
        GatherColliders(dt);
        GatherJoints();
        FindPairs();

        DetectContacts(dt);
        int substeps = Math.Max(1, SolverSubsteps);
        float h = dt / substeps;
        for (int s = 0; s < substeps; s++)
        {
            Integrate(h);
            for (int it = 0; it < Math.Max(1, SolverIterations); it++)
            {
                SolveContacts(it == 0);
                SolveJoints();
            }

            DeriveVelocities(h);
            for (int it = 0; it < Math.Max(1, SolverIterations); it++)
            {
                SolveVelocities(h, it == 0);
            }
        }

        CollectTouches();
        FinishBodies();
        DetectTriggers();
        BuildEvents();
        FreeLeftSlots();
        Dispatch();
    }

    // ---- membership ----------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        int slot;
        if (_freeSlots.Count > 0)
        {
            slot = _freeSlots.Pop();
            _slots[slot] = c;
        }
        else
        {
            slot = _slots.Count;
            _slots.Add(c);

            // Every slot may be free at once (a scene going): room for that as the slots grow, not when they are freed.
            _freeSlots.EnsureCapacity(_slots.Count);
            _pendingFree.EnsureCapacity(_slots.Count);
        }

        c.Owner = this;
        c.Slot = slot;
        c.ActiveIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        SwapRemove(_colliders, c.ActiveIndex);
        // The slot stays reserved until the next step has reported the exits of its pairs.
        _pendingFree.Add(c.Slot);
        c.Owner = null;
        c.Slot = -1;
        c.ActiveIndex = -1;
    }

    internal void Add(RigidBody b)
    {
        b.Owner = this;
        b.ActiveIndex = _bodies.Count;
        _bodies.Add(b);
    }

    internal void Remove(RigidBody b)
    {
        SwapRemove(_bodies, b.ActiveIndex);
        b.Owner = null;
        b.ActiveIndex = -1;
    }

    internal void Add(CharacterJoint j)
    {
        j.Owner = this;
        j.ActiveIndex = _joints.Count;
        _joints.Add(j);
    }

    internal void Remove(CharacterJoint j)
    {
        SwapRemove(_joints, j.ActiveIndex);
        j.Owner = null;
        j.ActiveIndex = -1;
    }

    private static void SwapRemove<T>(List<T> list, int index) where T : class
    {
        int last = list.Count - 1;
        if (index < last)
        {
            var moved = list[last];
            list[index] = moved;
            switch (moved)
            {
                case Collider c:
                    c.ActiveIndex = index;
                    break;
                case RigidBody b:
                    b.ActiveIndex = index;
                    break;
                case CharacterJoint j:
                    j.ActiveIndex = index;
                    break;
            }
        }

        list.RemoveAt(last);
    }

    private void FreeLeftSlots()
    {
        for (int i = 0; i < _pendingFree.Count; i++)
        {
            _slots[_pendingFree[i]] = null;
            _freeSlots.Push(_pendingFree[i]);
        }

        _pendingFree.Clear();
    }

    private static int[] CreateLayerMatrix()
    {
        var m = new int[32];
        Array.Fill(m, ~0);
        return m;
    }

    /// <summary>Index of the body this transform's collider or joint belongs to, or -1.</summary>
    private int FindBody(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody rb && rb.Owner == this)
                {
                    return rb.ActiveIndex;
                }
            }
        }

        return -1;
    }
}
