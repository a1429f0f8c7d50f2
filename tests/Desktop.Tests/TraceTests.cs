/*
 * Runs the game headless with --trace and parses the file it leaves as JSON events. The first test
 * checks the shape of the events, the time order within each track, the nesting of work inside
 * frames and the sequence of a rewarded ad. The second points the trace at a device that refuses
 * writes and checks how the run ends. Read, Name and Phase turn the file into elements that can be
 * queried.
 */
using System.Text.Json;
using Desktop.Trace;

namespace Desktop.Tests;

using Game.Extensions;

/// <summary>--trace: a run as a trace file in the Chrome trace event format, read back as a viewer would read it.</summary>
public sealed class TraceTests() : DesktopRunFixture("trace-tests")
{
    [Fact]
    public void AHeadlessRunsTraceHasOneFrameEventPerFrameAndEveryTrackInTimeOrder()
    {
        string trace = Path.Combine(Dir, "run.json");

        var (code, output, error) = Run("--headless", "--autoplay", "--attempts", "2", "--seed", "1", "--data-dir", Path.Combine(Dir, "data"), "--trace", trace);

        Assert.True(code == 0, error);
        // The last line of output is a JSON summary, whose frame count is compared with the number
        // of frame events in the trace.
        int frames = JsonDocument.Parse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]).RootElement.GetProperty("frames").GetInt32();
        var events = Read(trace);
        Assert.All(events, e =>
        {
            Assert.True(e.TryGetProperty("ph", out _) && e.TryGetProperty("pid", out _) && e.TryGetProperty("tid", out _), e.ToString());
            Assert.Equal(JsonValueKind.Number, e.GetProperty("ts").ValueKind);
        });
        // Order is checked within a track only, so events of different tracks may interleave in
        // the file.
        foreach (var track in events.GroupBy(e => e.GetProperty("tid").GetInt32()))
        {
            var times = track.Select(e => e.GetProperty("ts").GetDouble()).ToList();
            Assert.True(times.SequenceEqual(times.Order()), $"track {track.Key} is out of time order");
        }

        // Phase X is a complete event, which carries its own duration; the loop below needs that
        // to work out where a stretch ends.
        var main = events.Where(e => e.GetProperty("tid").GetInt32() == RunTrace.MainTrack && Phase(e) == "X").ToList();
        var frameEvents = main.Where(e => Name(e) == "frame").ToList();
        Assert.Equal(frames, frameEvents.Count);
        Assert.Equal(Enumerable.Range(0, frames), frameEvents.Select(f => f.GetProperty("args").GetProperty("frame").GetInt32()));

        // Every stretch after the first scene's load lies inside the frame before it in the file.
        Assert.Equal("load Startup", Name(main[0]));
        (double Start, double End) frame = default;
        foreach (var e in main.Skip(1))
        {
            double start = e.GetProperty("ts").GetDouble(), end = start + e.GetProperty("dur").GetDouble();
            if (Name(e) == "frame")
            {
                frame = (start, end);
                continue;
            }

            // Only the latest frame is kept, so the file must list a frame ahead of the work
            // inside it. The 0.002 allows for rounding in the sum of start and duration.
            Assert.True(start >= frame.Start && end <= frame.End + 0.002, $"{Name(e)} at {start} is outside its frame {frame}");
        }

        Assert.Contains(main, e => Name(e) == "fixed step");
        Assert.Contains(main, e => Name(e) == "load Main");
        Assert.Contains(events, e => Name(e) == "level_started" && e.GetProperty("tid").GetInt32() == 11 && e.GetProperty("args").GetProperty("level").GetInt32() == 1);

        // The rewarded ad the player watches is a stretch on the ads track, with its reward inside.
        var ads = events.Where(e => e.GetProperty("tid").GetInt32() == RunTrace.AdsTrack && Phase(e) != "M").Select(e => Phase(e) == "E" ? "end" : Name(e)).ToList();
        int shown = ads.IndexOf("rewarded on screen");
        Assert.True(shown >= 0, string.Join(", ", ads));
        // Other ad events may lie between these three, but the reward must come before the stretch
        // ends and the hidden event after it.
        Assert.Equal(["rewarded reward", "end", "rewarded hidden"], ads.Skip(shown + 1).Where(n => n is "rewarded reward" or "end" or "rewarded hidden").Take(3));
        Assert.Equal(ads.Count(n => n.EndsWith(" on screen", StringComparison.Ordinal)), ads.Count(n => n == "end"));
    }

    [TestSupport.LinuxFilesFact]
    public void ADiskThatRefusesTheTraceEndsTheRunWithOneLineAndTheGameStillPlays()
    {
        // /dev/full takes the file and refuses every write, as a full disk does.
        var (code, output, error) = Run("--headless", "--frames", "120", "--data-dir", Path.Combine(Dir, "data"), "--trace", "/dev/full");

        Assert.Equal(DesktopApp.ExitFailed, code);
        Assert.StartsWith("The trace could not be written to '/dev/full': ", error, StringComparison.Ordinal);
        Assert.Single(error.Trim().Split('\n'));
        // The log shows that the run got going although its trace could not be written.
        Assert.True(File.Exists(Path.Combine(Dir, "data", "engine.log")));
        Assert.Equal(string.Empty, output);
    }

    internal static List<JsonElement> Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(JsonValueKind.Array, doc.RootElement.ValueKind);
        // Clone detaches each element from the document, which is disposed on return; reading an
        // element that still belonged to it would throw.
        return doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>
    /// An event without a name gives an empty string, so callers can compare names without testing
    /// for one.
    /// </summary>
    internal static string Name(JsonElement e) => e.TryGetProperty("name", out var n) ? n.GetString()! : string.Empty;

    internal static string Phase(JsonElement e) => e.GetProperty("ph").GetString()!;
}
