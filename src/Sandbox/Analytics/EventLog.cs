using System.Buffers;
using System.Text.Json;
using Engine;
using Engine.Storage;

namespace Sandbox.Analytics;

/// <summary>One event as a back end received it: its name and its parameters, in order.</summary>
public sealed record RecordedEvent(string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters)
{
    /// <summary>The back end that received it ("cloud", "social", ...): its file's name without the extension.</summary>
    public string Backend { get; init; } = string.Empty;

    /// <summary>Its place in the run's one order across every back end.</summary>
    public long Sequence { get; init; }

    /// <summary>0 for an analytics event; 1, 2, ... for a line recorded aside (<see cref="EventLog.RecordAside"/>) after the event <see cref="Sequence"/>.</summary>
    public int Sub { get; init; }

    /// <summary>The first parameter with the key, or null.</summary>
    public object? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;
}

/// <summary>
/// What one sandbox back end received: every event, in order, as one JSON line in its own file
/// under "analytics/" in the data folder, and the last events in memory. Every line carries the
/// run (new at each start of the program) and a sequence number shared by all back ends, so the
/// files read back as one timeline (<see cref="EventTimeline"/>). The file is rotated at
/// <see cref="FileSizeLimit"/>, keeping <see cref="FilesKept"/> older ones. The file stays open
/// between events and each line is flushed as it is written, so a reader following the file sees
/// it at once; it is opened again for another data folder, after a rotation and after a failure. A
/// file that cannot be written is reported once and tried again with the next event; the event
/// still reaches memory and the listeners.
/// </summary>
public sealed class EventLog
{
    private const int Kept = 200;
    private static long _lastSequence;
    private static DateTime _lastRunStart;
    private readonly List<RecordedEvent> _recent = new();
    private (string Run, long Sequence, int Sub) _aside;
    private string? _sizedPath;
    private long _fileBytes;

    // The file, open for appending between events, and the file system it was opened through.
    private FileStream? _stream;
    private IFileSystem? _streamFileSystem;

    // Each line is written into the same buffer, by the same writer, then to the file.
    private readonly ArrayBufferWriter<byte> _line = new(512);
    private readonly Utf8JsonWriter _writer;

    // The file's path, kept for the data folder it was made for.
    private string? _pathFolder;
    private string _path = string.Empty;

    public EventLog(string fileName)
    {
        FileName = fileName;
        Backend = BackendOf(fileName);
        _writer = new Utf8JsonWriter(_line);
    }

    /// <summary>Size at which each back end's file is rotated (1 MiB).</summary>
    public static long FileSizeLimit { get; set; } = 1L << 20;

    /// <summary>Older files kept per back end ("cloud.jsonl.1" to "cloud.jsonl.N").</summary>
    public static int FilesKept { get; set; } = 3;

    /// <summary>This run's id: its start time (UTC, to the millisecond) and a random tag, so ids sort by start.</summary>
    public static string RunId { get; private set; } = NewRunId();

    /// <summary>The sequence number of the last event of this run, whichever back end received it (0: none yet).</summary>
    public static long LastSequence => Interlocked.Read(ref _lastSequence);

    public string FileName { get; }

    /// <summary>The back end's name as the timeline shows it: the file name up to its first dot.</summary>
    public string Backend { get; }

    /// <summary>The file in the current data folder.</summary>
    public string FilePath
    {
        get
        {
            string folder = DataFolder.Path;
            if (!ReferenceEquals(folder, _pathFolder))
            {
                _path = Path.Combine(folder, "analytics", FileName);
                _pathFolder = folder;
            }

            return _path;
        }
    }

    public IReadOnlyList<RecordedEvent> Recent => _recent;

    public event Action<RecordedEvent>? Received;

    public void Record(string name, IEnumerable<KeyValuePair<string, object?>> parameters, string? kind = null)
        => RecordOwned(name, parameters.ToList(), kind);

    /// <summary>Records an event whose parameter list the caller made for it and hands over (no copy is made).</summary>
    internal void RecordOwned(string name, List<KeyValuePair<string, object?>> parameters, string? kind = null)
    {
        var e = new RecordedEvent(name, parameters) { Backend = Backend, Sequence = Interlocked.Increment(ref _lastSequence) };
        Keep(e, kind);
    }

    /// <summary>
    /// Records a line of a source that is not an analytics back end (the ad network's lifecycle):
    /// it takes its place after the last analytics event (that event's sequence, then 1, 2, ...
    /// as "sub"), so it is in the timeline without moving the back ends' own sequence.
    /// </summary>
    public void RecordAside(string name, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        long after = LastSequence;
        _aside = _aside.Run == RunId && _aside.Sequence == after ? (RunId, after, _aside.Sub + 1) : (RunId, after, 1);
        Keep(new RecordedEvent(name, parameters.ToList()) { Backend = Backend, Sequence = after, Sub = _aside.Sub }, null);
    }

