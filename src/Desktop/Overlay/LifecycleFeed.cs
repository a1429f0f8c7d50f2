using Sandbox.Analytics;

namespace Desktop.Overlay;

/// <summary>
/// The game's lifecycle events as they happen, for the overlay's event list: each scene's
/// <see cref="GameManager"/> is subscribed to once, before its first frame runs. Every entry
/// remembers the analytics sequence number at its moment, so it sorts among the analytics events.
/// A fixed ring: the oldest entries drop out.
/// </summary>
public sealed class LifecycleFeed
{
    public const int Capacity = 32;

    private readonly Entry[] _ring = new Entry[Capacity];
    private int _next;
    private GameManager? _watched;

    /// <summary>One lifecycle event: its name, the stored level then, and the last analytics sequence before it.</summary>
    public readonly record struct Entry(string Name, int Level, long After);

    public int Count { get; private set; }

    /// <summary>The i-th entry, oldest first.</summary>
    public Entry this[int i] => _ring[(_next - Count + i + Capacity) % Capacity];

    /// <summary>Subscribes to a new scene's lifecycle object (call before each frame).</summary>
    public void Watch()
    {
        var gm = GameManager.Current;
        if (gm is null || ReferenceEquals(gm, _watched))
        {
            return;
        }

        // Put first in each event's list, so the entry comes before what its other listeners send.
        _watched = gm;
        gm.GameInit = Recorder(nameof(GameManager.GameInit)) + gm.GameInit;
        gm.GameStart = Recorder(nameof(GameManager.GameStart)) + gm.GameStart;
        gm.FinishEnter = Recorder(nameof(GameManager.FinishEnter)) + gm.FinishEnter;
        gm.GameWin = Recorder(nameof(GameManager.GameWin)) + gm.GameWin;
        gm.GameFail = Recorder(nameof(GameManager.GameFail)) + gm.GameFail;
        gm.GameRestart = Recorder(nameof(GameManager.GameRestart)) + gm.GameRestart;
    }

    private Action Recorder(string name) => () => Add(name);

    public void Add(string name)
    {
        _ring[_next] = new Entry(name, PrefManager.GetLevel, EventLog.LastSequence);
        _next = (_next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }
}
