using System.Numerics;

namespace Engine.Physics;

/// <summary>Integration and the position-based solver for contacts.</summary>
public sealed partial class PhysicsWorld
{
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

    /// <summary>The rotation <paramref name="q"/> turned further by a world rotation vector (axis times radians).</summary>
    private static Quaternion Rotated(Quaternion q, Vector3 rotation)
    {
        if (rotation.LengthSquared() < 1e-20f)
        {
            return q;
        }

        return Quaternion.Normalize(FromRotationVector(rotation) * q);
    }

    /// <summary>
    /// Finds the contacts of the solid pairs once per step, at the start placements, with a margin as
    /// wide as the pair can close in the step; the substeps re-measure each contact's depth from its
    /// points fixed in the two bodies.
    /// </summary>
    private void DetectContacts(float dt)
    {
        _contactCount = 0;
        Span<ContactPoint> found = stackalloc ContactPoint[NarrowPhase.MaxContacts];
        for (int k = 0; k < _solidPairs.Count; k++)
        {
            var (ia, ib) = _solidPairs[k];
            ref var pa = ref _proxies[ia];
            ref var pb = ref _proxies[ib];
            float margin = TouchSlop + ((Speed(pa.Body) + Speed(pb.Body)) * dt);
            int n = NarrowPhase.Collide(CurrentShape(pa), CurrentShape(pb), margin, found);
            _pairStart[k] = _contactCount;
            _pairCount[k] = n;
            if (n > 0)
            {
                ref var touch = ref _touch[k];
                var point = (found[0].PointA + found[0].PointB) * 0.5f;
                touch.Point = point;
                touch.Normal = found[0].Normal;
                touch.RelativeVelocity = PointVelocity(pb.Body, point) - PointVelocity(pa.Body, point);
            }

            for (int i = 0; i < n; i++)
            {
                ref var c = ref found[i];
                Ensure(ref _contacts, _contactCount + 1);
                _contacts[_contactCount++] = new ContactConstraint
                {
                    Pair = k,
                    A = pa.Body,
                    B = pb.Body,
                    LocalA = ToLocal(pa.Body, c.PointA),
                    LocalB = ToLocal(pb.Body, c.PointB),
                    Normal = c.Normal,
                    MaxDepth = float.NegativeInfinity,
                };
            }
        }
    }

    private float Speed(int body)
    {
        if (body < 0 || !_state[body].Dynamic)
        {
            return 0f;
        }

        ref var s = ref _state[body];
        return s.V.Length() + (s.W.Length() * MathF.Max(s.LocalBounds.Extents.Length(), s.LocalBounds.Center.Length()));
    }

    /// <summary>
    /// One pass over the contacts, pair by pair. When several contacts of a pair press, their mean
    /// depth is first removed at one point: the supported body's centre of mass projected onto the
    /// contact patch (clamped to the patch). That is where the resting force acts, so a body standing
    /// on an off-centre patch is not tipped by solver order, while one hanging over an edge still
    /// tips. Each contact then corrects what is left of its own depth.
    /// </summary>
    private void SolveContacts(bool firstPass)
    {
        for (int k = 0; k < _solidPairs.Count; k++)
        {
            int start = _pairStart[k];
            int end = start + _pairCount[k];
            if (end == start)
            {
                continue;
            }

            int active = 0;
            float depthSum = 0f;
            for (int i = start; i < end; i++)
            {
                ref var c = ref _contacts[i];
                if (firstPass)
                {
                    c.Lambda = 0f;
                }

                c.Depth = Vector3.Dot(ToWorld(c.A, c.LocalA) - ToWorld(c.B, c.LocalB), c.Normal);
                c.MaxDepth = MathF.Max(c.MaxDepth, c.Depth);
                if (c.Depth > 0f)
                {
                    active++;
                    depthSum += c.Depth;
                }
            }

            if (active == 0)
            {
                continue;
            }

            ref var first = ref _contacts[start];
            if (active >= 2 && PatchPoint(start, end, first.A, first.B, first.Normal, false, out var point))
            {
                float lambda = ApplyPositional(first.A, first.B, point, point, first.Normal, depthSum / active, out _);
                for (int i = start; i < end; i++)
                {
                    ref var c = ref _contacts[i];
                    if (c.Depth > 0f)
                    {
                        c.Lambda += lambda / active;
                    }
                }
            }

            for (int i = start; i < end; i++)
            {
                ref var c = ref _contacts[i];
                var pA = ToWorld(c.A, c.LocalA);
                var pB = ToWorld(c.B, c.LocalB);
                float depth = Vector3.Dot(pA - pB, c.Normal);
                float lambda = depth > 0f ? ApplyPositional(c.A, c.B, pA, pB, c.Normal, depth, out c.NormalMass) : 0f;
                if (c.Depth > 0f && c.NormalMass <= 0f)
                {
                    c.NormalMass = InverseMass(c.A, pA - BodyX(c.A), c.Normal) + InverseMass(c.B, pB - BodyX(c.B), c.Normal);
                }

                c.Lambda += lambda;
                if (c.Lambda > 0f)
                {
                    Wake(c.A, c.B);
                    Wake(c.B, c.A);
                }
            }
        }
    }

