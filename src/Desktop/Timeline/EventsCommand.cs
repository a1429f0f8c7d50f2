using Desktop.CommandLine;
using Engine.Storage;
using Sandbox.Analytics;

namespace Desktop.Timeline;

/// <summary>
/// --events: prints the analytics timeline of the last run of a data folder, one line per event
/// (sequence, back end, name, parameters), under a "# run" line naming the run. With --follow it
/// goes on printing what the game writes, a new "# run" line when a newer run begins, until stopped.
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
        var follower = new TimelineFollower(folder);
        var events = follower.Start();
        if (follower.Run is { } run)
        {
            output.WriteLine($"# run {Name(run)}: {events.Count} events in {folder}");
            foreach (var e in events)
            {
                output.WriteLine(e.Format());
            }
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
                output.WriteLine($"# run {Name(follower.Run!)}");
            }

            foreach (var e in fresh)
            {
                output.WriteLine(e.Format());
            }

            skipped = ReportSkipped(follower, error, skipped);
            output.Flush();
        }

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
