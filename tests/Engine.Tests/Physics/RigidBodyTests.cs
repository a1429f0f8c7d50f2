/*
 * Places bodies in a scene, advances time and checks the motion that results against rest heights,
 * velocity rules and small tolerances. Most tests wrap a collider with the Body helper, set
 * velocity, forces or constraints, and then step, since the step is where those settings take
 * effect. Sim.Step advances the physics alone, Steps repeats such steps, and Host.RunSeconds goes
 * through the whole game loop. Exact comparisons are used where a body must not move at all, and
 * ranges where contacts may leave a little sink or gap.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public sealed class RigidBodyTests : EngineFixture
{
    /// <summary>
    /// Picks the case in Make. TiltedBox has no case of its own there and is built by the default
    /// branch.
    /// </summary>
    public enum Shape
    {
        Sphere,
        Box,
        Capsule,
        LyingCapsule,
        TiltedBox,
    }

    /// <summary>
    /// Returns the collider with the height its centre should have when at rest on a floor at y =
    /// 0. For the box that is 0.6 / 2 = 0.3. For the tilted box the 0.5 is true only once it lies
    /// flat on a face.
    /// </summary>
    private static (Collider Collider, float HalfHeight) Make(Shape shape, Vector3 at)
    {
        var go = new SceneObject(shape.ToString());
        go.Transform.Position = at;
        switch (shape)
        {
            case Shape.Sphere:
                return (go.AddComponent<SphereCollider>(), 0.5f);
            case Shape.Box:
                var b = go.AddComponent<BoxCollider>();
                b.Size = new Vector3(1f, 0.6f, 1f);
                return (b, 0.3f);
            case Shape.Capsule:
                return (go.AddComponent<CapsuleCollider>(), 1f);
            case Shape.LyingCapsule:
                var c = go.AddComponent<CapsuleCollider>();
                // Axis 0 lays the capsule along x, so its rest height is the radius and not half
                // its length.
                c.Direction = 0;
                c.Radius = 0.25f;
                return (c, 0.25f);
            default:
                // Turned about two axes so that no face starts parallel to the floor and the first
                // contact is off balance.
                go.Transform.Rotation = MathUtil.Euler(0f, 30f, 20f);
                return (go.AddComponent<BoxCollider>(), 0.5f);
        }
    }

    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.LyingCapsule)]
    [InlineData(Shape.TiltedBox)]
    public void BodyFallsOntoStaticBoxAndRestsOnIt(Shape shape)
    {
        // The floor's top is at y = 0, so the rest heights from Make can be compared directly with
        // the body's y.
        Ground(top: 0f);
        var (collider, halfHeight) = Make(shape, new Vector3(0f, 3f, 0f));
        var body = Body(collider);

        Host.RunSeconds(1f);
        // Checked before the settling time so that a loop which never steps the physics fails here
        // with a clear message.
        Assert.True(body.Position.Y < 2f, "it falls under gravity through the game loop");
        Host.RunSeconds(3f);

        // The lowest point of the collider may sink 0.03 into the floor or hover 0.02 above it.
        // This works for the tilted box too, as it does not depend on how the box came to lie.
        Assert.InRange(collider.Bounds.Min.Y, -0.03f, 0.02f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.InRange(body.Position.X, -0.3f, 0.3f);
        Assert.InRange(body.Position.Z, -0.3f, 0.3f);
        // The tilted box is left out because its half height holds only when it is flat;
        // TiltedBoxSettlesFlatOnAFace checks that.
        if (shape != Shape.TiltedBox)
        {
            Assert.InRange(body.Position.Y, halfHeight - 0.03f, halfHeight + 0.02f);
        }
    }

    [Fact]
    public void TiltedBoxSettlesFlatOnAFace()
    {
        Ground();
        var (collider, _) = Make(Shape.TiltedBox, new Vector3(0f, 2f, 0f));
        var body = Body(collider);
        Steps(300);
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, body.Rotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        // The absolute y part of each local axis is the cosine of its angle to the vertical. A box
        // flat on any face, upside down included, has one axis at 1; the limit of 0.99 allows a
        // tilt of about 8 degrees.
        float best = MathF.Max(MathF.Abs(up.Y), MathF.Max(MathF.Abs(right.Y), MathF.Abs(fwd.Y)));
        Assert.True(best > 0.99f, $"a face should be down, best axis dot {best}");
        Assert.InRange(body.Position.Y, 0.47f, 0.52f);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.6f, true)]
    [InlineData(0.85f, true)]
    public void BoxOverALedgeStaysWhileItsCentreIsSupported(float overhang, bool tips)
    {
        // The ledge covers x from -10 to 0 with its top at y = 0. The crate is one unit wide, so
        // its centre is at overhang - 0.5: with 0.45 it is at -0.05, above the ledge, and with 0.6
        // it is at 0.1, past the edge, so the crate must tip.
        var ledge = new SceneObject("ledge");
        ledge.Transform.Position = new Vector3(-5f, -0.5f, 0f);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(overhang - 0.5f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        var body = Body(crate.GetComponent<BoxCollider>()!);

        Steps(150);

        if (tips)
        {
            Assert.True(body.Position.Y < -1f, $"should fall off, at {body.Position}");
        }
        else
        {
            // A supported crate must neither creep nor turn, even while almost half of it hangs
            // over the edge. The angle limit in the next check is in degrees.
            Assert.True(Vector3.Distance(new Vector3(overhang - 0.5f, 0.5f, 0f), body.Position) < 0.01f, $"moved to {body.Position}");
            Assert.True(MathUtil.Angle(Quaternion.Identity, body.Rotation) < 0.5f);
        }
    }

    [Fact]
    public void OffsetStackOfBoxesStands()
    {
        Ground();
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 4; i++)
        {
            var go = new SceneObject("box" + i);
            // Each box is shifted by 0.15 from the one below. The three upper boxes have their
            // common centre at (0.15 + 0.30 + 0.45) / 3 = 0.30, inside the bottom box's half width
            // of 0.5, so the stack can stand without friction having to hold it up.
            go.Transform.Position = new Vector3(0.15f * i, 0.5f + i, 0f);
            boxes.Add(Body(go.AddComponent<BoxCollider>()));
        }

        Steps(250);
        for (int i = 0; i < boxes.Count; i++)
        {
            // Comparing with the starting position catches slow sliding as well as collapse.
            Assert.True(Vector3.Distance(new Vector3(0.15f * i, 0.5f + i, 0f), boxes[i].Position) < 0.05f, $"box {i} at {boxes[i].Position}");
        }
    }

    [Fact]
    public void FastBodyDoesNotPassThroughThinGround()
    {
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.05f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.1f, 20f);
        var body = Body(Sphere(new Vector3(0f, 3f, 0f), 0.25f));
        // At 150 units a second a step of 0.02 covers 3 units, thirty times the floor's thickness.
        // Testing for overlap only at the end of each step could miss the floor altogether.
        body.Velocity = new Vector3(0f, -150f, 0f);
        Steps(50);
        // The body must come to rest on top, with its centre one radius (0.25) above y = 0.
        Assert.InRange(body.Position.Y, 0.22f, 0.27f);
    }

    [Fact]
    public void CollidersOnChildrenMakeOneCompoundBody()
    {
        Ground();
        var root = new SceneObject("dumbbell");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        // The body is added before any collider exists, so colliders that appear later on child
        // objects must still join it.
        var body = root.AddComponent<RigidBody>();
        foreach (float x in new[] { -1f, 1f })
        {
            var end = new SceneObject("end", root.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<SphereCollider>().Radius = 0.3f;
        }

        Steps(200);
        // Both end spheres have radius 0.3 and sit level with the root, so the root rests at about
        // 0.3.
        Assert.InRange(body.Position.Y, 0.27f, 0.32f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, body.Rotation) < 2f, "it lands level on both ends");
        // The child's world x is still -1, so it has followed the root without turning or sliding
        // along x.
        Assert.Equal(-1f, root.Transform.GetChild(0).Position.X, 1);
        // A collider on a child must resolve to the body on its parent, not to none.
        Assert.Same(body, root.Transform.GetChild(1).SceneObject.GetComponent<SphereCollider>()!.AttachedRigidBody);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 3f)]
    [InlineData(ForceMode.VelocityChange, 2f, 6f)]
    [InlineData(ForceMode.Force, 2f, 3f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 2f, 6f * 0.02f)]
    public void ForceModesChangeVelocityByTheClassicRule(ForceMode mode, float mass, float expectedSpeed)
    {
        // With a push of 6 and mass 2, Impulse gives 6 / 2 = 3 and VelocityChange gives 6,
        // ignoring mass. Force and Acceleration are also multiplied by the step: 3 * 0.02 = 0.06
        // and 6 * 0.02 = 0.12. Gravity is off so that nothing else adds speed.
        var body = Body(Sphere(Vector3.Zero), mass, gravity: false);
        body.AddForce(new Vector3(6f, 0f, 0f), mode);
        Sim.Step(0.02f);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // The range runs from half to the whole of speed times step, so the test does not depend
        // on whether position is advanced with the average or the final velocity.
        Assert.InRange(body.Position.X, expectedSpeed * 0.02f * 0.5f, expectedSpeed * 0.02f * 1.0001f);

        // Forces last one step; impulses do not repeat.
        Sim.Step(0.02f);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Theory]
    [InlineData(7f, 7f)]
    [InlineData(30f, 30f)]
    [InlineData(1000f, 50f)]
    public void AngularVelocityIsClampedToTheMaximum(float max, float expected)
    {
        var body = Body(Sphere(Vector3.Zero), gravity: false);
        body.MaxAngularVelocity = max;
        // With drag left on, the 50 in the last row would shrink before it is compared.
        body.AngularDrag = 0f;
        // VelocityChange adds 50 radians a second directly, without inertia. Limits of 7 and 30
        // cut it down, while a limit of 1000 leaves it at 50.
        body.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.VelocityChange);
        Sim.Step(0.02f);
        Assert.Equal(expected, body.AngularVelocity.Length(), 3);
        // The rotation must use the clamped speed: 50 * 0.02 is 1 radian. MathUtil.Angle returns
        // degrees, hence the conversion.
        Assert.Equal(expected * 0.02f, MathUtil.Angle(Quaternion.Identity, body.Rotation) * MathUtil.Deg2Rad, 2);
    }

    [Fact]
    public void DefaultMaximumAngularVelocityIsSeven()
    {
        var body = Body(Sphere(Vector3.Zero), gravity: false);
        // Assigned directly and not through a torque, so the step itself must apply the limit to
        // whatever velocity it finds.
        body.AngularVelocity = new Vector3(100f, 0f, 0f);
        Sim.Step(0.02f);
        Assert.Equal(7f, body.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void KinematicBodyIgnoresForcesAndGravityAndPushesDynamicOnes()
    {
        var pusher = Body(Sphere(Vector3.Zero, name: "pusher"), kinematic: true);
        pusher.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        pusher.AddTorque(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        Steps(10);
        // Exact equality is intended: a kinematic body must not pick up even a tiny part of a
        // force, torque or gravity.
        Assert.Equal(Vector3.Zero, pusher.Position);
        Assert.Equal(Quaternion.Identity, pusher.Rotation);

        var ball = Body(Sphere(new Vector3(1.2f, 0f, 0f), name: "ball"), gravity: false);
        for (int i = 1; i <= 20; i++)
        {
            // The pusher is moved through its transform by 0.05 a step. The gap to the ball is 1.2
            // - 0.5 - 0.5 = 0.2, so they meet at the fourth step and the ball has to be pushed
            // from then on.
            pusher.Transform.Position = new Vector3(i * 0.05f, 0f, 0f);
            Sim.Step(0.02f);
        }

        Assert.Equal(new Vector3(1f, 0f, 0f), pusher.Position);
        // The pusher ends at x = 1 and the radii add up to 1, so the ball belongs at 2 or beyond;
        // 0.02 of overlap is tolerated.
        Assert.True(ball.Position.X >= 1.98f, $"the ball is pushed ahead, at {ball.Position.X}");
    }

    [Fact]
    public void MovePositionTeleportsAKinematicBodyAtTheNextStep()
    {
        var body = Body(Sphere(Vector3.Zero), kinematic: true);
        body.MovePosition(new Vector3(0f, 0f, 4f));
        // The move is only queued: the position still reads as before until a step carries it out.
        Assert.Equal(Vector3.Zero, body.Position);
        Sim.Step(0.02f);
        Assert.Equal(new Vector3(0f, 0f, 4f), body.Position);
    }

    [Fact]
    public void FrozenAxesNeitherMoveNorTurn()
    {
        Ground(top: -5f);
        var body = Body(Sphere(Vector3.Zero));
        // Z is the one position axis left free, so the same push shows both results: x and y stay
        // exactly 0 while z moves 5 * 10 * 0.02 = 1.
        body.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        body.AddForce(new Vector3(5f, 5f, 5f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(3f, 3f, 3f), ForceMode.VelocityChange);
        Steps(10);

        // No tolerance on the frozen axes, since a body that is moved and then corrected back
        // could leave a small residue.
        Assert.Equal(0f, body.Position.X);
        Assert.Equal(0f, body.Position.Y);
        Assert.Equal(1f, body.Position.Z, 3);
        Assert.Equal(Quaternion.Identity, body.Rotation);
        Assert.Equal(0f, body.AngularVelocity.Length());
    }

    [Fact]
    public void FreezeAllKeepsTheBodyInPlaceUnderGravity()
    {
        var body = Body(Sphere(new Vector3(1f, 2f, 3f)));
        body.Constraints = RigidBodyConstraints.FreezeAll;
        Steps(20);
        Assert.Equal(new Vector3(1f, 2f, 3f), body.Position);
    }

    [Fact]
    public void OverlappingDynamicBodiesSeparate()
    {
        // The spheres start 0.4 apart with radii adding up to 1, so 0.6 of overlap must go. Shared
        // by inverse mass, 1 against 3, the lighter body takes 0.45 and the heavier 0.15.
        var a = Body(Sphere(Vector3.Zero, name: "a"), gravity: false);
        var b = Body(Sphere(new Vector3(0.4f, 0f, 0f), name: "b"), mass: 3f, gravity: false);
        Steps(20);
        float gap = Vector3.Distance(a.Position, b.Position);
        Assert.True(gap >= 0.99f, $"centres {gap} apart");
        // The lighter body moves three times as far.
        Assert.Equal(3f, -a.Position.X / (b.Position.X - 0.4f), 1);
        // The push apart must correct positions without leaving speed behind.
        Assert.True(a.Velocity.Length() < 0.5f && b.Velocity.Length() < 0.5f, "separation does not launch them");
    }

    [Fact]
    public void GravitySettingAppliesToBodiesThatUseIt()
    {
        // A sideways gravity shows that the setting's direction is used, not a fixed downward
        // pull. One step gives 10 * 0.02 = 0.2 along z.
        Sim.Gravity = new Vector3(0f, 0f, 10f);
        var falling = Body(Sphere(Vector3.Zero, name: "a"));
        var floating = Body(Sphere(new Vector3(5f, 0f, 0f), name: "b"), gravity: false);
        Sim.Step(0.02f);
        Assert.Equal(0.2f, falling.Velocity.Z, 4);
        Assert.Equal(Vector3.Zero, floating.Velocity);
        // The query class must read the same setting, not keep a value of its own.
        Assert.Equal(new Vector3(0f, 0f, 10f), PhysicsQueries.Gravity);
    }

    [Fact]
    public void TemplateCopiesSimulateWhileTheTemplateStaysStill()
    {
        var template = SceneObject.CreateTemplate("crate");
        var box = template.AddComponent<BoxCollider>();
        var body = template.AddComponent<RigidBody>();
        // Mass and drag are changed from the template's initial state so that the later checks can
        // tell copied values from defaults.
        body.Mass = 4f;
        body.Drag = 0.5f;
        template.Transform.Position = new Vector3(0f, 5f, 0f);

        var copy = EngineObject.Instantiate(template);
        Steps(10);

        var copyBody = copy.GetComponent<RigidBody>()!;
        Assert.Equal(4f, copyBody.Mass);
        Assert.Equal(0.5f, copyBody.Drag);
        Assert.True(copyBody.Position.Y < 5f);
        // The template has a body and collider but must not be simulated, so its height is exactly
        // what was set. The counts of 1 below confirm that only the copy is registered.
        Assert.Equal(5f, template.Transform.Position.Y);
        Assert.Equal(1, Sim.BodyCount);
        Assert.Equal(1, Sim.ColliderCount);
        Assert.NotSame(box, copy.GetComponent<BoxCollider>());
    }

    [Fact]
    public void SleepingBodyStaysUntilWokenOrHit()
    {
        var sleeper = Body(Sphere(Vector3.Zero, name: "sleeper"));
        // The body uses gravity, so without sleep it would have dropped during the next ten steps.
        sleeper.Sleep();
        Steps(10);
        Assert.Equal(Vector3.Zero, sleeper.Position);

        var ball = Body(Sphere(new Vector3(-1.5f, 0f, 0f), name: "ball"), gravity: false);
        // The surfaces are 0.5 apart and the ball covers 0.1 a step, so it arrives after about
        // five steps. The remaining ones give the woken body time to fall.
        ball.Velocity = new Vector3(5f, 0f, 0f);
        Steps(10);
        Assert.False(sleeper.IsSleeping);
        Assert.True(sleeper.Position.Y < 0f);
    }
}
