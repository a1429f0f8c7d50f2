using Sandbox.Analytics;

namespace Desktop.Timeline;

/// <summary>
/// Which events --events shows: from these back ends (none named: all), with these names (a "*"
/// stands for any text, a "?" for one character; none named: all), and within a window of seconds after the run's first
/// event. Lines without a time are outside every window that is set.
/// </summary>
public sealed record TimelineFilter(IReadOnlyList<string> Only, IReadOnlyList<string> Names, double? From, double? To)
{
    /// <summary>The back ends a timeline holds: the four analytics back ends and the ad network.</summary>
    public static readonly IReadOnlyList<string> Backends = ["social", "cloud", "attribution", "gameanalytics", "ads"];

    public static readonly TimelineFilter All = new([], [], null, null);

    public bool Matches(TimelineEvent e, DateTime? runStart)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (Only.Count > 0 && !Only.Contains(e.Backend, StringComparer.Ordinal))
        {
            return false;
        }

        if (Names.Count > 0 && !Names.Any(n => System.IO.Enumeration.FileSystemName.MatchesSimpleExpression(n, e.Name, ignoreCase: false)))
        {
            return false;
        }

        if (From is null && To is null)
        {
            return true;
        }

        if (e.Time is not { } time || runStart is not { } start)
        {
            return false;
        }

        double seconds = (time - start).TotalSeconds;
        return (From is not { } from || seconds >= from) && (To is not { } to || seconds <= to);
    }

    /// <summary>The first time among the events (the run's start for the window).</summary>
    public static DateTime? StartOf(IEnumerable<TimelineEvent> events) => events.Select(e => e.Time).Where(t => t is not null).Min();
}
