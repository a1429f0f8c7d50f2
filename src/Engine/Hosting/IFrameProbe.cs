namespace Engine.Hosting;

/// <summary>The stretches of a frame a probe is told about, in the loop's order.</summary>
public enum FrameStage
{
    /// <summary>The whole frame, from before its input is read to after its scene load.</summary>
    Frame,

    /// <summary>Input, main-thread callbacks, the clock and the first Starts.</summary>
    Input,

    /// <summary>One fixed step (there may be none, or several, in a frame).</summary>
    FixedStep,

    /// <summary>Update, timed routines, the after-update systems and LateUpdate.</summary>
    Update,

    /// <summary>The systems before drawing, then the renderer.</summary>
    Render,

    /// <summary>End-of-frame routines and systems, deferred destroys.</summary>
    EndOfFrame,

    /// <summary>A pending scene load (only in a frame that has one).</summary>
    SceneLoad,
}

/// <summary>
/// Told when each stretch of a frame begins and ends (a trace of the run listens here). Calls come
/// on the main thread, properly nested inside <see cref="FrameStage.Frame"/>.
/// </summary>
public interface IFrameProbe
{
    void Begin(FrameStage stage);

    void End(FrameStage stage);
}
