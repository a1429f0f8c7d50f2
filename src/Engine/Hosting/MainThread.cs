using System.Collections.Concurrent;

namespace Engine.Hosting;

/// <summary>
/// Work handed to the main thread (web request completions, SDK stand-ins). The game loop runs
/// everything queued once per frame, before Start and Update: first what the game itself queued,
/// then what arrived from outside (answers from other threads), so an answer's place in the frame
/// does not depend on the moment its thread finished, and a replay can give it the same place.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static readonly ConcurrentQueue<Action> Outside = new();

    /// <summary>Queues an action to run on the main thread at the start of the next frame.</summary>
    public static void Post(Action action) => Queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>
    /// Queues an answer that arrived from outside the game (another thread, or a replay standing in
    /// for it); it runs at the start of the next frame, after the game's own queued work.
    /// </summary>
    public static void PostFromOutside(Action action) => Outside.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Number of queued actions.</summary>
    public static int Pending => Queue.Count + Outside.Count;

    /// <summary>Runs the actions queued so far (ones queued while draining wait for the next frame).</summary>
    public static void Drain()
    {
        // Both counts are taken first: an answer arriving during the drain waits for the next frame.
        int n = Queue.Count;
        int outside = Outside.Count;
        Run(Queue, n);
        Run(Outside, outside);
    }

    private static void Run(ConcurrentQueue<Action> queue, int n)
    {
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Drops everything queued (tests).</summary>
    public static void Clear()
    {
        while (Queue.TryDequeue(out _))
        {
        }

        while (Outside.TryDequeue(out _))
        {
        }

        Web.WebRequestOperation.DropHeldAnswers();
    }
}
