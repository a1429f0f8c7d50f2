/*
 * Checks how FB_Init passes one analytics event on to four back ends: SocialAppEvents,
 * CloudAnalytics, Attribution and GameAnalytics. Each has an EventLog, which the tests read back
 * from its file through Read and Expect, or watch through Received to learn the order of arrival.
 * Name, parameter order and parameter type all count, since the back ends take the same level as
 * int, long or string. Events go out only once the social SDK is up, so two tests first reset it
 * to the state before its start. The upgrade test checks event names alone and sends nothing.
 */
using Sandbox.Analytics;

namespace Game.Tests.Services;

public sealed class AnalyticsFanOutTests : GameFixture
{
    /// <summary>
    /// Parses the log's file, so the tests see what was written out. A parameter is its key, its
    /// value as text and a type name; the value may be null, as in the cloud's app_open.
    /// </summary>
    private static List<(string Event, List<(string Key, string? Value, string Type)> Params)> Read(EventLog log) => EventLog.ReadFile(log.FilePath);

    [Fact]
    public void NothingIsSentBeforeTheSocialSdkIsUp()
    {
        // No frame is stepped after this reset, so the SDK cannot finish starting while the three
        // events are sent.
        SocialAppEvents.Reset(initialized: false);
        FB_Init.Instance.CompletedLevelEvent(3);
        FB_Init.Instance.CustomEvent("x", 1, null);
        FB_Init.Instance.AppOpenEvent();
        foreach (var log in new[] { SocialAppEvents.Log, CloudAnalytics.Log, Attribution.Log, GameAnalytics.Log })
        {
            Assert.Empty(Read(log));
        }
    }

    [Fact]
    public void SocialSdkStartsAsynchronouslyOnTheMainThread()
    {
        SocialAppEvents.Reset(initialized: false);
        // Reading Instance is what sets the start going. It completes in the next frame, so the
        // flag is still false right after this line and true after one step.
        _ = FB_Init.Instance;
        Assert.False(SocialAppEvents.IsInitialized);
        Host.Step();
        Assert.True(SocialAppEvents.IsInitialized);
    }

