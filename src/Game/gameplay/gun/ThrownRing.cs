using Engine.Physics;

namespace Game.Gameplay;

using Game.Framework;

/// <summary>
/// What an empty ring thrown off the gun flies on: a rigid body with a box the ring's size, at the
/// ring's place, the ring riding on it as a child. The body and box belong to this pooled carrier
/// rather than to the ring, so a ring handed out again has no body (as a new ring has none), and
/// throwing one makes no new components. Given back with its ring, at rest again.
/// </summary>
public sealed class ThrownRing : Behaviour, IPooledObject
{
    public RigidBody body = null!;
    public BoxCollider box = null!;

    /// <summary>Carries <paramref name="ring"/> (a box of <paramref name="size"/> in the ring's axes and scale) and pushes it.</summary>
    public void Throw(Transform ring, Vector3 size, Vector3 impulse)
    {
        box.Size = size * ring.LossyScale;
        ring.SetParent(Transform, true);
        body.AddForce(impulse, ForceMode.Impulse);
    }

    public void OnObjectInstantiate() => Transform.EnsureChildCapacity(1); // its ring

    public void OnObjectGetFromPool()
    {
    }

    public void OnObjectReturnToPool() => body.ResetMotion();
}
