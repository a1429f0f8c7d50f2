/*
 * Tests the --events command from the log files to the printed text. Events come either from the
 * analytics back ends, writing into the private folder the constructor puts in force, or from
 * WriteRun, which writes the files by hand so that places and times are known. The command is
 * reached through DesktopApp.Run, or through EventsCommand.Run where a test must stop it with a
 * token. The folder override and the poll interval are static, so Dispose sets both back.
 */
using System.Globalization;
using System.Text.Json;
using Desktop.CommandLine;
using Desktop.Timeline;
using Engine.Storage;
using Sandbox.Analytics;

namespace Desktop.Tests;

/// <summary>--events as a developer uses it: the last run of a data folder, and following a running game.</summary>
public sealed class EventsCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets a folder of its own.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "events-command-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The override comes before anything is logged, so that the events land in _data. Starting a
    /// run makes their numbering begin at 1.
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
        // Belongs to the run before the last one and must not appear in the output.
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
        // The back ends write separate files but share one numbering, 1 to 3. The back end column
        // is as wide as "gameanalytics", 13 characters, and the long 2L and the int 2 print alike.
        Assert.Equal(["1  cloud         level_started  level=2", "2  attribution   level_started", "3  gameanalytics level_started  level=2"], lines[1..]);
    }

    [Fact]
    public void AFolderWithoutEventsSaysSoAndTheDataFolderInForceIsTheDefault()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // --events stands without its optional folder, so the one from --data-dir is used. Finding
        // no events is no failure: the code is 0, and the notice goes to the error output, which
        // leaves standard output empty for a reader.
        int code = DesktopApp.Run(["--events", "--data-dir", _data], output, error);

        Assert.Equal(0, code);
        Assert.Equal("", output.ToString());
        Assert.Equal($"No analytics events in '{Path.Combine(_data, "analytics")}'." + Environment.NewLine, error.ToString());
    }

    [Fact]
    public async Task FollowingPrintsWhatTheGameWritesUntilStopped()
    {
        // A short interval keeps the waits below brief; Dispose puts 250 ms back.
        EventsCommand.PollInterval = TimeSpan.FromMilliseconds(20);
        CloudAnalytics.LogEvent("first");
        var output = new SyncWriter();
        using var stop = new CancellationTokenSource();
        var options = new DesktopOptions { ShowEvents = true, EventsFolder = _data, Follow = true };
        var run = Task.Run(() => EventsCommand.Run(options, output, TextWriter.Null, stop.Token));

        // Each event is awaited before the next is logged. This proves that lines added after the
        // start are picked up, and it fixes the order of the output, even across the new run.
        Assert.True(await output.WaitFor("first"), output.Text);
        SocialAppEvents.LogAppEvent("second");
        Assert.True(await output.WaitFor("second"), output.Text);
        EventLog.StartRun();
        GameAnalytics.NewDesignEvent("third");
        Assert.True(await output.WaitFor("third"), output.Text);
        stop.Cancel();

        // Cancelling is the normal way to end, so the command returns 0 and does not throw. The 10
        // seconds keep a command that ignores the token from hanging the tests.
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        var lines = output.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Two run headings and three events. The first heading is compared only by its prefix
        // because RunId has changed since, and the numbering starts again at 1 under the second.
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("# run ", lines[0], StringComparison.Ordinal);
        Assert.Equal("1  cloud         first", lines[1]);
        Assert.Equal("2  social        second", lines[2]);
        Assert.Equal($"# run {EventLog.RunId}", lines[3]);
        Assert.Equal("1  gameanalytics third", lines[4]);
    }

    // A run written by hand, with the times chosen: the social back end's clock was set back before its second line.
    private void WriteRun()
    {
        string folder = Path.Combine(_data, "analytics");
        Directory.CreateDirectory(folder);
        var start = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        void Line(string backend, long seq, int sub, double seconds, string name, string parameters = "")
        {
            string at = start.AddSeconds(seconds).ToString("O", CultureInfo.InvariantCulture);
            // A sub of 0 is left out of the line: seq 1 gives "seq":1, while seq 3 with sub 1
            // gives "seq":3,"sub":1, which the command prints as 3.1.
            string place = sub > 0 ? $"\"seq\":{seq},\"sub\":{sub}" : $"\"seq\":{seq}";
            File.AppendAllText(Path.Combine(folder, backend + ".jsonl"), $"{{\"run\":\"r1\",{place},\"time\":\"{at}\",\"event\":\"{name}\",\"params\":[{parameters}]}}\n");
        }

        Line("cloud", 1, 0, 0, "level_started", "{\"key\":\"level\",\"value\":2,\"type\":\"long\"}");
        Line("social", 2, 0, 0.5, "level_started");
        Line("cloud", 3, 0, 30, "level_completed");
        Line("ads", 3, 1, 30.5, "rewarded displayed", "{\"key\":\"ad_unit\",\"value\":\"r\",\"type\":\"string\"}");
        Line("ads", 3, 2, 35, "rewarded hidden");
        Line("social", 4, 0, 0.2, "level_completed");
        Line("cloud", 5, 0, 31, "ad_impression", "{\"key\":\"value\",\"value\":0.002,\"type\":\"double\"},{\"key\":\"first\",\"value\":true,\"type\":\"bool\"}");
    }

    /// <summary>
    /// Times are seconds from the start of the run with both ends included: 30 to 31 keeps 3 (30),
    /// 3.1 (30.5) and 5 (31) and drops 3.2 (35). Filters add up: cloud has 1, 3 and 5, level_*
    /// drops 5, and --from 10 drops 1, leaving 3.
    /// </summary>
    [Theory]
    [InlineData("", "1 2 3 3.1 3.2 4 5")]
    [InlineData("--only ads,cloud", "1 3 3.1 3.2 5")]
    [InlineData("--name level_*", "1 2 3 4")]
    [InlineData("--from 30 --to 31", "3 3.1 5")]
    [InlineData("--only cloud --name level_* --from 10", "3")]
    [InlineData("--name no_such_event", "")]
    public void FiltersChooseTheEventsByBackEndNameAndTime(string filter, string places)
    {
        WriteRun();
        var output = new StringWriter();
        var error = new StringWriter();

        // Removing empty entries matters for the case without a filter, which would otherwise pass
        // an empty argument.
        int code = DesktopApp.Run(["--events", _data, .. filter.Split(' ', StringSplitOptions.RemoveEmptyEntries)], output, error);

        Assert.True(code == 0, error.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("# run r1: ", lines[0], StringComparison.Ordinal);
        // The first word of a line is the event's place. The heading is printed even when nothing
        // matches, so the last case leaves no lines and joins to an empty string.
        Assert.Equal(places, string.Join(' ', lines[1..].Select(l => l.Split(' ')[0])));
    }

    [Fact]
    public void JsonGivesOneObjectPerEventWithTypedParameters()
    {
        WriteRun();
        var output = new StringWriter();

        int code = DesktopApp.Run(["--events", _data, "--json", "--only", "cloud,ads"], output, TextWriter.Null);

        Assert.Equal(0, code);
        // Each line is parsed, so a "# run" heading in this mode would make the test throw.
        var events = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(5, events.Count);
        Assert.All(events, e => Assert.Equal("r1", e.GetProperty("run").GetString()));
        Assert.Equal(2, events[0].GetProperty("params").GetProperty("level").GetInt64());
        // Sorted by seq and then sub across the files: 1, 3, 3.1, 3.2, 5. The indexes used in the
        // other checks rely on this order.
        Assert.Equal(["cloud", "cloud", "ads", "ads", "cloud"], events.Select(e => e.GetProperty("backend").GetString()));
        Assert.Equal(2, events[3].GetProperty("sub").GetInt32());
        var impression = events[4].GetProperty("params");
        Assert.Equal(0.002, impression.GetProperty("value").GetDouble());
        Assert.True(impression.GetProperty("first").GetBoolean());
        Assert.Equal(new DateTime(2026, 5, 1, 12, 0, 31, DateTimeKind.Utc), events[4].GetProperty("time").GetDateTime().ToUniversalTime());
    }

    [Fact]
    public void TracePutsAPastRunOnTracksInTimeOrder()
    {
        WriteRun();
        string trace = Path.Combine(_data, "past.json");
        var output = new StringWriter();

        int code = DesktopApp.Run(["--events", _data, "--trace", trace], output, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.Equal($"# run r1: 7 events written to {trace}", output.ToString().Trim());
        // Phase "M" marks metadata in the trace format, not events of the run, so it is left out.
        var events = TraceTests.Read(trace).Where(e => TraceTests.Phase(e) != "M").ToList();
        // Name and track are both needed, since cloud and social each log level_started. Times are
        // in microseconds, so 30 seconds read 30_000_000.
        double At(string name, int tid) => events.First(e => TraceTests.Name(e) == name && e.GetProperty("tid").GetInt32() == tid).GetProperty("ts").GetDouble();
        Assert.Equal(0, At("level_started", 11));
        Assert.Equal(30_000_000, At("level_completed", 11));

        // The line stamped before the one ahead of it on its track is placed at that one's time.
        Assert.Equal(500_000, At("level_completed", 10));
        var ads = events.Where(e => e.GetProperty("tid").GetInt32() == Trace.RunTrace.AdsTrack).Select(e => (TraceTests.Phase(e), TraceTests.Name(e), e.GetProperty("ts").GetDouble())).ToList();
        // The displayed and hidden pair gives its two instants and also a span from 30.5 to 35
        // seconds. The closing "E" entry carries no name.
        Assert.Equal([("i", "rewarded displayed", 30_500_000), ("B", "rewarded on screen", 30_500_000), ("E", "", 35_000_000), ("i", "rewarded hidden", 35_000_000)], ads);
        Assert.Equal(2, events.First(e => TraceTests.Name(e) == "level_started").GetProperty("args").GetProperty("level").GetInt64());
    }

    /// <summary>
    /// The command writes on another thread while the test reads, and StringWriter does not
    /// synchronise the two. Only WriteLine(string) takes the lock, so the code under test has to
    /// write through that overload.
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
        /// Looks every 10 ms for up to 10 seconds, and gives false on timeout so that the caller's
        /// assertion can show the text collected so far.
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
