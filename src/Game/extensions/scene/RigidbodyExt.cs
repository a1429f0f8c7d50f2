namespace Game.Extensions;

/// <summary>Rigid bodies: stopping, kinematic switch, constraints, kinetic energy.</summary>
public static class RigidbodyExt
{
    /// <summary>Linear velocity to zero.</summary>
    public static void ResetVelocity(this RigidBody rb) => rb.Velocity = Vector3.Zero;

    /// <summary>Linear and angular velocity to zero.</summary>
    public static void StopMovement(this RigidBody rb)
    {
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    public static void SetKinematic(this RigidBody rb, bool isKinematic) => rb.IsKinematic = isKinematic;

    public static void SetConstraints(this RigidBody rb, RigidBodyConstraints constraints) => rb.Constraints = constraints;

    /// <summary>Clears every constraint, then adds each of the list.</summary>
    public static void SetConstraints(this RigidBody rb, IEnumerable<RigidBodyConstraints> constraints)
    {
        var c = RigidBodyConstraints.None;
        foreach (var item in constraints)
        {
            c |= item;
        }

        rb.Constraints = c;
    }

    /// <summary>Clears each constraint of the list, keeping the others.</summary>
    public static void RemoveConstraints(this RigidBody rb, IEnumerable<RigidBodyConstraints> constraints)
    {
        var c = rb.Constraints;
        foreach (var item in constraints)
        {
            c &= ~item;
        }

        rb.Constraints = c;
    }

    /// <summary>0.5 x mass x squared speed.</summary>
    public static float KineticEnergy(this RigidBody rb) => 0.5f * rb.Mass * rb.Velocity.LengthSquared();
}