    [Theory]
    [InlineData("start", "level_started")]
    [InlineData("win", "level_completed")]
    [InlineData("fail", "level_failed")]
    public void LevelEventsReachAllFourBackEndsInTheirForms(string which, string name)
    {
        // All four handlers add to one list, which therefore shows the order across back ends; the
        // separate logs cannot.
        var order = new List<string>();
        SocialAppEvents.Log.Received += _ => order.Add("social");
        CloudAnalytics.Log.Received += _ => order.Add("cloud");
        Attribution.Log.Received += _ => order.Add("attribution");
        GameAnalytics.Log.Received += _ => order.Add("game analytics");
        switch (which)
        {
            case "start":
                FB_Init.Instance.StartLevelEvent(7);
                break;
            case "win":
                FB_Init.Instance.CompletedLevelEvent(7);
                break;
            default:
                FB_Init.Instance.FailedLevelEvent(7);
                break;
        }

        Assert.Equal(new[] { "social", "cloud", "attribution", "game analytics" }, order);
        // One level, 7, takes three types: int for social and game analytics, long for cloud,
        // string for attribution.
        Expect(SocialAppEvents.Log, name, ("level", "7", "int"));
        Expect(CloudAnalytics.Log, name, ("level", "7", "long"));
        Expect(Attribution.Log, name, ("level", "7", "string"));
        Expect(GameAnalytics.Log, name, ("level", "7", "int"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(-3)]
    public void EachEventCarriesItsOwnLevel(int level)
    {
        // Kept values of one level must never show up in another's event.
        FB_Init.Instance.CustomEvent("first", 12, null);
        FB_Init.Instance.CompletedLevelEvent(level);
        // The 12 under k is the same number as the first event's level, but must arrive as text
        // and not in the type a back end uses for its level.
        FB_Init.Instance.CustomEvent("second", level, new Dictionary<string, object> { ["k"] = 12 });
        // The invariant culture keeps the text the same on any machine; some cultures write the
        // minus of -3 with another sign.
        string text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var cloud = Read(CloudAnalytics.Log);
        Assert.Equal(new[] { "first", "level_completed", "second" }, cloud.Select(e => e.Event));
        Assert.Equal([("level", text, "long")], cloud[1].Params);
        // The level leads in the back end's own type. The caller's entries follow as text, and
        // level closes them because CustomEvent puts it into the dictionary too.
        Assert.Equal([("level", text, "long"), ("k", "12", "string"), ("level", text, "string")], cloud[2].Params);
        Assert.Equal([("level", text, "int")], Read(GameAnalytics.Log)[1].Params);
        Assert.Equal([("level", text, "string"), ("k", "12", "string"), ("level", text, "string")], Read(Attribution.Log)[2].Params);
    }

    [Fact]
    public void CustomEventWithoutParametersCarriesLevelTwiceOnCloudAndAttribution()
    {
        FB_Init.Instance.CustomEvent("inter_callback", 7, null);
        Expect(SocialAppEvents.Log, "inter_callback", ("level", "7", "int"));
        // Even without a dictionary from the caller the level comes twice here, first as long and
        // then as text. Social and game analytics carry it once.
        Expect(CloudAnalytics.Log, "inter_callback", ("level", "7", "long"), ("level", "7", "string"));
        Expect(Attribution.Log, "inter_callback", ("level", "7", "string"), ("level", "7", "string"));
        Expect(GameAnalytics.Log, "inter_callback", ("level", "7", "int"));
    }

    [Fact]
    public void CustomEventAddsLevelToTheCallersDictionaryAndRefusesADuplicate()
    {
        var ps = new Dictionary<string, object> { ["k"] = 5 };
        FB_Init.Instance.CustomEvent("e", 2, ps);
        // The call changes the caller's dictionary: it now holds level = 2 beside k.
        Assert.Equal(2, ps["level"]);
        Expect(CloudAnalytics.Log, "e", ("level", "2", "long"), ("k", "5", "string"), ("level", "2", "string"));
        // The key is still there from the first call, so adding it again throws. A caller needs a
        // fresh dictionary for each event.
        Assert.Throws<ArgumentException>(() => FB_Init.Instance.CustomEvent("e", 2, ps));
    }

    /// <summary>
    /// The sign of the change picks the name: zero counts as earned, and a negative amount is spent
    /// and keeps its minus in change_amount.
    /// </summary>
    [Theory]
    [InlineData(0, "cash_earned", "0")]
    [InlineData(120, "cash_earned", "120")]
    [InlineData(-50, "cash_spent", "-50")]
    public void TransactionEventNamesAndOrder(int change, string name, string changeText)
    {
        var order = new List<string>();
        SocialAppEvents.Log.Received += _ => order.Add("social");
        CloudAnalytics.Log.Received += _ => order.Add("cloud");
        Attribution.Log.Received += _ => order.Add("attribution");
        GameAnalytics.Log.Received += _ => order.Add("game analytics");
        FB_Init.Instance.TransactionEvent(change, 70, 3, TransactionSource.NONE);
        // This order differs from that of the level events, where social comes first and
        // attribution third.
        Assert.Equal(new[] { "attribution", "cloud", "game analytics", "social" }, order);
        (string, string?, string)[] expected = [("change_amount", changeText, "string"), ("final_amount", "70", "string"), ("source", "none", "string"), ("level", "3", "string")];
        // Here all values travel as text, the level included, and the source is written in lower
        // case.
        Expect(CloudAnalytics.Log, name, expected);
        Expect(Attribution.Log, name, expected);
    }

    [Fact]
    public void AppOpenUsesTheRemoteTokenAndAnEmptyTokenSendsNothing()
    {
        var order = new List<string>();
        SocialAppEvents.Log.Received += _ => order.Add("social");
        CloudAnalytics.Log.Received += _ => order.Add("cloud");
        Attribution.Log.Received += _ => order.Add("attribution");
        GameAnalytics.Log.Received += _ => order.Add("game analytics");
        FB_Init.Instance.AppOpenEvent();
        Assert.Equal(new[] { "attribution", "cloud", "game analytics", "social" }, order);
        // The remote token itself is the event's name on attribution, and no parameters go with
        // it; the other back ends use app_open.
        Expect(Attribution.Log, "tn3wbx");
        Expect(CloudAnalytics.Log, "app_open", ("app_open", null, "null"));
        Expect(SocialAppEvents.Log, "app_open", ("app_open", "", "string"));

        RemoteManager.Instance.AppOpenToken = string.Empty;
        FB_Init.Instance.AppOpenEvent();
        // Still the one event from the first call: the empty token added none.
        Assert.Single(Read(Attribution.Log));
        Assert.True(Debug.RecentContains("app open token empty!"));
    }

    /// <summary>
    /// Rewarded upgrades end in _rw. The number 4 matches none of the four types above it and gives
    /// an empty name, rewarded or not.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.GearSize, false, "size_upgrade_button")]
    [InlineData(UpgradeType.Speed, true, "speed_upgrade_button_rw")]
    [InlineData(UpgradeType.Time, false, "time_upgrade_button")]
    [InlineData(UpgradeType.Damage, true, "damage_upgrade_button_rw")]
    [InlineData((UpgradeType)4, true, "")]
    public void UpgradeEventNames(UpgradeType type, bool rewarded, string expected)
        => Assert.Equal(expected, KorvEnum.GetEventName(type, rewarded));

    /// <summary>
    /// Requires the log to hold exactly this one event, so it cannot be used once a test has sent a
    /// second event to the same log; such tests go through Read. Parameters are compared in order,
    /// with key, text and type.
    /// </summary>
    private static void Expect(EventLog log, string name, params (string Key, string? Value, string Type)[] parameters)
    {
        var all = Read(log);
        Assert.Single(all);
        Assert.Equal(name, all[0].Event);
        Assert.Equal(parameters, all[0].Params);
    }
}
