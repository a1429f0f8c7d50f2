/*
 * Checks the --events command by logging through the sandbox analytics networks and comparing what
 * the command prints. Each test gets a private data folder and a newly started run in the event
 * log. Two tests go through DesktopApp.Run and read a finished log; the third calls
 * EventsCommand.Run on a background task and keeps logging while it follows. The data folder, the
 * event log and the poll interval are static, so setup and Dispose must bracket each test.
 */
using Desktop.CommandLine;
using Desktop.Timeline;
using Engine.Storage;
using Sandbox.Analytics;

namespace Desktop.Tests;

/// <summary>--events as a developer uses it: the last run of a data folder, and following a running game.</summary>
public sealed class EventsCommandTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "events-command-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The override comes before StartRun so that the new run, and the events logged after it,
    /// belong to the private folder.
    /// </summary>
    public EventsCommandTests()
    {
        Directory.CreateDirectory(_data);
        DataFolder.Override(_data);
        EventLog.StartRun();
    }

    public void Dispose()
    {
        DataFolder.Override(null);
        // The following test shortens this static interval to 20 ms; 250 ms is put back for
        // whatever runs next.
        EventsCommand.PollInterval = TimeSpan.FromMilliseconds(250);
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void PrintsTheLastRunOfTheFolderOneLinePerEvent()
    {
        // This event belongs to the run that the next StartRun closes, so it must neither be
        // printed nor counted among the 3 events.
        CloudAnalytics.LogEvent("old_run");
        EventLog.StartRun();
        CloudAnalytics.LogEvent("level_started", new CloudParameter("level", 2L));
        Attribution.TrackEvent(new AttributionEvent("level_started"));
        GameAnalytics.NewDesignEvent("level_started", new Dictionary<string, object> { ["level"] = 2 });

        var output = new StringWriter();
        var error = new StringWriter();
        int code = DesktopApp.Run(["--events", _data], output, error);

        Assert.Equal(0, code);
        Assert.Equal("", error.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal($"# run {EventLog.RunId}: 3 events in {Path.Combine(_data, "analytics")}", lines[0]);
        // The network names are padded to the 13 characters of "gameanalytics" so the event names
        // line up, and numbering starts at 1 within the run.
        Assert.Equal(["1  cloud         level_started  level=2", "2  attribution   level_started", "3  gameanalytics level_started  level=2"], lines[1..]);
    }

    [Fact]
    public void AFolderWithoutEventsSaysSoAndTheDataFolderInForceIsTheDefault()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // No folder follows --events, so the one from --data-dir is used. Its run holds no event:
        // the notice goes to the error writer, output stays empty and the code is still 0.
        int code = DesktopApp.Run(["--events", "--data-dir", _data], output, error);

        Assert.Equal(0, code);
        Assert.Equal("", output.ToString());
        Assert.Equal($"No analytics events in '{Path.Combine(_data, "analytics")}'." + Environment.NewLine, error.ToString());
    }

    [Fact]
    public async Task FollowingPrintsWhatTheGameWritesUntilStopped()
    {
        EventsCommand.PollInterval = TimeSpan.FromMilliseconds(20);
        CloudAnalytics.LogEvent("first");
        var output = new SyncWriter();
        using var stop = new CancellationTokenSource();
        var options = new DesktopOptions { ShowEvents = true, EventsFolder = _data, Follow = true };
        // The command blocks until its token is cancelled, so it needs a task of its own.
        var run = Task.Run(() => EventsCommand.Run(options, output, TextWriter.Null, stop.Token));

        // Waiting for each event before logging the next fixes the order and ensures that "second"
        // is written while the command is already following.
        Assert.True(await output.WaitFor("first"), output.Text);
        SocialAppEvents.LogAppEvent("second");
        Assert.True(await output.WaitFor("second"), output.Text);
        EventLog.StartRun();
        GameAnalytics.NewDesignEvent("third");
        Assert.True(await output.WaitFor("third"), output.Text);
        stop.Cancel();

        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        var lines = output.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Two headers and three events make five lines: the run started midway gets its own
        // header, and its numbering restarts at 1.
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("# run ", lines[0], StringComparison.Ordinal);
        Assert.Equal("1  cloud         first", lines[1]);
        Assert.Equal("2  social        second", lines[2]);
        Assert.Equal($"# run {EventLog.RunId}", lines[3]);
        Assert.Equal("1  gameanalytics third", lines[4]);
    }

    /// <summary>
    /// Lets the test read while the command writes, which a plain StringWriter does not support.
    /// Only WriteLine(string) and Text take the lock, so output has to arrive through that
    /// overload.
    /// </summary>
    private sealed class SyncWriter : StringWriter
    {
        private readonly object _gate = new();

        public string Text
        {
            get
            {
                lock (_gate)
                {
                    return ToString();
                }
            }
        }

        public override void WriteLine(string? value)
        {
            lock (_gate)
            {
                base.WriteLine(value);
            }
        }

        /// <summary>
        /// Looks every 10 ms for up to 10 s and returns false on timeout, so the caller's assertion
        /// can show the text received so far.
        /// </summary>
        public async Task<bool> WaitFor(string text)
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until)
            {
                if (Text.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }

                await Task.Delay(10);
            }

            return false;
        }
    }
}
