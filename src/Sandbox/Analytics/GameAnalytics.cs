using Engine;
using Engine.Hosting;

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

    private static readonly LoadedSettings<SandboxAnalyticsSettings> FromFile = new(static () => SandboxAnalyticsSettings.DefaultPath, SandboxAnalyticsSettings.LoadOrCreate);

    public static bool IsInitialized { get; private set; }

    /// <summary>The settings in force: read from the data folder's settings file on first use.</summary>
    public static SandboxAnalyticsSettings Settings => FromFile.Value;

    public static void Initialize() => IsInitialized = true;

    public static void NewDesignEvent(string eventId, IDictionary<string, object>? customFields = null, bool mergeFields = false)
    {
        var ps = new List<KeyValuePair<string, object?>>(customFields?.Count ?? 0);
        if (customFields is not null)
        {
            foreach (var kv in customFields)
            {
                ps.Add(new(kv.Key, kv.Value));
            }
        }

        Log.RecordOwned(eventId, ps);
    }

    /// <summary>
    /// The desktop has no tracking prompt: the answer is the settings' <c>tracking</c> value
    /// ("not determined" by default), delivered on the main thread at the next frame.
    /// </summary>
    public static void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var answer = Settings.Tracking;
        MainThread.Post(() =>
        {
            Debug.Log($"Sandbox game analytics: tracking authorization answered {answer}.");
            switch (answer)
            {
                case TrackingAnswer.Restricted:
                    listener.GameAnalyticsATTListenerRestricted();
                    break;
                case TrackingAnswer.Denied:
                    listener.GameAnalyticsATTListenerDenied();
                    break;
                case TrackingAnswer.Authorized:
                    listener.GameAnalyticsATTListenerAuthorized();
                    break;
                default:
                    listener.GameAnalyticsATTListenerNotDetermined();
                    break;
            }
        });
    }

    public static void Reset()
    {
        IsInitialized = false;
        FromFile.Forget();
        Log.ClearMemory();
    }
}
