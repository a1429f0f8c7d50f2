using System.Globalization;

namespace Sandbox.RemoteConfig;

/// <summary>
/// Stand-in for the cloud services SDK's remote configuration. Defaults are set by the app; a
/// fetch asks the sandbox server (the settings' served values and fetch outcome, answered after
/// <c>fetchDelay</c>; a fetch while the sandbox network is offline fails as a network error); the
/// fetched values take effect only when activated. Every answer comes later, on the main thread.
/// </summary>
public sealed class CloudRemoteConfig
{
    private static CloudRemoteConfig? _default;

    private readonly List<KeyValuePair<string, string>> _defaults = new();
    private List<KeyValuePair<string, string>> _active = new();
    private List<KeyValuePair<string, string>>? _fetched;
    private List<KeyValuePair<string, string>> _lastServed = new();

    private CloudRemoteConfig()
    {
    }

    public static CloudRemoteConfig DefaultInstance => _default ??= new CloudRemoteConfig();

    /// <summary>The last fetch: its status, why it failed, and when the last successful one was.</summary>
    public FetchInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.None, DateTime.UnixEpoch);

    /// <summary>Every key with a value: the activated ones in the order they were served, then the defaults not among them.</summary>
    public IEnumerable<string> Keys => _active.Select(kv => kv.Key).Concat(_defaults.Select(kv => kv.Key).Where(k => !_active.Exists(a => a.Key == k))).ToList();

    public CloudTask SetDefaultsAsync(IDictionary<string, object>? defaults)
    {
        _defaults.Clear();
        foreach (var (key, value) in defaults ?? new Dictionary<string, object>())
        {
            _defaults.Add(new(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty));
        }

        var task = new CloudTask();
        SandboxRemoteConfig.After(0, task.Complete);
        return task;
    }

    /// <summary>Asks the server for the configuration, unless a successful fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    public CloudTask FetchAsync(TimeSpan cacheExpiration)
    {
        var task = new CloudTask();
        if (cacheExpiration > TimeSpan.Zero && Info.LastFetchStatus == LastFetchStatus.Success && Engine.Time.UtcNow - Info.FetchTime < cacheExpiration)
        {
            _fetched = _lastServed.ToList();
            SandboxRemoteConfig.After(0, task.Complete);
            return task;
        }

        var settings = SandboxRemoteConfig.Settings;
        SandboxRemoteConfig.Report("fetching the remote configuration…", busy: true);
        SandboxRemoteConfig.After(settings.FetchDelay, () => Answer(task));
        return task;
    }

    /// <summary>Makes the last fetched values the active ones; true when there was something to activate.</summary>
    public CloudTask<bool> ActivateAsync()
    {
        var task = new CloudTask<bool>();
        bool any = _fetched is not null;
        if (_fetched is not null)
        {
            _active = _fetched;
            _fetched = null;
        }

        SandboxRemoteConfig.After(0, () =>
        {
            SandboxRemoteConfig.Report(any ? $"{Count(_active.Count)} fetched and activated" : "nothing new to activate", busy: false);
            task.Complete(any);
        });
        return task;
    }

    /// <summary>The key's value as text: the activated one, else its default, else the empty text.</summary>
    public RemoteValue GetValue(string key)
    {
        foreach (var kv in _active)
        {
            if (kv.Key == key)
            {
                return new RemoteValue(kv.Value, true);
            }
        }

        foreach (var kv in _defaults)
        {
            if (kv.Key == key)
            {
                return new RemoteValue(kv.Value, false);
            }
        }

        return new RemoteValue(string.Empty, false);
    }

    internal static void Reset() => _default = null;

    private void Answer(CloudTask task)
    {
        var settings = SandboxRemoteConfig.Settings;
        var outcome = Sandbox.Network.SandboxNetwork.Online ? settings.Fetch : FetchOutcome.NetworkError;
        switch (outcome)
        {
            case FetchOutcome.Success or FetchOutcome.Empty:
                _lastServed = outcome == FetchOutcome.Success ? settings.Values.ToList() : new();
                _fetched = _lastServed.ToList();
                Info = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.None, Engine.Time.UtcNow);
                SandboxRemoteConfig.Report($"{Count(_fetched.Count)} served", busy: true);
                task.Complete();
                break;
            case FetchOutcome.NetworkError:
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                SandboxRemoteConfig.Report(Sandbox.Network.SandboxNetwork.Online ? "fetch failed: network error" : "fetch failed: the sandbox network is offline", busy: false);
                task.Fail("The server could not be reached.");
                break;
            case FetchOutcome.ServerError:
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                SandboxRemoteConfig.Report("fetch failed: server error", busy: false);
                task.Complete();
                break;
            case FetchOutcome.Throttled:
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled };
                SandboxRemoteConfig.Report("fetch throttled by the server", busy: false);
                task.Complete();
                break;
            default:
                SandboxRemoteConfig.Report("the fetch never answers (as set)", busy: false);
                break;
        }
    }

    private static string Count(int n) => n == 1 ? "1 value" : $"{n.ToString(CultureInfo.InvariantCulture)} values";
}
