using System.Globalization;
using Sandbox.Analytics;

namespace Game.Services;

using Game.Extensions;

/// <summary>
/// The single analytics object: every event goes to the four back ends (social app events, cloud
/// analytics, attribution, game analytics) in a fixed order. Until the social SDK reports itself
/// initialized, events are dropped. A back end that fails is logged once and skipped for that
/// event; the others still get it, and the caller (a level-start handler, a purchase) never sees
/// the failure.
/// </summary>
public sealed class FB_Init
{
    private const string Social = "social app events";
    private const string Cloud = "cloud analytics";
    private const string AttributionBackEnd = "attribution";
    private const string Design = "game analytics";

    // Back ends that failed once in this world: their later failures are not logged again.
    private readonly HashSet<string> failedBackEnds = new(StringComparer.Ordinal);

    /// <summary>Starts the social and game-analytics SDKs; made once per world, on first use.</summary>
    public FB_Init()
    {
        SocialAppEvents.Init();
        GameAnalytics.Initialize();
    }

    public static FB_Init Instance => GameServices.Get<FB_Init>();

    // The level as the back ends record it (a boxed int for the dictionaries, a boxed long for
    // cloud analytics, a text for attribution), made once per level instead of once per event.
    private readonly List<object> levelInts = new();
    private readonly List<object> levelLongs = new();
    private readonly List<string> levelTexts = new();

    // The one-entry parameters of a level event; the back ends copy what they are given.
    private readonly Dictionary<string, object> levelParameters = new(1, StringComparer.Ordinal);

    private void Send(string backEnd, Action send)
    {
        try
        {
            send();
        }
        catch (Exception e)
        {
            Failed(backEnd, e);
        }
    }

    // As Send, with what the call needs passed in, so that a call makes no closure.
    private void Send<T>(string backEnd, T state, Action<T> send)
    {
        try
        {
            send(state);
        }
        catch (Exception e)
        {
            Failed(backEnd, e);
        }
    }

    private void Failed(string backEnd, Exception e)
    {
        if (failedBackEnds.Add(backEnd))
        {
            Debug.LogError($"Analytics: the {backEnd} back end failed ({e.GetType().Name}: {e.Message}); play goes on, the other back ends still get every event, and this one's later failures are not logged again.");
        }
    }

    private object LevelInt(int level) => Cached(levelInts, level, static l => l);

    private object LevelLong(int level) => Cached(levelLongs, level, static l => (long)l);

    private string LevelText(int level) => Cached(levelTexts, level, static l => l.ToString(CultureInfo.InvariantCulture));

    // Levels from 0 up to a few thousand are kept (the player reaches them one by one); any other is made for its event.
    private static T Cached<T>(List<T> cache, int level, Func<int, T> make)
    {
        if (level < 0 || level >= 4096)
        {
            return make(level);
        }

        while (cache.Count <= level)
        {
            cache.Add(make(cache.Count));
        }

        return cache[level];
    }

    private static bool Ready => SocialAppEvents.IsInitialized;

    public void StartLevelEvent(int level) => LevelEvent("level_started", level, "Started Level : {0}");

    public void CompletedLevelEvent(int level) => LevelEvent("level_completed", level, "Completed Level : {0}");

    public void FailedLevelEvent(int level) => LevelEvent("level_failed", level, "Failed Level : {0}");

    private void LevelEvent(string name, int level, string debugFormat)
    {
        if (!Ready)
        {
            return;
        }

        var parameters = levelParameters;
        parameters.Clear();
        parameters["level"] = LevelInt(level);
        Send(Social, (name, parameters), static s => SocialAppEvents.LogAppEvent(s.name, null, s.parameters));
        Send(Cloud, (name, level: LevelLong(level)), static s => CloudAnalytics.LogEvent(s.name, new CloudParameter("level", s.level)));
        var e = new AttributionEvent(name);
        e.AddCallbackParameter("level", LevelText(level));
        Send(AttributionBackEnd, e, static e => Attribution.TrackEvent(e));
        Send(Design, (name, parameters), static s => GameAnalytics.NewDesignEvent(s.name, s.parameters));
        KorvaneSDKUtils.LogMessage(string.Format(CultureInfo.InvariantCulture, debugFormat, level));
    }

