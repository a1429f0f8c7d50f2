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

    private void Send(string backEnd, Action send)
    {
        try
        {
            send();
        }
        catch (Exception e)
        {
            if (failedBackEnds.Add(backEnd))
            {
                Debug.LogError($"Analytics: the {backEnd} back end failed ({e.GetType().Name}: {e.Message}); play goes on, the other back ends still get every event, and this one's later failures are not logged again.");
            }
        }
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

        Send(Social, () => SocialAppEvents.LogAppEvent(name, null, new Dictionary<string, object> { ["level"] = level }));
        Send(Cloud, () => CloudAnalytics.LogEvent(name, new CloudParameter("level", (long)level)));
        var e = new AttributionEvent(name);
        e.AddCallbackParameter("level", level.ToString(CultureInfo.InvariantCulture));
        Send(AttributionBackEnd, () => Attribution.TrackEvent(e));
        Send(Design, () => GameAnalytics.NewDesignEvent(name, new Dictionary<string, object> { ["level"] = level }));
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
        parameters.Add("level", level);
        Send(Social, () => SocialAppEvents.LogAppEvent(customEventType, null, parameters));
        var attribution = new AttributionEvent(customEventType);
        attribution.AddCallbackParameter("level", level.ToString(CultureInfo.InvariantCulture));
        var cloud = new List<CloudParameter> { new("level", (long)level) };
        foreach (var kv in parameters)
        {
            var text = Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? throw new ArgumentException($"Parameter '{kv.Key}' has no value.");
            cloud.Add(new CloudParameter(kv.Key, text));
            attribution.AddCallbackParameter(kv.Key, text);
        }

        Send(Cloud, () => CloudAnalytics.LogEvent(customEventType, cloud.ToArray()));
        Send(AttributionBackEnd, () => Attribution.TrackEvent(attribution));
        Send(Design, () => GameAnalytics.NewDesignEvent(customEventType, parameters));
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
