using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.Tweening;

namespace Benchmarks;

/// <summary>The counts and easings every tween benchmark runs at, and the state of the hand-written loops.</summary>
public abstract class TweenBenchmarkBase
{
    protected const float Dt = 1f / 60f;

    protected float[] Values = Array.Empty<float>();
    protected float[] Elapsed = Array.Empty<float>();
    protected float[] Durations = Array.Empty<float>();
    protected float[] Starts = Array.Empty<float>();
    protected float[] Changes = Array.Empty<float>();
    protected TweenRunner Runner = null!;

    public virtual int Count { get; set; } = 1_000;

    public virtual Ease Easing { get; set; } = Ease.OutQuad;

    /// <summary>Durations from 1 to 1.99 s, so about one value in ninety wraps its loop each frame.</summary>
    protected static float DurationOf(int i) => 1f + (i % 100 * 0.01f);

    protected void SetUpHandLoop()
    {
        World.Reset();
        Runner = Tweens.Runner;
        Values = new float[Count];
        Elapsed = new float[Count];
        Durations = new float[Count];
        Starts = new float[Count];
        Changes = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            Durations[i] = DurationOf(i);
            Changes[i] = 10f;
        }
    }

    /// <summary>The loop a programmer would write for these values: elapsed, duration, start and change per value, wrapped the same way.</summary>
    protected void HandLoop()
    {
        var values = Values;
        var elapsed = Elapsed;
        var duration = Durations;
        var start = Starts;
        var change = Changes;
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
}

