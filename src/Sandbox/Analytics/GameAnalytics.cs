namespace Sandbox.Analytics;

/// <summary>The answers a tracking-authorization request can get.</summary>
public interface ITrackingAuthorizationListener
{
    void GameAnalyticsATTListenerNotDetermined();

    void GameAnalyticsATTListenerRestricted();

    void GameAnalyticsATTListenerDenied();

    void GameAnalyticsATTListenerAuthorized();
}

/// <summary>Stand-in for the game-analytics SDK: design events with custom fields, and tracking authorization.</summary>
public static class GameAnalytics
{
    public static readonly EventLog Log = new("gameanalytics.jsonl");

    public static bool IsInitialized { get; private set; }

    public static void Initialize() => IsInitialized = true;

    public static void NewDesignEvent(string eventId, IDictionary<string, object>? customFields = null, bool mergeFields = false)
        => Log.Record(eventId, customFields?.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)) ?? Enumerable.Empty<KeyValuePair<string, object?>>());

    /// <summary>The desktop has no tracking prompt: the answer is "not determined", delivered at once.</summary>
    public static void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => listener.GameAnalyticsATTListenerNotDetermined();

    public static void Reset()
    {
        IsInitialized = false;
        Log.ClearMemory();
    }
}
