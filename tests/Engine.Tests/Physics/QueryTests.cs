/*
 * Exercises the static PhysicsQueries calls on hand-placed colliders and compares the hits with
 * distances worked out from the geometry. The Shapes rows feed one theory, where Build turns the
 * row's name into a collider; the other tests place spheres through the helpers imported from
 * PhysicsScene. No test steps the simulation before it queries, so a query has to see colliders,
 * layers, positions and active states as they were set just before the call.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public sealed class QueryTests : EngineFixture
{
    /// <summary>
    /// Each distance is 10 minus the shape's reach towards the ray. The capsule along z reaches 4 /
    /// 2 = 2, giving 8, while the one along y reaches only its radius, giving 9.5. The turned box
    /// has a face plane 1 from its centre, tilted by 30 degrees, so the z axis crosses it at 1 /
    /// cos 30 = 1.155 and the distance is about 8.845.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> Shapes => new()
    {
        // A ray from (0, 0, -10) along +z against a shape at the origin: expected distance and normal.
        { "sphere r1", Vector3.Zero, 9f, -Vector3.UnitZ },
        { "box 2x2x2", Vector3.Zero, 9f, -Vector3.UnitZ },
        { "capsule along z, h4 r0.5", Vector3.Zero, 8f, -Vector3.UnitZ },
        { "capsule along y, h4 r0.5", Vector3.Zero, 9.5f, -Vector3.UnitZ },
        { "box turned 30 about y", Vector3.Zero, 10f - (1f / MathF.Cos(MathF.PI / 6f)), Vector3.Normalize(new Vector3(-0.5f, 0f, -MathF.Sqrt(3f) / 2f)) },
        { "sphere r1 scaled 3", Vector3.Zero, 7f, -Vector3.UnitZ },
    };

    /// <summary>
    /// The text is both the object's name and the key of the switch. A row whose text matches no
    /// case becomes a capsule, so a new kind of shape needs its own case here.
    /// </summary>
    private static Collider Build(string what)
    {
        var go = new SceneObject(what);
        switch (what)
        {
            case "sphere r1":
                go.AddComponent<SphereCollider>().Radius = 1f;
                break;
            case "sphere r1 scaled 3":
                // Only y is stretched, yet the ray runs along z and the row expects 10 - 3 = 7.
                // The largest scale factor must therefore widen the sphere's radius in every
                // direction.
                go.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                go.AddComponent<SphereCollider>().Radius = 1f;
                break;
            case "box 2x2x2":
                go.AddComponent<BoxCollider>().Size = new Vector3(2f);
                break;
            case "box turned 30 about y":
                go.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
                go.AddComponent<BoxCollider>().Size = new Vector3(2f);
                break;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.Height = 4f;
                c.Radius = 0.5f;
                // Direction is an axis index: 2 lays the capsule along z, 1 stands it along y.
                c.Direction = what.Contains("along z", StringComparison.Ordinal) ? 2 : 1;
                break;
        }

        return go.GetComponent<Collider>()!;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RayHitsEachShapeAtItsSurface(string what, Vector3 at, float distance, Vector3 normal)
    {
        var c = Build(what);
        c.Transform.Position = at;
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -10f + distance), hit.Point) < 1e-4f, $"point {hit.Point}");
        Assert.Same(c, hit.Collider);
        Assert.Same(c.Transform, hit.Transform);
        // A limit 0.01 short of the surface must turn the hit into a miss, which shows that the
        // maximum distance is respected.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, distance - 0.01f));
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 0f, -10f), -Vector3.UnitZ));
    }

    [Fact]
    public void LayerMaskAndTriggerOptionChooseWhatIsHit()
    {
        // Along +z the spheres are ignored (z 1, layer 2), near (z 2, layer 8), trigger (z 4) and
        // far (z 6), the last two on layer 0. Each mask or trigger option removes some of them,
        // and the nearest one left must be returned.
        var near = Sphere(new Vector3(0f, 0f, 2f), name: "near");
        near.SceneObject.Layer = 8;
        var trigger = Sphere(new Vector3(0f, 0f, 4f), trigger: true, name: "trigger");
        var far = Sphere(new Vector3(0f, 0f, 6f), name: "far");
        var body = Body(far, gravity: false);
        var ignored = Sphere(new Vector3(0f, 0f, 1f), name: "ignored");
        ignored.SceneObject.Layer = 2;

        string First(int mask, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
            => PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, q) ? h.Collider.Name : "none";

        // The default mask leaves out layer 2, so the nearer "ignored" sphere is passed over.
        Assert.Equal("near", First(PhysicsQueries.DefaultRaycastLayers));
        Assert.Equal("ignored", First(Layers.AllMask));
        Assert.Equal("far", First(1 << 0));
        Assert.Equal("trigger", First(1 << 0, QueryTriggerInteraction.Collide));
        Assert.Equal("none", First(1 << 9));

        // UseGlobal follows this setting, so the same call now stops at the trigger, while an
        // explicit Ignore still overrides it.
        Sim.QueriesHitTriggers = true;
        Assert.Equal("trigger", First(1 << 0));
        Assert.Equal("far", First(1 << 0, QueryTriggerInteraction.Ignore));

        PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, 1 << 0, QueryTriggerInteraction.Ignore);
        Assert.Same(body, hit.RigidBody);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirstAndSkipsInactive()
    {
        // Created farthest first, so the ascending result cannot come from creation order.
        for (int i = 3; i >= 1; i--)
        {
            Sphere(new Vector3(0f, 0f, i * 3f), name: "s" + i);
        }

        var hidden = Sphere(new Vector3(0f, 0f, 12f), name: "hidden");
        hidden.SceneObject.SetActive(false);
        var hits = PhysicsQueries.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 50f);
        Assert.Equal(new[] { "s1", "s2", "s3" }, hits.Select(h => h.Collider.Name));
        // Helper spheres have radius 0.5 here, so the one at z = 3 is hit at 2.5.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => h.Distance));
    }

    [Theory]
    [InlineData(8, new[] { "s1", "s2", "s3", "s4" })]
    [InlineData(2, new[] { "s1", "s2" })]
    public void RaycastNonAllocKeepsTheNearestHitsThatFit(int size, string[] expected)
    {
        // The mixed creation order matters for the buffer of two: keeping the first two colliders
        // met could give s3 and s1 instead of s1 and s2.
        foreach (int i in new[] { 3, 1, 4, 2 })
        {
            Sphere(new Vector3(0f, 0f, i * 3f), name: "s" + i);
        }

        var buffer = new RaycastHit[size];
        // The return value is the number of slots filled. Slots beyond it hold no hit and must not
        // be read, hence Take(n).
        int n = PhysicsQueries.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 50f);
        Assert.Equal(expected, buffer.Take(n).Select(h => h.Collider.Name));

        var found = new Collider[size];
        // The centres of s2 (z 6) and s3 (z 9) are 1.5 away, within 2 + 0.5; s1 and s4 are 4.5
        // away. The names are sorted because overlap results are not expected in a given order.
        int m = PhysicsQueries.OverlapSphereNonAlloc(new Vector3(0f, 0f, 7.5f), 2f, found);
        Assert.Equal(new[] { "s2", "s3" }.Take(size), found.Take(m).Select(c => c.Name).Order());
    }

    [Fact]
    public void RayFromInsideAColliderDoesNotHitIt()
    {
        // The ray starts at this sphere's centre. If its far side counted, it would be hit at 2,
        // before "ahead" at 4.5.
        Sphere(Vector3.Zero, 2f, name: "around");
        Sphere(new Vector3(0f, 0f, 5f), name: "ahead");
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("ahead", hit.Collider.Name);
    }

    [Fact]
    public void OverlapSphereFindsTouchingShapesOfTheMaskedLayers()
    {
        // Overlap needs a centre distance of at most 1 + 0.5 = 1.5, so 1.4 is found and 1.6 is
        // not.
        Sphere(new Vector3(1.4f, 0f, 0f), name: "touching");
        Sphere(new Vector3(1.6f, 0f, 0f), name: "apart");
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(0f, 0f, 1.4f);
        // Lies well inside the query sphere, so only the mask without layer 9 can keep it out of
        // the result.
        var other = Sphere(new Vector3(0f, 0.5f, 0f), name: "other layer");
        other.SceneObject.Layer = 9;

        var found = PhysicsQueries.OverlapSphere(Vector3.Zero, 1f, ~(1 << 9)).Select(c => c.Name).Order();
        Assert.Equal(new[] { "box", "touching" }, found);
    }
}
