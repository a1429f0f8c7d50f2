/*
 * Copies bodies, colliders and joints into flat arrays for the solver and chooses the collider
 * pairs to test. GatherBodies comes first, because GatherColliders needs the body placements to
 * express shapes in body space, and then completes inertia and starting velocities in the same
 * records. GatherJoints notes which bodies are joined, and FindPairs uses that and the boxes to
 * sort candidates into solid and trigger pairs. The arrays share indices with _bodies, _colliders,
 * _joints and _solidPairs, so those lists must keep their order while the arrays are in use.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Step state: bodies, collider proxies and joints read from the scene, and the pairs to test.</summary>
public sealed partial class PhysicsWorld
{
    private struct BodyState
    {
        public Vector3 X;
        /// <summary>
        /// Placement at the start of the substep. DeriveVelocities takes the speed from the
        /// difference to X, so moving X and PrevX together shifts a body without giving it speed.
        /// </summary>
        public Vector3 PrevX;
        public Vector3 V;
        public Vector3 W;
        public Quaternion Q;
        public Quaternion PrevQ;
        public Vector3 Acceleration;
        public Vector3 AngularAcceleration;
        /// <summary>
        /// Zero for sleeping and kinematic bodies, which therefore take no share of a correction.
        /// </summary>
        public float InvMass;
        public float InvInertia;
        public float MaxAngularSpeed;
        /// <summary>
        /// One for a free world axis and zero for a frozen one, multiplied into velocities and
        /// pushes.
        /// </summary>
        public Vector3 LinearMask;
        public Vector3 AngularMask;
        /// <summary>
        /// True only for a body that is neither kinematic nor asleep. A sleeping body has both this
        /// and Kinematic false.
        /// </summary>
        public bool Dynamic;
        public bool Kinematic;
        /// <summary>
        /// Set by the solver when a dynamic body presses on a sleeping one. FinishBodies then calls
        /// WakeUp, so the sleeper can move from the next gather on.
        /// </summary>
        public bool WakeRequest;
        public bool HasShape;
        public Bounds LocalBounds;
    }

    private struct Proxy
    {
        public Collider Collider;

        /// <summary>Owning body index, or -1 for a static collider.</summary>
        public int Body;

        /// <summary>The shape in its body's frame (in the world for static colliders).</summary>
        public WorldShape Shape;
        public bool Trigger;
        public int Layer;
        public int Slot;
    }

    private struct ContactConstraint
    {
        /// <summary>
        /// Index into _solidPairs, and so into _touch as well.
        /// </summary>
        public int Pair;
        public int A;
        public int B;

        /// <summary>The contact point on each side, in its body's frame (world for static sides).</summary>
        public Vector3 LocalA;
        public Vector3 LocalB;
        public Vector3 Normal;
        /// <summary>
        /// Sum of the push-outs in the current substep, reset on its first pass. A positive value
        /// means the contact pressed, which admits it to the velocity pass.
        /// </summary>
        public float Lambda;
        /// <summary>
        /// Despite the name, the summed inverse mass of both sides along the normal. Lambda times
        /// this is a depth, and divided by the substep length it becomes the speed that friction is
        /// scaled from.
        /// </summary>
        public float NormalMass;
        /// <summary>
        /// Deepest value measured so far, starting at negative infinity. Negative depths are gaps,
        /// so CollectTouches can accept a near miss within TouchSlop.
        /// </summary>
        public float MaxDepth;
        public float Depth;
    }

    /// <summary>
    /// The point, normal and velocity are taken at the start placements, before the solver changes
    /// any speed, and are written even for pairs that only come near. They count only once Touched
    /// is set.
    /// </summary>
    private struct PairTouch
    {
        public bool Touched;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
    }

    private BodyState[] _state = new BodyState[64];
    private int[] _writeOrder = new int[64];
    private int[] _depth = new int[64];
    private Proxy[] _proxies = new Proxy[64];
    private Bounds[] _boxes = new Bounds[64];
    private bool[] _movable = new bool[64];
    private ContactConstraint[] _contacts = new ContactConstraint[256];
    private int _contactCount;
    private int[] _jointA = new int[16];
    private int[] _jointB = new int[16];
    private readonly HashSet<long> _jointedBodies = new();
    private readonly List<(int A, int B)> _candidates = new();
    private readonly List<(int A, int B)> _solidPairs = new();
    private readonly List<(int A, int B)> _triggerPairs = new();
    private PairTouch[] _touch = new PairTouch[64];
    /// <summary>
    /// The contacts of pair k are the _pairCount[k] entries of _contacts from _pairStart[k] on.
    /// </summary>
    private int[] _pairStart = new int[64];
    private int[] _pairCount = new int[64];

    /// <summary>
    /// Grows to the needed size or to double, whichever is larger: from 64 entries, a need of 65
    /// gives 128 and a need of 200 gives 200. Contents are kept, but the array is replaced, so a
    /// ref into the old one must not be used afterwards.
    /// </summary>
    private static void Ensure<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
        }
    }

    private void GatherBodies()
    {
        int n = _bodies.Count;
        Ensure(ref _state, n);
        Ensure(ref _writeOrder, n);
        Ensure(ref _depth, n);
        for (int i = 0; i < n; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            // Pending moves reach the transform before the placement is read, so X and PrevX both
            // start at the new spot and the jump does not turn into velocity.
            if (rb.PendingPosition is { } p)
            {
                t.Position = p;
            }

            if (rb.PendingRotation is { } r)
            {
                t.Rotation = r;
            }

            ref var s = ref _state[i];
            s.X = t.Position;
            s.Q = t.Rotation;
            s.PrevX = s.X;
            s.PrevQ = s.Q;
            s.Kinematic = rb.IsKinematic;
            s.Dynamic = !rb.IsKinematic && !rb.Sleeping;
            s.V = s.Dynamic ? rb.LinearVelocity : Vector3.Zero;
            s.W = s.Dynamic ? rb.Spin : Vector3.Zero;
            s.InvMass = s.Dynamic ? 1f / rb.Mass : 0f;
            // Filled in by GatherColliders, once the size of the body's colliders is known.
            s.InvInertia = 0f;
            s.MaxAngularSpeed = rb.MaxAngularVelocity;
            s.WakeRequest = false;
            s.HasShape = false;
            var c = rb.Constraints;
            s.LinearMask = new Vector3(
                (c & RigidBodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
                (c & RigidBodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
                (c & RigidBodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);
            s.AngularMask = new Vector3(
                (c & RigidBodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
                (c & RigidBodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
                (c & RigidBodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

            // Counts the ancestors: 0 for a root, 2 for a grandchild. The sort at the end uses it
            // as its key.
            int depth = 0;
            for (var up = t.Parent; up is not null; up = up.Parent)
            {
                depth++;
            }

            _depth[i] = depth;
            _writeOrder[i] = i;
        }

        // Parents are written before children, so a child's world placement is set last.
        Array.Sort(_depth, _writeOrder, 0, n);
    }

    private void GatherColliders(float dt)
    {
        int n = _colliders.Count;
        Ensure(ref _proxies, n);
        Ensure(ref _boxes, n);
        Ensure(ref _movable, n);
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            int body = FindBody(c.Transform);
            var world = c.GetWorldShape();
            ref var p = ref _proxies[i];
            p.Collider = c;
            p.Body = body;
            p.Trigger = c.IsTrigger;
            p.Layer = c.SceneObject.Layer;
            p.Slot = c.Slot;
            var box = world.GetBounds();
            if (body >= 0)
            {
                ref var s = ref _state[body];
                // The conjugate is the inverse of a unit quaternion, so this takes the world shape
                // into the body's frame. CurrentShape later places it again wherever the solver
                // has moved the body.
                var inv = Quaternion.Conjugate(s.Q);
                var local = world;
                local.Center = Vector3.Transform(world.Center - s.X, inv);
                local.Rotation = Quaternion.Normalize(inv * world.Rotation);
                p.Shape = local;
                // Triggers stay out of the local bounds and so do not affect the inertia.
                if (!c.IsTrigger)
                {
                    var lb = local.GetBounds();
                    if (s.HasShape)
                    {
                        s.LocalBounds.Encapsulate(lb);
                    }
                    else
                    {
                        s.LocalBounds = lb;
                        s.HasShape = true;
                    }
                }

                if (s.Dynamic)
                {
                    // Widens the box by the travel at the gathered velocity, so a fast body is
                    // paired with what it may reach within the step.
                    box.Expand(2f * s.V.Length() * dt);
                }
            }
            else
            {
                p.Shape = world;
            }

            box.Expand(BroadMargin);
            _boxes[i] = box;
            _movable[i] = body >= 0;
        }

        // Inertia from the size of the body's solid colliders (a box of that size, averaged over the axes).
        for (int i = 0; i < _bodies.Count; i++)
        {
            ref var s = ref _state[i];
            var rb = _bodies[i];
            if (s.Dynamic)
            {
                float inertia;
                if (s.HasShape)
                {
                    // A box's inertia averaged over its three axes is mass times squared size over
                    // 18, so a centred unit cube of mass 1 gets 3 / 18. An off-centre box counts
                    // as reaching twice its offset: with its centre at y = 1 the size becomes (1,
                    // 2, 1) and the result 6 / 18. The lower bound keeps the inverse finite for a
                    // tiny shape.
                    var size = s.LocalBounds.Size;
                    var far = Vector3.Abs(s.LocalBounds.Center) * 2f;
                    size = Vector3.Max(size, far);
                    inertia = rb.Mass * MathF.Max(1e-4f, size.LengthSquared()) / 18f;
                }
                else
                {
                    inertia = rb.Mass * 0.1f;
                }

                s.InvInertia = 1f / inertia;
                // Pending changes go in before drag and the axis masks, so they are damped and a
                // frozen axis cancels them too.
                s.V += rb.PendingVelocityChange;
                s.W += (rb.PendingAngularImpulse * s.InvInertia) + rb.PendingAngularVelocityChange;
                s.Acceleration = rb.PendingAcceleration + (rb.UseGravity ? Gravity : Vector3.Zero);
                s.AngularAcceleration = (rb.PendingTorque * s.InvInertia) + rb.PendingAngularAcceleration;
                // The factor stops at zero. Drag 60 with dt 0.02 would give -0.2 and turn the
                // motion round.
                s.V *= MathF.Max(0f, 1f - (rb.Drag * dt));
                s.W *= MathF.Max(0f, 1f - (rb.AngularDrag * dt));
                s.V *= s.LinearMask;
                s.W *= s.AngularMask;
            }

            // Runs for sleeping and kinematic bodies too, whose pending input is thus discarded
            // and not saved up.
            rb.ClearPending();
        }
    }

    private void GatherJoints()
    {
        int n = _joints.Count;
        Ensure(ref _jointA, n);
        Ensure(ref _jointB, n);
        _jointedBodies.Clear();
        for (int i = 0; i < n; i++)
        {
            var j = _joints[i];
            int b = FindBody(j.Transform);
            var connected = j.ConnectedBody;
            // A joint without a connected body also gets -1 here and is held to the world. The
            // next test tells it from a joint whose connected body is not active in this world.
            int a = connected is not null && connected.Owner == this ? connected.ActiveIndex : -1;
            if (b < 0 || a == b || (connected is not null && a < 0))
            {
                // No body of its own, or the connected body is not simulated: the joint waits.
                _jointB[i] = -1;
                continue;
            }

            _jointA[i] = a;
            _jointB[i] = b;
            ref var sb = ref _state[b];
            // The anchors and the rest rotation are captured once, from the pose at the first step
            // in which the joint can act. Without a connected body they are stored in world space.
            if (!j.Prepared)
            {
                var worldAnchor = j.Transform.TransformPoint(j.Anchor);
                j.BodyAnchor = Vector3.Transform(worldAnchor - sb.X, Quaternion.Conjugate(sb.Q));
                if (a >= 0)
                {
                    ref var sa = ref _state[a];
                    j.ConnectedBodyAnchor = Vector3.Transform(worldAnchor - sa.X, Quaternion.Conjugate(sa.Q));
                    j.RestRelative = Quaternion.Normalize(Quaternion.Conjugate(sa.Q) * sb.Q);
                }
                else
                {
                    j.ConnectedBodyAnchor = worldAnchor;
                    j.RestRelative = sb.Q;
                }

                j.Prepared = true;
            }

            if (a >= 0 && !j.EnableCollision)
            {
                _jointedBodies.Add(BodyPairKey(a, b));
            }
        }
    }

    /// <summary>
    /// Packs like SlotKey but from body indices, so the two kinds of key must not be mixed.
    /// </summary>
    private static long BodyPairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void FindPairs()
    {
        int n = _colliders.Count;
        _broad.FindPairs(_boxes.AsSpan(0, n), _movable.AsSpan(0, n), _candidates);
        _solidPairs.Clear();
        _triggerPairs.Clear();
        for (int k = 0; k < _candidates.Count; k++)
        {
            var (ia, ib) = _candidates[k];
            ref var pa = ref _proxies[ia];
            ref var pb = ref _proxies[ib];
            // Only the row of the first collider's layer is read, so the table must be symmetric
            // for the answer not to depend on pair order. Colliders of the same body never pair.
            if ((_layerCollisions[pa.Layer] & (1 << pb.Layer)) == 0 || (pa.Body >= 0 && pa.Body == pb.Body))
            {
                continue;
            }

            // Sorted out before the tests below, so triggers are still reported between kinematic
            // or jointed bodies.
            if (pa.Trigger || pb.Trigger)
            {
                _triggerPairs.Add((ia, ib));
                continue;
            }

            // Sleeping bodies pass, because only Kinematic is checked. A sleeping pair can
            // therefore keep its touch and raises no false exit.
            bool simA = pa.Body >= 0 && !_state[pa.Body].Kinematic;
            bool simB = pb.Body >= 0 && !_state[pb.Body].Kinematic;
            if (!simA && !simB)
            {
                continue;
            }

            if (pa.Body >= 0 && pb.Body >= 0 && _jointedBodies.Contains(BodyPairKey(pa.Body, pb.Body)))
            {
                continue;
            }

            _solidPairs.Add((ia, ib));
        }

        Ensure(ref _touch, _solidPairs.Count);
        Ensure(ref _pairStart, _solidPairs.Count);
        Ensure(ref _pairCount, _solidPairs.Count);
        // The records are reused and the solver only ever sets Touched to true, so old marks must
        // be wiped here.
        Array.Clear(_touch, 0, _solidPairs.Count);
    }

    private WorldShape CurrentShape(in Proxy p)
    {
        if (p.Body < 0)
        {
            return p.Shape;
        }

        ref var s = ref _state[p.Body];
        return p.Shape.Placed(s.X, s.Q);
    }
}
