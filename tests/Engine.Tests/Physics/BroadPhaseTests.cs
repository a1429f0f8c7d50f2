/*
 * Tests the broad phase in two ways. The first compares the pairs found by the grid with those of
 * a plain double loop over random boxes, for several cell sizes. The second runs whole simulation
 * steps with many resting bodies and a moving trigger, and demands that no memory is allocated
 * once the scene has warmed up.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public sealed class BroadPhaseTests : EngineFixture
{
    /// <summary>
    /// Cell sizes run from far below to far above the small boxes. At 0.25 a floor 60 wide spans
    /// about 240 cells along a side. Fixed seeds make a failure repeatable.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 0.25f)]
    [InlineData(3, 50f)]
    public void GridFindsExactlyTheOverlappingPairsBruteForceFinds(int seed, float cellSize)
    {
        var rng = new Random(seed);
        int n = 400;
        var boxes = new Bounds[n];
        var active = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var center = new Vector3(rng.NextSingle() * 40f - 20f, rng.NextSingle() * 10f - 5f, rng.NextSingle() * 40f - 20f);
            // A few huge boxes (floors, walls) among many small ones.
            var size = i % 50 == 0 ? new Vector3(60f, 0.5f, 60f) : new Vector3(0.2f + (rng.NextSingle() * 2f));
            boxes[i] = new Bounds(center, size);
            // About two boxes in three are active.
            active[i] = rng.Next(3) != 0;
        }

        var expected = new HashSet<(int, int)>();
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                // A pair counts when at least one side is active. The lower index comes first, and
                // the grid must report pairs in that form as well.
                if ((active[i] || active[j]) && boxes[i].Intersects(boxes[j]))
                {
                    expected.Add((i, j));
                }
            }
        }

        var grid = new BroadPhase { CellSize = cellSize };
        var pairs = new List<(int A, int B)>();
        grid.FindPairs(boxes, active, pairs);

        // Two boxes may share many cells but must be reported once.
        Assert.Equal(pairs.Count, pairs.Distinct().Count());
        Assert.Equal(expected.Order(), pairs.Select(p => (p.A, p.B)).Order());
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        Ground();
        for (int i = 0; i < 200; i++)
        {
            // Spheres of diameter 1 stand 1.5 apart, so they touch the ground but not each other.
            Body(Sphere(new Vector3((i % 20) * 1.5f - 15f, 0.5f, (i / 20) * 1.5f - 7f), name: "b" + i));
        }

        var probe = Sphere(new Vector3(-16f, 0.5f, 0f), 1f, trigger: true, name: "probe");
        Body(probe, kinematic: true);
        probe.SceneObject.AddComponent<Counter>();
        // Warm-up: buffers may grow and methods are compiled here, before measuring starts.
        for (int i = 0; i < 40; i++)
        {
            probe.Transform.Position = new Vector3(-16f + (i * 0.1f), 0.5f, 0f);
            Sim.Step(0.02f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 40; i < 140; i++)
        {
            probe.Transform.Position = new Vector3(-16f + (i * 0.1f), 0.5f, 0f);
            Sim.Step(0.02f);
        }

        // Taken before the assertions, whose message and lookup could allocate. The counter covers
        // this thread only, so tests on other threads do not disturb it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(probe.GetComponent<Counter>()!.Calls > 100, "the probe met bodies on its way");
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// Counts calls rather than logging them as ContactLog does, since building strings would
    /// itself allocate.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Calls { get; private set; }

        protected override void OnTriggerEnter(Collider other) => Calls++;

        protected override void OnTriggerStay(Collider other) => Calls++;

        protected override void OnTriggerExit(Collider other) => Calls++;
    }
}
