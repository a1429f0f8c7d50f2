using Desktop.CommandLine;
using Desktop.Trace;
using Engine.Storage;
using Sandbox.Analytics;

namespace Desktop.Timeline;

/// <summary>
/// --events: prints the analytics timeline of the last run of a data folder, one line per event
/// (sequence, back end, name, parameters), under a "# run" line naming the run. With --follow it
/// goes on printing what the game writes, a new "# run" line when a newer run begins, until stopped.
/// --only, --name, --from and --to choose the events; --json prints each as a JSON object instead
/// (no "# run" lines: every object names its run); --trace writes them to a trace file.
/// </summary>
public static class EventsCommand
{
    /// <summary>How often the files are looked at again while following.</summary>
    public static TimeSpan PollInterval { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Runs the command; Ctrl+C ends a follow with exit code 0.</summary>
    public static int RunFromConsole(DesktopOptions options, TextWriter output, TextWriter error)
    {
        using var stop = new CancellationTokenSource();
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            stop.Cancel();
        }

        Console.CancelKeyPress += OnCancel;
        try
        {
            return Run(options, output, error, stop.Token);
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string dataFolder = options.EventsFolder ?? options.DataDir ?? DataFolder.Path;
        string folder = AnalyticsFolder(dataFolder);
        var filter = options.EventsFilter;
        var follower = new TimelineFollower(folder);
        var events = follower.Start();
        DateTime? start = TimelineFilter.StartOf(events);
        var shown = events.Where(e => filter.Matches(e, start)).ToList();
        if (follower.Run is { } run)
        {
            if (options.TracePath is { } trace)
            {
                ReportSkipped(follower, error, 0);
                return WriteTrace(shown, run, trace, output, error);
            }

            if (!options.EventsJson)
            {
                output.WriteLine(shown.Count == events.Count
                    ? $"# run {Name(run)}: {events.Count} events in {folder}"
                    : $"# run {Name(run)}: {shown.Count} of {events.Count} events in {folder}");
            }

            Print(shown, options.EventsJson, output);
        }
        else if (!options.Follow)
        {
            error.WriteLine($"No analytics events in '{folder}'.");
        }

        ReportSkipped(follower, error, 0);
        output.Flush();
        if (!options.Follow)
        {
            return DesktopApp.ExitOk;
        }

        int skipped = follower.SkippedLines;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                Task.Delay(PollInterval, stop).Wait(stop);
            }
            catch (OperationCanceledException)
            {
                break;
            }

            var fresh = follower.Poll(out bool newRun);
            if (newRun)
            {
                start = null;
                if (!options.EventsJson)
                {
                    output.WriteLine($"# run {Name(follower.Run!)}");
                }
            }

            start ??= TimelineFilter.StartOf(fresh);
            Print(fresh.Where(e => filter.Matches(e, start)), options.EventsJson, output);

            skipped = ReportSkipped(follower, error, skipped);
            output.Flush();
        }

        return DesktopApp.ExitOk;
    }

    private static void Print(IEnumerable<TimelineEvent> events, bool json, TextWriter output)
    {
        foreach (var e in events)
        {
            output.WriteLine(json ? ToJson(e) : e.Format());
        }
    }

    /// <summary>One event as one line of JSON: run, place, time, back end, name, kind, parameters by key with their written types.</summary>
    public static string ToJson(TimelineEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("run", e.Run);
            w.WriteNumber("seq", e.Sequence);
            if (e.Sub > 0)
            {
                w.WriteNumber("sub", e.Sub);
            }

            if (e.Time is { } time)
            {
                w.WriteString("time", time);
            }

            w.WriteString("backend", e.Backend);
            w.WriteString("event", e.Name);
            if (e.Kind is not null)
            {
                w.WriteString("kind", e.Kind);
            }

            w.WriteStartObject("params");
            foreach (var p in e.Parameters)
            {
                if (p.Value is null)
                {
                    w.WriteNull(p.Key);
                }
                else if (p.Type is "int" or "long" or "double" or "float" && p.Value.Length > 0 && (char.IsAsciiDigit(p.Value[0]) || p.Value[0] == '-') && double.TryParse(p.Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _))
                {
                    // The text is the number as the back end wrote it: keep it exactly.
                    w.WritePropertyName(p.Key);
                    w.WriteRawValue(p.Value);
                }
                else if (p.Type == "bool" && bool.TryParse(p.Value, out bool b))
                {
                    w.WriteBoolean(p.Key, b);
                }
                else
                {
                    w.WriteString(p.Key, p.Value);
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static int WriteTrace(List<TimelineEvent> events, string run, string path, TextWriter output, TextWriter error)
    {
        try
        {
            TimelineTrace.Write(events, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The trace cannot be written to '{path}': {e.Message}");
            return DesktopApp.ExitFailed;
        }

        output.WriteLine($"# run {Name(run)}: {events.Count} events written to {path}");
        return DesktopApp.ExitOk;
    }

    /// <summary>The folder with the back ends' files: DIR/analytics, or DIR itself when it holds them.</summary>
    public static string AnalyticsFolder(string dataFolder)
    {
        string inside = EventTimeline.FolderOf(dataFolder);
        return !Directory.Exists(inside) && EventTimeline.Files(dataFolder).Count > 0 ? dataFolder : inside;
    }

    private static string Name(string run) => run.Length > 0 ? run : "(written before runs were recorded)";

    private static int ReportSkipped(TimelineFollower follower, TextWriter error, int before)
    {
        if (follower.SkippedLines > before)
        {
            error.WriteLine($"{follower.SkippedLines - before} lines that are not events were skipped.");
        }

        return follower.SkippedLines;
    }
}
