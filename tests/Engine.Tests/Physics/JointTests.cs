/*
 * Tests CharacterJoint by stepping the simulation at 0.02 seconds and measuring what a joint must
 * guarantee: its two anchor points stay together and the relative rotation stays inside the
 * limits. Scenes grow from one hanging body to an eleven-bone ragdoll. AnchorGap is the common
 * measure, and several tests keep the worst value over all steps, so that a joint which opens
 * briefly and closes again still fails.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public sealed class JointTests : EngineFixture
{
    /// <summary>
    /// Distance between the two world points that the joint should hold together. Without a
    /// connected body, ConnectedAnchor is already a world point; otherwise it is turned and moved
    /// with that body.
    /// </summary>
    private static float AnchorGap(CharacterJoint j)
    {
        var a = j.ConnectedBody;
        var worldA = a is null ? j.ConnectedAnchor : a.Position + Vector3.Transform(j.ConnectedAnchor, a.Rotation);
        return Vector3.Distance(worldA, j.Transform.TransformPoint(j.Anchor));
    }

    [Fact]
    public void JointKeepsAHangingBodyOnItsAnchorAsItSwingsDown()
    {
        var top = new SceneObject("top");
        top.Transform.Position = new Vector3(0f, 5f, 0f);
        var anchor = top.AddComponent<RigidBody>();
        anchor.IsKinematic = true;

        var bob = Sphere(new Vector3(1f, 5f, 0f), 0.3f, name: "bob");
        var body = Body(bob, mass: 2f);
        var joint = bob.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = anchor;
        // The bob starts one unit to the right of the fixed body, so this local offset puts the
        // joint at that body's center.
        joint.Anchor = new Vector3(-1f, 0f, 0f);
        // Limits this wide leave the quarter turn down to the anchor point to gravity alone.
        joint.Swing1Limit = new SoftJointLimit(170f);
        joint.Swing2Limit = new SoftJointLimit(170f);

        float lowest = 5f, worstGap = 0f;
        for (int i = 0; i < 150; i++)
        {
            Sim.Step(0.02f);
            lowest = MathF.Min(lowest, body.Position.Y);
            worstGap = MathF.Max(worstGap, AnchorGap(joint));
        }

        Assert.True(worstGap < 0.03f, $"anchor points drifted {worstGap} apart");
        // With an arm of length 1 hanging from height 5, the lowest point is 4.
        Assert.InRange(lowest, 3.9f, 4.2f);
        Assert.Equal(1f, Vector3.Distance(body.Position, top.Transform.Position), 1);
    }

    [Fact]
    public void JointWithoutConnectedBodyHoldsToTheWorld()
    {
        var bob = Sphere(new Vector3(0f, 2f, 0f), 0.3f);
        var body = Body(bob);
        var joint = bob.SceneObject.AddComponent<CharacterJoint>();
        // Puts the joint at (0, 2.5, 0) in the world. The test sets no ConnectedAnchor, so the
        // joint must supply that point itself for the body to stay where it is.
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        Steps(100);
        Assert.True(AnchorGap(joint) < 0.02f);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), body.Position) < 0.05f);
    }

    [Fact]
    public void TwoJoinedBodiesFallTogetherAndRestOnTheGround()
    {
        Ground();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(0f, 2f, 0f);
        var boxA = a.AddComponent<BoxCollider>();
        boxA.Size = new Vector3(1f, 0.4f, 0.4f);
        var bodyA = Body(boxA);
        var b = new SceneObject("b", a.Transform);
        // The boxes are 1 long and their centers 1 apart, so they meet at x = 0.5, where the joint
        // is placed. The second is also a child of the first, although each has a body of its own.
        b.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var boxB = b.AddComponent<BoxCollider>();
        boxB.Size = new Vector3(1f, 0.4f, 0.4f);
        var bodyB = Body(boxB);
        var joint = b.AddComponent<CharacterJoint>();
        joint.ConnectedBody = bodyA;
        joint.Anchor = new Vector3(-0.5f, 0f, 0f);

        Steps(200);
        Assert.True(AnchorGap(joint) < 0.03f, $"gap {AnchorGap(joint)}");
        // The ground's top is at 0, so both undersides must end there within a small tolerance.
        Assert.InRange(boxA.Bounds.Min.Y, -0.03f, 0.02f);
        Assert.InRange(boxB.Bounds.Min.Y, -0.03f, 0.02f);
        Assert.True(bodyA.Velocity.Length() < 0.05f && bodyB.Velocity.Length() < 0.05f);
    }

    public static TheoryData<string, Vector3, float> Spins => new()
    {
        // Spin of the jointed body (local axes: twist x, swing 1 y, swing 2 z) and the angle it may reach.
        { "twist forward stops at the high limit", new Vector3(4f, 0f, 0f), 70f },
        { "twist back stops at the low limit", new Vector3(-4f, 0f, 0f), 20f },
        { "swing 1 stops at its limit", new Vector3(0f, 4f, 0f), 40f },
        { "swing 2 at zero is locked", new Vector3(0f, 0f, 4f), 0f },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void RelativeRotationStaysInsideTheLimits(string what, Vector3 spin, float limitDegrees)
    {
        var root = new SceneObject("root");
        var rootBody = root.AddComponent<RigidBody>();
        rootBody.IsKinematic = true;
        var limb = Sphere(Vector3.Zero, 0.3f, name: what);
        var body = Body(limb, gravity: false);
        // With no drag and no gravity, only the joint can hold back the spin.
        body.AngularDrag = 0f;
        var joint = limb.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = rootBody;
        // The other limits are left alone, so the 70, 20 and 40 degrees expected in Spins are the
        // joint's defaults. Changing those defaults means changing the table.
        joint.Swing2Limit = new SoftJointLimit(0f);

        body.AngularVelocity = spin;
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            Sim.Step(0.02f);
            // The root is kinematic and never turned, so the body's angle from identity is the
            // relative rotation.
            widest = MathF.Max(widest, MathUtil.Angle(Quaternion.Identity, body.Rotation));
            // The spin is set again after each step, because the limit takes it away. 4 radians
            // per second for 1.2 seconds would be about 275 degrees, well beyond each limit.
            body.AngularVelocity = spin;
        }

        // Checked on both sides: stopping too early is as wrong as going too far.
        Assert.InRange(widest, limitDegrees - 3f, limitDegrees + 3f);
    }

    [Fact]
    public void RagdollOfCapsulesAndBoxesFallsAndFoldsWithoutFlyingApart()
    {
        Ground();
        var joints = BuildRagdoll(new Vector3(0f, 1.3f, 0f), out var bodies);
        var pelvis = bodies[0];
        // Index 3 is the first hip, after pelvis, spine and head. The sideways push makes the
        // figure topple rather than drop straight down.
        bodies[3].AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);

        float worstGap = 0f, fastest = 0f;
        // Five simulated seconds, enough for the figure to fall and come to rest.
        for (int i = 0; i < 250; i++)
        {
            Sim.Step(0.02f);
            worstGap = MathF.Max(worstGap, joints.Max(AnchorGap));
            fastest = MathF.Max(fastest, bodies.Max(b => b.Velocity.Length()));
        }

        Assert.True(worstGap < 0.1f, $"a joint opened by {worstGap}");
        Assert.True(fastest < 12f, $"a bone reached {fastest} units per second");
        Assert.True(pelvis.Position.Y < 0.5f, $"the pelvis stays up at {pelvis.Position.Y}");
        foreach (var b in bodies)
        {
            var c = b.GetComponent<Collider>()!;
            Assert.True(c.Bounds.Min.Y > -0.06f, $"{b.Name} sank to {c.Bounds.Min.Y}");
            // Horizontal distance from the origin, above which the figure started.
            Assert.True(new Vector2(b.Position.X, b.Position.Z).Length() < 2.5f, $"{b.Name} flew to {b.Position}");
            Assert.True(b.Velocity.Length() < 0.3f, $"{b.Name} still moves at {b.Velocity}");
        }
    }

    /// <summary>Eleven bones in a humanoid hierarchy with the usual limits and mass split.</summary>
    private static List<CharacterJoint> BuildRagdoll(Vector3 at, out List<RigidBody> bodies)
    {
        var list = new List<RigidBody>();
        var joints = new List<CharacterJoint>();

        // Creates one bone with its collider and body. Bodies are listed in the order of the
        // calls, on which the test relies when it picks the pelvis and a hip by index.
        RigidBody Bone(string name, Transform? parent, Vector3 local, float mass, Action<SceneObject> shape)
        {
            var go = new SceneObject(name, parent);
            go.Transform.LocalPosition = local;
            shape(go);
            var rb = go.AddComponent<RigidBody>();
            rb.Mass = mass;
            list.Add(rb);
            return rb;
        }

        // Links a child bone to its parent. Low and high bound the twist about axis, in degrees;
        // swing bounds the first swing, and the second is locked at zero.
        void Joint(RigidBody child, RigidBody parent, Vector3 axis, Vector3 swingAxis, float low, float high, float swing)
        {
            var j = child.SceneObject.AddComponent<CharacterJoint>();
            j.ConnectedBody = parent;
            j.Axis = axis;
            j.SwingAxis = swingAxis;
            j.LowTwistLimit = new SoftJointLimit(low);
            j.HighTwistLimit = new SoftJointLimit(high);
            j.Swing1Limit = new SoftJointLimit(swing);
            j.Swing2Limit = new SoftJointLimit(0f);
            j.EnablePreprocessing = false;
            j.EnableProjection = true;
            joints.Add(j);
        }

        static Action<SceneObject> Box(Vector3 size) => go => go.AddComponent<BoxCollider>().Size = size;

        // Shifts the capsule by half its length so that it starts at the bone's origin. The sign
        // of length gives the way it points: Limb(1, -0.45f) has its center at y = -0.225, and the
        // next bone sits at -0.45. Directions 0 (x) and 1 (y) are the ones handled.
        static Action<SceneObject> Limb(int direction, float length) => go =>
        {
            var c = go.AddComponent<CapsuleCollider>();
            c.Direction = direction;
            c.Height = length;
            c.Radius = 0.08f;
            var center = Vector3.Zero;
            if (direction == 0)
            {
                center.X = length * 0.5f;
            }
            else
            {
                center.Y = length * 0.5f;
            }

            c.Center = center;
        };

        // Parents come first, since a child needs its parent's transform and its position is local
        // to it.
        var pelvis = Bone("pelvis", null, at, 2.5f, Box(new Vector3(0.4f, 0.25f, 0.25f)));
        var spine = Bone("spine", pelvis.Transform, new Vector3(0f, 0.3f, 0f), 2.5f, Box(new Vector3(0.4f, 0.3f, 0.25f)));
        var head = Bone("head", spine.Transform, new Vector3(0f, 0.3f, 0f), 1f, go =>
        {
            var s = go.AddComponent<SphereCollider>();
            s.Radius = 0.12f;
            s.Center = new Vector3(0f, 0.1f, 0f);
        });
        Joint(spine, pelvis, Vector3.UnitX, Vector3.UnitZ, -20f, 20f, 10f);
        Joint(head, spine, Vector3.UnitX, Vector3.UnitZ, -40f, 25f, 25f);
        // Mirrors the limbs: side flips the x offsets and the arm lengths, and is added to the
        // names to keep them apart.
        foreach (float side in new[] { -1f, 1f })
        {
            var hips = Bone("hips" + side, pelvis.Transform, new Vector3(side * 0.12f, -0.12f, 0f), 1.5f, Limb(1, -0.45f));
            var knee = Bone("knee" + side, hips.Transform, new Vector3(0f, -0.45f, 0f), 1.5f, Limb(1, -0.45f));
            var arm = Bone("arm" + side, spine.Transform, new Vector3(side * 0.25f, 0.1f, 0f), 1f, Limb(0, side * 0.3f));
            var elbow = Bone("elbow" + side, arm.Transform, new Vector3(side * 0.3f, 0f, 0f), 1f, Limb(0, side * 0.3f));
            Joint(hips, pelvis, Vector3.UnitX, Vector3.UnitZ, -20f, 70f, 30f);
            // With both swings at zero the knee is a hinge that bends one way only, from 0 to -80
            // degrees.
            Joint(knee, hips, Vector3.UnitX, Vector3.UnitZ, -80f, 0f, 0f);
            Joint(arm, spine, Vector3.UnitY, Vector3.UnitZ, -70f, 10f, 50f);
            Joint(elbow, arm, Vector3.UnitZ, Vector3.UnitY, -90f, 0f, 0f);
        }

        bodies = list;
        return joints;
    }
}
