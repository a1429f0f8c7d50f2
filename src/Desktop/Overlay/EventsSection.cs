using System.Globalization;
using System.Text;
using Sandbox.Analytics;

namespace Desktop.Overlay;

/// <summary>
/// The last events, newest first: every analytics back end's recent events (kept by the back ends
/// themselves) and the lifecycle events, merged in the order they happened, with their parameters.
/// </summary>
public sealed class EventsSection : IOverlaySection
{
    public const int Shown = 8;

    private static readonly EventLog[] Logs = [SocialAppEvents.Log, CloudAnalytics.Log, Attribution.Log, GameAnalytics.Log];
    private readonly LifecycleFeed _lifecycle;
    private readonly List<(long Key, string Line, OverlayTone Tone)> _merged = new();
    private readonly StringBuilder _b = new();

    public EventsSection(LifecycleFeed lifecycle) => _lifecycle = lifecycle;

    public string Title => "Last events";

    public void Write(OverlayText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _merged.Clear();
        foreach (var log in Logs)
        {
            var recent = log.Recent;
            for (int i = Math.Max(0, recent.Count - Shown); i < recent.Count; i++)
            {
                var e = recent[i];
                _merged.Add((e.Sequence * 2, Format(e), OverlayTone.Normal));
            }
        }

        // A lifecycle event sorts just after the analytics event before it.
        for (int i = Math.Max(0, _lifecycle.Count - Shown); i < _lifecycle.Count; i++)
        {
            var e = _lifecycle[i];
            _merged.Add(((e.After * 2) + 1, string.Create(CultureInfo.InvariantCulture, $"game\t{e.Name}  level={e.Level}"), OverlayTone.Title));
        }

        if (_merged.Count == 0)
        {
            text.Line("none yet", OverlayTone.Dim);
            return;
        }

        // Stable: lifecycle events that share a moment keep the order they came in.
        var newestFirst = _merged.Select((m, i) => (m, i)).OrderByDescending(x => x.m.Key).ThenByDescending(x => x.i).Take(Shown);
        foreach (var (m, _) in newestFirst)
        {
            text.Line(m.Line, m.Tone);
        }
    }

    private string Format(RecordedEvent e)
    {
        _b.Clear();
        _b.Append(CultureInfo.InvariantCulture, $"{e.Sequence} {e.Backend}\t{e.Name}");
        foreach (var (key, value) in e.Parameters)
        {
            _b.Append("  ").Append(key).Append('=').Append(value switch
            {
                null => "null",
                string { Length: 0 } => "\"\"",
                _ => Convert.ToString(value, CultureInfo.InvariantCulture),
            });
        }

        return _b.ToString();
    }
}
