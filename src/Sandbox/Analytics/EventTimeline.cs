using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sandbox.Analytics;

/// <summary>One parameter of an event read back from a back end's file.</summary>
public readonly record struct TimelineParameter(string Key, string? Value, string Type);

/// <summary>One event of the timeline: the run it belongs to, its place in that run, the back end that received it.</summary>
public sealed record TimelineEvent(string Run, long Sequence, string Backend, string Name, string? Kind, IReadOnlyList<TimelineParameter> Parameters)
{
    /// <summary>0 for an analytics event; n for the n-th line recorded aside after event <see cref="Sequence"/> (the ad network's).</summary>
    public int Sub { get; init; }

    /// <summary>When it was written (wall clock, UTC); null for a line without a time.</summary>
    public DateTime? Time { get; init; }

    /// <summary>Its place as the timeline prints it: "12", or "12.1" for a line recorded aside after event 12.</summary>
    public string Place => Sub > 0 ? string.Create(CultureInfo.InvariantCulture, $"{Sequence}.{Sub}") : Sequence.ToString(CultureInfo.InvariantCulture);

    /// <summary>One line: place, back end, name, then the parameters as key=value.</summary>
    public string Format()
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"{Place,5}  {Backend,-13} {Name}");
        foreach (var p in Parameters)
        {
            b.Append("  ").Append(p.Key).Append('=').Append(EventTimeline.FormatValue(p));
        }

        return b.ToString();
    }
}

/// <summary>
/// Reads the analytics files of a data folder back as one timeline: the events of every back end of
/// one run, in the order they were sent. Any file in the folder whose name holds ".jsonl" counts
/// (so rotated copies are read too); its back end is the name up to the first dot. Lines written
/// before runs were recorded belong to the run "" (older than every run); lines that are not events
/// are skipped and counted.
/// </summary>
public static class EventTimeline
{
    /// <summary>The analytics folder of a data folder.</summary>
    public static string FolderOf(string dataFolder) => Path.Combine(dataFolder, "analytics");

    /// <summary>The back ends' files in the folder, in name order (none when the folder is missing).</summary>
    public static IReadOnlyList<string> Files(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var files = Directory.GetFiles(folder).Where(f => Path.GetFileName(f).Contains(".jsonl", StringComparison.Ordinal)).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>Every event in the folder's files, of every run.</summary>
    public static List<TimelineEvent> ReadAll(string folder, out int skippedLines)
    {
        var all = new List<TimelineEvent>();
        skippedLines = 0;
        foreach (var file in Files(folder))
        {
            string backend = EventLog.BackendOf(Path.GetFileName(file));
            foreach (var line in ReadLinesShared(file))
            {
                if (string.IsNullOrWhiteSpace(line))
                {
                    continue;
                }

                if (TryParse(line, backend, out var e))
                {
                    all.Add(e);
                }
                else
                {
                    skippedLines++;
                }
            }
        }

        return all;
    }

    /// <summary>The events of the last run among them (the greatest run id), in sequence order.</summary>
    public static List<TimelineEvent> LastRun(IEnumerable<TimelineEvent> events, out string? run)
    {
        var list = events as IReadOnlyCollection<TimelineEvent> ?? events.ToList();
        run = null;
        foreach (var e in list)
        {
            if (run is null || string.CompareOrdinal(e.Run, run) > 0)
            {
                run = e.Run;
            }
        }

        string? last = run;
        var result = list.Where(e => e.Run == last).ToList();
        Sort(result);
        return result;
    }

    /// <summary>Sorts events of one run into the order they were sent.</summary>
    public static void Sort(List<TimelineEvent> events) => events.Sort(Compare);

    /// <summary>The order events were sent in: by sequence, a line recorded aside after the event it follows.</summary>
    public static int Compare(TimelineEvent? a, TimelineEvent? b)
    {
        if (a is null || b is null)
        {
            return a is null ? (b is null ? 0 : -1) : 1;
        }

        int c = a.Sequence.CompareTo(b.Sequence);
        c = c != 0 ? c : a.Sub.CompareTo(b.Sub);
        return c != 0 ? c : string.CompareOrdinal(a.Backend, b.Backend);
    }

    /// <summary>Reads one line of a back end's file; false when it is not an event line.</summary>
    public static bool TryParse(string line, string backend, out TimelineEvent e)
    {
        e = null!;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            string run = root.TryGetProperty("run", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : string.Empty;
            long seq = root.TryGetProperty("seq", out var s) && s.TryGetInt64(out long n) ? n : 0;
            int sub = root.TryGetProperty("sub", out var u) && u.TryGetInt32(out int m) && m > 0 ? m : 0;
            DateTime? time = root.TryGetProperty("time", out var t0) && t0.ValueKind == JsonValueKind.String && t0.TryGetDateTime(out var at) ? at.ToUniversalTime() : null;
            string? kind = root.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            var ps = new List<TimelineParameter>();
            if (root.TryGetProperty("params", out var array) && array.ValueKind == JsonValueKind.Array)
            {
                foreach (var p in array.EnumerateArray())
                {
                    if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("key", out var key))
                    {
                        continue;
                    }

                    string? value = null;
                    if (p.TryGetProperty("value", out var v) && v.ValueKind != JsonValueKind.Null)
                    {
                        value = v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
                    }

                    string type = p.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "string";
                    ps.Add(new TimelineParameter(key.GetString() ?? string.Empty, value, type));
                }
            }

            e = new TimelineEvent(run, seq, backend, name.GetString()!, kind, ps) { Sub = sub, Time = time };
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A parameter's value as the timeline prints it: numbers as they are, texts quoted when empty or spaced.</summary>
    public static string FormatValue(TimelineParameter p)
    {
        if (p.Value is null)
        {
            return "null";
        }

        if (p.Type != "string")
        {
            return p.Value;
        }

        return p.Value.Length == 0 || p.Value.Any(char.IsWhiteSpace) || p.Value.Contains('"', StringComparison.Ordinal)
            ? JsonSerializer.Serialize(p.Value, TimelineJson.Default.String)
            : p.Value;
    }

    // The game appends while a developer reads: open for reading without locking the writer out.
    internal static IEnumerable<string> ReadLinesShared(string path)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            yield break;
        }

        using var reader = new StreamReader(stream, Encoding.UTF8);
        while (reader.ReadLine() is { } line)
        {
            yield return line;
        }
    }
}

/// <summary>The quoted texts of the timeline, written by generated code (no reflection in a native build).</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class TimelineJson : JsonSerializerContext;
