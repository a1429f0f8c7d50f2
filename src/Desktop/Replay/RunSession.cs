using Desktop.CommandLine;
using Desktop.Window;
using Engine.Hosting;

namespace Desktop.Replay;

/// <summary>What records or replays a run, at the points where the executable calls it.</summary>
internal abstract class RunSession : IDisposable
{
    /// <summary>
    /// Once the data folder is locked and cleared of interrupted saves, before anything reads it:
    /// the process state starts afresh and the stored files are kept (recording) or put in place
    /// (replay). Null, or the line saying why the run cannot go on (exit code 2).
    /// </summary>
    public abstract string? Prepare(DesktopOptions options);

    /// <summary>Once the first scene is loaded, before the first frame.</summary>
    public abstract void Begin(GameLoop loop, DesktopOptions options, (int Width, int Height)? window);

    /// <summary>What reports the session's attempts once it has begun (the built-in player reports through it too, so what is printed is what is recorded).</summary>
    public virtual AttemptWatch? Watch => null;

    /// <summary>False once there is nothing more to play (a replay at its end or stopped at a difference).</summary>
    public virtual bool WantsFrame => true;

    /// <summary>The window is open, before its first frame.</summary>
    public virtual void Opened(GameWindow window)
    {
    }

    /// <summary>After each frame in the window (where F9 is read).</summary>
    public virtual void AfterWindowFrame(GameWindow window)
    {
    }

    /// <summary>After the last frame, before the quit event: writes or compares the end; returns the run's exit code.</summary>
    public abstract int End(int code);

    public abstract void Dispose();
}
