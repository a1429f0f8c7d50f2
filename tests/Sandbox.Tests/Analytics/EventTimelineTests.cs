/*
 * Checks that the files of several analytics back ends merge into one timeline, in two ways: read
 * whole with ReadAll and LastRun, or followed with TimelineFollower, where Start gives what is
 * there and Poll what has come since. Events are sent through the back ends' own calls, or
 * appended as raw JSON lines where a test needs a gap, half a line or a late arrival. The tests
 * share the static data folder and run id, so the constructor sets a private folder and starts a
 * run first.
 */
using Engine.Storage;
using Sandbox.Analytics;

namespace Sandbox.Tests.Analytics;

/// <summary>The four back ends' files read back as one timeline: one order across back ends, the last run only.</summary>
public sealed class EventTimelineTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sandbox-timeline-tests", Guid.NewGuid().ToString("N"));

    public EventTimelineTests()
    {
        DataFolder.Override(_data);
        // Sequence numbers start at 1 in a new run, and the numbers expected below rely on that.
        EventLog.StartRun();
    }

    private string Folder => EventTimeline.FolderOf(_data);

    public void Dispose()
    {
        DataFolder.Override(null);
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }

    // The order a caller sends in is not the order of any one file: the timeline must interleave them.
    private static void SendMixed(string tag)
    {
        // Cloud and attribution are used twice with others in between: reading file after file
        // would give a, e, b, f, c, d.
        CloudAnalytics.LogEvent(tag + "_a", new CloudParameter("level", 3L));
        Attribution.TrackEvent(new AttributionEvent(tag + "_b"));
        SocialAppEvents.LogAppEvent(tag + "_c", 1.5f, new Dictionary<string, object> { ["source"] = "shop window" });
        GameAnalytics.NewDesignEvent(tag + "_d");
        CloudAnalytics.LogEvent(tag + "_e");
        Attribution.TrackEvent(new AttributionEvent(tag + "_f"));
    }

    [Fact]
    public void EventsOfEveryBackEndComeBackInTheOrderTheyWereSent()
    {
        SendMixed("x");

        var events = EventTimeline.LastRun(EventTimeline.ReadAll(Folder, out int skipped), out string? run);

        Assert.Equal(0, skipped);
        Assert.Equal(EventLog.RunId, run);
        Assert.Equal(["x_a", "x_b", "x_c", "x_d", "x_e", "x_f"], events.Select(e => e.Name));
        Assert.Equal(["cloud", "attribution", "social", "gameanalytics", "cloud", "attribution"], events.Select(e => e.Backend));
        Assert.Equal([1L, 2, 3, 4, 5, 6], events.Select(e => e.Sequence));
        // The number is right-aligned and the back end padded so that names line up. Only a value
        // with a space in it is quoted, and the social event's amount appears as _valueToSum.
        Assert.Equal("    3  social        x_c  _valueToSum=1.5  source=\"shop window\"", events[2].Format());
        Assert.Equal("    1  cloud         x_a  level=3", events[0].Format());
    }

    [Fact]
    public void OnlyTheLastRunIsShownEvenWhereABackEndGotNothingInIt()
    {
        // An older file without run ids, as written before runs were recorded.
        Directory.CreateDirectory(Folder);
        // The first line is valid but has no run id; the second is no JSON and is the one counted
        // as skipped.
        File.WriteAllText(Path.Combine(Folder, "gameanalytics.jsonl"), "{\"seq\":1,\"event\":\"ancient\",\"params\":[]}\nnot json\n");
        SendMixed("old");
        EventLog.StartRun();
        CloudAnalytics.LogEvent("new_1");
        SocialAppEvents.LogAppEvent("new_2");
        CloudAnalytics.LogEvent("new_3");

        var all = EventTimeline.ReadAll(Folder, out int skipped);
        var events = EventTimeline.LastRun(all, out string? run);

        Assert.Equal(1, skipped);
        Assert.Equal(EventLog.RunId, run);
        // Attribution and game analytics got nothing in the new run, so their files still end with
        // events of the old one, which must not appear.
        Assert.Equal(["new_1", "new_2", "new_3"], events.Select(e => e.Name));
        Assert.Equal([1L, 2, 3], events.Select(e => e.Sequence));
        // The three are the line without a run id, the old run and the new one.
        Assert.Equal(3, all.Select(e => e.Run).Distinct().Count());
    }

    [Fact]
    public void RunsStartedWithinOneMillisecondStillSortInTheirOrder()
    {
        var ids = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            // A tight loop like this can start several runs in one millisecond, so time alone
            // could not order the ids.
            EventLog.StartRun();
            ids.Add(EventLog.RunId);
        }

        Assert.Equal(ids, ids.Order(StringComparer.Ordinal));
        // Equal ids would pass the sorting check, so they are ruled out here.
        Assert.Equal(20, ids.Distinct().Count());
    }

    [Fact]
    public void RotatedCopiesAreReadAsTheSameBackEnd()
    {
        SendMixed("r");
        string cloud = CloudAnalytics.Log.FilePath;
        // Renames the file by hand to the name rotation gives, so no size limit has to be reached.
        File.Move(cloud, Path.Combine(Folder, "cloud.jsonl.1"));
        CloudAnalytics.LogEvent("after_rotation");

        var events = EventTimeline.LastRun(EventTimeline.ReadAll(Folder, out _), out _);

        // Event r_e sits in the renamed file next to r_a, yet comes fifth: the sequence decides,
        // not the file.
        Assert.Equal(["r_a", "r_b", "r_c", "r_d", "r_e", "r_f", "after_rotation"], events.Select(e => e.Name));
        Assert.All(events.Where(e => e.Name is "r_a" or "r_e" or "after_rotation"), e => Assert.Equal("cloud", e.Backend));
    }

    [Fact]
    public void FollowingGivesNewEventsInOrderAndSwitchesToANewRun()
    {
        CloudAnalytics.LogEvent("before");
        var follower = new TimelineFollower(Folder);
        Assert.Equal(["before"], follower.Start().Select(e => e.Name));

        Assert.Empty(follower.Poll(out bool newRun));
        Assert.False(newRun);

        SendMixed("f");
        Assert.Equal(["f_a", "f_b", "f_c", "f_d", "f_e", "f_f"], follower.Poll(out _).Select(e => e.Name));

        // A line half written is not read until its end arrives.
        string social = SocialAppEvents.Log.FilePath;
        string run = EventLog.RunId;
        // "before" was event 1 and SendMixed added 2 to 7, so the follower expects 8 next and this
        // line, 9, leaves a gap.
        File.AppendAllText(social, "{\"run\":\"" + run + "\",\"seq\":9,\"event\":\"late\",\"par");
        Assert.Empty(follower.Poll(out _));

        // Event 9 is complete before event 8: it waits for the gap to fill.
        File.AppendAllText(social, "ams\":[]}\n");
        Assert.Empty(follower.Poll(out _));
        File.AppendAllText(CloudAnalytics.Log.FilePath, "{\"run\":\"" + run + "\",\"seq\":8,\"event\":\"early\",\"params\":[]}\n");
        // Event 8 fills the gap, so one poll gives both, in sequence order although they come from
        // different files.
        Assert.Equal(["early", "late"], follower.Poll(out _).Select(e => e.Name));

        EventLog.StartRun();
        GameAnalytics.NewDesignEvent("second_run");
        // The first poll after a new run gives that run's events and sets the flag, which was
        // false before.
        Assert.Equal(["second_run"], follower.Poll(out newRun).Select(e => e.Name));
        Assert.True(newRun);
        Assert.Equal(EventLog.RunId, follower.Run);
    }

    [Fact]
    public void AnEventAfterAGapThatNeverFillsIsGivenAfterAFewPolls()
    {
        CloudAnalytics.LogEvent("one");
        var follower = new TimelineFollower(Folder);
        follower.Start();
        // Event 1 has been read, so 5 leaves 2 to 4 missing, and they never come.
        File.AppendAllText(CloudAnalytics.Log.FilePath, "{\"run\":\"" + EventLog.RunId + "\",\"seq\":5,\"event\":\"five\",\"params\":[]}\n");

        var given = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // Results are gathered over five polls, so the test does not fix which one gives up
            // waiting, but it does require that the event is given only once.
            given.AddRange(follower.Poll(out _).Select(e => e.Name));
        }

        Assert.Equal(["five"], given);
    }

    [Fact]
    public void TheAdNetworksLinesFollowTheEventBeforeThemWithoutMovingTheSequence()
    {
        // RecordAside takes no number of its own: its line carries the number of the event before
        // it and a count after the dot.
        var ads = Sandbox.Ads.SandboxAdNetwork.Log;
        ads.RecordAside("banner load", [new("ad_unit", "b")]);
        CloudAnalytics.LogEvent("level_started");
        ads.RecordAside("rewarded displayed", [new("ad_unit", "r")]);
        ads.RecordAside("rewarded hidden", [new("ad_unit", "r")]);
        Attribution.TrackEvent(new AttributionEvent("level_completed"));

        var events = EventTimeline.LastRun(EventTimeline.ReadAll(Folder, out _), out _);

        Assert.Equal(["banner load", "level_started", "rewarded displayed", "rewarded hidden", "level_completed"], events.Select(e => e.Name));
        // The line before the first event is 0.1. The two after event 1 are 1.1 and 1.2, and the
        // next event is still 2.
        Assert.Equal(["0.1", "1", "1.1", "1.2", "2"], events.Select(e => e.Place));
        Assert.Equal("  1.1  ads           rewarded displayed  ad_unit=r", events[2].Format());
        Assert.All(events, e => Assert.NotNull(e.Time));

        // Following: a line recorded after event 3 waits until event 3 itself has been read.
        var follower = new TimelineFollower(Folder);
        follower.Start();
        string run = EventLog.RunId;
        // Events 1 and 2 have been read. This is 3.1, which arrives before 3 and so has to wait
        // for it.
        File.AppendAllText(ads.FilePath, "{\"run\":\"" + run + "\",\"seq\":3,\"sub\":1,\"event\":\"interstitial loaded\",\"params\":[]}\n");
        Assert.Empty(follower.Poll(out _));
        File.AppendAllText(CloudAnalytics.Log.FilePath, "{\"run\":\"" + run + "\",\"seq\":3,\"event\":\"ad_impression\",\"params\":[]}\n");
        Assert.Equal(["ad_impression", "interstitial loaded"], follower.Poll(out _).Select(e => e.Name));
    }
}
