using System.Globalization;
using Sandbox.Analytics;

namespace Desktop.Replay;

/// <summary>
/// A running count and hash of the analytics events every back end receives: back end, sequence,
/// name and parameters (the wall-clock stamps the files carry are no part of an event here).
/// </summary>
internal sealed class AnalyticsDigest : IDisposable
{
    private static readonly EventLog[] Logs = [CloudAnalytics.Log, Attribution.Log, GameAnalytics.Log, SocialAppEvents.Log];
    private readonly Action<RecordedEvent> _received;

    public AnalyticsDigest()
    {
        _received = Add;
        foreach (var log in Logs)
        {
            log.Received += _received;
        }
    }

    public long Count { get; private set; }

    public ulong Hash { get; private set; } = 14695981039346656037UL;

    private void Add(RecordedEvent e)
    {
        Count++;
        Mix(e.Backend);
        Mix(e.Sequence.ToString(CultureInfo.InvariantCulture));
        Mix(e.Name);
        foreach (var (key, value) in e.Parameters)
        {
            Mix(key);
            Mix(value switch
            {
                null => "null",
                IFormattable f => f.GetType().Name + ":" + f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? string.Empty,
            });
        }
    }

    private void Mix(string text)
    {
        ulong h = Hash;
        foreach (char ch in text)
        {
            h = (h ^ ch) * 1099511628211UL;
        }

        Hash = (h ^ 0xFF) * 1099511628211UL;
    }

    public void Dispose()
    {
        foreach (var log in Logs)
        {
            log.Received -= _received;
        }
    }
}