    private Vector3 BodyX(int body) => body >= 0 ? _state[body].X : Vector3.Zero;

    /// <summary>
    /// The point of a pair's pressing contacts nearest below the supported body's centre of mass:
    /// the centre projected onto the contact plane, clamped to the box around the contact points.
    /// </summary>
    private bool PatchPoint(int start, int end, int a, int b, Vector3 n, bool pressedThisSubstep, out Vector3 point)
    {
        point = default;
        int body = b >= 0 && _state[b].Dynamic ? b : a >= 0 && _state[a].Dynamic ? a : -1;
        if (body < 0)
        {
            return false;
        }

        var t1 = MathF.Abs(n.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
        var t2 = Vector3.Cross(n, t1);
        float u0 = float.PositiveInfinity, u1 = float.NegativeInfinity, v0 = float.PositiveInfinity, v1 = float.NegativeInfinity, along = 0f;
        int count = 0;
        for (int i = start; i < end; i++)
        {
            ref var c = ref _contacts[i];
            if (pressedThisSubstep ? c.Lambda <= 0f : c.Depth <= 0f)
            {
                continue;
            }

            var p = (ToWorld(c.A, c.LocalA) + ToWorld(c.B, c.LocalB)) * 0.5f;
            float u = Vector3.Dot(p, t1);
            float v = Vector3.Dot(p, t2);
            u0 = MathF.Min(u0, u);
            u1 = MathF.Max(u1, u);
            v0 = MathF.Min(v0, v);
            v1 = MathF.Max(v1, v);
            along += Vector3.Dot(p, n);
            count++;
        }

        if (count < 2)
        {
            return false;
        }

        var com = _state[body].X;
        float cu = Math.Clamp(Vector3.Dot(com, t1), u0, u1);
        float cv = Math.Clamp(Vector3.Dot(com, t2), v0, v1);
        point = (t1 * cu) + (t2 * cv) + (n * (along / count));
        return true;
    }

    /// <summary>Marks the pairs whose surfaces came within the touch distance during the step.</summary>
    private void CollectTouches()
    {
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            if (c.MaxDepth > -TouchSlop)
            {
                _touch[c.Pair].Touched = true;
            }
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
            s.W = s.Q == s.PrevQ ? Vector3.Zero : RotationVector(s.Q * Quaternion.Conjugate(s.PrevQ)) * inv;
        }
    }

    /// <summary>
    /// Velocity pass for the contacts that pressed in this substep: the normal velocity at the patch
    /// point goes first (as for positions), then each contact loses what still approaches; no bounce.
    /// Friction, once per substep, takes what the pressing allows of the sliding velocity.
    /// </summary>
    private void SolveVelocities(float h, bool firstPass)
    {
        float mu = MathF.Max(0f, Friction);
        for (int k = 0; k < _solidPairs.Count; k++)
        {
            int start = _pairStart[k];
            int end = start + _pairCount[k];
            int active = 0;
            for (int i = start; i < end; i++)
            {
                if (_contacts[i].Lambda > 0f)
                {
                    active++;
                }
            }

            if (active == 0)
            {
                continue;
            }

            ref var first = ref _contacts[start];
            var n = first.Normal;
            if (active >= 2 && PatchPoint(start, end, first.A, first.B, n, true, out var point))
            {
                float vn = Vector3.Dot(PointVelocity(first.B, point) - PointVelocity(first.A, point), n);
                ApplyVelocityChange(first.A, first.B, point, point, -n * vn);
            }

            for (int i = start; i < end; i++)
            {
                ref var c = ref _contacts[i];
                if (c.Lambda <= 0f)
                {
                    continue;
                }

                var pA = ToWorld(c.A, c.LocalA);
                var pB = ToWorld(c.B, c.LocalB);
                var rel = PointVelocity(c.B, pB) - PointVelocity(c.A, pA);
                float vn = Vector3.Dot(rel, n);

                // A lone contact also loses the speed its push-out gave; in a patch only approach goes.
                var dv = active == 1 || vn < 0f ? -n * vn : Vector3.Zero;
                if (firstPass)
                {
                    var vt = rel - (n * vn);
                    float lt = vt.Length();
                    if (lt > 1e-6f)
                    {
                        float limit = mu * c.Lambda * c.NormalMass / h;
                        dv -= vt * (MathF.Min(limit, lt) / lt);
                    }
                }

                ApplyVelocityChange(c.A, c.B, pA, pB, dv);
            }
        }
    }

    /// <summary>Changes the velocity of B relative to A at the given points by <paramref name="dv"/>.</summary>
    private void ApplyVelocityChange(int a, int b, Vector3 pA, Vector3 pB, Vector3 dv)
    {
        float len = dv.Length();
        if (len < 1e-7f)
        {
            return;
        }

        var d = dv / len;
        var rA = a >= 0 ? pA - _state[a].X : Vector3.Zero;
        var rB = b >= 0 ? pB - _state[b].X : Vector3.Zero;
        float w = InverseMass(a, rA, d) + InverseMass(b, rB, d);
        if (w <= 1e-12f)
        {
            return;
        }

        var impulse = d * (len / w);
        Kick(a, rA, -impulse);
        Kick(b, rB, impulse);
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
