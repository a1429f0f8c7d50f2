using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// The entry point for tweens that are not on a transform: value tweens through a getter and a
/// setter, sequences, and the group calls by id or target.
/// <code>
/// Tweens.To(() => bar.Value, v => bar.Value = v, 1f, 2f).SetUpdate(true).SetId(bar);
/// Tweens.Kill(bar);                    // every tween with that id or target
/// </code>
/// Transform and rectangle tweens are extension methods in <see cref="TweenExtensions"/>.
/// </summary>
public static class Tweens
{
    private static World? _cachedWorld;
    private static TweenRunner? _cachedRunner;

    /// <summary>The current world's runner.</summary>
    public static TweenRunner Runner
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var runner = _cachedRunner;
            return runner is not null && ReferenceEquals(World.CurrentOrNull, _cachedWorld) ? runner : Lookup();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static TweenRunner Lookup()
    {
        var world = World.Current;
        _cachedRunner = world.GetSystem<TweenRunner>();
        _cachedWorld = world;
        return _cachedRunner;
    }

    /// <summary>Easing of new tweens in the current world (out-quad unless changed).</summary>
    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set => Runner.DefaultEase = value;
    }

    /// <summary>Tweens alive in the current world.</summary>
    public static int ActiveCount => Runner.ActiveCount;

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Runner.Create(TweenKind.Float, duration, setter, getter, null, null, new Vector4(endValue, 0f, 0f, 0f));
    }

    /// <summary>
    /// A float that moves from <paramref name="from"/> to <paramref name="to"/> with nobody to write
    /// it to: read it from <see cref="Tween.Value"/>, or use the tween only for its timing and callbacks.
    /// </summary>
    public static Tween Value(float from, float to, float duration)
        => Runner.Create(TweenKind.Float, duration, null, null, null, null, new Vector4(to, from, 0f, 0f));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Runner.Create(TweenKind.Vector2, duration, setter, getter, null, null, new Vector4(endValue.X, endValue.Y, 0f, 0f));
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Runner.Create(TweenKind.Vector3, duration, setter, getter, null, null, new Vector4(endValue, 0f));
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Runner.Create(TweenKind.Color, duration, setter, getter, null, null, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A));
    }

    /// <summary>An empty sequence (linear, game time) to fill with Append, Join, Insert and callbacks.</summary>
    public static Sequence Sequence() => new(Runner.Create(TweenKind.Sequence, 0f, null, null, null, null));

    /// <summary>
    /// Kills every tween whose id or target is <paramref name="idOrTarget"/> (ids compare with Equals,
    /// engine objects by identity; a scene object also stands for its transform and components);
    /// how many there were.
    /// </summary>
    public static int Kill(object idOrTarget, bool complete = false)
        => idOrTarget is null ? 0 : Runner.ForEachMatch(idOrTarget, TweenRunner.GroupOp.Kill, complete);

    /// <summary>Sends every matching tween to its end and completes it.</summary>
    public static int Complete(object idOrTarget)
        => idOrTarget is null ? 0 : Runner.ForEachMatch(idOrTarget, TweenRunner.GroupOp.Complete, false);

    public static int Pause(object idOrTarget)
        => idOrTarget is null ? 0 : Runner.ForEachMatch(idOrTarget, TweenRunner.GroupOp.Pause, false);

    /// <summary>Resumes matching paused tweens.</summary>
    public static int Play(object idOrTarget)
        => idOrTarget is null ? 0 : Runner.ForEachMatch(idOrTarget, TweenRunner.GroupOp.Play, false);

    /// <summary>True while a tween with that id or target is alive (and, with <paramref name="playingOnly"/>, not paused).</summary>
    public static bool IsTweening(object idOrTarget, bool playingOnly = false)
        => idOrTarget is not null && Runner.ForEachMatch(idOrTarget, playingOnly ? TweenRunner.GroupOp.CountPlaying : TweenRunner.GroupOp.Count, false) > 0;

    public static void KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <summary>
    /// Kills every tween whose target is <paramref name="root"/>, one of its descendants or a component
    /// of one (a sequence when one of its children's is); how many there were. For an object going
    /// back to a pool, whose tweens would otherwise go on moving it.
    /// </summary>
    public static int KillInHierarchy(SceneObject root, bool complete = false)
        => root is null ? 0 : Runner.KillInHierarchy(root.Transform, complete);
}
