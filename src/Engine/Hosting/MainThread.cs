using System.Collections.Concurrent;

namespace Engine.Hosting;

/// <summary>
/// Work handed to the main thread from other threads (web request completions, SDK stand-ins).
/// The game loop runs everything queued once per frame, before Start and Update.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    /// <summary>Queues an action to run on the main thread at the start of the next frame.</summary>
    public static void Post(Action action) => Queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Number of queued actions.</summary>
    public static int Pending => Queue.Count;

    /// <summary>Runs the actions queued so far (ones queued while draining wait for the next frame).</summary>
    public static void Drain()
    {
        int n = Queue.Count;
        for (int i = 0; i < n && Queue.TryDequeue(out var a); i++)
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
    }
}
