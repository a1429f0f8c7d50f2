using System.Collections;

namespace Engine.Routines;

/// <summary>Runs an action after a delay, as a timed routine.</summary>
public static class TimedCall
{
    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> of game time (or real time when
    /// <paramref name="realTime"/> is set). With an owner, the call is dropped if the owner's object is
    /// deactivated or destroyed first; without one it belongs to the world.
    /// </summary>
    public static RoutineHandle After(float seconds, Action action, Behaviour? owner = null, bool realTime = false)
        => World.Current.Routines.Start(Run(seconds, action, realTime), owner);

    private static IEnumerator Run(float seconds, Action action, bool realTime)
    {
        yield return realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        action();
    }

    /// <summary>Starts a routine that belongs to the world rather than to a component.</summary>
    public static RoutineHandle Start(IEnumerator routine) => World.Current.Routines.Start(routine, null);
}
