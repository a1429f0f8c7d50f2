using System.Globalization;

namespace Engine;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The engine log. Every line goes to the log file in the data folder (engine.log, opened on the
/// first line), to the in-memory list of recent lines, to <see cref="MessageLogged"/>, and to the
/// console when <see cref="Verbose"/> is set (errors always reach standard error). The file is
/// rotated at <see cref="FileSizeLimit"/>, keeping <see cref="FilesKept"/> older ones. A file that
/// cannot be written (disk full, no permission) is said once on standard error; the lines stay in
/// memory and the file is tried again a few seconds later.
/// </summary>
public static partial class Debug
{
    public const string FileName = "engine.log";
    private const int Keep = 500;
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);
    private static readonly object Gate = new();
    private static readonly Queue<LogEntry> RecentLines = new(Keep + 1);

    // The file line is put together here (grown for a longer one), so writing a line makes no string.
    private static char[] _line = new char[256];
    private static StreamWriter? _file;
    private static string? _filePath;
    private static long _fileBytes;
    private static bool _failureSaid;
    private static long _retryAt;

    /// <summary>Size at which the log file is rotated (1 MiB).</summary>
    public static long FileSizeLimit { get; set; } = 1L << 20;

    /// <summary>Older log files kept by the rotation (engine.log.1 to engine.log.N).</summary>
    public static int FilesKept { get; set; } = 3;

    /// <summary>Send every line to the console.</summary>
    public static bool Verbose { get; set; }

    /// <summary>Send error lines to standard error when not <see cref="Verbose"/> (a replay keeps the console for its own verdict).</summary>
    public static bool ErrorsToConsole { get; set; } = true;

    /// <summary>Write lines to the log file (hosts turn it on; tests leave it off).</summary>
    public static bool FileEnabled { get; set; }

    public static event Action<LogEntry>? MessageLogged;

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void LogFormat(string format, params object?[] args) => Log(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>The most recent lines, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Recent
    {
        get
        {
            lock (Gate)
            {
                return RecentLines.ToArray();
            }
        }
    }

    public static void ClearRecent()
    {
        lock (Gate)
        {
            RecentLines.Clear();
        }
    }

    /// <summary>True when a recent line contains the text.</summary>
    public static bool RecentContains(string text)
    {
        lock (Gate)
        {
            foreach (var e in RecentLines)
            {
                if (e.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void Write(LogLevel level, string message)
    {
        int frame = 0;
        try
        {
            frame = Time.FrameCount;
        }
        catch (InvalidOperationException)
        {
        }

        var entry = new LogEntry(level, message, frame);
        lock (Gate)
        {
            RecentLines.Enqueue(entry);
            while (RecentLines.Count > Keep)
            {
                RecentLines.Dequeue();
            }

            if (FileEnabled)
            {
                WriteFile(entry);
            }
        }

        if (Verbose)
        {
            Console.Out.WriteLine(Format(entry));
        }
        else if (level == LogLevel.Error && ErrorsToConsole)
        {
            Console.Error.WriteLine(Format(entry));
        }

        MessageLogged?.Invoke(entry);
    }

    private static string Format(LogEntry e) => PrefixOf(e.Level) + PlainText(e.Message);

    // What a line of the level starts with, in the console and the file alike.
    private static string PrefixOf(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => string.Empty,
    };

    /// <summary>
    /// The line without rich-text tags (colour, bold, italics, size): they style text on screen and in
    /// the recent lines, but only clutter a log file or a terminal. Other angle brackets stay.
    /// </summary>
    public static string PlainText(string message)
        => message.Contains('<', StringComparison.Ordinal) ? RichTextTag().Replace(message, string.Empty) : message;

    [System.Text.RegularExpressions.GeneratedRegex("</?(?:color|b|i|size)(?:=[^<>]*)?>", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex RichTextTag();

    private static void WriteFile(LogEntry e)
    {
        if (_file is null && System.Diagnostics.Stopwatch.GetTimestamp() < _retryAt)
        {
            return;
        }

        var line = FileLine(e);
        try
        {
            var fs = Storage.FileSystem.Current;
            if (_file is null)
            {
                _filePath = System.IO.Path.Combine(Storage.DataFolder.Path, FileName);
                _fileBytes = fs.Length(_filePath);
                _file = new StreamWriter(fs.OpenAppend(_filePath)) { AutoFlush = true };
            }

            long bytes = System.Text.Encoding.UTF8.GetByteCount(line.Span) + 1;
            if (_fileBytes > 0 && _fileBytes + bytes > FileSizeLimit)
            {
                CloseQuietly();
                Storage.FileRotation.Rotate(_filePath!, FilesKept);
                _fileBytes = fs.Length(_filePath!);
                _file = new StreamWriter(fs.OpenAppend(_filePath!)) { AutoFlush = true };
            }

            _file.WriteLine(line.Span);
            _fileBytes += bytes;
            _failureSaid = false;
        }
        catch (Exception ex) when (Storage.FileSystem.IsIoFailure(ex))
        {
            CloseQuietly();
            _retryAt = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(RetryAfter.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
            if (!_failureSaid)
            {
                _failureSaid = true;
                Console.Error.WriteLine($"[error] The engine log cannot be written to '{_filePath}' ({ex.Message}); lines stay in memory and the file is tried again later.");
            }
        }
    }

    // "<UTC time, round trip> f<frame> <[warn] or [error] ><the line without rich-text tags>".
    private static ReadOnlyMemory<char> FileLine(LogEntry e)
    {
        string text = PlainText(e.Message);
        string prefix = PrefixOf(e.Level);
        int longest = 40 + 12 + prefix.Length + text.Length;
        if (_line.Length < longest)
        {
            _line = new char[Math.Max(longest, _line.Length * 2)];
        }

        var span = _line.AsSpan();
        DateTime.UtcNow.TryFormat(span, out int n, "O", CultureInfo.InvariantCulture);
        span[n++] = ' ';
        span[n++] = 'f';
        e.Frame.TryFormat(span[n..], out int digits, default, CultureInfo.InvariantCulture);
        n += digits;
        span[n++] = ' ';
        prefix.CopyTo(span[n..]);
        n += prefix.Length;
        text.CopyTo(span[n..]);
        n += text.Length;
        return _line.AsMemory(0, n);
    }

    // A full disk makes even closing throw (the writer flushes what it still holds): that must not end the game.
    private static void CloseQuietly()
    {
        var file = _file;
        _file = null;
        if (file is null)
        {
            return;
        }

        try
        {
            file.Dispose();
        }
        catch (Exception ex) when (Storage.FileSystem.IsIoFailure(ex))
        {
            try
            {
                file.BaseStream.Dispose();
            }
            catch (Exception inner) when (Storage.FileSystem.IsIoFailure(inner))
            {
            }
        }
    }

    /// <summary>Closes the log file (the next line opens it again, in the current data folder). Never throws.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseQuietly();
            _filePath = null;
            _fileBytes = 0;
            _retryAt = 0;
            _failureSaid = false;
        }
    }
}