    private void Keep(RecordedEvent e, string? kind)
    {
        _recent.Add(e);
        if (_recent.Count > Kept)
        {
            _recent.RemoveAt(0);
        }

        lock (_line)
        {
            WriteLine(e, kind);
            Append(_line.WrittenSpan);
        }

        Received?.Invoke(e);
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        string path = string.Empty;
        try
        {
            var fs = FileSystem.Current;
            path = FilePath;
            if (!string.Equals(path, _sizedPath, StringComparison.Ordinal) || !ReferenceEquals(fs, _streamFileSystem))
            {
                CloseFile();
                fs.CreateDirectory(Path.GetDirectoryName(path)!);
                _fileBytes = fs.Length(path);
                _sizedPath = path;
            }

            if (_fileBytes > 0 && _fileBytes + bytes.Length > FileSizeLimit)
            {
                CloseFile();
                FileRotation.Rotate(path, FilesKept);
                _fileBytes = fs.Length(path);
            }

            if (_stream is null)
            {
                _stream = fs.OpenAppend(path);
                _streamFileSystem = fs;
            }

            _stream.Write(bytes);
            _stream.Flush();
            _fileBytes += bytes.Length;
            if (FileFailures.IsFailing(path))
            {
                FileFailures.Cleared(path, $"Sandbox analytics: {FileName} is written again.");
            }
        }
        catch (Exception ex) when (FileSystem.IsIoFailure(ex))
        {
            // Open and measure again next time: the failed write may have left part of a line.
            CloseFile();
            _sizedPath = null;
            FileFailures.Report(path, $"Sandbox analytics could not write {FileName} ({ex.Message}); events go on in memory and the file is tried again with the next one.");
        }
    }

    /// <summary>Forgets the events held in memory and closes the file (a back end starting afresh).</summary>
    public void ClearMemory()
    {
        _recent.Clear();
        CloseFile();
        _sizedPath = null;
    }

    // A close that fails (its last bytes refused) was already reported by the write that failed.
    private void CloseFile()
    {
        var stream = _stream;
        _stream = null;
        _streamFileSystem = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
        }
    }

    /// <summary>Begins a new run: a new run id, and the sequence starts again (the program does this once, at start).</summary>
    public static void StartRun()
    {
        RunId = NewRunId();
        Interlocked.Exchange(ref _lastSequence, 0);
    }

    /// <summary>The back end a file name belongs to: "cloud.jsonl" and rotated copies such as "cloud.1.jsonl" are "cloud".</summary>
    public static string BackendOf(string fileName)
    {
        int dot = fileName.IndexOf('.', StringComparison.Ordinal);
        return dot > 0 ? fileName[..dot] : fileName;
    }

    // Two runs started within the same millisecond still get ids in their order.
    private static string NewRunId()
    {
        var now = DateTime.UtcNow;
        now = now.AddTicks(-(now.Ticks % TimeSpan.TicksPerMillisecond));
        if (now <= _lastRunStart)
        {
            now = _lastRunStart.AddMilliseconds(1);
        }

        _lastRunStart = now;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{now:yyyyMMdd'T'HHmmss.fff'Z'}-{Random.Shared.Next(0x10000):x4}");
    }

    // The event as one JSON line, its newline included, into the line buffer.
    private void WriteLine(RecordedEvent e, string? kind)
    {
        _line.ResetWrittenCount();
        var w = _writer;
        w.Reset(_line);
        w.WriteStartObject();
        w.WriteString("run", RunId);
        w.WriteNumber("seq", e.Sequence);
        if (e.Sub > 0)
        {
            w.WriteNumber("sub", e.Sub);
        }
        w.WriteString("time", DateTime.UtcNow);
        if (kind is not null)
        {
            w.WriteString("kind", kind);
        }

        w.WriteString("event", e.Name);
        w.WriteStartArray("params");
        var parameters = e.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            w.WriteStartObject();
            w.WriteString("key", parameters[i].Key);
            WriteValue(w, parameters[i].Value);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        _line.Write("\n"u8);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNull("value");
                break;
            case int i:
                w.WriteNumber("value", i);
                break;
            case long l:
                w.WriteNumber("value", l);
                break;
            case double d:
                w.WriteNumber("value", d);
                break;
            case float f:
                w.WriteNumber("value", f);
                break;
            case bool b:
                w.WriteBoolean("value", b);
                break;
            default:
                w.WriteString("value", value.ToString());
                break;
        }

        w.WriteString("type", value switch
        {
            null => "null",
            int => "int",
            long => "long",
            double => "double",
            float => "float",
            bool => "bool",
            _ => "string",
        });
    }

    /// <summary>Reads back the event names written to a back end's file, in order.</summary>
    public static List<(string Event, List<(string Key, string? Value, string Type)> Params)> ReadFile(string path)
    {
        var result = new List<(string, List<(string, string?, string)>)>();
        if (!File.Exists(path))
        {
            return result;
        }

        foreach (var line in File.ReadLines(path))
        {
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var ps = new List<(string, string?, string)>();
            foreach (var p in root.GetProperty("params").EnumerateArray())
            {
                var v = p.GetProperty("value");
                ps.Add((p.GetProperty("key").GetString()!, v.ValueKind == JsonValueKind.Null ? null : v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText(), p.GetProperty("type").GetString()!));
            }

            result.Add((root.GetProperty("event").GetString()!, ps));
        }

        return result;
    }
}
