/*
 * Tests how a Sequence lays tweens, pauses and callbacks on one timeline and plays them. The
 * constructor fixes the frame at a quarter second and the ease to linear, so the expected values
 * follow from counting frames: Host.Step is one frame and Host.RunFrames(4) is one second. Tests
 * build a sequence, advance the host and read the moved object, variables or log. Looping,
 * ownership of child tweens, killing, early completion and real-time playback are covered as well.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : EngineFixture
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Both settings must be in place before a test creates its tweens. A quarter second is exact
    /// in binary, so frame times add up without rounding error.
    /// </summary>
    public SequenceTests()
    {
        Host.FrameDelta = 0.25f;
        Tweens.DefaultEase = Ease.Linear;
    }

    [Fact]
    public void AppendJoinIntervalAndCallbacksFollowTheTimeline()
    {
        var t = new SceneObject("t").Transform;
        var log = new List<string>();
        // In seconds: the first move runs 0 to 1 with the scale joined over 0 to 0.5, the pause
        // lasts until 1.5, the callback sits at 1.5 and the second move fills 1.5 to 2.5.
        // InsertCallback uses an absolute time and does not lengthen the sequence.
        var seq = Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 1f))
            .Join(t.TweenScale(2f, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback@" + t.Position.X))
            .Append(t.TweenMoveX(3f, 1f))
            .InsertCallback(0.25f, () => log.Add("early"))
            .OnComplete(() => log.Add("complete"));
        Assert.Equal(2.5f, seq.Duration, Eps);

        Host.Step(); // 0.25
        Assert.Equal(0.25f, t.Position.X, Eps);
        Assert.Equal(1.5f, t.LocalScale.X, Eps);
        Assert.Equal(new[] { "early" }, log);

        Host.RunFrames(4); // 1.25: inside the interval
        Assert.Equal(1f, t.Position.X, Eps);
        Assert.Equal(2f, t.LocalScale.X, Eps);
        Assert.Single(log);

        Host.Step(); // 1.5: the callback, then the second move starts from where the first ended
        Assert.Equal(new[] { "early", "callback@1" }, log);
        Host.RunFrames(2); // 2.0
        Assert.Equal(2f, t.Position.X, Eps);
        Host.RunFrames(2); // 2.5
        Assert.Equal(3f, t.Position.X, Eps);
        Assert.Equal(new[] { "early", "callback@1", "complete" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void InsertPlacesATweenAtATimeAndItsDelayShiftsIt()
    {
        float a = 0f, b = 0f;
        // The inserted tween spans 0.5 to 1.5. Append goes after that end, and the delay of 0.5
        // moves the start of b to 2.0, so it is halfway at 2.5.
        Tweens.Sequence()
            .Insert(0.5f, Tweens.To(() => a, v => a = v, 1f, 1f))
            .Append(Tweens.To(() => b, v => b = v, 1f, 1f).SetDelay(0.5f));
        Host.RunFrames(4); // 1.0
        Assert.Equal((0.5f, 0f), (a, b));
        Host.RunFrames(4); // 2.0: b starts at 1.5 + 0.5
        Assert.Equal((1f, 0f), (a, b));
        Host.RunFrames(2);
        Assert.Equal(0.5f, b, Eps);
    }

    [Fact]
    public void RestartLoopsReplayFromTheStartAndFireCallbacksEachLoop()
    {
        var t = new SceneObject("t").Transform;
        int calls = 0;
        int steps = 0;
        Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 0.5f))
            .Append(t.TweenMoveX(2f, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(2)
            .OnStepComplete(() => steps++);
        Host.RunFrames(5); // 1.25: a quarter into the second loop
        // 0.25 s into the second loop the first move is half done. Reading 0.5 shows that it
        // restarted from 0 and not from the 2 where the first loop ended.
        Assert.Equal(0.5f, t.Position.X, Eps);
        Host.RunFrames(3);
        Assert.Equal(2f, t.Position.X, Eps);
        // One callback per loop, including the one that sits on the very end of the timeline.
        Assert.Equal(2, calls);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void YoyoLoopsPlayTheTimelineBack()
    {
        var t = new SceneObject("t").Transform;
        int calls = 0;
        var seq = Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 0.5f))
            .Append(t.TweenMoveX(2f, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(2, LoopType.Yoyo);
        // On the way back, timeline time is 2 minus elapsed time. At 1.25 s that is 0.75, halfway
        // through the second move, hence 1.5.
        Host.RunFrames(5); // 1.25: back at 0.75 of the timeline
        Assert.Equal(1.5f, t.Position.X, Eps);
        Host.RunFrames(2); // 1.75: back at 0.25
        Assert.Equal(0.5f, t.Position.X, Eps);
        Host.Step();
        Assert.Equal(0f, t.Position.X, Eps);
        Assert.Equal(1, calls); // callbacks fire going forward only
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void ChildrenBelongToTheSequence()
    {
        float v = 0f;
        var child = Tweens.To(() => v, x => v = x, 1f, 1f);
        // Appending hands the running tween over to the sequence, which will start it at 1 second.
        var seq = Tweens.Sequence().AppendInterval(1f).Append(child);
        Host.RunFrames(2);
        Assert.Equal(0f, v); // not running on its own
        child.Kill(); // only the sequence can end it
        Assert.True(child.IsActive);
        // Killing the sequence takes its children with it, so no tween is left active.
        seq.Kill();
        Assert.False(child.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void KillingTheTargetsTweensAlsoKillsASequenceThatMovesIt()
    {
        var t = new SceneObject("t").Transform;
        var seq = Tweens.Sequence().Append(t.TweenMoveX(1f, 1f)).Append(t.TweenMoveX(0f, 1f));
        Host.Step();
        // Two tweens move this object, but they live in one sequence, which is counted and killed
        // as a unit.
        Assert.Equal(1, t.KillTweens());
        Assert.False(seq.IsActive);
        // The extra frame shows that the object stays at 0.25, where the kill caught it.
        Host.Step();
        Assert.Equal(0.25f, t.Position.X, Eps);
    }

    [Fact]
    public void CompletingASequenceRunsTheRestOfIt()
    {
        var t = new SceneObject("t").Transform;
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(t.TweenLocalMove(new Vector3(1f, 1f, 0f), 1f))
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("complete"));
        Host.Step();
        // Called 0.25 s into a one-second move. The skipped callback must still fire, and before
        // OnComplete.
        seq.Complete();
        Assert.Equal(new Vector3(1f, 1f, 0f), t.LocalPosition);
        Assert.Equal(new[] { "end", "complete" }, log);
    }

    [Fact]
    public void RealTimeSequenceRunsWhileTimeIsStopped()
    {
        var t = new SceneObject("t").Transform;
        // SetUpdate(true) puts the sequence on real time, so a TimeScale of 0 does not hold it
        // back.
        Tweens.Sequence().Append(t.TweenScale(2f, 0.5f)).Append(t.TweenScale(1f, 0.5f)).SetUpdate(true);
        Time.TimeScale = 0f;
        Host.RunFrames(2);
        Assert.Equal(2f, t.LocalScale.X, Eps);
        Host.RunFrames(2);
        Assert.Equal(1f, t.LocalScale.X, Eps);
    }
}
