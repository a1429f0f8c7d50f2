using System.Numerics;

namespace Engine.Tweening;

/// <summary>How a path joins its points.</summary>
public enum PathType : byte
{
    Linear,
    CatmullRom,
}

/// <summary>
/// Tweens on transforms and rectangle transforms. Each tween's target is the transform, so
/// <c>transform.KillTweens()</c> or <c>Tweens.Kill(transform)</c> stops them all, and destroying the
/// object ends them silently.
/// <list type="bullet">
/// <item>moves: <c>TweenMove</c>, <c>TweenMoveX/Y/Z</c> (world), <c>TweenLocalMove</c>, <c>TweenLocalMoveX/Y/Z</c>;</item>
/// <item>rotations: <c>TweenRotate</c> / <c>TweenLocalRotate</c> to Euler angles (with a <see cref="RotateMode"/>) or to a quaternion;</item>
/// <item><c>TweenScale</c> (vector or uniform); <c>TweenShakePosition</c>; <c>TweenJump</c> / <c>TweenLocalJump</c>; <c>TweenPath</c> / <c>TweenLocalPath</c>;</item>
/// <item>rectangles: <c>TweenAnchorPos</c>, <c>TweenAnchorPosX</c>, <c>TweenAnchorPosY</c>.</item>
/// </list>
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 end, float duration, bool snapping = false)
        => Move(t, end, duration, snapping, local: false, axes: 7);

    public static Tween TweenMoveX(this Transform t, float end, float duration, bool snapping = false)
        => Move(t, new Vector3(end, 0f, 0f), duration, snapping, local: false, axes: 1);

    public static Tween TweenMoveY(this Transform t, float end, float duration, bool snapping = false)
        => Move(t, new Vector3(0f, end, 0f), duration, snapping, local: false, axes: 2);

    public static Tween TweenMoveZ(this Transform t, float end, float duration, bool snapping = false)
        => Move(t, new Vector3(0f, 0f, end), duration, snapping, local: false, axes: 4);

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration, bool snapping = false)
        => Move(t, end, duration, snapping, local: true, axes: 7);

    public static Tween TweenLocalMoveX(this Transform t, float end, float duration, bool snapping = false)
        => Move(t, new Vector3(end, 0f, 0f), duration, snapping, local: true, axes: 1);

    public static Tween TweenLocalMoveY(this Transform t, float end, float duration, bool snapping = false)
        => Move(t, new Vector3(0f, end, 0f), duration, snapping, local: true, axes: 2);

    public static Tween TweenLocalMoveZ(this Transform t, float end, float duration, bool snapping = false)
        => Move(t, new Vector3(0f, 0f, end), duration, snapping, local: true, axes: 4);

    /// <summary>Turns the world rotation to Euler angles (or, with <see cref="RotateMode.LocalAxisAdd"/>, by them).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
        => RotateEuler(t, euler, duration, mode, local: false);

    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
        => RotateEuler(t, euler, duration, mode, local: true);

    /// <summary>Turns the world rotation to a quaternion along the shortest arc.</summary>
    public static Tween TweenRotate(this Transform t, Quaternion end, float duration)
        => RotateQuaternion(t, end, duration, local: false);

    public static Tween TweenLocalRotate(this Transform t, Quaternion end, float duration)
        => RotateQuaternion(t, end, duration, local: true);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration)
    {
        var tw = Create(t, TweenKind.Scale, duration);
        Tweens.Runner.Cold(tw.Index).Change = new Vector4(end, 0f);
        return tw;
    }

    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Shakes the local position around where it stands: <paramref name="vibrato"/> swings per
    /// second, each turned up to <paramref name="randomness"/> degrees off the way back, shrinking to
    /// nothing when <paramref name="fadeOut"/>. Linear unless eased; ends at the start position.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var tw = Create(t, TweenKind.Shake, duration);
        ref var s = ref Tweens.Runner.Slot(tw.Index);
        s.Ease = Ease.Linear;
        var x = Tweens.Runner.ExtraOf(tw.Index);
        x.Strength = strength;
        x.Vibrato = Math.Max(1, vibrato);
        x.Randomness = Math.Clamp(randomness, 0f, 180f);
        x.FadeOut = fadeOut;
        return tw.SetSnapping(snapping);
    }

    /// <summary>Moves the world position to <paramref name="end"/> in <paramref name="jumps"/> hops that each rise <paramref name="jumpHeight"/> above the straight line.</summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float jumpHeight, int jumps, float duration, bool snapping = false)
        => Jump(t, end, jumpHeight, jumps, duration, snapping, local: false);

    public static Tween TweenLocalJump(this Transform t, Vector3 end, float jumpHeight, int jumps, float duration, bool snapping = false)
        => Jump(t, end, jumpHeight, jumps, duration, snapping, local: true);

    /// <summary>
    /// Moves the world position through the waypoints, starting from where it stands, at an even
    /// speed along the path. A Catmull-Rom path is sampled <paramref name="resolution"/> times per
    /// segment to measure it; it passes through every point.
    /// </summary>
    public static Tween TweenPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10)
        => Path(t, NotNull(waypoints), duration, type, resolution, local: false);

    /// <summary>The same from a span (a collection expression stays on the stack): the points are copied into the tween.</summary>
    public static Tween TweenPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10)
        => Path(t, waypoints, duration, type, resolution, local: false);

    public static Tween TweenLocalPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10)
        => Path(t, NotNull(waypoints), duration, type, resolution, local: true);

    public static Tween TweenLocalPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10)
        => Path(t, waypoints, duration, type, resolution, local: true);

    private static Vector3[] NotNull(Vector3[] waypoints)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        return waypoints;
    }

    public static Tween TweenAnchorPos(this RectTransform t, Vector2 end, float duration, bool snapping = false)
        => Anchor(t, end, duration, snapping, 3);

    public static Tween TweenAnchorPosX(this RectTransform t, float end, float duration, bool snapping = false)
        => Anchor(t, new Vector2(end, 0f), duration, snapping, 1);

    public static Tween TweenAnchorPosY(this RectTransform t, float end, float duration, bool snapping = false)
        => Anchor(t, new Vector2(0f, end), duration, snapping, 2);

    /// <summary>Kills every tween whose target or id is this transform; how many there were.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    private static Tween Create(Transform t, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.Runner.Create(kind, duration, t, null, t, t);
    }

    private static Tween Move(Transform t, Vector3 end, float duration, bool snapping, bool local, byte axes)
    {
        var tw = Create(t, TweenKind.Move, duration);
        ref var s = ref Tweens.Runner.Slot(tw.Index);
        Tweens.Runner.Cold(tw.Index).Change = new Vector4(end, 0f);
        s.Axes = axes;
        if (local)
        {
            s.Flags |= SlotFlags.Local;
        }

        return tw.SetSnapping(snapping);
    }

    private static Tween RotateEuler(Transform t, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        var tw = Create(t, TweenKind.RotateEuler, duration);
        ref var s = ref Tweens.Runner.Slot(tw.Index);
        Tweens.Runner.Cold(tw.Index).Change = new Vector4(euler, 0f);
        s.RotateMode = mode;
        if (local)
        {
            s.Flags |= SlotFlags.Local;
        }

        return tw;
    }

    private static Tween RotateQuaternion(Transform t, Quaternion end, float duration, bool local)
    {
        var tw = Create(t, TweenKind.RotateQuaternion, duration);
        ref var s = ref Tweens.Runner.Slot(tw.Index);
        end = Quaternion.Normalize(end);
        Tweens.Runner.Cold(tw.Index).Change = new Vector4(end.X, end.Y, end.Z, end.W);
        if (local)
        {
            s.Flags |= SlotFlags.Local;
        }

        return tw;
    }

    private static Tween Jump(Transform t, Vector3 end, float jumpHeight, int jumps, float duration, bool snapping, bool local)
    {
        var tw = Create(t, TweenKind.Jump, duration);
        ref var s = ref Tweens.Runner.Slot(tw.Index);
        Tweens.Runner.Cold(tw.Index).Change = new Vector4(end, 0f);
        if (local)
        {
            s.Flags |= SlotFlags.Local;
        }

        var x = Tweens.Runner.ExtraOf(tw.Index);
        x.JumpHeight = jumpHeight;
        x.Jumps = Math.Max(1, jumps);
        return tw.SetSnapping(snapping);
    }

    private static Tween Path(Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType type, int resolution, bool local)
    {
        var tw = Create(t, TweenKind.Path, duration);
        ref var s = ref Tweens.Runner.Slot(tw.Index);
        if (local)
        {
            s.Flags |= SlotFlags.Local;
        }

        if (type == PathType.CatmullRom)
        {
            s.Flags |= SlotFlags.CatmullRom;
        }

        var x = Tweens.Runner.ExtraOf(tw.Index);
        // The first place is left for the start, read when the tween starts.
        waypoints.CopyTo(x.PointsFor(waypoints.Length + 1)[1..]);
        x.Resolution = Math.Max(1, resolution);
        return tw;
    }

    private static Tween Anchor(RectTransform t, Vector2 end, float duration, bool snapping, byte axes)
    {
        var tw = Create(t, TweenKind.AnchorPos, duration);
        ref var s = ref Tweens.Runner.Slot(tw.Index);
        Tweens.Runner.Cold(tw.Index).Change = new Vector4(end.X, end.Y, 0f, 0f);
        s.Axes = axes;
        return tw.SetSnapping(snapping);
    }
}
