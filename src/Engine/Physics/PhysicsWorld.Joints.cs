/*
 * Holds jointed bodies together by moving their placements in _state directly. For each joint that
 * GatherJoints accepted, SolveJoints first turns the bodies back within the twist and swing limits
 * and then draws the two anchor points together, so the offset caused by the turn is corrected in
 * the same pass. Velocities are not touched here, since DeriveVelocities reads them from the
 * movement afterwards.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Character joints: swing and twist limits, then the anchor points.</summary>
public sealed partial class PhysicsWorld
{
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
            // At least one side must be able to move. A negative index for a stands for the world.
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
                // The direction runs from B's anchor to A's, so B is drawn towards A and A towards
                // B, each by its share of the inverse mass.
                ApplyPositional(a, b, pA, pB, -delta / dist, dist, out _);
            }

            if (j.EnableProjection && _state[b].Dynamic)
            {
                pA = a >= 0 ? ToWorld(a, j.ConnectedBodyAnchor) : j.ConnectedBodyAnchor;
                pB = ToWorld(b, j.BodyAnchor);
                delta = pB - pA;
                dist = delta.Length();
                // With a distance of 0.5 and a ProjectionDistance of 0.1, the shift covers 0.8 of
                // the gap and leaves 0.1. Only b is moved.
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
        // The rotation b would have with no deflection at all. The limits apply to how far b has
        // turned from it.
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
        // A side that is not dynamic, or is frozen about this axis, weighs nothing and leaves the
        // whole turn to the other.
        float wA = a >= 0 && _state[a].Dynamic ? _state[a].InvInertia * (axis * _state[a].AngularMask).LengthSquared() : 0f;
        float wB = sb.Dynamic ? sb.InvInertia * (axis * sb.AngularMask).LengthSquared() : 0f;
        float w = wA + wB;
        if (w <= 1e-12f)
        {
            return;
        }

        // With weights 1 for a and 3 for b, an angle of 0.4 gives 0.1, so on free axes b turns 0.3
        // and a 0.1 the opposite way.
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
        // Removes the part of the swing axis along the twist axis, so the three axes are
        // perpendicular. If nothing is left, a substitute is built from an axis not parallel to
        // the twist.
        var s1 = j.SwingAxis - (t * Vector3.Dot(j.SwingAxis, t));
        s1 = SafeNormalize(s1, MathF.Abs(t.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t)) : Vector3.UnitX);
        var s2 = Vector3.Cross(t, s1);

        // A quaternion and its negative are the same rotation, and a positive W selects the
        // shorter one.
        if (dq.W < 0f)
        {
            dq = Quaternion.Negate(dq);
        }

        var v = new Vector3(dq.X, dq.Y, dq.Z);
        float proj = Vector3.Dot(v, t);
        var twist = new Quaternion(t * proj, dq.W);
        float len = twist.Length();
        // Near a half-turn of pure swing the twist is undefined, so none is assumed.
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

        // This makes dq equal to swing times twist, and the clamped result must be rebuilt in the
        // same order.
        var swing = dq * Quaternion.Conjugate(twist);
        var sv = RotationVector(swing);
        float a1 = Vector3.Dot(sv, s1);
        float a2 = Vector3.Dot(sv, s2);

        // Sorting the two limits allows them to be given either way round, as Math.Clamp throws
        // when the minimum exceeds the maximum.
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
        // For tiny angles the vector part is about half the angle, so doubling it avoids a
        // division by almost zero.
        if (s < 1e-7f)
        {
            return v * 2f;
        }

        float angle = 2f * MathF.Atan2(s, q.W);
        return v * (angle / s);
    }

    /// <summary>
    /// Reverses RotationVector, giving the identity where the vector is too short to define an
    /// axis.
    /// </summary>
    private static Quaternion FromRotationVector(Vector3 v)
    {
        float angle = v.Length();
        return angle < 1e-9f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(v / angle, angle);
    }
}
