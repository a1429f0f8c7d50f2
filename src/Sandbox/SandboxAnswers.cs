using Engine.Hosting;
using Engine.Routines;

namespace Sandbox;

/// <summary>
/// When a sandbox's answers arrive: on the main thread after real seconds (the next frame for 0),
/// so they come while the game's time scale is 0 too. A reset starts a new epoch, and answers
/// queued before it are dropped, as a fresh process would never get them.
/// </summary>
internal sealed class SandboxAnswers
{
    /// <summary>Counts the resets; an answer runs only in the epoch that queued it.</summary>
    public int Epoch { get; private set; }

    public void Reset() => Epoch++;

    public void After(double seconds, Action action)
    {
        int epoch = Epoch;
        void Run()
        {
            if (epoch == Epoch)
            {
                action();
            }
        }

        if (seconds <= 0)
        {
            MainThread.Post(Run);
        }
        else
        {
            TimedCall.After((float)seconds, Run, null, realTime: true);
        }
    }
}
