using System.Collections;

namespace Engine.Routines;

/// <summary>Runs an action after a delay, as a timed routine.</summary>
public static class TimedCall
{
    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> of game time (or real time when
    /// <paramref name="realTime"/> is set). With an owner, the call is dropped if the owner's object is
    /// deactivated or destroyed first; without one it belongs to the world. The call itself allocates
    /// nothing once warm: pass a delegate made once, not a new closure, where that matters.
    /// </summary>
    public static RoutineHandle After(float seconds, Action action, Behaviour? owner = null, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = Call.Take(seconds, action, realTime);
        var handle = World.Current.Routines.Start(call, owner);
        if (!handle.IsValid)
        {
            call.Release();
        }

        return handle;
    }

    /// <summary>Starts a routine that belongs to the world rather than to a component.</summary>
    public static RoutineHandle Start(IEnumerator routine) => World.Current.Routines.Start(routine, null);

    /// <summary>
    /// The routine of one timed call: yields its wait once, then runs the action. Reused: it goes
    /// back to a free list once the action has run (a call stopped before that is simply dropped).
    /// </summary>
    private sealed class Call : IEnumerator
    {
        private static readonly Stack<Call> Free = new();
        private static bool _batchMade;

        private readonly WaitForSeconds _gameWait = new(0f);
        private readonly WaitForSecondsRealtime _realWait = new(0f);
        private Action? _action;
        private bool _realTime;
        private bool _waited;

        public object? Current => _realTime ? _realWait : _gameWait;

        // Made in a batch at the first call: the calls in flight at once in play (sounds going back
        // to their pool, thrown rings) are fewer, so play takes them from here.
        private const int FirstBatch = 32;

        public static Call Take(float seconds, Action action, bool realTime)
        {
            if (Free.Count == 0 && !_batchMade)
            {
                _batchMade = true;
                for (int i = 0; i < FirstBatch; i++)
                {
                    Free.Push(new Call());
                }
            }

            var call = Free.Count > 0 ? Free.Pop() : new Call();
            call._action = action;
            call._realTime = realTime;
            call._waited = false;
            call._gameWait.Seconds = seconds;
            call._realWait.Seconds = seconds;
            return call;
        }

        public void Release()
        {
            _action = null;
            Free.Push(this);
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                return true;
            }

            var action = _action;
            if (action is null)
            {
                return false;
            }

            try
            {
                action();
            }
            finally
            {
                Release();
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
