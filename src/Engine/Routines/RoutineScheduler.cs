/*
 * Runs iterator methods cooperatively, resuming each one when the wait it last yielded is over.
 * Start registers a routine and calls Advance, which steps the iterator until SetWait records a
 * wait; the three Run methods then use Walk to find routines whose wait is met and Advance them
 * again. Ending has two stages: Finish flags the routine and drops its id at once, while its list
 * entry stays until Compact removes it and pools the object. This keeps list positions stable
 * while a walk is in progress.
 */
using System.Collections;

namespace Engine.Routines;

/// <summary>
/// Runs timed routines (iterator methods). A routine runs at once up to its first yield; then it
/// resumes: after <c>null</c> on the next frame, after a <see cref="WaitForSeconds"/> on game time,
/// after a <see cref="WaitForSecondsRealtime"/> on real time, at the end of the frame, after a fixed
/// step, when a condition holds, when another routine ends, or after a nested iterator finishes.
/// </summary>
public sealed class RoutineScheduler
{
    private enum WaitKind
    {
        None,
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        FixedUpdate,
        Until,
        While,
        Routine,
    }

    private sealed class Routine
    {
        public int Id;
        public Behaviour? Owner;
        /// <summary>
        /// Nested iterators, innermost on top; only the top one is stepped, and the routine ends
        /// when the stack is empty.
        /// </summary>
        public readonly Stack<IEnumerator> Stack = new();
        public WaitKind Wait;
        public double ResumeAt;
        public Func<bool>? Condition;
        public int WaitFor;
        /// <summary>
        /// Frame of the last Advance, compared in IsFrameReady so that a frame-based wait cannot
        /// end in the frame it began.
        /// </summary>
        public int ResumedFrame;
        public bool Done;
    }

    private readonly World _world;
    /// <summary>
    /// Holds finished routines too until Compact runs, whereas _byId holds only those that have not
    /// ended.
    /// </summary>
    private readonly List<Routine> _routines = new();
    private readonly Dictionary<int, Routine> _byId = new();
    private readonly Stack<Routine> _pool = new();
    private int _nextId;
    /// <summary>
    /// Above zero while a Walk is on the call stack; Compact must not run then, because the walk
    /// addresses the list by index.
    /// </summary>
    private int _walkDepth;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Number of routines that have not ended.</summary>
    public int Count => _byId.Count;

    public RoutineHandle Start(IEnumerator routine, Behaviour? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner is not null && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            Debug.LogWarning($"Routine couldn't be started because the object '{owner.Name}' is inactive or destroyed.");
            return default;
        }

        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Id = ++_nextId;
        r.Owner = owner;
        r.Done = false;
        r.Wait = WaitKind.None;
        r.Condition = null;
        r.Stack.Clear();
        r.Stack.Push(routine);
        r.ResumedFrame = _world.Clock.FrameCount;
        // Registered before Advance because the routine may end during its first step, and Finish
        // must find the id and owner count already in place.
        _byId[r.Id] = r;
        _routines.Add(r);
        if (owner is not null)
        {
            owner.RoutineCount++;
        }

