using System.Runtime.CompilerServices;
using Engine.Curves;

namespace Engine.Tweening;

/// <summary>
/// A handle to one tween: a small value that names a slot of the world's <see cref="TweenRunner"/>
/// and its generation, so copying it allocates nothing and a finished tween's handle simply goes
/// inactive (every call on it does nothing). Settings chain:
/// <code>
/// transform.TweenMove(target, 0.5f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(Done);
/// </code>
/// Set loops, ease, delay and update kind before the tween's first update; they are read when it starts.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenRunner? Runner;
    internal readonly int Index;
    internal readonly int Generation;

    internal Tween(TweenRunner runner, int index, int generation)
    {
        Runner = runner;
        Index = index;
        Generation = generation;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Runner is not null && Runner.IsAlive(Index, Generation);

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            ref var s = ref Slot(out bool alive);
            return alive && (s.Flags & SlotFlags.Paused) == 0;
        }
    }

    /// <summary>The latest value of a float tween (before it starts: the start of a value-only tween, else 0); 0 for other kinds or a finished tween.</summary>
    public float Value
    {
        get
        {
            ref var s = ref Slot(out bool alive);
            if (!alive || s.Kind != TweenKind.Float)
            {
                return 0f;
            }

            if (s.Lane > 0)
            {
                return Runner!.LaneValue(s.Lane, s.LanePos);
            }

            return (s.Flags & SlotFlags.Started) != 0 ? s.From.Z : Runner!.Cold(Index).Change.Y;
        }
    }

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops
    {
        get
        {
            ref var s = ref Slot(out bool alive);
            if (alive && s.Lane > 0)
            {
                return Runner!.LaneLoopIndex(s.Lane, s.LanePos);
            }

            return alive ? s.LoopIndex : 0;
        }
    }

    /// <summary>Length of one loop in seconds (a sequence: of all its parts).</summary>
    public float Duration
    {
        get
        {
            ref var s = ref Slot(out bool alive);
            return alive ? s.Duration : 0f;
        }
    }

    public Tween SetEase(Ease ease)
    {
        ref var s = ref Slot(out _);
        if (s.Lane != 0)
        {
            Runner!.Settle(Index);
        }

        s.Ease = ease;
        return this;
    }

    /// <summary>An easing with its overshoot (Back easings; 1.70158 is the usual amount).</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        ref var s = ref Slot(out _);
        if (s.Lane != 0)
        {
            Runner!.Settle(Index);
        }

        s.Ease = ease;
        s.Overshoot = overshoot;
        return this;
    }

    /// <summary>Eases by a designer curve, read across its key range.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ref var s = ref Slot(out bool alive);
        if (alive)
        {
            Runner!.Settle(Index);
            s.Ease = Ease.Curve;
            Runner.ExtraOf(Index).Curve = curve;
        }

        return this;
    }

    /// <summary>Seconds to wait before the first loop (once, not between loops).</summary>
    public Tween SetDelay(float seconds)
    {
        ref var s = ref Slot(out bool alive);
        if (alive && (s.Flags & SlotFlags.Started) == 0)
        {
            float delay = seconds > 0f ? seconds : 0f;
            Runner!.Cold(Index).Delay = delay;
            s.LoopTime = -delay;
        }

        return this;
    }

    /// <summary>Number of loops (-1 for endless) and how they repeat.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        ref var s = ref Slot(out bool alive);
        if (alive)
        {
            if (s.Lane != 0)
            {
                Runner!.Settle(Index);
            }

            s.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            s.LoopType = type;
        }

        return this;
    }

    /// <summary>A group key (any object; compared with Equals) for <see cref="Tweens.Kill"/> and the other group calls.</summary>
    public Tween SetId(object? id)
    {
        Runner?.SetIdAndTarget(Index, Generation, id, true, null, false);
        return this;
    }

    /// <summary>The object the tween animates; an engine object also ends the tween silently when destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        Runner?.SetIdAndTarget(Index, Generation, null, false, target, true);
        return this;
    }

    /// <summary>True to run on real time, ignoring the time scale (keeps running while it is 0).</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        ref var s = ref Slot(out _);
        Runner?.SetUpdate(Index, Generation, s.Update, ignoreTimeScale);
        return this;
    }

    public Tween SetUpdate(UpdateType type, bool ignoreTimeScale = false)
    {
        Runner?.SetUpdate(Index, Generation, type, ignoreTimeScale);
        return this;
    }

    /// <summary>Reads the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        ref var s = ref Slot(out _);
        s.Flags = relative ? s.Flags | SlotFlags.Relative : s.Flags & ~SlotFlags.Relative;
        return this;
    }

    /// <summary>Rounds written values to whole numbers.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        ref var s = ref Slot(out _);
        if (s.Lane != 0 && snapping)
        {
            Runner!.Settle(Index);
        }

        s.Flags = snapping ? s.Flags | SlotFlags.Snapping : s.Flags & ~SlotFlags.Snapping;
        return this;
    }

    /// <summary>When the tween first plays, after its delay.</summary>
    public Tween OnStart(Action? action) => SetCallback(0, action);

    /// <summary>After every update that moved the tween.</summary>
    public Tween OnUpdate(Action? action) => SetCallback(1, action);

    /// <summary>At the end of every loop (also the last).</summary>
    public Tween OnStepComplete(Action? action) => SetCallback(2, action);

    /// <summary>When the last loop ends or the tween is completed.</summary>
    public Tween OnComplete(Action? action) => SetCallback(3, action);

    /// <summary>When the tween goes away: after completing, or when killed. Not when its target was destroyed.</summary>
    public Tween OnKill(Action? action) => SetCallback(4, action);

    /// <summary>Stops the tween where it stands, or first sends it to its end when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false) => Runner?.Kill(Index, Generation, complete);

    /// <summary>Sends the tween to its end and completes it (endless tweens are left alone).</summary>
    public void Complete() => Runner?.Complete(Index, Generation);

    public void Pause() => Runner?.SetPaused(Index, Generation, true);

    public void Play() => Runner?.SetPaused(Index, Generation, false);

    public bool Equals(Tween other) => ReferenceEquals(Runner, other.Runner) && Index == other.Index && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(Index, Generation);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    private Tween SetCallback(int which, Action? action)
    {
        ref var s = ref Slot(out bool alive);
        if (!alive)
        {
            return this;
        }

        var x = Runner!.ExtraOf(Index);
        switch (which)
        {
            case 0:
                x.OnStart = action;
                break;
            case 1:
                if (action is not null)
                {
                    Runner.Settle(Index);
                }

                x.OnUpdate = action;
                s.Flags = action is null ? s.Flags & ~SlotFlags.HasUpdateCallback : s.Flags | SlotFlags.HasUpdateCallback;
                break;
            case 2:
                Runner.Settle(Index);
                x.OnStepComplete = action;
                break;
            case 3:
                x.OnComplete = action;
                break;
            default:
                x.OnKill = action;
                break;
        }

        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref TweenSlot Slot(out bool alive)
    {
        if (Runner is null)
        {
            alive = false;
            return ref TweenRunner.Dummy;
        }

        return ref Runner.Get(Index, Generation, out alive);
    }
}
