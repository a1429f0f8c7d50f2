namespace Engine.Hosting;

/// <summary>What draws a frame; the window host supplies one, headless runs have none.</summary>
public interface IRenderer
{
    void Render();
}

/// <summary>
/// One game loop for every host. A frame, in this order:
///  1. read input from the host's source; run callbacks queued for the main thread (web requests);
///  2. Start for components that have not started;
///  3. fixed steps, as many as game time owes (0.02 s each, none while the time scale is 0):
///     FixedUpdate, then the fixed-step systems (fixed-update tweens, physics and its trigger and
///     collision callbacks), then routines waiting for the fixed step;
///  4. Update;
///  5. timed routines (next frame, game time, real time, conditions, other routines);
///  6. tweens on game time and real time (systems at <see cref="FramePhase.AfterUpdate"/>);
///  7. LateUpdate;
///  8. rendering (systems at <see cref="FramePhase.AfterLateUpdate"/>, then the renderer);
///  9. end-of-frame routines and systems;
/// 10. deferred destroys;
/// 11. a pending scene load.
/// </summary>
public sealed class GameLoop
{
    public IRenderer? Renderer { get; set; }

    /// <summary>
    /// The longest real time one frame counts (a machine that slept for an hour gives one frame of
    /// a minute): real-time waits and timers step through a frame's time, so a frame must end.
    /// </summary>
    public const float MaxFrameSeconds = 60f;

    /// <summary>What records or replays the frames (none by default).</summary>
    public IFrameTap? Tap { get; set; }

    /// <summary>What is told where the frame's time goes (a trace; none by default).</summary>
    public IFrameProbe? Probe { get; set; }

    private static float Bounded(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : MathF.Min(seconds, MaxFrameSeconds);

    /// <summary>Whether <paramref name="seconds"/> is a frame time a frame can take: a number from 0 to <see cref="MaxFrameSeconds"/>.</summary>
    public static bool IsFrameTime(float seconds) => seconds is >= 0f and <= MaxFrameSeconds;

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        var world = World.Current;
        var clock = world.Clock;
        var tap = Tap;
        var probe = Probe;
        probe?.Begin(FrameStage.Frame);
        probe?.Begin(FrameStage.Input);
        realDeltaSeconds = Bounded(realDeltaSeconds);
        if (tap is not null)
        {
            realDeltaSeconds = Bounded(tap.BeginFrame(realDeltaSeconds));
        }

        Input.BeginFrame();
        tap?.InputRead();
        Web.WebRequestOperation.DeliverHeldAnswers();
        MainThread.Drain();
        clock.BeginFrame(realDeltaSeconds);

        world.RunPendingStarts();
        probe?.End(FrameStage.Input);

        while (clock.TryBeginFixedStep())
        {
            probe?.Begin(FrameStage.FixedStep);
            clock.InFixedStep = true;
            try
            {
                world.RunPendingStarts();
                world.RunFixedUpdate();
                world.RunPhase(FramePhase.FixedStep);
                world.Routines.RunFixedUpdateWaits();
            }
            finally
            {
                clock.InFixedStep = false;
                probe?.End(FrameStage.FixedStep);
            }
        }

        probe?.Begin(FrameStage.Update);
        world.RunPendingStarts();
        world.RunUpdate();
        world.Routines.RunFrameWaits();
        world.RunPhase(FramePhase.AfterUpdate);
        world.RunPendingStarts();
        world.RunLateUpdate();
        probe?.End(FrameStage.Update);

        probe?.Begin(FrameStage.Render);
        world.RunPhase(FramePhase.AfterLateUpdate);
        Renderer?.Render();
        probe?.End(FrameStage.Render);

        probe?.Begin(FrameStage.EndOfFrame);
        world.Routines.RunEndOfFrame();
        world.RunPhase(FramePhase.EndOfFrame);
        world.FlushDestroys();
        world.Routines.Tidy();
        probe?.End(FrameStage.EndOfFrame);
        if (probe is not null && world.Scenes.LoadPending)
        {
            probe.Begin(FrameStage.SceneLoad);
            world.Scenes.ProcessPendingLoad();
            probe.End(FrameStage.SceneLoad);
        }
        else
        {
            world.Scenes.ProcessPendingLoad();
        }

        tap?.EndFrame();
        probe?.End(FrameStage.Frame);
    }
}

/// <summary>
/// Sees every frame of a loop from outside the game: a recording takes the frame time and the input
/// the game read, a replay gives the recorded ones. Calls come on the main thread, in this order.
/// </summary>
public interface IFrameTap
{
    /// <summary>Before the input is read; returns the real frame time the frame runs with.</summary>
    float BeginFrame(float realDeltaSeconds);

    /// <summary>The frame's input has been read (<see cref="Input.CopyState"/>); main-thread callbacks come next.</summary>
    void InputRead();

    /// <summary>The frame is over, a pending scene load included.</summary>
    void EndFrame();
}