        Advance(r);
        return new RoutineHandle(r.Id);
    }

    public bool IsRunning(RoutineHandle h) => _byId.TryGetValue(h.Id, out var r) && !r.Done;

    public void Stop(RoutineHandle h)
    {
        if (_byId.TryGetValue(h.Id, out var r))
        {
            Finish(r);
        }
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        // Finish only sets flags and leaves the list alone, so calling it inside this enumeration
        // is valid.
        foreach (var r in _routines)
        {
            if (!r.Done && ReferenceEquals(r.Owner, owner))
            {
                Finish(r);
            }
        }
    }

    /// <summary>Stops every routine of the world.</summary>
    public void StopEverything()
    {
        foreach (var r in _routines)
        {
            Finish(r);
        }
    }

    internal void RunFrameWaits() => Walk(static (s, r) => s.IsFrameReady(r));

    internal void RunEndOfFrame() => Walk(static (_, r) => r.Wait == WaitKind.EndOfFrame);

    internal void RunFixedUpdateWaits() => Walk(static (_, r) => r.Wait == WaitKind.FixedUpdate);

    private bool IsFrameReady(Routine r)
    {
        int frame = _world.Clock.FrameCount;
        switch (r.Wait)
        {
            case WaitKind.NextFrame:
                return r.ResumedFrame != frame;
            case WaitKind.GameTime:
                // Time waits have no frame check, so a wait of zero seconds yielded earlier in a
                // frame is ready at that same frame's RunFrameWaits.
                return _world.Clock.FrameGameTime >= r.ResumeAt;
            case WaitKind.RealTime:
                return _world.Clock.RealTime >= r.ResumeAt;
            case WaitKind.Until:
                return r.ResumedFrame != frame && r.Condition!();
            case WaitKind.While:
                return r.ResumedFrame != frame && !r.Condition!();
            case WaitKind.Routine:
                // Finish removes the id, so the waiter goes on whether the other routine
                // completed, failed or was stopped. If that routine sits earlier in the list and
                // ends in this walk, the waiter resumes in the same walk; otherwise it resumes in
                // a later one.
                return !_byId.ContainsKey(r.WaitFor);
            default:
                return false;
        }
    }

    private void Walk(Func<RoutineScheduler, Routine, bool> ready)
    {
        _walkDepth++;
        try
        {
            // Routines started during this walk are appended and have already run to their first yield.
            int count = _routines.Count;
            for (int i = 0; i < count; i++)
            {
                var r = _routines[i];
                if (r.Done)
                {
                    continue;
                }

                bool go;
                try
                {
                    go = ready(this, r);
                }
                catch (Exception e)
                {
                    // A condition that throws ends its own routine only; the walk carries on with
                    // the rest.
                    Debug.LogException(e);
                    Finish(r);
                    continue;
                }

                if (go)
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            _walkDepth--;
            if (_walkDepth == 0)
            {
                Compact();
            }
        }
    }

    private void Compact()
    {
        // Goes backwards so that RemoveAt shifts only entries already checked. An object enters
        // the pool only after leaving the list, or a reused one would be listed twice.
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (r.Done)
            {
                _routines.RemoveAt(i);
                r.Stack.Clear();
                r.Owner = null;
                r.Condition = null;
                _pool.Push(r);
            }
        }
    }

    private void Advance(Routine r)
    {
        r.ResumedFrame = _world.Clock.FrameCount;
        while (!r.Done)
        {
            // An inactive owner ends the routine rather than pausing it. The check repeats before
            // each step, since the previous step may have deactivated the owner.
            if (r.Owner is not null && (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy))
            {
                Finish(r);
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                Finish(r);
                return;
            }

            // The step may have stopped its own routine; recording a new wait for it would then be
            // pointless.
            if (r.Done)
            {
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }

                // The parent iterator continues in the same frame its nested one finishes.
                continue;
            }

            if (SetWait(r, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Reads what the routine yielded; returns false when it should go on at once (a nested iterator).</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        var clock = _world.Clock;
        r.Condition = null;
        switch (yielded)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                r.Wait = WaitKind.GameTime;
                // Counted from the frame's time, not the previous deadline: 0.5 s yielded at 10.0
                // gives 10.5, and if the first frame past that is at 10.51, the next 0.5 s wait
                // ends at 11.01.
                r.ResumeAt = clock.FrameGameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                r.Wait = WaitKind.RealTime;
                r.ResumeAt = clock.RealTime + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Wait = WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                r.Wait = WaitKind.FixedUpdate;
                return true;
            case WaitUntil u:
                // A condition that is already met costs no frame: returning false makes Advance
                // step the same iterator again.
                if (u.Condition())
                {
                    return false;
                }

                r.Wait = WaitKind.Until;
                r.Condition = u.Condition;
                return true;
            case WaitWhile w:
                if (!w.Condition())
                {
                    return false;
                }

                r.Wait = WaitKind.While;
                r.Condition = w.Condition;
                return true;
            case RoutineHandle h:
                if (!_byId.ContainsKey(h.Id))
                {
                    return false;
                }

                r.Wait = WaitKind.Routine;
                r.WaitFor = h.Id;
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            default:
                // Any other yielded value, such as a number, waits one frame like null.
                r.Wait = WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(Routine r)
    {
        // Makes repeated calls harmless; without it the owner's RoutineCount would drop twice and
        // StopAll could return early with routines still running.
        if (r.Done)
        {
            return;
        }

        r.Done = true;
        _byId.Remove(r.Id);
        if (r.Owner is not null)
        {
            r.Owner.RoutineCount--;
        }

        // Inside a walk no request is needed, because the outermost Walk compacts when it ends;
        // otherwise the next Tidy does it.
        if (_walkDepth == 0 && !_compactScheduled)
        {
            _compactScheduled = true;
        }
    }

    private bool _compactScheduled;

    /// <summary>Drops finished routines from the internal list (called once per frame by the loop).</summary>
    internal void Tidy()
    {
        if (_compactScheduled && _walkDepth == 0)
        {
            _compactScheduled = false;
            Compact();
        }
    }
}
