/*
 * Gives the physics tests their common pieces: access to the simulation, a ground, spheres,
 * bodies, and a recorder of contact callbacks. A test builds a collider first, then hands it to
 * Body if it should move, and then steps the simulation. New objects go into the current world, so
 * that must exist before a builder is called.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Looked up on each use, so it follows World.Current when that changes between tests.
    /// </summary>
    public static PhysicsWorld Sim => World.Current.GetSystem<PhysicsWorld>();

    public static void Steps(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++)
        {
            Sim.Step(dt);
        }
    }

    /// <summary>
    /// The box is 1 thick and centered half a unit below top, so its upper face lies exactly at
    /// top. It gets no body and so stays in place.
    /// </summary>
    public static BoxCollider Ground(float top = 0f, float size = 40f)
    {
        var go = new SceneObject("ground");
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static SphereCollider Sphere(Vector3 position, float radius = 0.5f, bool trigger = false, string name = "sphere")
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>
    /// Adds the body to the collider's own object; the settings apply before the next step.
    /// </summary>
    public static RigidBody Body(Collider c, float mass = 1f, bool kinematic = false, bool gravity = true)
    {
        var rb = c.SceneObject.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }
}

/// <summary>Writes every trigger and collision callback of its object to a shared log.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Can be replaced, so that several objects write to one list and the order of callbacks
    /// between them can be checked.
    /// </summary>
    public List<string> Lines { get; set; } = new();

    /// <summary>
    /// Filled on enter only, to let tests inspect the details of each new collision.
    /// </summary>
    public List<Collision> Collisions { get; } = new();

    protected override void OnTriggerEnter(Collider other) => Lines.Add($"{Name}.Enter({other.Name})");

    protected override void OnTriggerStay(Collider other) => Lines.Add($"{Name}.Stay({other.Name})");

    protected override void OnTriggerExit(Collider other) => Lines.Add($"{Name}.Exit({other.Name})");

    protected override void OnCollisionEnter(Collision collision)
    {
        Lines.Add($"{Name}.CollisionEnter({collision.Collider.Name})");
        Collisions.Add(collision);
    }

    protected override void OnCollisionExit(Collision collision) => Lines.Add($"{Name}.CollisionExit({collision.Collider.Name})");
}
