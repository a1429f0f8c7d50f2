using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>One headless frame of the game loop with 0 or 1,000 behaviours that have an Update.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GameLoopUpdateBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(0, 1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _host = new HeadlessHost();
        for (int i = 0; i < Behaviours; i++)
        {
            new SceneObject("b" + i).AddComponent<Counter>();
        }

        _host.Step(); // Awake and Start happen here, not in the measured frames
    }

    [Benchmark]
    public void Frame() => _host.Step();

    public sealed class Counter : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }
}
