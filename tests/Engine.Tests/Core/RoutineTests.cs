/*
 * Checks how routines start, wait, stop and fail. Most tests pass the Record iterator a different
 * wait object and then advance the host, so an "end" entry in the log shows that the wait is over.
 * Routines belong to an Owner behaviour, and stopping them or deactivating its object keeps the
 * "end" entry from appearing. Waits are chosen well clear of the time run, so frame rounding can't
 * change a result.
 */
using System.Collections;
using Engine.Routines;

namespace Engine.Tests.Core;

public sealed class RoutineTests : EngineFixture
{
    private sealed class Owner : Behaviour
    {
    }

    private static Owner NewOwner() => new SceneObject("owner").AddComponent<Owner>();

    /// <summary>
    /// Yields once, so "start" is logged when the routine is started and "end" only when the wait
    /// has finished. The wait may be null, a wait object or the handle of another routine.
    /// </summary>
    private static IEnumerator Record(List<string> log, object wait, string name)
    {
        log.Add(name + ".start");
        yield return wait;
        log.Add(name + ".end");
    }

    [Fact]
    public void RunsAtOnceUpToItsFirstYield()
    {
        var log = new List<string>();
        // StartRoutine runs the body up to its first yield before it returns. A null wait then
        // resumes in the next frame.
        NewOwner().StartRoutine(Record(log, null!, "a"));
        Assert.Equal(new[] { "a.start" }, log);
        Host.Step();
        Assert.Equal(new[] { "a.start", "a.end" }, log);
    }

    [Fact]
    public void GameTimeWaitsStandStillAtTimeScaleZeroAndRealTimeWaitsDoNot()
    {
        var log = new List<string>();
        var owner = NewOwner();
        owner.StartRoutine(Record(log, new WaitForSeconds(0.5f), "game"));
        owner.StartRoutine(Record(log, new WaitForSecondsRealtime(0.5f), "real"));
        Time.TimeScale = 0f;
        // A full second passes here, twice the wait, but none of it counts as game time.
        // Afterwards 0.4 s is still short of 0.5 s, and 0.2 s more passes it.
        Host.RunSeconds(1f);
        Assert.Contains("real.end", log);
        Assert.DoesNotContain("game.end", log);
        Time.TimeScale = 1f;
        Host.RunSeconds(0.4f);
        Assert.DoesNotContain("game.end", log);
        Host.RunSeconds(0.2f);
        Assert.Contains("game.end", log);
    }

    [Fact]
    public void ConditionsNestedRoutinesAndEndOfFrame()
    {
        var log = new List<string>();
        bool open = false;
        var owner = NewOwner();
        owner.StartRoutine(Record(log, new WaitUntil(() => open), "until"));
        owner.StartRoutine(Outer(log));
        owner.StartRoutine(Record(log, WaitForEndOfFrame.Instance, "eof"));
        Host.Step();
        // The end-of-frame wait finishes within the same step, while the condition is tested again
        // in later frames until it turns true.
        Assert.Contains("eof.end", log);
        Assert.DoesNotContain("until.end", log);
        open = true;
        Host.Step();
        Assert.Contains("until.end", log);
        Host.RunSeconds(0.3f);
        Assert.Equal(new[] { "inner.start", "inner.end", "outer.end" }, log.Where(l => l.StartsWith("inner", StringComparison.Ordinal) || l == "outer.end"));

        static IEnumerator Outer(List<string> log)
        {
            // Yielding an iterator runs it to its end before this routine goes on, so "outer.end"
            // comes after "inner.end".
            yield return Record(log, new WaitForSeconds(0.1f), "inner");
            log.Add("outer.end");
        }
    }

    [Fact]
    public void StopByHandleStopAllAndStopWithTheOwner()
    {
        var log = new List<string>();
        var a = NewOwner();
        var h = a.StartRoutine(Record(log, new WaitForSeconds(0.1f), "one"));
        a.StartRoutine(Record(log, new WaitForSeconds(0.1f), "two"));
        var b = NewOwner();
        b.StartRoutine(Record(log, new WaitForSeconds(0.1f), "three"));
        var c = NewOwner();
        c.StartRoutine(Record(log, new WaitForSeconds(0.1f), "four"));
        // Stopping by handle ends "one" and leaves "two" of the same owner running. "three" ends
        // with StopAllRoutines and "four" with the deactivation of its object, so only "two"
        // reaches its end.
        a.StopRoutine(h);
        Assert.False(h.IsRunning);
        b.StopAllRoutines();
        c.SceneObject.SetActive(false);
        Host.RunSeconds(0.3f);
        Assert.Equal(new[] { "two.end" }, log.Where(l => l.EndsWith(".end", StringComparison.Ordinal)));
    }

    [Fact]
    public void RoutinesCanWaitForEachOther()
    {
        var log = new List<string>();
        var owner = NewOwner();
        var first = owner.StartRoutine(Record(log, new WaitForSeconds(0.2f), "first"));
        // Yielding the handle of a running routine waits for that routine. After 0.1 s the first
        // still has 0.1 s to go, so the second can't have ended either.
        owner.StartRoutine(Record(log, first, "second"));
        Host.RunSeconds(0.1f);
        Assert.DoesNotContain("second.end", log);
        Host.RunSeconds(0.2f);
        Assert.Equal(new[] { "first.end", "second.end" }, log.Where(l => l.EndsWith(".end", StringComparison.Ordinal)));
    }

    [Fact]
    public void TimedCallRunsOnGameTimeAndStartingOnAnInactiveObjectIsRefused()
    {
        int calls = 0;
        TimedCall.After(0.1f, () => calls++);
        // The call is due at 0.1 s: 0.05 s is too early, and 0.15 s in all is enough for exactly
        // one call.
        Host.RunSeconds(0.05f);
        Assert.Equal(0, calls);
        Host.RunSeconds(0.1f);
        Assert.Equal(1, calls);

        var owner = NewOwner();
        owner.SceneObject.SetActive(false);
        // Starting on an inactive object gives an invalid handle and a logged message in place of
        // an exception.
        Assert.False(owner.StartRoutine(Record(new List<string>(), null!, "x")).IsValid);
        Assert.True(Debug.RecentContains("inactive"));
    }

    [Fact]
    public void AnExceptionEndsOnlyItsRoutine()
    {
        var log = new List<string>();
        var owner = NewOwner();
        owner.StartRoutine(Throws());
        owner.StartRoutine(Record(log, null!, "ok"));
        Host.Step();
        Assert.Contains("ok.end", log);
        Assert.Contains(Debug.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));

        static IEnumerator Throws()
        {
            // The yield moves the exception out of StartRoutine and into the host's step, where it
            // must be logged as an error without stopping the "ok" routine.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
