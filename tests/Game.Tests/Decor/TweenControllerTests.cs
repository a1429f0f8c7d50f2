/*
 * Checks the decorative motions by putting a controller on a bare scene object, letting the host
 * run for a stretch of simulated time and reading the transform back. Decor builds the object, and
 * a test sets its remaining fields before the first step, since the motion must not have begun by
 * the time AddComponent returns. Angle gives the rotation as a signed number, so that swings to
 * either side of rest can be told apart. Many tolerances are coarse because time advances in whole
 * frames. The last test applies the same method to a line's width tween.
 */
using MovementType = Game.Framework.MovementType;

namespace Game.Tests.Decor;

/// <summary>The decorative motions, measured on objects of a small scene and in the game scene.</summary>
public sealed class TweenControllerTests : GameFixture
{
    /// <summary>
    /// The position is set before the controller is added, so it is already in place as the rest
    /// position that a slide is measured from. The type comes after AddComponent and still takes
    /// effect.
    /// </summary>
    private static TweenController Decor(MovementType type, Vector3 position = default)
    {
        var go = new SceneObject("Decor");
        go.Transform.Position = position;
        var c = go.AddComponent<TweenController>();
        c.type = type;
        return c;
    }

    /// <summary>
    /// Folds angles above 180 to their negative equal, so a swing to the other side that reads 330
    /// comes back as -30. An axis other than X or Z is read as Y.
    /// </summary>
    private static float Angle(TweenController c, RotationAxis axis)
    {
        var e = MathUtil.ToEuler(c.Transform.LocalRotation);
        float a = axis switch { RotationAxis.X => e.X, RotationAxis.Z => e.Z, _ => e.Y };
        return a > 180f ? a - 360f : a;
    }

    [Fact]
    public void DefaultsSpinAboutUpAtThirtyDegreesASecondFromTheStart()
    {
        // No speed, axis or delay is set, so the expected 30 degrees after one second and 60 after
        // two rest on the controller's defaults. Precision 0 compares whole degrees, which absorbs
        // a frame's error.
        var spin = Decor(MovementType.Circular);
        Host.RunSeconds(1f);
        Assert.Equal(30f, Angle(spin, RotationAxis.Y), 0);
        Host.RunSeconds(1f);
        Assert.Equal(60f, Angle(spin, RotationAxis.Y), 0);
        var e = MathUtil.ToEuler(spin.Transform.LocalRotation);
        // An angle near zero may read as slightly above 0 or slightly below 360. The smaller of
        // the two distances accepts both: 359.999 counts as 0.001.
        Assert.Equal(0f, MathF.Min(e.X, 360f - e.X), 2);
    }

    [Fact]
    public void RandomDelaysStartTheMotionsAtDifferentMomentsWithinTheLimits()
    {
        // A fixed seed makes the six delays repeat from run to run, so the spread checked at the
        // end cannot fail through an unlucky draw.
        RandomSource.InitState(7);
        var all = Enumerable.Range(0, 6).Select(_ =>
        {
            var c = Decor(MovementType.Circular);
            c.randomDelay = true;
            c.randomDelayLimits = new Vector2(0.5f, 1.5f);
            // At 90 degrees a second the 0.01 degree threshold below is passed in about 0.0001 s,
            // so the first moving frame is the one recorded.
            c.rotationSpeed = 90f;
            return c;
        }).ToList();

        var started = new float?[all.Count];
        float t = 0f;
        while (t < 2f)
        {
            Host.Step();
            t += Host.FrameDelta;
            for (int i = 0; i < all.Count; i++)
            {
                if (started[i] is null && MathF.Abs(Angle(all[i], RotationAxis.Y)) > 0.01f)
                {
                    started[i] = t;
                }
            }
        }

        // A start is only noticed at the end of a frame, hence the extra 0.05 s on the upper
        // limit. A motion that never began leaves null here, and reading its Value fails the test.
        Assert.All(started, s => Assert.InRange(s!.Value, 0.5f, 1.5f + 0.05f));
        Assert.All(all, c => Assert.InRange(c.delay, 0.5f, 1.5f));
        Assert.True(started.Max()!.Value - started.Min()!.Value > 0.2f, "the starts spread out");
    }

    [Fact]
    public void AFixedDelayReplacesTheRandomOneBeforeTheStart()
    {
        var c = Decor(MovementType.Circular);
        c.randomDelay = true;
        // Limits of 5 to 6 seconds lie far beyond the 1.05 s this test runs, so any movement
        // proves that the fixed delay won. About 0.55 s of spinning remains after it, well over
        // the one degree asked for.
        c.randomDelayLimits = new Vector2(5f, 6f);
        c.SetDelayTime(0.5f);
        Host.RunSeconds(0.45f);
        Assert.Equal(0f, Angle(c, RotationAxis.Y), 3);
        Host.RunSeconds(0.6f);
        Assert.True(Angle(c, RotationAxis.Y) > 1f);
        Assert.Equal(0.5f, c.delay);
    }

    [Fact]
    public void ASymmetricalSlideSwingsEitherSideOfItsPlace()
    {
        var slide = Decor(MovementType.BasicMovement, new Vector3(1f, 0f, 0f));
        slide.movementDirection = MovementDirection.Left;
        slide.movementRange = 2f;
        slide.symmetrical = true;
        // A symmetrical slide begins at one end, not at its place: with range 2 around x = 1 and
        // direction Left, the first step already shows 1 + 2 = 3. One second takes it to 1 - 2 =
        // -1, and the next brings it back.
        Host.Step();
        Assert.Equal(3f, slide.Transform.Position.X, 1);
        Host.RunSeconds(1f);
        Assert.Equal(-1f, slide.Transform.Position.X, 1);
        Host.RunSeconds(1f);
        Assert.Equal(3f, slide.Transform.Position.X, 1);
        Assert.Equal(0f, slide.Transform.Position.Y, 4);
    }

