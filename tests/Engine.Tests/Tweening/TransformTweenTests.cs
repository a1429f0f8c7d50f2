/*
 * Runs the transform and rectangle tween methods on scene objects and checks where the objects are
 * partway and at the end. The constructor sets quarter-second frames and a linear ease, so after
 * two frames a one-second tween is halfway. Tests that sample a curve closely choose a much
 * shorter frame first and step until the tween is no longer active. Results are compared with Near
 * or with an angle between rotations where rounding is expected, and exactly where the end value
 * must be restored.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Moves, rotations, scales, shakes, jumps, paths and rectangle tweens on real transforms.</summary>
public sealed class TransformTweenTests : EngineFixture
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// Set before any tween is created. Tests needing finer sampling overwrite FrameDelta in their
    /// first line.
    /// </summary>
    public TransformTweenTests()
    {
        Host.FrameDelta = 0.25f;
        Tweens.DefaultEase = Ease.Linear;
    }

    /// <summary>
    /// Compares by distance, so eps bounds the error of the whole vector and not of each axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
        => Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldMoveIgnoresTheParentAndLocalMoveFollowsIt()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(1f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        var a = new SceneObject("a", parent).Transform;
        var b = new SceneObject("b", parent).Transform;
        // Both children start at world x = 1, the parent's position. The world move is halfway at
        // (1 + 5) / 2 = 3. The local move goes from 0 to 5, and the parent's scale of 2 puts its
        // end at 1 + 2 * 5 = 11 in world space.
        a.TweenMove(new Vector3(5f, 0f, 0f), 1f);
        b.TweenLocalMove(new Vector3(5f, 0f, 0f), 1f);
        Host.RunFrames(2);
        Near(new Vector3(3f, 0f, 0f), a.Position);
        Near(new Vector3(2.5f, 0f, 0f), b.LocalPosition);
        Host.RunFrames(2);
        Near(new Vector3(5f, 0f, 0f), a.Position);
        Near(new Vector3(11f, 0f, 0f), b.Position);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void SingleAxisMovesLeaveTheOtherAxesAlone(int axis, bool local)
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1f, 2f, 3f);
        // The switch is used just to pick the method to call, so its result is discarded. The last
        // arm handles axis 2 in local space.
        _ = (axis, local) switch
        {
            (0, false) => t.TweenMoveX(9f, 1f),
            (1, false) => t.TweenMoveY(9f, 1f),
            (2, false) => t.TweenMoveZ(9f, 1f),
            (0, true) => t.TweenLocalMoveX(9f, 1f),
            (1, true) => t.TweenLocalMoveY(9f, 1f),
            _ => t.TweenLocalMoveZ(9f, 1f),
        };
        Host.Step();
        t.Position += new Vector3(0.5f, 0.5f, 0.5f); // someone else moves the object meanwhile
        Host.RunFrames(3);
        // The outside push of 0.5 survives on the two free axes. On the tweened axis it is
        // overwritten, because the tween writes its own value there each frame and still ends at
        // 9.
        var expected = new Vector3(1.5f, 2.5f, 3.5f);
        expected = axis switch
        {
            0 => expected with { X = 9f },
            1 => expected with { Y = 9f },
            _ => expected with { Z = 9f },
        };
        Near(expected, t.Position);
    }

    [Theory]
    [InlineData(RotateMode.Fast, 350f, 10f, 0f)] // short way across 0
    [InlineData(RotateMode.FastBeyond360, 350f, 10f, 180f)] // the full -340 degrees
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 0f)] // two whole turns: halfway is one turn
    [InlineData(RotateMode.LocalAxisAdd, 0f, 720f, 0f)]
    [InlineData(RotateMode.LocalAxisAdd, 20f, 90f, 65f)] // adds 45 of 90 on top of 20
    public void EulerRotationModes(RotateMode mode, float startY, float endY, float halfwayY)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0f, startY, 0f);
        t.TweenLocalRotate(new Vector3(0f, endY, 0f), 1f, mode);
        Host.RunFrames(2);
        // The angle between rotations is compared because Euler angles are ambiguous: 360 and 0
        // degrees are the same pose.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, halfwayY, 0f), t.LocalRotation) < 0.05f, $"at {t.LocalEulerAngles}");
    }

    /// <summary>
    /// Sampled at a quarter because halfway through 720 degrees the object has turned 360 and looks
    /// as if it had not moved.
    /// </summary>
    [Fact]
    public void BeyondThreeSixtyReallyTurnsTheLongWay()
    {
        var t = new SceneObject("t").Transform;
        t.TweenRotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.FastBeyond360);
        Host.Step(); // a quarter: 180 degrees, which the short way would never pass
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, 180f, 0f), t.Rotation) < 0.05f);
    }

    [Fact]
    public void IncrementalLocalAxisAddSpinsWithoutEnd()
    {
        var t = new SceneObject("t").Transform;
        // The tilt makes the object's own up axis differ from the world's, so turning about the
        // wrong one would show.
        t.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        var start = t.LocalRotation;
        // -1 loops without end, and Incremental starts each loop where the last one stopped: 3.5
        // loops of 30 degrees make 105.
        t.TweenLocalRotate(new Vector3(0f, 30f, 0f), 1f, RotateMode.LocalAxisAdd).SetLoops(-1, LoopType.Incremental);
        Host.RunFrames(14); // 3.5 s: 105 degrees about the object's own up axis
        // Multiplying on the right applies the added turn in the object's own frame, before the
        // starting tilt.
        var expected = start * MathUtil.Euler(0f, 105f, 0f);
        Assert.True(MathUtil.Angle(expected, t.LocalRotation) < 0.05f);
    }

    [Fact]
    public void WorldRotationToAQuaternionUnderATurnedParent()
    {
        var parent = new SceneObject("p").Transform;
        parent.Rotation = MathUtil.Euler(0f, 90f, 0f);
        var t = new SceneObject("t", parent).Transform;
        // The child starts at the parent's 90 degrees in world space, so halfway to identity is
        // 45. Ending at world identity means that its local rotation has to cancel the parent's.
        t.TweenRotate(Quaternion.Identity, 1f);
        Host.RunFrames(2);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, 45f, 0f), t.Rotation) < 0.05f);
        Host.RunFrames(2);
        Assert.True(MathUtil.Angle(Quaternion.Identity, t.Rotation) < 0.01f);
    }

    [Fact]
    public void ScaleToAVectorAndUniformly()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.TweenScale(new Vector3(3f, 1f, 5f), 1f);
        b.TweenScale(0f, 1f);
        Host.RunFrames(2);
        // Each axis runs on its own from 1: to 3 gives 2, to 1 stays, and to 5 gives 3. The
        // single-number overload scales all three axes alike.
        Near(new Vector3(2f, 1f, 3f), a.LocalScale);
        Near(new Vector3(0.5f), b.LocalScale);
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthAndReturnsToRest()
    {
        // The shake lasts 0.13 s, so a quarter-second frame would jump over it. At 0.005 s there
        // are about 26 samples.
        Host.FrameDelta = 0.005f;
        var t = new SceneObject("enemy").Transform;
        var rest = new Vector3(1f, 2f, 3f);
        t.LocalPosition = rest;
        var shake = t.TweenShakePosition(0.13f, 0.3f, 10, 90f, false, true);
        float maxOffset = 0f;
        while (shake.IsActive)
        {
            Host.Step();
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(rest, t.LocalPosition));
        }

        // The upper bound is the strength, 0.3, plus rounding room. The lower bound proves that
        // the object really shook.
        Assert.InRange(maxOffset, 0.05f, 0.3f + 1e-4f);
        // Exact equality, because an error left after each shake would add up and let the object
        // drift.
        Assert.Equal(rest, t.LocalPosition);
    }

    [Fact]
    public void CompletingAShakeAlsoReturnsToRest()
    {
        var t = new SceneObject("enemy").Transform;
        t.LocalPosition = new Vector3(4f, 0f, 0f);
        var shake = t.TweenShakePosition(1f, 2f);
        Host.Step();
        Assert.NotEqual(new Vector3(4f, 0f, 0f), t.LocalPosition);
        // Stopped with most of the shake still to run, so the object has to be put back from an
        // offset position.
        shake.Complete();
        Assert.Equal(new Vector3(4f, 0f, 0f), t.LocalPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void JumpPeaksAtItsHeightAndLandsOnTheEnd(int jumps)
    {
        // A power of two is exact in binary, so 256 frames add up to exactly one second.
        Host.FrameDelta = 1f / 256f;
        var parent = new SceneObject("slot").Transform;
        // The raised parent separates local from world height: a jump computed in world space
        // would not peak at a local 1.
        parent.Position = new Vector3(0f, 10f, 0f);
        var bullet = new SceneObject("bullet", parent).Transform;
        bullet.LocalPosition = new Vector3(-2f, 0f, 0f);
        var jump = bullet.TweenLocalJump(Vector3.Zero, 1f, jumps, 1f);
        float peak = float.MinValue;
        int landings = 0;
        float prevY = 0f;
        bool rising = false;
        while (jump.IsActive)
        {
            Host.Step();
            float y = bullet.LocalPosition.Y;
            peak = MathF.Max(peak, y);
            // A fall right after a rise marks the top of a hop, so the counter goes up once per
            // hop, just past its peak.
            if (rising && y < prevY)
            {
                landings++;
            }

            rising = y > prevY;
            prevY = y;
        }

        Assert.Equal(1f, peak, 0.01f);
        Assert.Equal(jumps, landings); // one top per hop
        Assert.Equal(Vector3.Zero, bullet.LocalPosition);
    }

    [Fact]
    public void WorldJumpRisesAboveTheLineBetweenDifferentHeights()
    {
        var t = new SceneObject("t").Transform;
        t.TweenJump(new Vector3(4f, 2f, 0f), 1.5f, 1, 1f);
        Host.RunFrames(2);
        // Halfway along the straight line the height is 1, and the hop adds its full 1.5 there.
        Near(new Vector3(2f, 1f + 1.5f, 0f), t.Position);
    }

    [Fact]
    public void CatmullRomPathPassesThroughEveryPointInThreeDimensions()
    {
        // Straight lines through the points total about 9.1 units. Over 512 frames that is roughly
        // 0.018 per frame, fine enough for a sample to fall within 0.03 of each point.
        Host.FrameDelta = 1f / 512f;
        var t = new SceneObject("coin").Transform;
        var s = new Vector3(0f, 0f, 0f);
        var target = new Vector3(-3f, 6f, 4f);
        // The start position is not listed; the path begins wherever the object stands.
        var points = new[] { s + new Vector3(0.5f, -0.5f, 0f), ((s + target) / 2f) + new Vector3(0.5f, 0f, 0f), target };
        var path = t.TweenPath(points, 1f, PathType.CatmullRom, 10);
        var samples = new List<Vector3>();
        while (path.IsActive)
        {
            Host.Step();
            samples.Add(t.Position);
        }

        foreach (var p in points)
        {
            Assert.True(samples.Min(q => Vector3.Distance(p, q)) < 0.03f, $"missed {p}");
        }

        Assert.Equal(target, t.Position);
        Assert.Contains(samples, q => q.Z > 0.5f && q.Z < 3.5f); // goes through depth, not flattened
    }

    [Fact]
    public void LinearPathMovesAtAnEvenSpeedAlongItsSegments()
    {
        var t = new SceneObject("t").Transform;
        t.TweenPath(new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 3f, 0f) }, 2f, PathType.Linear);
        Host.RunFrames(1); // a quarter of 4 units
        // The leg from the start position counts, so the path is 1 + 3 = 4 units long. After 0.25
        // of 2 seconds an eighth of it is done, 0.5 units. After 1.5 seconds it is 3 units: 1
        // along x and 2 up.
        Near(new Vector3(0.5f, 0f, 0f), t.Position);
        Host.RunFrames(5); // 3 of the 4 units
        Near(new Vector3(1f, 2f, 0f), t.Position);
    }

    [Fact]
    public void LocalPathFollowsTheParent()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        var t = new SceneObject("t", parent).Transform;
        t.TweenLocalPath(new[] { new Vector3(0f, 2f, 0f) }, 1f, PathType.Linear);
        Host.RunFrames(4);
        // The waypoint is in the parent's space, so the parent's x = 10 is added to it in world
        // space.
        Near(new Vector3(10f, 2f, 0f), t.Position);
    }

    [Fact]
    public void AnchoredPositionTweensMoveTheirAxes()
    {
        var canvas = SceneObject.CreateUI("canvas");
        var toast = SceneObject.CreateUI("toast", canvas.Transform).RectTransform!;
        var handle = SceneObject.CreateUI("handle", canvas.Transform).RectTransform!;
        var panel = SceneObject.CreateUI("panel", canvas.Transform).RectTransform!;
        toast.AnchoredPosition = new Vector2(7f, -300f);
        handle.AnchoredPosition = new Vector2(0f, 5f);
        toast.TweenAnchorPosY(-100f, 0.5f);
        handle.TweenAnchorPosX(40f, 1f);
        panel.TweenAnchorPos(new Vector2(10f, 20f), 1f);
        Host.RunFrames(2);
        // After 0.5 s the toast's tween is finished and the two one-second tweens are halfway. The
        // toast keeps its x of 7 and the handle its y of 5, since their tweens write one axis.
        Assert.Equal(new Vector2(7f, -100f), toast.AnchoredPosition);
        Assert.Equal(new Vector2(20f, 5f), handle.AnchoredPosition);
        Assert.Equal(new Vector2(5f, 10f), panel.AnchoredPosition);
    }

    [Fact]
    public void SnappingWritesWholeNumbers()
    {
        var t = new SceneObject("t").Transform;
        t.TweenMove(new Vector3(10f, 0f, 0f), 1f, snapping: true);
        Host.Step();
        Host.Step();
        Host.Step(); // 7.5 rounds to 8
        // Without snapping x would be 7.5. It becomes 8 whether halves round to even or away from
        // zero, so the test does not depend on that choice.
        Assert.Equal(new Vector3(8f, 0f, 0f), t.Position);
    }

    [Fact]
    public void RelativeMoveAddsToWhereItStands()
    {
        var t = new SceneObject("t").Transform;
        t.LocalPosition = new Vector3(2f, 0f, 0f);
        // SetRelative turns the target into an offset: 2 + 4 = 6 at the end of the first loop. The
        // yoyo loop then runs back to the starting 2.
        t.TweenLocalMove(new Vector3(4f, 0f, 0f), 1f).SetRelative().SetLoops(2, LoopType.Yoyo);
        Host.RunFrames(4);
        Near(new Vector3(6f, 0f, 0f), t.LocalPosition);
        Host.RunFrames(4);
        Near(new Vector3(2f, 0f, 0f), t.LocalPosition);
    }
}
