/*
 * Checks which enter, stay and exit messages colliders send, to whom, in what order and how often.
 * Watch puts a ContactLog on a collider's object, and the watched objects of a test write to one
 * shared list, so comparing that list also compares the order between objects. A line names the
 * receiver, the event and the other collider. Tests clear the list before the part they examine,
 * then step either the simulation alone or the whole host loop.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : EngineFixture
{
    /// <summary>
    /// Shared by the logs of one test. xUnit creates a new instance of the class for each test
    /// case, so it starts empty.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Returns the component for tests that need the contact details and not just the text lines.
    /// </summary>
    private ContactLog Watch(Collider c)
    {
        var log = c.SceneObject.AddComponent<ContactLog>();
        log.Lines = _log;
        return log;
    }

    [Fact]
    public void MovingTriggerReportsEnterThenStayThenExitToBothObjects()
    {
        // The sphere's radius and the box's half width are both 0.5, so they touch while the
        // centres are at most 1 apart. Exact contact at x = -1 and x = 1 counts as touching.
        var probe = Sphere(new Vector3(-3f, 0f, 0f), 0.5f, trigger: true, name: "probe");
        Body(probe, kinematic: true);
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        Watch(probe);
        Watch(box);

        var seen = new List<List<string>>();
        for (int i = 0; i < 13; i++)
        {
            probe.Transform.Position = new Vector3(-3f + (i * 0.5f), 0f, 0f);
            // Cleared before each step so that an entry in seen holds the messages of that step
            // alone.
            _log.Clear();
            Sim.Step(0.02f);
            // The list is copied because the shared one is emptied on the next pass.
            seen.Add(new List<string>(_log));
        }

        // Touching from x = -1 to x = 1 (steps 4 to 8).
        Assert.All(seen.Take(4), Assert.Empty);
        Assert.Equal(new[] { "probe.Enter(box)", "box.Enter(probe)" }, seen[4]);
        Assert.All(seen.Skip(5).Take(4), s => Assert.Equal(new[] { "probe.Stay(box)", "box.Stay(probe)" }, s));
        Assert.Equal(new[] { "probe.Exit(box)", "box.Exit(probe)" }, seen[9]);
        Assert.All(seen.Skip(10), Assert.Empty);
    }

    /// <summary>
    /// None leaves the collider without a rigid body; the other two values decide the kinematic
    /// flag.
    /// </summary>
    public enum BodySide
    {
        None,
        Kinematic,
        Dynamic,
    }

    [Theory]
    [InlineData(BodySide.None, BodySide.None, false)]
    [InlineData(BodySide.Kinematic, BodySide.None, true)]
    [InlineData(BodySide.None, BodySide.Dynamic, true)]
    [InlineData(BodySide.Kinematic, BodySide.Kinematic, true)]
    public void TriggerPairNeedsARigidBodyOnOneSide(BodySide a, BodySide b, bool reports)
    {
        // The spheres overlap in each case, so a missing report can only come from the lack of a
        // body.
        var ca = Sphere(Vector3.Zero, trigger: true, name: "a");
        var cb = Sphere(new Vector3(0.5f, 0f, 0f), trigger: true, name: "b");
        foreach (var (c, side) in new[] { (ca, a), (cb, b) })
        {
            if (side != BodySide.None)
            {
                Body(c, kinematic: side == BodySide.Kinematic, gravity: false);
            }
        }

        Watch(ca);
        Steps(3);
        Assert.Equal(reports, _log.Contains("a.Enter(b)"));
        // Only a is watched, so three steps give one Enter and two Stay lines. A count above 3
        // would mean repeated messages.
        Assert.Equal(reports ? 3 : 0, _log.Count);
    }

    [Fact]
    public void ChildColliderReportsToItsObjectAndToTheBodyAbove()
    {
        var player = new SceneObject("player");
        // The body sits on the player and the trigger on a child, so the child's contacts belong
        // to the player's body.
        Body(player.AddComponent<CapsuleCollider>(), kinematic: true);
        var pickup = new SceneObject("pickup", player.Transform).AddComponent<SphereCollider>();
        pickup.IsTrigger = true;
        pickup.Radius = 2f;
        // The bullet spans x from 1.7 to 2.7 and so reaches into the pickup's radius of 2.
        var bullet = Sphere(new Vector3(2.2f, 0f, 0f), 0.5f, name: "bullet");
        Watch(pickup);
        player.AddComponent<ContactLog>().Lines = _log;
        Watch(bullet);

        Sim.Step(0.02f);

        // The collider's own object is told first, then the object with the body, then the other
        // side. The bullet, which has no body, is told of the pickup collider and not of the
        // player.
        Assert.Equal(new[] { "pickup.Enter(bullet)", "player.Enter(bullet)", "bullet.Enter(pickup)" }, _log);
    }

    /// <summary>
    /// The ways a collider can vanish while touching; all of them must end the contact in the same
    /// way.
    /// </summary>
    public enum Leave
    {
        Deactivate,
        DeactivateParent,
        Destroy,
        DestroyImmediate,
        DisableCollider,
    }

    [Theory]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.DeactivateParent)]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.DestroyImmediate)]
    [InlineData(Leave.DisableCollider)]
    public void TouchingColliderThatLeavesSendsOneExit(Leave how)
    {
        var holder = new SceneObject("holder");
        var probe = Sphere(Vector3.Zero, trigger: true, name: "probe");
        Body(probe, kinematic: true);
        var item = Sphere(new Vector3(0.5f, 0f, 0f), name: "item");
        // The parent is needed for DeactivateParent, where the item itself stays switched on and
        // only its ancestor is turned off.
        item.Transform.SetParent(holder.Transform);
        Watch(probe);
        // An exit is due only after an enter, so the contact must be established before the item
        // leaves.
        Host.Step(0.02f);
        Assert.Contains("probe.Enter(item)", _log);

        switch (how)
        {
            case Leave.Deactivate:
                item.SceneObject.SetActive(false);
                break;
            case Leave.DeactivateParent:
                holder.SetActive(false);
                break;
            case Leave.Destroy:
                EngineObject.Destroy(item.SceneObject);
                break;
            case Leave.DestroyImmediate:
                EngineObject.DestroyImmediate(item.SceneObject);
                break;
            case Leave.DisableCollider:
                item.Enabled = false;
                break;
        }

        // Cleared after the item has left, so the exit must arrive in a later frame and not during
        // the call that removed it. Running five frames shows that it is sent only once.
        _log.Clear();
        Host.RunFrames(5);
        Assert.Equal(new[] { "probe.Exit(item)" }, _log);
    }

    [Fact]
    public void CollisionEnterAndExitReachBothSides()
    {
        var ground = Ground();
        ground.Name = "ground";
        // Starts 0.1 above the floor, so the contact begins during the steps and is not there at
        // the start.
        var ball = Sphere(new Vector3(0f, 0.6f, 0f), name: "ball");
        var body = Body(ball);
        var ballLog = Watch(ball);
        Watch(ground);

        Steps(20);
        // Both sides are sorted because the test does not fix which object hears first.
        Assert.Equal(new[] { "ball.CollisionEnter(ground)", "ground.CollisionEnter(ball)" }.Order(), _log.Order());
        var hit = ballLog.Collisions[0];
        // Seen from the ball, the normal points up, out of the ground and towards the ball.
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal}");
        Assert.Same(ground, hit.Collider);

        _log.Clear();
        // Rising at 8 units a second clears about 0.48 in three steps, enough to end the contact.
        body.Velocity = new Vector3(0f, 8f, 0f);
        Steps(3);
        Assert.Equal(new[] { "ball.CollisionExit(ground)", "ground.CollisionExit(ball)" }.Order(), _log.Order());
    }

    private sealed class Walker : Behaviour
    {
        public List<string> Log { get; set; } = new();

        protected override void FixedUpdate()
        {
            Log.Add("FixedUpdate");
            // Setting the velocity here means the same fixed step must use it: 10 * 0.02 = 0.2 of
            // movement.
            GetComponent<RigidBody>()!.Velocity = new Vector3(10f, 0f, 0f);
        }

        protected override void Update() => Log.Add("Update");

        protected override void OnTriggerEnter(Collider other) => Log.Add("Enter " + other.Name);
    }

    [Fact]
    public void PhysicsRunsInsideTheFixedStepBetweenFixedUpdateAndUpdate()
    {
        var walker = Sphere(Vector3.Zero, 0.5f, name: "walker");
        Body(walker, gravity: false);
        walker.SceneObject.AddComponent<Walker>().Log = _log;
        // The surfaces are 0.1 apart at the start. After moving 0.2 the centres are 0.9 apart,
        // less than the radii's sum of 1, so the enter falls within the first step.
        Sphere(new Vector3(1.1f, 0f, 0f), 0.5f, trigger: true, name: "gate");

        Host.Step(0.02f);
        Assert.Equal(0.2f, walker.Transform.Position.X, 3);
        // The trigger message must come after FixedUpdate has set the speed and before Update, so
        // Update already sees its effects.
        Assert.Equal(new[] { "FixedUpdate", "Enter gate", "Update" }, _log);
    }

    [Fact]
    public void IgnoredLayerPairsDoNotReport()
    {
        var a = Sphere(Vector3.Zero, trigger: true, name: "a");
        Body(a, kinematic: true);
        var b = Sphere(new Vector3(0.2f, 0f, 0f), name: "b");
        b.SceneObject.Layer = 8;
        Watch(a);
        // The spheres overlap from the start, so only the ignored pair of layers keeps the log
        // empty.
        Sim.IgnoreLayerCollision(0, 8);
        Steps(2);
        Assert.Empty(_log);

        // Passing false lifts the rule. The overlap was not tracked in the meantime, so it is
        // reported as a fresh Enter and not as a Stay.
        Sim.IgnoreLayerCollision(0, 8, false);
        Steps(1);
        Assert.Equal(new[] { "a.Enter(b)" }, _log);
    }
}
