using System.Globalization;
using Sandbox.Analytics;

namespace Desktop.Trace;

/// <summary>
/// A past run's timeline (what --events prints) as a trace: each back end's events on its own track
/// and the ad network's lifecycle on the ads track, at the wall-clock times the lines carry, from
/// the run's first line. A line without a time, or one stamped before the line before it on its
/// track (the clock was set back), is placed at that line's time, so every track is in order.
/// </summary>
public static class TimelineTrace
{
    /// <summary>Writes the events (in the timeline's order) as a trace to the stream, which it closes.</summary>
    public static void Write(IReadOnlyList<TimelineEvent> events, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(events);
        using var writer = new TraceWriter(stream);
        var tracks = new Dictionary<string, int>(StringComparer.Ordinal) { ["ads"] = RunTrace.AdsTrack };
        foreach (var (log, track) in RunTrace.AnalyticsTracks)
        {
            tracks[log.Backend] = track;
        }

        writer.NameTrack(RunTrace.AdsTrack, "ads", 1);
        foreach (var (log, track) in RunTrace.AnalyticsTracks)
        {
            writer.NameTrack(track, "analytics: " + log.Backend, track);
        }

        DateTime? origin = events.Where(e => e.Time is not null).Select(e => e.Time).Min();
        var last = new Dictionary<int, double>();
        var onScreen = new List<string>();
        foreach (var e in events)
        {
            if (!tracks.TryGetValue(e.Backend, out int track))
            {
                track = 20 + tracks.Count;
                tracks[e.Backend] = track;
                writer.NameTrack(track, e.Backend, track);
            }

            double at = e.Time is { } time && origin is { } o ? (time - o).Ticks / 10.0 : 0;
            at = Math.Max(at, last.GetValueOrDefault(track));
            last[track] = at;
            bool ads = track == RunTrace.AdsTrack;
            if (ads && e.Name.EndsWith(" hidden", StringComparison.Ordinal) && onScreen.Remove(e.Name[..^" hidden".Length]))
            {
                writer.End(track, at);
            }

            writer.Instant(e.Name, ads ? "ads" : "analytics", track, at, Arguments(e));
            if (ads && e.Name.EndsWith(" displayed", StringComparison.Ordinal))
            {
                string format = e.Name[..^" displayed".Length];
                onScreen.Add(format);
                writer.Begin(format + " on screen", "ads", track, at);
            }
        }

        foreach (var _ in onScreen)
        {
            writer.End(RunTrace.AdsTrack, last.GetValueOrDefault(RunTrace.AdsTrack));
        }
    }

    // The parameters with their written types again: numbers and switches as themselves.
    private static IEnumerable<KeyValuePair<string, object?>> Arguments(TimelineEvent e)
    {
        yield return new("seq", e.Sequence);
        if (e.Sub > 0)
        {
            yield return new("sub", e.Sub);
        }

        foreach (var p in e.Parameters)
        {
            yield return new(p.Key, Typed(p));
        }
    }

    private static object? Typed(TimelineParameter p) => p.Value is not { } v ? null : p.Type switch
    {
        "int" or "long" when long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) => l,
        "double" or "float" when double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) => d,
        "bool" when bool.TryParse(v, out bool b) => b,
        _ => v,
    };
}
