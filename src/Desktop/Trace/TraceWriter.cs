using System.Globalization;
using System.Text.Json;

namespace Desktop.Trace;

/// <summary>Up to three numbers an event carries (the frame's number and times), without making anything.</summary>
public readonly record struct TraceNumbers(
    JsonEncodedText Key1 = default, double Value1 = 0,
    JsonEncodedText Key2 = default, double Value2 = 0,
    JsonEncodedText Key3 = default, double Value3 = 0)
{
    public bool Any => !Key1.EncodedUtf8Bytes.IsEmpty;
}

/// <summary>
/// Writes events in the Chrome trace event format, its JSON array form: "[", one object per event,
/// "]". The array form is the one a viewer still opens when the closing bracket is missing, so a
/// run that dies leaves a readable trace of what it wrote. Times are microseconds from the trace's
/// start; one process, one "thread" per track. Callers keep each track's events in time order.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    public const int ProcessId = 1;

    private static readonly JsonEncodedText Name = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText Category = JsonEncodedText.Encode("cat");
    private static readonly JsonEncodedText Phase = JsonEncodedText.Encode("ph");
    private static readonly JsonEncodedText Timestamp = JsonEncodedText.Encode("ts");
    private static readonly JsonEncodedText Duration = JsonEncodedText.Encode("dur");
    private static readonly JsonEncodedText Pid = JsonEncodedText.Encode("pid");
    private static readonly JsonEncodedText Tid = JsonEncodedText.Encode("tid");
    private static readonly JsonEncodedText Scope = JsonEncodedText.Encode("s");
    private static readonly JsonEncodedText Args = JsonEncodedText.Encode("args");

    private readonly Stream _stream;
    private readonly Utf8JsonWriter _json;

    public TraceWriter(Stream stream)
    {
        _stream = stream ?? throw new ArgumentNullException(nameof(stream));
        _json = new Utf8JsonWriter(stream);
        _json.WriteStartArray();
    }

    /// <summary>Events written so far.</summary>
    public long Events { get; private set; }

    /// <summary>Names a track and places it among the others (the process is named with the first).</summary>
    public void NameTrack(int tid, string name, int sortIndex)
    {
        if (Events == 0)
        {
            Metadata(0, "process_name", "name", "Gear Gun");
        }

        Metadata(tid, "thread_name", "name", name);
        Metadata(tid, "thread_sort_index", "sort_index", sortIndex);
    }

    /// <summary>A stretch of time ("X").</summary>
    public void Complete(JsonEncodedText name, JsonEncodedText category, int tid, double ts, double dur, in TraceNumbers numbers = default)
    {
        Start(name, category, "X", tid, ts);
        _json.WriteNumber(Duration, Math.Round(Math.Max(0, dur), 3));
        Numbers(numbers);
        _json.WriteEndObject();
    }

    /// <summary>A moment on one track ("i"), with numbers.</summary>
    public void Instant(JsonEncodedText name, JsonEncodedText category, int tid, double ts, in TraceNumbers numbers = default)
    {
        Start(name, category, "i", tid, ts);
        _json.WriteString(Scope, "t");
        Numbers(numbers);
        _json.WriteEndObject();
    }

    /// <summary>A moment on one track ("i"), with any arguments (numbers and switches as they are, the rest as text).</summary>
    public void Instant(string name, string category, int tid, double ts, IEnumerable<KeyValuePair<string, object?>> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        Start(JsonEncodedText.Encode(name), JsonEncodedText.Encode(category), "i", tid, ts);
        _json.WriteString(Scope, "t");
        _json.WriteStartObject(Args);
        foreach (var (key, value) in args)
        {
            WriteValue(key, value);
        }

        _json.WriteEndObject();
        _json.WriteEndObject();
    }

    /// <summary>The start ("B") of a stretch whose end is not known yet.</summary>
    public void Begin(string name, string category, int tid, double ts)
    {
        Start(JsonEncodedText.Encode(name), JsonEncodedText.Encode(category), "B", tid, ts);
        _json.WriteEndObject();
    }

    /// <summary>The end ("E") of the stretch begun last on the track.</summary>
    public void End(int tid, double ts)
    {
        _json.WriteStartObject();
        _json.WriteString(Phase, "E");
        _json.WriteNumber(Timestamp, Math.Round(ts, 3));
        _json.WriteNumber(Pid, ProcessId);
        _json.WriteNumber(Tid, tid);
        _json.WriteEndObject();
        Events++;
    }

    /// <summary>Hands what has been written to the stream (the writer keeps it in memory until then), and with <paramref name="toFile"/> the stream to its file.</summary>
    public void Flush(bool toFile)
    {
        _json.Flush();
        if (toFile)
        {
            _stream.Flush();
        }
    }

    /// <summary>Closes the array and the stream.</summary>
    public void Dispose()
    {
        try
        {
            _json.WriteEndArray();
            _json.Flush();
        }
        finally
        {
            _json.Dispose();
            _stream.Dispose();
        }
    }

    private void Start(JsonEncodedText name, JsonEncodedText category, string phase, int tid, double ts)
    {
        _json.WriteStartObject();
        _json.WriteString(Name, name);
        _json.WriteString(Category, category);
        _json.WriteString(Phase, phase);

        // A nanosecond is as fine as a viewer shows; more digits only make the file longer.
        _json.WriteNumber(Timestamp, Math.Round(ts, 3));
        _json.WriteNumber(Pid, ProcessId);
        _json.WriteNumber(Tid, tid);
        Events++;
    }

    private void Numbers(in TraceNumbers n)
    {
        if (!n.Any)
        {
            return;
        }

        _json.WriteStartObject(Args);
        _json.WriteNumber(n.Key1, n.Value1);
        if (!n.Key2.EncodedUtf8Bytes.IsEmpty)
        {
            _json.WriteNumber(n.Key2, n.Value2);
        }

        if (!n.Key3.EncodedUtf8Bytes.IsEmpty)
        {
            _json.WriteNumber(n.Key3, n.Value3);
        }

        _json.WriteEndObject();
    }

    private void WriteValue(string key, object? value)
    {
        switch (value)
        {
            case null:
                _json.WriteNull(key);
                break;
            case bool b:
                _json.WriteBoolean(key, b);
                break;
            case int i:
                _json.WriteNumber(key, i);
                break;
            case long l:
                _json.WriteNumber(key, l);
                break;
            case float f when float.IsFinite(f):
                _json.WriteNumber(key, f);
                break;
            case double d when double.IsFinite(d):
                _json.WriteNumber(key, d);
                break;
            default:
                _json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private void Metadata(int tid, string name, string key, object value)
    {
        _json.WriteStartObject();
        _json.WriteString(Name, name);
        _json.WriteString(Phase, "M");
        _json.WriteNumber(Timestamp, 0);
        _json.WriteNumber(Pid, ProcessId);
        _json.WriteNumber(Tid, tid);
        _json.WriteStartObject(Args);
        WriteValue(key, value);
        _json.WriteEndObject();
        _json.WriteEndObject();
        Events++;
    }
}
