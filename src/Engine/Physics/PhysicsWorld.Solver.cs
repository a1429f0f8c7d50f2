using System.Numerics;

namespace Engine.Physics;

/// <summary>Integration and the position-based solver for contacts and joints.</summary>
public sealed partial class PhysicsWorld
{
    private struct BodyState
    {
        public Vector3 X;
        public Vector3 PrevX;
        public Vector3 V;
        public Vector3 W;
        public Quaternion Q;
        public Quaternion PrevQ;
        public Vector3 Acceleration;
        public Vector3 AngularAcceleration;
        public float InvMass;
        public float InvInertia;
        public float MaxAngularSpeed;
        public Vector3 LinearMask;
        public Vector3 AngularMask;
        public bool Dynamic;
        public bool Kinematic;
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
        public int A;
        public int B;

        /// <summary>The contact point on each side, in its body's frame (world for static sides).</summary>
        public Vector3 LocalA;
        public Vector3 LocalB;
        public Vector3 Normal;
        public float Lambda;
        public float NormalMass;
    }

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

    private static void Ensure<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
        }
    }

    private void GatherBodies(float dt)
    {
        int n = _bodies.Count;
        Ensure(ref _state, n);
        Ensure(ref _writeOrder, n);
        Ensure(ref _depth, n);
        for (int i = 0; i < n; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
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
        _ = dt;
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
                var inv = Quaternion.Conjugate(s.Q);
                var local = world;
                local.Center = Vector3.Transform(world.Center - s.X, inv);
                local.Rotation = Quaternion.Normalize(inv * world.Rotation);
                p.Shape = local;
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
                s.V += rb.PendingVelocityChange;
                s.W += (rb.PendingAngularImpulse * s.InvInertia) + rb.PendingAngularVelocityChange;
                s.Acceleration = rb.PendingAcceleration + (rb.UseGravity ? Gravity : Vector3.Zero);
                s.AngularAcceleration = (rb.PendingTorque * s.InvInertia) + rb.PendingAngularAcceleration;
                s.V *= MathF.Max(0f, 1f - (rb.Drag * dt));
                s.W *= MathF.Max(0f, 1f - (rb.AngularDrag * dt));
                s.V *= s.LinearMask;
                s.W *= s.AngularMask;
            }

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
            if ((_layerCollisions[pa.Layer] & (1 << pb.Layer)) == 0 || (pa.Body >= 0 && pa.Body == pb.Body))
            {
                continue;
            }

            if (pa.Trigger || pb.Trigger)
            {
                _triggerPairs.Add((ia, ib));
                continue;
            }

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

    private void Integrate(float h)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            ref var s = ref _state[i];
            s.PrevX = s.X;
            s.PrevQ = s.Q;
            if (!s.Dynamic)
            {
                continue;
            }

            s.V += s.Acceleration * s.LinearMask * h;
            s.X += s.V * h;
            s.W += s.AngularAcceleration * s.AngularMask * h;
            float spin = s.W.Length();
            if (spin > s.MaxAngularSpeed)
            {
                s.W *= s.MaxAngularSpeed / spin;
            }

            s.Q = Rotated(s.Q, s.W * h);
        }
    }

    private static Quaternion Rotated(Quaternion q, Vector3 rotation)
    {
        if (rotation.LengthSquared() < 1e-20f)
        {
            return q;
        }

        var dq = new Quaternion(rotation, 0f) * q;
        return Quaternion.Normalize(new Quaternion(q.X + (0.5f * dq.X), q.Y + (0.5f * dq.Y), q.Z + (0.5f * dq.Z), q.W + (0.5f * dq.W)));
    }

    private void SolveContacts()
    {
        _contactCount = 0;
        Span<ContactPoint> found = stackalloc ContactPoint[NarrowPhase.MaxContacts];
        for (int k = 0; k < _solidPairs.Count; k++)
        {
            var (ia, ib) = _solidPairs[k];
            ref var pa = ref _proxies[ia];
            ref var pb = ref _proxies[ib];
            int n = NarrowPhase.Collide(CurrentShape(pa), CurrentShape(pb), TouchSlop, found);
            for (int i = 0; i < n; i++)
            {
                ref var c = ref found[i];
                ref var touch = ref _touch[k];
                if (!touch.Touched)
                {
                    touch.Touched = true;
                    touch.Point = (c.PointA + c.PointB) * 0.5f;
                    touch.Normal = c.Normal;
                    touch.RelativeVelocity = PointVelocity(pb.Body, touch.Point) - PointVelocity(pa.Body, touch.Point);
                }

                if (c.Depth <= 0f)
                {
                    continue;
                }

                Ensure(ref _contacts, _contactCount + 1);
                _contacts[_contactCount++] = new ContactConstraint
                {
                    A = pa.Body,
                    B = pb.Body,
                    LocalA = ToLocal(pa.Body, c.PointA),
                    LocalB = ToLocal(pb.Body, c.PointB),
                    Normal = c.Normal,
                };
                Wake(pa.Body, pb.Body);
                Wake(pb.Body, pa.Body);
            }
        }

        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            var pA = ToWorld(c.A, c.LocalA);
            var pB = ToWorld(c.B, c.LocalB);
            float depth = Vector3.Dot(pA - pB, c.Normal);
            if (depth <= 0f)
            {
                continue;
            }

            c.Lambda += ApplyPositional(c.A, c.B, pA, pB, c.Normal, depth, out c.NormalMass);
        }
    }

    private void Wake(int sleeper, int other)
    {
        if (sleeper >= 0 && other >= 0 && !_state[sleeper].Dynamic && !_state[sleeper].Kinematic && _state[other].Dynamic)
        {
            _state[sleeper].WakeRequest = true;
        }
    }

    private Vector3 PointVelocity(int body, Vector3 point)
    {
        if (body < 0)
        {
            return Vector3.Zero;
        }

        ref var s = ref _state[body];
        return s.V + Vector3.Cross(s.W, point - s.X);
    }

    private Vector3 ToLocal(int body, Vector3 world)
    {
        if (body < 0)
        {
            return world;
        }

        ref var s = ref _state[body];
        return Vector3.Transform(world - s.X, Quaternion.Conjugate(s.Q));
    }

    private Vector3 ToWorld(int body, Vector3 local)
    {
        if (body < 0)
        {
            return local;
        }

        ref var s = ref _state[body];
        return s.X + Vector3.Transform(local, s.Q);
    }

    /// <summary>Generalized inverse mass of a body for a push along <paramref name="n"/> at arm <paramref name="r"/>.</summary>
    private float InverseMass(int body, Vector3 r, Vector3 n)
    {
        if (body < 0)
        {
            return 0f;
        }

        ref var s = ref _state[body];
        if (!s.Dynamic)
        {
            return 0f;
        }

        var lin = n * s.LinearMask;
        var ang = Vector3.Cross(r, n) * s.AngularMask;
        return (s.InvMass * lin.LengthSquared()) + (s.InvInertia * ang.LengthSquared());
    }

    /// <summary>
    /// Moves B by <paramref name="depth"/> along <paramref name="n"/> relative to A, shared by their
    /// inverse masses; <paramref name="pA"/> and <paramref name="pB"/> are the world points pushed.
    /// </summary>
    private float ApplyPositional(int a, int b, Vector3 pA, Vector3 pB, Vector3 n, float depth, out float w)
    {
        var rA = a >= 0 ? pA - _state[a].X : Vector3.Zero;
        var rB = b >= 0 ? pB - _state[b].X : Vector3.Zero;
        w = InverseMass(a, rA, n) + InverseMass(b, rB, n);
        if (w <= 1e-12f)
        {
            return 0f;
        }

        float lambda = depth / w;
        var impulse = n * lambda;
        Push(a, rA, -impulse);
        Push(b, rB, impulse);
        return lambda;
    }

    private void Push(int body, Vector3 r, Vector3 impulse)
    {
        if (body < 0)
        {
            return;
        }

        ref var s = ref _state[body];
        if (!s.Dynamic)
        {
            return;
        }

        s.X += impulse * s.InvMass * s.LinearMask;
        s.Q = Rotated(s.Q, Vector3.Cross(r, impulse) * s.InvInertia * s.AngularMask);
    }

    private void DeriveVelocities(float h)
    {
        float inv = 1f / h;
        for (int i = 0; i < _bodies.Count; i++)
        {
            ref var s = ref _state[i];
            if (!s.Dynamic)
            {
                continue;
            }

            s.V = (s.X - s.PrevX) * inv;
            var dq = s.Q * Quaternion.Conjugate(s.PrevQ);
            var w = new Vector3(dq.X, dq.Y, dq.Z) * (2f * inv);
            s.W = dq.W >= 0f ? w : -w;
        }
    }

    private void SolveVelocities(float h)
    {
        float mu = MathF.Max(0f, Friction);
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            if (c.Lambda <= 0f)
            {
                continue;
            }

            var pA = ToWorld(c.A, c.LocalA);
            var pB = ToWorld(c.B, c.LocalB);
            var rel = PointVelocity(c.B, pB) - PointVelocity(c.A, pA);
            float vn = Vector3.Dot(rel, c.Normal);

            // No bounce: the normal part of the relative velocity goes; friction takes what it can of the rest.
            var dv = -c.Normal * vn;
            var vt = rel - (c.Normal * vn);
            float lt = vt.Length();
            if (lt > 1e-6f)
            {
                float limit = mu * c.Lambda * c.NormalMass / h;
                dv -= vt * (MathF.Min(limit, lt) / lt);
            }

            float len = dv.Length();
            if (len < 1e-7f)
            {
                continue;
            }

            var d = dv / len;
            var rA = c.A >= 0 ? pA - _state[c.A].X : Vector3.Zero;
            var rB = c.B >= 0 ? pB - _state[c.B].X : Vector3.Zero;
            float w = InverseMass(c.A, rA, d) + InverseMass(c.B, rB, d);
            if (w <= 1e-12f)
            {
                continue;
            }

            var impulse = d * (len / w);
            Kick(c.A, rA, -impulse);
            Kick(c.B, rB, impulse);
        }
    }

    private void Kick(int body, Vector3 r, Vector3 impulse)
    {
        if (body < 0)
        {
            return;
        }

        ref var s = ref _state[body];
        if (!s.Dynamic)
        {
            return;
        }

        s.V += impulse * s.InvMass * s.LinearMask;
        s.W += Vector3.Cross(r, impulse) * s.InvInertia * s.AngularMask;
    }

    // ---- joints ----------------------------------------------------------------------------

    private void SolveJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            int b = _jointB[i];
            if (b < 0)
            {
                continue;
            }

            int a = _jointA[i];
            if (!_state[b].Dynamic && (a < 0 || !_state[a].Dynamic))
            {
                continue;
            }

            var j = _joints[i];
            SolveJointLimits(j, a, b);

            var pA = a >= 0 ? ToWorld(a, j.ConnectedBodyAnchor) : j.ConnectedBodyAnchor;
            var pB = ToWorld(b, j.BodyAnchor);
            var delta = pB - pA;
            float dist = delta.Length();
            if (dist > 1e-6f)
            {
                ApplyPositional(a, b, pA, pB, -delta / dist, dist, out _);
            }

            if (j.EnableProjection && _state[b].Dynamic)
            {
                pA = a >= 0 ? ToWorld(a, j.ConnectedBodyAnchor) : j.ConnectedBodyAnchor;
                pB = ToWorld(b, j.BodyAnchor);
                delta = pB - pA;
                dist = delta.Length();
                if (dist > j.ProjectionDistance)
                {
                    // Snap back without adding speed.
                    var shift = -delta * (1f - (j.ProjectionDistance / dist));
                    _state[b].X += shift;
                    _state[b].PrevX += shift;
                }
            }
        }
    }

    private void SolveJointLimits(CharacterJoint j, int a, int b)
    {
        var qA = a >= 0 ? _state[a].Q : Quaternion.Identity;
        var restFrame = a >= 0 ? qA * j.RestRelative : j.RestRelative;
        ref var sb = ref _state[b];
        var dq = Quaternion.Normalize(Quaternion.Conjugate(restFrame) * sb.Q);
        if (!ClampToLimits(j, dq, out var clamped))
        {
            return;
        }

        var target = restFrame * clamped;
        var correction = RotationVector(target * Quaternion.Conjugate(sb.Q));
        float angle = correction.Length();
        if (angle < 1e-6f)
        {
            return;
        }

        var axis = correction / angle;
        float wA = a >= 0 && _state[a].Dynamic ? _state[a].InvInertia * (axis * _state[a].AngularMask).LengthSquared() : 0f;
        float wB = sb.Dynamic ? sb.InvInertia * (axis * sb.AngularMask).LengthSquared() : 0f;
        float w = wA + wB;
        if (w <= 1e-12f)
        {
            return;
        }

        float lambda = angle / w;
        if (sb.Dynamic)
        {
            sb.Q = Rotated(sb.Q, axis * (lambda * sb.InvInertia) * sb.AngularMask);
        }

        if (a >= 0 && _state[a].Dynamic)
        {
            ref var sa = ref _state[a];
            sa.Q = Rotated(sa.Q, -axis * (lambda * sa.InvInertia) * sa.AngularMask);
        }
    }

    /// <summary>
    /// Splits the rotation from the rest pose into twist about the joint axis and swing across it,
    /// clamps each to the limits and returns false when nothing had to change.
    /// </summary>
    internal static bool ClampToLimits(CharacterJoint j, Quaternion dq, out Quaternion clamped)
    {
        clamped = dq;
        var t = SafeNormalize(j.Axis, Vector3.UnitX);
        var s1 = j.SwingAxis - (t * Vector3.Dot(j.SwingAxis, t));
        s1 = SafeNormalize(s1, MathF.Abs(t.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t)) : Vector3.UnitX);
        var s2 = Vector3.Cross(t, s1);

        if (dq.W < 0f)
        {
            dq = Quaternion.Negate(dq);
        }

        var v = new Vector3(dq.X, dq.Y, dq.Z);
        float proj = Vector3.Dot(v, t);
        var twist = new Quaternion(t * proj, dq.W);
        float len = twist.Length();
        twist = len < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(twist);
        float twistAngle = 2f * MathF.Atan2(proj, dq.W);
        if (twistAngle > MathF.PI)
        {
            twistAngle -= 2f * MathF.PI;
        }
        else if (twistAngle < -MathF.PI)
        {
            twistAngle += 2f * MathF.PI;
        }

        var swing = dq * Quaternion.Conjugate(twist);
        var sv = RotationVector(swing);
        float a1 = Vector3.Dot(sv, s1);
        float a2 = Vector3.Dot(sv, s2);

        float low = MathF.Min(j.LowTwistLimit.Limit, j.HighTwistLimit.Limit) * MathUtil.Deg2Rad;
        float high = MathF.Max(j.LowTwistLimit.Limit, j.HighTwistLimit.Limit) * MathUtil.Deg2Rad;
        float l1 = MathF.Abs(j.Swing1Limit.Limit) * MathUtil.Deg2Rad;
        float l2 = MathF.Abs(j.Swing2Limit.Limit) * MathUtil.Deg2Rad;
        float ct = Math.Clamp(twistAngle, low, high);
        float c1 = Math.Clamp(a1, -l1, l1);
        float c2 = Math.Clamp(a2, -l2, l2);
        const float Tolerance = 1e-4f;
        if (MathF.Abs(ct - twistAngle) < Tolerance && MathF.Abs(c1 - a1) < Tolerance && MathF.Abs(c2 - a2) < Tolerance)
        {
            return false;
        }

        clamped = FromRotationVector((s1 * c1) + (s2 * c2)) * Quaternion.CreateFromAxisAngle(t, ct);
        return true;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : fallback;
    }

    /// <summary>Axis times angle (radians) of a rotation, taking the short way round.</summary>
    internal static Vector3 RotationVector(Quaternion q)
    {
        if (q.W < 0f)
        {
            q = Quaternion.Negate(q);
        }

        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        if (s < 1e-7f)
        {
            return v * 2f;
        }

        float angle = 2f * MathF.Atan2(s, q.W);
        return v * (angle / s);
    }

    private static Quaternion FromRotationVector(Vector3 v)
    {
        float angle = v.Length();
        return angle < 1e-9f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(v / angle, angle);
    }

    // ---- end of step ---------------------------------------------------------------------------

    private void FinishBodies()
    {
        int n = _bodies.Count;
        for (int k = 0; k < n; k++)
        {
            int i = _writeOrder[k];
            ref var s = ref _state[i];
            var rb = _bodies[i];
            if (s.WakeRequest)
            {
                rb.WakeUp();
            }

            if (!s.Dynamic)
            {
                continue;
            }

            var w = s.W * s.AngularMask;
            float max = rb.MaxAngularVelocity;
            float speed = w.Length();
            if (speed > max)
            {
                w *= max / speed;
            }

            rb.LinearVelocity = s.V * s.LinearMask;
            rb.Spin = w;
            s.W = w;
            rb.Transform.SetPositionAndRotation(s.X, s.Q);
        }
    }
}