/// <summary>
/// One frame of endless float tweens with a getter and a setter (<c>Tweens.To</c>), next to the
/// hand-written loop over plain arrays and the same loop writing through the same setter delegates
/// (the least any setter tween can cost: one delegate call per value).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenUpdateBenchmarks : TweenBenchmarkBase
{
    [Params(1_000, 16_000, 64_000, 256_000)]
    public override int Count { get; set; }

    [Params(Ease.OutQuad, Ease.InOutSine)]
    public override Ease Easing { get; set; }

    private Action<float>[] _setters = Array.Empty<Action<float>>();

    [GlobalSetup]
    public void Setup()
    {
        SetUpHandLoop();
        var values = Values;
        _setters = new Action<float>[Count];
        for (int i = 0; i < Count; i++)
        {
            int k = i;
            Action<float> setter = v => values[k] = v;
            _setters[i] = setter;
            Tweens.To(() => values[k], setter, 10f, DurationOf(i)).SetEase(Easing).SetLoops(-1);
        }

        Runner.ManualUpdate(Dt, Dt); // start them: take their start values
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenLoop() => HandLoop();

    [Benchmark]
    public void HandWrittenLoopThroughSetters()
    {
        var setters = _setters;
        var elapsed = Elapsed;
        var duration = Durations;
        var start = Starts;
        var change = Changes;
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
    public void TweenRunnerFrame() => Runner.ManualUpdate(Dt, Dt);
}

/// <summary>The same frame for value-only tweens (<c>Tweens.Value</c>, read from the handle): the runner against the hand loop alone.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenValueOnlyBenchmarks : TweenBenchmarkBase
{
    [Params(1_000, 16_000, 64_000, 256_000)]
    public override int Count { get; set; }

    [Params(Ease.OutQuad, Ease.InOutSine)]
    public override Ease Easing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        SetUpHandLoop();
        for (int i = 0; i < Count; i++)
        {
            Tweens.Value(0f, 10f, DurationOf(i)).SetEase(Easing).SetLoops(-1);
        }

        Runner.ManualUpdate(Dt, Dt);
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenLoop() => HandLoop();

    [Benchmark]
    public void ValueOnlyTweenRunnerFrame() => Runner.ManualUpdate(Dt, Dt);
}

/// <summary>
/// One frame of endless local moves on transforms (a known engine target: no delegate), next to a
/// hand-written loop that keeps the same state and writes the same transforms' local positions.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenTransformBenchmarks : TweenBenchmarkBase
{
    // 256,000 pairs of scene objects take minutes to set up; the loop cost per value is the same from 16,000 on.
    [Params(1_000, 16_000, 64_000)]
    public override int Count { get; set; }

    [Params(Ease.OutQuad, Ease.InOutSine)]
    public override Ease Easing { get; set; }

    private Transform[] _handTargets = Array.Empty<Transform>();
    private Vector3[] _from = Array.Empty<Vector3>();
    private Vector3[] _change = Array.Empty<Vector3>();

    [GlobalSetup]
    public void Setup()
    {
        SetUpHandLoop();
        _handTargets = new Transform[Count];
        _from = new Vector3[Count];
        _change = new Vector3[Count];
        for (int i = 0; i < Count; i++)
        {
            _handTargets[i] = new SceneObject("hand").Transform;
            _change[i] = new Vector3(10f, 5f, 0f);
            new SceneObject("tweened").Transform.TweenLocalMove(new Vector3(10f, 5f, 0f), DurationOf(i)).SetEase(Easing).SetLoops(-1);
        }

        Runner.ManualUpdate(Dt, Dt);
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenLoop()
    {
        var targets = _handTargets;
        var elapsed = Elapsed;
        var duration = Durations;
        var from = _from;
        var change = _change;
        var ease = Easing;
        for (int i = 0; i < targets.Length; i++)
        {
            float t = elapsed[i] + Dt;
            float d = duration[i];
            if (t >= d)
            {
                t -= d;
            }

            elapsed[i] = t;
            targets[i].LocalPosition = from[i] + (change[i] * Engine.Tweening.Easing.Evaluate(ease, t / d));
        }
    }

    [Benchmark]
    public void TransformTweenRunnerFrame() => Runner.ManualUpdate(Dt, Dt);
}

/// <summary>
/// Starting N tweens against one frame of N running tweens of the same kind, in one class so the
/// ratio comes out of one run. Delegates are made beforehand and the runner's storage has grown in
/// an earlier round; one round per iteration, with a long warm-up so the compiler settles.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(OneRoundPerIteration))]
public class TweenStartBenchmarks : TweenBenchmarkBase
{
    [Params(1_000, 16_000, 64_000, 256_000)]
    public override int Count { get; set; }

    private Func<float>[] _getters = Array.Empty<Func<float>>();
    private Action<float>[] _setters = Array.Empty<Action<float>>();

    /// <summary>
    /// One round per iteration. Code is compiled optimized at once (as the executable's hot methods
    /// end up): a method called once per iteration would otherwise stay unoptimized for most of the run.
    /// </summary>
    private sealed class OneRoundPerIteration : ManualConfig
    {
        public OneRoundPerIteration()
            => AddJob(Job.Default.WithWarmupCount(30).WithIterationCount(30).WithInvocationCount(1).WithUnrollFactor(1)
                .WithEnvironmentVariable("DOTNET_TieredCompilation", "0"));
    }

    private void MakeDelegates()
    {
        SetUpHandLoop();
        var values = Values;
        _getters = new Func<float>[Count];
        _setters = new Action<float>[Count];
        for (int i = 0; i < Count; i++)
        {
            int k = i;
            _getters[i] = () => values[k];
            _setters[i] = v => values[k] = v;
        }
    }

    [GlobalSetup(Targets = [nameof(OneFrameOfSetterTweens)])]
    public void SetupSetterFrame()
    {
        MakeDelegates();
        StartSetterTweens();
        Runner.ManualUpdate(Dt, Dt);
    }

    [GlobalSetup(Targets = [nameof(OneFrameOfValueTweens)])]
    public void SetupValueFrame()
    {
        MakeDelegates();
        StartValueTweens();
        Runner.ManualUpdate(Dt, Dt);
    }

    [GlobalSetup(Targets = [nameof(StartSetterTweens), nameof(StartValueTweens), nameof(StartSetterTweensAndRunTheirFirstFrame)])]
    public void SetupStarts()
    {
        MakeDelegates();
        StartSetterTweens(); // grow the store once
    }

    [IterationSetup(Targets = [nameof(StartSetterTweens), nameof(StartValueTweens), nameof(StartSetterTweensAndRunTheirFirstFrame)])]
    public void Clear()
    {
        Runner.ManualUpdate(0f, 0f);
        Tweens.KillAll();
        Runner.ManualUpdate(0f, 0f); // drop the dead entries
    }

    [Benchmark(Baseline = true)]
    public void OneFrameOfSetterTweens() => Runner.ManualUpdate(Dt, Dt);

    [Benchmark]
    public void StartSetterTweens()
    {
        var getters = _getters;
        var setters = _setters;
        for (int i = 0; i < getters.Length; i++)
        {
            Tweens.To(getters[i], setters[i], 10f, 2f).SetEase(Ease.OutQuad).SetLoops(-1);
        }
    }

    [Benchmark]
    public void StartSetterTweensAndRunTheirFirstFrame()
    {
        StartSetterTweens();
        Runner.ManualUpdate(Dt, Dt);
    }

    [Benchmark]
    public void OneFrameOfValueTweens() => Runner.ManualUpdate(Dt, Dt);

    [Benchmark]
    public void StartValueTweens()
    {
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            Tweens.Value(0f, 10f, 2f).SetEase(Ease.OutQuad).SetLoops(-1);
        }
    }
}
