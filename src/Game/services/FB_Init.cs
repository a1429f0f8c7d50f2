/*
 * Turns game events into calls on four analytics back ends, giving each the value types it is
 * handed here: dictionaries, cloud parameters or text callback parameters. Callers go through
 * Instance, whose first use starts the social and game analytics SDKs. Each public event method
 * then checks Ready, builds the payloads and sends them in its own order. Nothing is queued, so an
 * event raised before the social SDK is initialized is lost for all four back ends.
 */
using System.Globalization;
using Sandbox.Analytics;

/// <summary>
/// The single analytics object: every event goes to the four back ends (social app events, cloud
/// analytics, attribution, game analytics) in a fixed order. Until the social SDK reports itself
/// initialized, events are dropped.
/// </summary>
public sealed class FB_Init
{
    private static FB_Init? instance;

    public static FB_Init Instance
    {
        get
        {
            if (instance is null)
            {
                // The field is set before Initialize runs, so a read of Instance during start-up
                // gets this same object instead of starting a second one. If Initialize throws,
                // later reads return the object without running it again.
                instance = new FB_Init();
                instance.Initialize();
            }

            return instance;
        }
    }

    /// <summary>Forgets the instance (tests start each case from a fresh process state).</summary>
    internal static void ResetForTests() => instance = null;

    private void Initialize()
    {
        SocialAppEvents.Init();
        GameAnalytics.Initialize();
    }

    /// <summary>
    /// Read afresh on each event rather than cached, so events begin to flow as soon as the SDK
    /// reports itself initialized.
    /// </summary>
    private static bool Ready => SocialAppEvents.IsInitialized;

    public void StartLevelEvent(int level) => LevelEvent("level_started", level, "Started Level : {0}");

    public void CompletedLevelEvent(int level) => LevelEvent("level_completed", level, "Completed Level : {0}");

    public void FailedLevelEvent(int level) => LevelEvent("level_failed", level, "Failed Level : {0}");

    /// <summary>
    /// The level goes out as an int to the social and game back ends, a long to the cloud and
    /// culture-independent text to attribution.
    /// </summary>
    private static void LevelEvent(string name, int level, string debugFormat)
    {
        if (!Ready)
        {
            return;
        }

        SocialAppEvents.LogAppEvent(name, null, new Dictionary<string, object> { ["level"] = level });
        CloudAnalytics.LogEvent(name, new CloudParameter("level", (long)level));
        var e = new AttributionEvent(name);
        e.AddCallbackParameter("level", level.ToString(CultureInfo.InvariantCulture));
        Attribution.TrackEvent(e);
        GameAnalytics.NewDesignEvent(name, new Dictionary<string, object> { ["level"] = level });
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
        // Add throws on a duplicate key and changes the caller's own dictionary, so passing the
        // same dictionary to a second call fails here. Pass a new one each time, or null as
        // UpgradeButton does.
        parameters.Add("level", level);
        SocialAppEvents.LogAppEvent(customEventType, null, parameters);
        var attribution = new AttributionEvent(customEventType);
        attribution.AddCallbackParameter("level", level.ToString(CultureInfo.InvariantCulture));
        var cloud = new List<CloudParameter> { new("level", (long)level) };
        foreach (var kv in parameters)
        {
            // The invariant culture keeps numbers alike on every device: 1.5 becomes "1.5", never
            // "1,5".
            var text = Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? throw new ArgumentException($"Parameter '{kv.Key}' has no value.");
            cloud.Add(new CloudParameter(kv.Key, text));
            attribution.AddCallbackParameter(kv.Key, text);
        }

        CloudAnalytics.LogEvent(customEventType, cloud.ToArray());
        Attribution.TrackEvent(attribution);
        GameAnalytics.NewDesignEvent(customEventType, parameters);
        KorvaneSDKUtils.LogMessage("CustomEvent : " + customEventType);
    }

    public void TransactionEvent(int changeAmount, int finalAmount, int level, string source)
    {
        if (!Ready)
        {
            return;
        }

        // The sign picks the name and stays in the payload: -50 sends cash_spent with
        // change_amount "-50", while 0 counts as cash_earned.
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
            // The casts rely on every value above being stored as a string; a number added to dict
            // unconverted would throw here.
            attribution.AddCallbackParameter(kv.Key, (string)kv.Value);
            cloud.Add(new CloudParameter(kv.Key, (string)kv.Value));
        }

        Attribution.TrackEvent(attribution);
        CloudAnalytics.LogEvent(name, cloud.ToArray());
        GameAnalytics.NewDesignEvent(name, dict);
        SocialAppEvents.LogAppEvent(name, null, dict);
        KorvaneSDKUtils.LogMessage(string.Format(CultureInfo.InvariantCulture, "Transaction Event -> changeAmount {0} finalAmount {1} source {2}", changeAmount, finalAmount, source));
    }

    public void AppOpenEvent()
    {
        if (!Ready)
        {
            return;
        }

        var token = RemoteManager.Instance.AppOpenToken;
        // The token names the attribution event, and without it the whole event is abandoned, for
        // the other three back ends too.
        if (SubstringExt.isEmpty(token))
        {
            Debug.LogError("app open token empty!");
            return;
        }

        KorvaneSDKUtils.LogMessage("app_open event throwed!");
        Attribution.TrackEvent(new AttributionEvent(token));
        CloudAnalytics.LogEvent("app_open", new CloudParameter("app_open", (string?)null));
        GameAnalytics.NewDesignEvent("app_open", new Dictionary<string, object> { ["app_open"] = string.Empty });
        SocialAppEvents.LogAppEvent("app_open", null, new Dictionary<string, object> { ["app_open"] = string.Empty });
    }
}
