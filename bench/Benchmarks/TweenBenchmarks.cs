using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Benchmarks;

/// <summary>
/// One frame of 64,000 endless float tweens against a hand-written loop that keeps the same
/// per-value state (elapsed, duration, start, change), wraps the same way and applies the same easing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenUpdateBenchmarks
{
    public const int Count = 64_000;
    private const float Dt = 1f / 60f;

    private float[] _values = Array.Empty<float>();
    private float[] _elapsed = Array.Empty<float>();
    private float[] _duration = Array.Empty<float>();
    private float[] _start = Array.Empty<float>();
    private float[] _change = Array.Empty<float>();
    private Action<float>[] _setters = Array.Empty<Action<float>>();
    private TweenRunner _runner = null!;

    [Params(Ease.OutQuad, Ease.InOutSine)]
    public Ease Easing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _runner = Tweens.Runner;
        _values = new float[Count];
        _elapsed = new float[Count];
        _duration = new float[Count];
        _start = new float[Count];
        _change = new float[Count];
        var values = _values;
        _setters = new Action<float>[Count];
        for (int i = 0; i < Count; i++)
        {
            int k = i;
            float duration = 1f + (i % 100 * 0.01f);
            _duration[i] = duration;
            _change[i] = 10f;
            Action<float> setter = v => values[k] = v;
            _setters[i] = setter;
            Tweens.To(() => values[k], setter, 10f, duration).SetEase(Easing).SetLoops(-1);
        }

        _runner.ManualUpdate(Dt, Dt); // start them: take their start values
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenLoop()
    {
        var values = _values;
        var elapsed = _elapsed;
        var duration = _duration;
        var start = _start;
        var change = _change;
        var ease = Easing;
        for (int i = 0; i < values.Length; i++)
        {
            float t = elapsed[i] + Dt;
            float d = duration[i];
            if (t >= d)
            {
                t -= d;
            }

            elapsed[i] = t;
            values[i] = start[i] + (change[i] * Engine.Tweening.Easing.Evaluate(ease, t / d));
        }
    }

    /// <summary>The same loop writing through the tweens' setter delegates: the floor for any getter/setter tween.</summary>
    [Benchmark]
    public void HandWrittenLoopThroughSetters()
    {
        var setters = _setters;
        var elapsed = _elapsed;
        var duration = _duration;
        var start = _start;
        var change = _change;
        var ease = Easing;
        for (int i = 0; i < setters.Length; i++)
        {
            float t = elapsed[i] + Dt;
            float d = duration[i];
            if (t >= d)
            {
                t -= d;
            }

            elapsed[i] = t;
            setters[i](start[i] + (change[i] * Engine.Tweening.Easing.Evaluate(ease, t / d)));
        }
    }

    [Benchmark]
    public void TweenRunnerFrame() => _runner.ManualUpdate(Dt, Dt);
}

/// <summary>
/// The same frame for 64,000 value-only float tweens (read from their handles, no setter), which
/// shows the runner's own cost apart from the setter delegates.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenValueOnlyBenchmarks
{
    private const float Dt = 1f / 60f;
    private TweenRunner _runner = null!;

    [Params(Ease.OutQuad, Ease.InOutSine)]
    public Ease Easing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _runner = Tweens.Runner;
        for (int i = 0; i < TweenUpdateBenchmarks.Count; i++)
        {
            Tweens.Value(0f, 10f, 1f + (i % 100 * 0.01f)).SetEase(Easing).SetLoops(-1);
        }

        _runner.ManualUpdate(Dt, Dt);
    }

    [Benchmark]
    public void ValueOnlyTweenRunnerFrame() => _runner.ManualUpdate(Dt, Dt);
}

/// <summary>Starting 64,000 float tweens (delegates made beforehand, slots already grown by an earlier round).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 40, iterationCount: 20, invocationCount: 1)] // one round per iteration; the long warm-up lets the JIT settle
public class TweenStartBenchmarks
{
    private Func<float>[] _getters = Array.Empty<Func<float>>();
    private Action<float>[] _setters = Array.Empty<Action<float>>();
    private TweenRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _runner = Tweens.Runner;
        var values = new float[TweenUpdateBenchmarks.Count];
        _getters = new Func<float>[values.Length];
        _setters = new Action<float>[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            int k = i;
            _getters[i] = () => values[k];
            _setters[i] = v => values[k] = v;
        }
    }

    [IterationSetup]
    public void Clear()
    {
        _runner.ManualUpdate(0f, 0f);
        Tweens.KillAll();
        _runner.ManualUpdate(0f, 0f); // drop the dead entries
    }

    [Benchmark]
    public void Start64000Tweens()
    {
        var getters = _getters;
        var setters = _setters;
        for (int i = 0; i < getters.Length; i++)
        {
            Tweens.To(getters[i], setters[i], 10f, 2f).SetEase(Ease.OutQuad).SetLoops(-1);
        }
    }

    [Benchmark]
    public void Start64000TweensAndRunTheirFirstFrame()
    {
        Start64000Tweens();
        _runner.ManualUpdate(1f / 60f, 1f / 60f);
    }
}