    [Fact]
    public void AnOscillationSwingsOutInHalfItsTimeThenBackAndForth()
    {
        var swing = Decor(MovementType.Oscillation);
        swing.maxDegree = 30f;
        swing.tweenTime = 2f;
        swing.ease = Ease.InOutSine; // flat at the ends, so a frame either way reads the same angle
        // The first swing, from rest to 30, takes half of tweenTime, which is 1 s. Each later leg
        // covers the full 60 degrees in 2 s, so the extremes are read at 1, 3 and 5 seconds.
        Host.RunSeconds(0.5f);
        float halfway = Angle(swing, RotationAxis.Y);
        Assert.InRange(halfway, 5f, 29f);
        Host.RunSeconds(0.5f);
        Assert.Equal(30f, Angle(swing, RotationAxis.Y), 0);
        Host.RunSeconds(2f);
        Assert.Equal(-30f, Angle(swing, RotationAxis.Y), 0);
        Host.RunSeconds(2f);
        Assert.Equal(30f, Angle(swing, RotationAxis.Y), 0);
    }

    [Fact]
    public void EveryKindKeepsMovingWhileTheGameIsPaused()
    {
        var slide = Decor(MovementType.BasicMovement);
        slide.movementRange = 1f;
        var spin = Decor(MovementType.Circular);
        var tilt = Decor(MovementType.Slice);
        tilt.rotationAxis = RotationAxis.Z;
        var pulse = Decor(MovementType.Scale);
        pulse.scale = new Vector3(2f);
        var swing = Decor(MovementType.Oscillation);
        // With a tweenTime of 1 the first half ends at 0.5 s, inside the 0.6 s run below. A longer
        // time would leave the swing in its game-time part, where the pause stops it.
        swing.tweenTime = 1f;
        Host.RunSeconds(0.6f); // the swing's first half runs on game time; its endless part does not

        Time.TimeScale = 0f;
        var before = (slide.Transform.Position.X, Angle(spin, RotationAxis.Y), Angle(tilt, RotationAxis.Z), pulse.Transform.LocalScale.X, Angle(swing, RotationAxis.Y));
        // Readings at 0.6 s and 0.9 s fall on the same leg of the one-second motions. A longer
        // wait could land on the mirrored point of the way back, as 1.4 s does for 0.6 s, and look
        // like no movement.
        Host.RunSeconds(0.3f);
        Assert.NotEqual(before.Item1, slide.Transform.Position.X);
        Assert.NotEqual(before.Item2, Angle(spin, RotationAxis.Y));
        Assert.NotEqual(before.Item3, Angle(tilt, RotationAxis.Z));
        Assert.NotEqual(before.Item4, pulse.Transform.LocalScale.X);
        Assert.NotEqual(before.Item5, Angle(swing, RotationAxis.Y));
    }

    [Fact]
    public void ATiltAndAPulseGoBackAndForthBetweenRestAndTheirTarget()
    {
        var tilt = Decor(MovementType.Slice);
        tilt.rotationAxis = RotationAxis.Z;
        tilt.maxDegree = 20f;
        var pulse = Decor(MovementType.Scale);
        pulse.scale = new Vector3(1.5f, 2f, 1f);
        // Each leg lasts one second, so the target is read after the first and rest after the
        // second. Unlike the oscillation, the tilt does not pass through to the negative side.
        Host.RunSeconds(1f);
        Assert.Equal(20f, Angle(tilt, RotationAxis.Z), 0);
        Assert.Equal(2f, pulse.Transform.LocalScale.Y, 1);
        Host.RunSeconds(1f);
        Assert.Equal(0f, Angle(tilt, RotationAxis.Z), 0);
        Assert.Equal(1f, pulse.Transform.LocalScale.Y, 1);
    }

    [Fact]
    public void KillTweensFreezesThePose()
    {
        var spin = Decor(MovementType.Circular);
        var swing = Decor(MovementType.Oscillation);
        Host.RunSeconds(0.7f);
        spin.KillTweens();
        swing.KillTweens();
        var a = spin.Transform.LocalRotation;
        var b = swing.Transform.LocalRotation;
        Host.RunSeconds(1f);
        // The rotations are compared without a tolerance, so a single further frame of motion
        // would fail.
        Assert.Equal(a, spin.Transform.LocalRotation);
        Assert.Equal(b, swing.Transform.LocalRotation);
    }

    [Fact]
    public void DoResizeMovesBothWidthsTogether()
    {
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.StartWidth = 1f;
        line.EndWidth = 1f;
        line.DoResize(0.2f, 0.6f, 0.5f, Ease.Linear);
        // Halfway through a linear 0.5 s tween the widths should be near 0.6 (1 to 0.2) and 0.8 (1
        // to 0.6), the middles of the two ranges. The next 0.3 s passes the end, where the exact
        // targets must hold.
        Host.RunSeconds(0.25f);
        Assert.InRange(line.StartWidth, 0.5f, 0.7f);
        Assert.InRange(line.EndWidth, 0.7f, 0.9f);
        Host.RunSeconds(0.3f);
        Assert.Equal(0.2f, line.StartWidth, 4);
        Assert.Equal(0.6f, line.EndWidth, 4);
    }
}