    /// <summary>A custom event; "level" is added to the caller's dictionary (which must not hold it already).</summary>
    public void CustomEvent(string customEventType, int level, Dictionary<string, object>? parameters)
    {
        if (!Ready)
        {
            return;
        }

        parameters ??= new Dictionary<string, object>();
        var levelBox = LevelInt(level);
        parameters.Add("level", levelBox);
        Send(Social, (customEventType, parameters), static s => SocialAppEvents.LogAppEvent(s.customEventType, null, s.parameters));
        var attribution = new AttributionEvent(customEventType);
        attribution.AddCallbackParameter("level", LevelText(level));
        var cloud = new CloudParameter[parameters.Count + 1];
        cloud[0] = new CloudParameter("level", LevelLong(level));
        int n = 1;
        foreach (var kv in parameters)
        {
            var text = (ReferenceEquals(kv.Value, levelBox) ? LevelText(level) : Convert.ToString(kv.Value, CultureInfo.InvariantCulture)) ?? throw new ArgumentException($"Parameter '{kv.Key}' has no value.");
            cloud[n++] = new CloudParameter(kv.Key, text);
            attribution.AddCallbackParameter(kv.Key, text);
        }

        Send(Cloud, (customEventType, cloud), static s => CloudAnalytics.LogEvent(s.customEventType, s.cloud));
        Send(AttributionBackEnd, attribution, static a => Attribution.TrackEvent(a));
        Send(Design, (customEventType, parameters), static s => GameAnalytics.NewDesignEvent(s.customEventType, s.parameters));
        KorvaneSDKUtils.LogMessage("CustomEvent : " + customEventType);
    }

    public void TransactionEvent(int changeAmount, int finalAmount, int level, string source)
    {
        if (!Ready)
        {
            return;
        }

        var name = changeAmount < 0 ? "cash_spent" : "cash_earned";
        var dict = new Dictionary<string, object>
        {
            ["change_amount"] = changeAmount.ToString(CultureInfo.InvariantCulture),
            ["final_amount"] = finalAmount.ToString(CultureInfo.InvariantCulture),
            ["source"] = source,
            ["level"] = level.ToString(CultureInfo.InvariantCulture),
        };
        var attribution = new AttributionEvent(name);
        var cloud = new List<CloudParameter>();
        foreach (var kv in dict)
        {
            attribution.AddCallbackParameter(kv.Key, (string)kv.Value);
            cloud.Add(new CloudParameter(kv.Key, (string)kv.Value));
        }

        Send(AttributionBackEnd, () => Attribution.TrackEvent(attribution));
        Send(Cloud, () => CloudAnalytics.LogEvent(name, cloud.ToArray()));
        Send(Design, () => GameAnalytics.NewDesignEvent(name, dict));
        Send(Social, () => SocialAppEvents.LogAppEvent(name, null, dict));
        KorvaneSDKUtils.LogMessage(string.Format(CultureInfo.InvariantCulture, "Transaction Event -> changeAmount {0} finalAmount {1} source {2}", changeAmount, finalAmount, source));
    }

    public void AppOpenEvent()
    {
        if (!Ready)
        {
            return;
        }

        var token = RemoteManager.Instance.AppOpenToken;
        if (SubstringExt.isEmpty(token))
        {
            Debug.LogError("app open token empty!");
            return;
        }

        KorvaneSDKUtils.LogMessage("app_open event throwed!");
        Send(AttributionBackEnd, () => Attribution.TrackEvent(new AttributionEvent(token)));
        Send(Cloud, () => CloudAnalytics.LogEvent("app_open", new CloudParameter("app_open", (string?)null)));
        Send(Design, () => GameAnalytics.NewDesignEvent("app_open", new Dictionary<string, object> { ["app_open"] = string.Empty }));
        Send(Social, () => SocialAppEvents.LogAppEvent("app_open", null, new Dictionary<string, object> { ["app_open"] = string.Empty }));
    }
}
