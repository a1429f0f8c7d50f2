/*
 * Runs tweens frame by frame through the host and checks the values their setters receive, the
 * order of their callbacks and whether their handles are still active. Most cases start from
 * `ValueTween`, whose getter and setter share `_value`; xUnit builds a new instance for each case,
 * so the field starts at 0 and the constructor's frame time and ease apply afresh. A typical case
 * creates a tween, steps the host a known number of quarter-second frames and compares the result
 * with the value worked out by hand. Cases on time scale and fixed steps also read the world
 * clock, because fixed steps do not line up with frames.
 */
using Engine.Curves;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Durations, delays, loops, callbacks, groups and clocks, on value tweens driven by the game loop.</summary>
public sealed class TweenTimingTests : EngineFixture
{
    private const float Eps = 1e-4f;
    private float _value;

    /// <summary>
    /// With a linear ease and 0.25 s frames, a default tween from 0 to 10 in 1 s moves 2.5 per
    /// frame. The expected numbers below rest on that unless a test sets its own ease or duration.
    /// </summary>
    public TweenTimingTests()
    {
        Host.FrameDelta = 0.25f; // exact in binary, so loop edges fall on frames
        Tweens.DefaultEase = Ease.Linear;
    }

    /// <summary>
    /// The getter is read when the tween starts, not when it is created, so a test may change
    /// `_value` during a delay and see the tween begin from there.
    /// </summary>
    private Tween ValueTween(float end = 10f, float duration = 1f)
        => Tweens.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void NewTweensUseOutQuadUnlessEased()
    {
        // The constructor has made linear the default, so the reset must undo that for this test
        // to pass. At a quarter of the way OutQuad gives 0.4375 where linear would give 0.25.
        World.Reset();
        float v = 0f;
        Tweens.To(() => v, x => v = x, 1f, 1f);
        new Engine.Hosting.HeadlessHost(0.25f).Step();
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.25f), v, Eps);
    }

    [Fact]
    public void ValueTweenAdvancesWithGameTimeAndEndsExactlyOnItsValue()
    {
        var t = ValueTween();
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Host.Step();
            seen.Add(_value);
        }

        // Compared without a tolerance: quarter-second steps add up exactly in binary, and the
        // last value must be the end value itself, not something close to it.
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f }, seen);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// NaN has a row of its own because it is neither above nor below zero, so a plain "less than
    /// or equal to zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ADurationThatIsNotPositiveCompletesOnTheFirstFrame(float duration)
    {
        bool done = false;
        ValueTween(10f, duration).OnComplete(() => done = true);
        Host.Step();
        Assert.Equal(10f, _value);
        Assert.True(done);
    }

    /// <summary>
    /// A loop of no length uses up no time, so code that kept wrapping until the frame's time was
    /// spent would never return. Three frames must therefore give exactly three step callbacks.
    /// </summary>
    [Fact]
    public void EndlessZeroLengthLoopsTakeOneLoopPerFrameInsteadOfHanging()
    {
        int steps = 0;
        var t = Tweens.Value(0f, 1f, 0f).SetLoops(-1).OnStepComplete(() => steps++);
        Host.RunFrames(3);
        Assert.True(t.IsActive);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void VectorAndColorValueTweensMoveEveryComponent()
    {
        var v2 = new System.Numerics.Vector2(0f, 10f);
        var v3 = new System.Numerics.Vector3(1f, 1f, 1f);
        var color = Color.Black;
        Tweens.To(() => v2, x => v2 = x, new System.Numerics.Vector2(4f, 0f), 1f);
        Tweens.To(() => v3, x => v3 = x, new System.Numerics.Vector3(3f, -1f, 5f), 1f);
        Tweens.To(() => color, x => color = x, new Color(1f, 0.5f, 0f, 0f), 1f);
        // Half of the duration has passed, so each component is the mean of its ends: alpha goes
        // from 1 to 0 and reads 0.5, and the Y of `v2` falls from 10 to 5.
        Host.RunFrames(2);
        Assert.Equal(new System.Numerics.Vector2(2f, 5f), v2);
        Assert.Equal(new System.Numerics.Vector3(2f, 0f, 3f), v3);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), color);
    }

    [Fact]
    public void ValueOnlyTweenIsReadFromItsHandle()
    {
        bool done = false;
        var t = Tweens.Value(4f, 8f, 1f).SetDelay(0.25f).OnComplete(() => done = true);
        // The handle already gives the start value before any frame has run, while the delay is
        // still pending.
        Assert.Equal(4f, t.Value);
        // Three frames are 0.75 s, of which 0.25 s is delay; the remaining 0.5 s puts the value
        // half-way from 4 to 8. Two more frames reach 1.25 s, which is delay plus duration.
        Host.RunFrames(3);
        Assert.Equal(6f, t.Value, Eps);
        Host.RunFrames(2);
        Assert.True(done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void DelayWaitsThenTakesTheStartValueWhenItStarts()
    {
        var log = new List<string>();
        ValueTween().SetDelay(0.5f).OnStart(() => log.Add("start:" + _value));
        Host.Step();
        Assert.Empty(log);
        _value = 2f; // changed during the delay: the tween must start from here
        Host.Step(); // the delay ends on this frame
        Assert.Equal(new[] { "start:2" }, log);
        Assert.Equal(2f, _value);
        // The delay used up both earlier frames completely, so this is the first one with running
        // time: a quarter of the 8 units from 2 to 10, giving 4.
        Host.Step();
        Assert.Equal(2f + (8f * 0.25f), _value, Eps);
    }

    /// <summary>
    /// At 1.25 s the second loop is a quarter done: Restart gives 2.5, Yoyo is on its way back at
    /// 7.5, and Incremental adds the finished loop for 12.5. At 2.75 s the third loop is three
    /// quarters done, and Yoyo runs forwards again, so it also ends on 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 7.5f, 10f)]
    [InlineData(LoopType.Yoyo, 7.5f, 7.5f, 10f)]
    [InlineData(LoopType.Incremental, 12.5f, 27.5f, 30f)]
    public void LoopsRepeatByTheirType(LoopType type, float at125, float at275, float atEnd)
    {
        var t = ValueTween().SetLoops(3, type);
        Host.RunFrames(5); // 1.25 s
        Assert.Equal(at125, _value, Eps);
        Host.RunFrames(6); // 2.75 s
        Assert.Equal(at275, _value, Eps);
        Host.Step(); // 3 s: last loop ends
        Assert.Equal(atEnd, _value, Eps);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void YoyoPlaysTheEasingBackwards()
    {
        ValueTween().SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Host.RunFrames(5); // a quarter into the way back
        // The way back mirrors the progress before easing it: InQuad at 0.75 gives 5.625. Easing
        // the return as a fresh movement from 10 down to 0 would give 9.375 instead.
        Assert.Equal(10f * Easing.Evaluate(Ease.InQuad, 0.75f), _value, Eps);
    }

    [Fact]
    public void EndlessLoopsKeepRunning()
    {
        var t = ValueTween().SetLoops(-1, LoopType.Incremental);
        Host.RunFrames(400);
        Assert.True(t.IsActive);
        // 400 frames are 100 s, so 100 loops of 10 units each. The tolerance is wider than `Eps`
        // because floats near 1000 are coarser.
        Assert.Equal(1000f, _value, 0.01f);
        Assert.Equal(100, t.CompletedLoops);
    }

    [Fact]
    public void CallbacksComeInOrder()
    {
        var log = new List<string>();
        Host.FrameDelta = 0.5f / 2f;
        ValueTween(10f, 0.5f).SetLoops(2)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // Each loop takes two frames, so everything is over after four; the fifth shows that a
        // finished tween calls nothing more. On a loop edge the update comes before the step, and
        // the second loop raises no new start.
        Host.RunFrames(5);
        Assert.Equal(
            new[] { "start", "update", "update", "step", "update", "update", "step", "complete", "kill" },
            log);
    }

    [Fact]
    public void KillStopsWhereItStandsAndKillWithCompleteFinishesFirst()
    {
        var log = new List<string>();
        var a = ValueTween().OnComplete(() => log.Add("a.complete")).OnKill(() => log.Add("a.kill"));
        float b = 0f;
        var bt = Tweens.To(() => b, v => b = v, 4f, 1f).OnComplete(() => log.Add("b.complete")).OnKill(() => log.Add("b.kill"));
        Host.Step();
        a.Kill();
        bt.Kill(complete: true);
        // The extra frame shows that neither killed tween moves again. `_value` stays at 2.5 and
        // "a.complete" is missing from the log, while the completing kill took `b` to its end and
        // raised complete before kill.
        Host.Step();
        Assert.Equal(2.5f, _value);
        Assert.Equal(4f, b);
        Assert.Equal(new[] { "a.kill", "b.complete", "b.kill" }, log);
        Assert.False(a.IsActive);
        a.Kill(); // a stale handle is harmless
    }

    [Fact]
    public void GroupCallsFindTweensByIdAndByTarget()
    {
        var owner = new SceneObject("owner").Transform;
        float x = 0f, y = 0f, z = 0f;
        Tweens.To(() => x, v => x = v, 1f, 1f).SetId("ui");
        Tweens.To(() => y, v => y = v, 1f, 1f).SetId("ui").SetTarget(owner);
        Tweens.To(() => z, v => z = v, 1f, 1f).SetId(42);

        // Group calls return how many tweens they matched. The paused pair stands at 0 while the
        // third moves on, and it still counts as tweening unless only playing tweens are asked
        // for.
        Assert.Equal(2, Tweens.Pause("ui"));
        Host.Step();
        Assert.Equal((0f, 0f, 0.25f), (x, y, z));
        Assert.True(Tweens.IsTweening("ui"));
        Assert.False(Tweens.IsTweening("ui", playingOnly: true));

        Tweens.Play("ui");
        Host.Step();
        Assert.Equal((0.25f, 0.25f), (x, y));

        Assert.Equal(1, Tweens.Kill(owner.SceneObject)); // the object stands for its transform
        Assert.Equal(1, Tweens.Complete(42)); // an id compared by value, not by reference
        // Only `x` is left to advance, from 0.25 to 0.5; `y` stays where it was killed and `z` was
        // taken to its end.
        Host.Step();
        Assert.Equal((0.5f, 0.25f, 1f), (x, y, z));
        Assert.False(Tweens.IsTweening(owner));
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void RealTimeTweensRunAtTimeScaleZeroWhileGameTimeTweensStandStill()
    {
        float game = 0f, real = 0f, fixedGame = 0f, fixedReal = 0f;
        Tweens.To(() => game, v => game = v, 1f, 1f);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetUpdate(true);
        Tweens.To(() => fixedGame, v => fixedGame = v, 1f, 1f).SetUpdate(UpdateType.Fixed);
        Tweens.To(() => fixedReal, v => fixedReal = v, 1f, 1f).SetUpdate(UpdateType.Fixed, ignoreTimeScale: true);
        // With the scale at zero no game time passes, yet the fixed tween that ignores the scale
        // must still cover 0.5 s in two frames, exactly like the per-frame one.
        Time.TimeScale = 0f;
        Host.RunFrames(2);
        Assert.Equal((0f, 0.5f, 0f, 0.5f), (game, real, fixedGame, fixedReal));
        Host.RunFrames(2);
        Assert.Equal((0f, 1f, 0f, 1f), (game, real, fixedGame, fixedReal));
    }

    [Fact]
    public void RealTimeTweensIgnoreASlowTimeScale()
    {
        float game = 0f, real = 0f;
        Tweens.To(() => game, v => game = v, 1f, 1f);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetUpdate(true);
        Time.TimeScale = 0.5f;
        Host.RunFrames(2);
        Assert.Equal(0.25f, game, Eps);
        Assert.Equal(0.5f, real, Eps);
    }

    [Fact]
    public void FixedTweensStepInsideFixedStepsByTheFixedDelta()
    {
        var inFixed = new List<bool>();
        float v = 0f;
        Tweens.To(() => v, x => { v = x; inFixed.Add(Time.InFixedStep); }, 1f, 10f).SetUpdate(UpdateType.Fixed);
        Host.RunFrames(4); // 1 s of game time: 50 fixed steps
        Assert.All(inFixed, Assert.True);
        // One setter call per fixed step of 0.02 s. The quotient is rounded first because a float
        // division can land just below the whole number, and the cast would then drop a step.
        Assert.Equal(inFixed.Count, (int)MathF.Round((float)World.Current.Clock.FixedTime / 0.02f));
        Assert.Equal((float)World.Current.Clock.FixedTime / 10f, v, Eps);
    }

    [Fact]
    public void FixedTweenThatIgnoresTheTimeScaleKeepsRealSpeedWhenTimeIsSlowed()
    {
        float v = 0f;
        Tweens.To(() => v, x => v = x, 1f, 1f).SetUpdate(UpdateType.Fixed, ignoreTimeScale: true);
        Time.TimeScale = 0.5f;
        Host.RunFrames(2); // 0.5 s real, 0.25 s game: 12 fixed steps of 0.04 s real each
        // The steps are counted from the clock, not assumed. At half speed each 0.02 s step of
        // game time stands for 0.04 s of real time, so 12 steps give 0.48.
        float fixedSteps = (float)World.Current.Clock.FixedTime / 0.02f;
        Assert.Equal(MathF.Round(fixedSteps) * 0.04f, v, Eps);
        Assert.InRange(v, 0.4f, 0.5f + Eps);
    }

    [Fact]
    public void ChangingTheUpdateKindOfARunningTweenMovesItToThatPhase()
    {
        var phases = new List<bool>();
        var t = Tweens.To(() => _value, v => { _value = v; phases.Add(Time.InFixedStep); }, 10f, 10f);
        Host.Step();
        double fixedBefore = World.Current.Clock.FixedTime;
        t.SetUpdate(UpdateType.Fixed);
        Host.RunFrames(2);
        // Ten units in 10 s is one unit per second, so the value equals the running time: one 0.25
        // s frame, then the fixed time since the switch.
        Assert.Equal(0.25f + (float)(World.Current.Clock.FixedTime - fixedBefore), _value, Eps); // advanced once per step, never twice
        Assert.False(phases[0]);
        Assert.All(phases.Skip(1), Assert.True);
        // `Assert.All` passes on an empty list, so this makes sure the setter really ran in fixed
        // steps after the change.
        Assert.True(phases.Count > 3);
        Assert.True(t.IsActive);
    }

    [Fact]
    public void DestroyedTargetEndsTheTweenSilently()
    {
        var go = new SceneObject("mover");
        var log = new List<string>();
        var move = go.Transform.TweenMove(new System.Numerics.Vector3(5f, 0f, 0f), 1f)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        float v = 0f;
        var value = Tweens.To(() => v, x => v = x, 1f, 1f).SetTarget(go.Transform);
        Host.Step();
        EngineObject.Destroy(go); // goes at the end of the next frame, after that frame's tweens
        Host.RunFrames(5);
        Assert.False(move.IsActive);
        Assert.False(value.IsActive);
        Assert.Empty(log);
        // Two frames of progress: the first step, and the frame at whose end the object goes. The
        // tweens then end without complete or kill callbacks and without a logged error.
        Assert.Equal(0.5f, v);
        Assert.DoesNotContain(Debug.Recent, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(1)] // fails while starting
    [InlineData(2)] // fails in the plain per-frame update
    public void AFailingSetterIsLoggedAndEndsOnlyItsOwnTween(int failingCall)
    {
        int calls = 0;
        var bad = Tweens.To(() => 0f, _ =>
        {
            // The counter picks the call that throws: the first comes in the frame that starts the
            // tween, the second in the following frame.
            if (++calls == failingCall)
            {
                throw new InvalidOperationException("boom");
            }
        }, 1f, 1f);
        var good = ValueTween(); // after the failing one in the same pass
        Host.RunFrames(2);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.Equal(5f, _value);
        Assert.True(Debug.RecentContains("boom"));
    }

    [Fact]
    public void TweenStartedFromACallbackRunsFromTheNextPass()
    {
        // -1 marks a setter that has not been called; a tween from 0 to 1 never writes it.
        float second = -1f;
        ValueTween(1f, 0.25f).OnComplete(() => Tweens.To(() => 0f, v => second = v, 1f, 1f));
        Host.Step();
        Assert.Equal(-1f, second);
        Host.Step();
        Assert.Equal(0.25f, second);
    }

    [Fact]
    public void DesignerCurveEasesAcrossItsKeyRange()
    {
        // The keys span 0 to 2 while the tween lasts 1 s, so progress is stretched over the key
        // range: 0.25 reads the curve at 0.5, and 0.5 reads it at 1, the middle, where it gives
        // one half.
        var curve = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        ValueTween().SetEase(curve);
        Host.Step();
        Assert.Equal(10f * curve.Evaluate(0.5f), _value, Eps);
        Host.Step();
        Assert.Equal(5f, _value, Eps);
    }
}
