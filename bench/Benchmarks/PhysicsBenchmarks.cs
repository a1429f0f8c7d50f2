/*
 * Times a physics step over a crowded ground. Setup resets the world, lays out the ground, a grid
 * of bodies and the moving trigger, then runs 100 unmeasured steps. Settling and the benchmark
 * share Step, and _frame is not reset between them, so measured steps carry on along the trigger's
 * path from where settling stopped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Benchmarks;

/// <summary>
/// One physics step of 1,000 dynamic spheres resting on a ground box, with one kinematic trigger
/// sphere sweeping through them (its enter/stay/exit callbacks included).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBenchmarks
{
    private PhysicsWorld _physics = null!;
    private Transform _probe = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _physics = World.Current.GetSystem<PhysicsWorld>();
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        for (int i = 0; i < 1000; i++)
        {
            var go = new SceneObject("body" + i);
            // 40 columns by 25 rows, spaced 1.5 apart against a diameter of 1, so neighbours start
            // without touching; body 41 lands at x -28.5, z -16.5.
            go.Transform.Position = new Vector3((i % 40 * 1.5f) - 30f, 0.5f, (i / 40 * 1.5f) - 18f);
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            go.AddComponent<RigidBody>();
        }

        var probe = new SceneObject("probe");
        probe.AddComponent<SphereCollider>().IsTrigger = true;
        probe.GetComponent<SphereCollider>()!.Radius = 1.5f;
        probe.AddComponent<RigidBody>().IsKinematic = true;
        probe.AddComponent<TriggerCounter>();
        _probe = probe.Transform;

        // Let the bodies settle on the ground before measuring.
        for (int i = 0; i < 100; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public void StepThousandBodiesWithMovingTrigger() => Step();

    private void Step()
    {
        _frame++;
        float t = _frame * 0.02f;
        // The swings of 30 and 18 match the grid's half extents, keeping the probe among the
        // bodies' starting places. It moves before the step so that the step works with the new
        // position.
        _probe.Position = new Vector3(MathF.Sin(t * 0.5f) * 30f, 0.5f, MathF.Cos(t * 0.3f) * 18f);
        _physics.Step(0.02f);
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int Calls { get; private set; }

        protected override void OnTriggerEnter(Collider other) => Calls++;

        protected override void OnTriggerStay(Collider other) => Calls++;

        protected override void OnTriggerExit(Collider other) => Calls++;
    }
}
