using System.Text;

namespace Sandbox.Analytics;

/// <summary>
/// Follows the timeline of a data folder's analytics while the game writes it: <see cref="Start"/>
/// gives the last run so far, each <see cref="Poll"/> the events written since, in sequence order.
/// A newer run that appears takes over. Files are read on from where the last poll stopped; a file
/// that got shorter (rotated) is read again from its start, and events already given are skipped.
/// </summary>
public sealed class TimelineFollower
{
    // The back ends are written one after another, so a poll may see event n+1 before event n; an
    // event after a gap waits this many polls for the gap to fill (a failed write never fills it).
    private const int GapPolls = 2;

    private readonly string _folder;
    private readonly Dictionary<string, long> _offsets = new(StringComparer.Ordinal);
    private readonly HashSet<(long Sequence, int Sub)> _given = new();
    private readonly List<(TimelineEvent Event, int Age)> _waiting = new();
    private long _nextExpected = 1;

    public TimelineFollower(string folder) => _folder = folder;

    /// <summary>The run being followed (null until one has been seen).</summary>
    public string? Run { get; private set; }

    /// <summary>Lines seen so far that were not events.</summary>
    public int SkippedLines { get; private set; }

    /// <summary>The last run's events written so far, in order.</summary>
    public List<TimelineEvent> Start()
    {
        var fresh = ReadNew();
        var events = EventTimeline.LastRun(fresh, out string? run);
        Run = run;
        foreach (var e in events)
        {
            Given(e);
        }

        return events;
    }

    /// <summary>Events written since the last call; <paramref name="newRun"/> tells that a newer run began.</summary>
    public List<TimelineEvent> Poll(out bool newRun)
    {
        newRun = false;
        var fresh = ReadNew();
        foreach (var e in fresh)
        {
            if (Run is null || string.CompareOrdinal(e.Run, Run) > 0)
            {
                Run = e.Run;
                newRun = true;
            }
        }

        if (newRun)
        {
            _given.Clear();
            _waiting.Clear();
            _nextExpected = 1;
        }

        foreach (var e in fresh)
        {
            if (e.Run == Run && !_given.Contains((e.Sequence, e.Sub)) && !_waiting.Exists(w => w.Event.Sequence == e.Sequence && w.Event.Sub == e.Sub))
            {
                _waiting.Add((e, 0));
            }
        }

        _waiting.Sort(static (a, b) => EventTimeline.Compare(a.Event, b.Event));
        var ready = new List<TimelineEvent>();
        int i = 0;
        for (; i < _waiting.Count; i++)
        {
            var (e, age) = _waiting[i];
            // A line recorded aside after event n waits for event n itself.
            long needs = e.Sub > 0 ? e.Sequence + 1 : e.Sequence;
            if (needs > _nextExpected && age < GapPolls)
            {
                break;
            }

            ready.Add(e);
            Given(e);
        }

        _waiting.RemoveRange(0, i);
        for (int j = 0; j < _waiting.Count; j++)
        {
            _waiting[j] = (_waiting[j].Event, _waiting[j].Age + 1);
        }

        return ready;
    }

    private void Given(TimelineEvent e)
    {
        _given.Add((e.Sequence, e.Sub));
        if (e.Sub == 0)
        {
            _nextExpected = Math.Max(_nextExpected, e.Sequence + 1);
        }
    }

    private List<TimelineEvent> ReadNew()
    {
        var events = new List<TimelineEvent>();
        foreach (var file in EventTimeline.Files(_folder))
        {
            string backend = EventLog.BackendOf(Path.GetFileName(file));
            foreach (var line in ReadCompleteLines(file))
            {
                if (EventTimeline.TryParse(line, backend, out var e))
                {
                    events.Add(e);
                }
                else if (!string.IsNullOrWhiteSpace(line))
                {
                    SkippedLines++;
                }
            }
        }

        return events;
    }

    // Only whole lines: the writer may be half way through the last one.
    private List<string> ReadCompleteLines(string path)
    {
        var lines = new List<string>();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long offset = _offsets.GetValueOrDefault(path);
            if (stream.Length < offset)
            {
                offset = 0;
            }

            stream.Position = offset;
            var buffer = new byte[stream.Length - offset];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            int end = read > 0 ? Array.LastIndexOf(buffer, (byte)'\n', read - 1) : -1;
            if (end < 0)
            {
                _offsets[path] = offset;
                return lines;
            }

            foreach (var line in Encoding.UTF8.GetString(buffer, 0, end + 1).Split('\n'))
            {
                if (line.Length > 0)
                {
                    lines.Add(line.TrimEnd('\r'));
                }
            }

            _offsets[path] = offset + end + 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file being rotated away is read again at the next poll.
        }

        return lines;
    }
}
