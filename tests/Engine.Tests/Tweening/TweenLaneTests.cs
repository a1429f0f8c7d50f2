using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>
/// Running tweens are stepped in bulk once they are under way; these cases change, read and kill
/// tweens while they run that way, and check that loops wrap exactly as a single tween does.
/// </summary>
public sealed class TweenLaneTests : EngineFixture
{
    private const float Eps = 1e-4f;

    public TweenLaneTests()
    {
        Host.FrameDelta = 0.25f;
        Tweens.DefaultEase = Ease.Linear;
    }

    public enum Change
    {
        Pause,
        Ease,
        Loops,
        UpdateCallback,
        Snapping,
        RealTime,
    }

    [Theory]
    [InlineData(Change.Pause)]
    [InlineData(Change.Ease)]
    [InlineData(Change.Loops)]
    [InlineData(Change.UpdateCallback)]
    [InlineData(Change.Snapping)]
    [InlineData(Change.RealTime)]
    public void ChangingARunningTweenTakesEffectFromTheNextFrame(Change change)
    {
        float v = 0f;
        int updates = 0;
        var t = Tweens.To(() => v, x => v = x, 10f, 1f);
        Host.RunFrames(2); // 0.5 s: well under way
        switch (change)
        {
            case Change.Pause:
                t.Pause();
                break;
            case Change.Ease:
                t.SetEase(Ease.InQuad);
                break;
            case Change.Loops:
                t.SetLoops(2, LoopType.Yoyo);
                break;
            case Change.UpdateCallback:
                t.OnUpdate(() => updates++);
                break;
            case Change.Snapping:
                t.SetSnapping();
                break;
            case Change.RealTime:
                t.SetUpdate(true);
                Time.TimeScale = 0.5f;
                break;
        }

        Assert.Equal(5f, v, Eps);
        Host.Step();
        float second = v;
        Host.Step();
        float third = v;
        switch (change)
        {
            case Change.Pause: // stands still, then goes on from where it stood
                Assert.Equal((5f, 5f), (second, third));
                t.Play();
                Host.Step();
                Assert.Equal(7.5f, v, Eps);
                return;
            case Change.Ease:
                Assert.Equal(10f * 0.75f * 0.75f, second, Eps);
                Assert.Equal(10f, third, Eps);
                return;
            case Change.Loops: // the new loop count and type decide what happens at the end
                Assert.Equal(7.5f, second, Eps);
                Assert.Equal(10f, third, Eps); // end of loop 1 of 2
                Host.Step();
                Assert.Equal(7.5f, v, Eps); // playing back
                Assert.True(t.IsActive);
                return;
            case Change.UpdateCallback:
                Assert.Equal((7.5f, 2), (second, updates));
                return;
            case Change.Snapping:
                Assert.Equal((8f, 10f), (second, third));
                return;
            default: // real time at half speed
                Assert.Equal((7.5f, 10f), (second, third));
                return;
        }
    }

    [Fact]
    public void ValueAndCompletedLoopsReadTheRunningState()
    {
        var t = Tweens.Value(0f, 8f, 1f).SetLoops(-1, LoopType.Incremental);
        Host.RunFrames(7); // 1.75 s
        Assert.Equal(14f, t.Value, Eps);
        Assert.Equal(1, t.CompletedLoops);
        Host.RunFrames(5); // 3 s
        Assert.Equal(24f, t.Value, Eps);
        Assert.Equal(3, t.CompletedLoops);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    [InlineData(LoopType.Incremental)]
    public void ManyLoopingTweensMatchTheFormulaFrameByFrame(LoopType type)
    {
        // Durations that do not divide the frame time, so every tween wraps on its own frames.
        Host.FrameDelta = 0.1f;
        const int n = 40;
        var handles = new Tween[n];
        for (int i = 0; i < n; i++)
        {
            handles[i] = Tweens.Value(1f, 3f, 0.35f + (i * 0.037f)).SetEase(Ease.InOutSine).SetLoops(i % 3 == 0 ? -1 : 7, type);
        }

        var elapsed = new double[n];
        for (int frame = 0; frame < 60; frame++)
        {
            Host.Step();
            for (int i = 0; i < n; i++)
            {
                elapsed[i] += 0.1;
                double d = 0.35 + (i * 0.037);
                int loops = i % 3 == 0 ? int.MaxValue : 7;
                int loop = (int)Math.Floor(elapsed[i] / d);
                if (loop >= loops)
                {
                    Assert.False(handles[i].IsActive);
                    continue;
                }

                double within = (elapsed[i] / d) - loop;
                if (within < 1e-3 || within > 1 - 1e-3)
                {
                    continue; // on a loop edge the float clock of the tween may fall either side
                }

                float f = (float)within;
                float p = type == LoopType.Yoyo && (loop & 1) == 1 ? 1f - f : f;
                float expected = 1f + (2f * Easing.Evaluate(Ease.InOutSine, p)) + (type == LoopType.Incremental ? 2f * loop : 0f);
                Assert.True(MathF.Abs(expected - handles[i].Value) < 2e-3f, $"tween {i}, frame {frame}: expected {expected}, got {handles[i].Value}");
                Assert.Equal(loop, handles[i].CompletedLoops);
            }
        }
    }

    [Fact]
    public void ASetterThatKillsOtherTweensMidPassLeavesTheRestSteppedOnce()
    {
        var values = new float[6];
        var handles = new Tween[6];
        for (int i = 0; i < 6; i++)
        {
            int k = i;
            handles[i] = Tweens.To(() => values[k], v =>
            {
                values[k] = v;
                if (k == 2 && v > 3f)
                {
                    handles[0].Kill(); // already stepped this frame
                    handles[4].Kill(); // not yet stepped
                    handles[2].Kill(); // itself
                }
            }, 10f, 1f);
        }

        Host.RunFrames(2); // 5 each: the kills happen in the second frame
        Assert.Equal(new[] { 5f, 5f, 5f, 5f, 2.5f, 5f }, values);
        Host.Step();
        Assert.Equal(new[] { 5f, 7.5f, 5f, 7.5f, 2.5f, 7.5f }, values);
        Assert.Equal(3, Tweens.ActiveCount);
    }

    [Fact]
    public void AnEndlessYoyoDecorationInTheFixedStepKeepsRealSpeedWhilePaused()
    {
        var tr = new SceneObject("decor").Transform;
        tr.TweenLocalMove(new Vector3(0f, 2f, 0f), 1f).SetRelative().SetLoops(-1, LoopType.Yoyo).SetUpdate(UpdateType.Fixed, ignoreTimeScale: true);
        Time.TimeScale = 0f;
        Host.RunFrames(6); // 1.5 s real: up and half-way back
        Assert.Equal(1f, tr.LocalPosition.Y, 1e-3f);
        Host.RunFrames(8); // 3.5 s: up again, half-way back
        Assert.Equal(1f, tr.LocalPosition.Y, 1e-3f);
        Assert.Equal(1, Tweens.ActiveCount);
    }
}
