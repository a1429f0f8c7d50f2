/*
 * Runs one rigid body through the energy, stopping, constraint and kinematic extensions in
 * sequence, so later assertions depend on the state left by earlier calls.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class RigidbodyExtTests : ExtensionsFixture
{
    [Fact]
    public void StoppingConstraintsAndEnergy()
    {
        var rb = new SceneObject("b").AddComponent<RigidBody>();
        rb.Mass = 4f;
        rb.Velocity = new Vector3(3, 0, 4);
        // Half of mass 4 times squared speed 9 + 16 = 25 gives 50.
        Assert.Equal(50f, rb.KineticEnergy());
        rb.AngularVelocity = new Vector3(1, 1, 1);
        // ResetVelocity clears linear motion alone; the spin set just above lasts until
        // StopMovement.
        rb.ResetVelocity();
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.NotEqual(Vector3.Zero, rb.AngularVelocity);
        rb.StopMovement();
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);

        rb.SetConstraints(RigidBodyConstraints.FreezeRotationX);
        // The array's flags are combined and replace the previous value, which is why
        // FreezeRotationX is gone afterwards.
        rb.SetConstraints(new[] { RigidBodyConstraints.FreezePositionY, RigidBodyConstraints.FreezeRotationZ });
        Assert.Equal(RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationZ, rb.Constraints);
        rb.RemoveConstraints(new[] { RigidBodyConstraints.FreezePositionY });
        Assert.Equal(RigidBodyConstraints.FreezeRotationZ, rb.Constraints);
        rb.SetKinematic(true);
        Assert.True(rb.IsKinematic);
    }
}
