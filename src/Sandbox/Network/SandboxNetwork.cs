using Engine;

namespace Sandbox.Network;

/// <summary>
/// Stand-in for the device's network: a loopback HTTP endpoint that the connectivity probe asks by
/// default, and an online/offline switch. While offline the endpoint stops listening, so a probe
/// meets a refused connection, exactly as on a phone in airplane mode. The switch starts from the
/// settings ("sandbox/network.json", <c>--offline</c>) and can be flipped while playing (F8 in the
/// window, through <see cref="AttachOverlay"/>), which also shows a badge while the network is cut.
/// </summary>
public static class SandboxNetwork
{
    /// <summary>The key that switches the network while playing.</summary>
    public const KeyCode ToggleKey = KeyCode.F8;

    private static readonly LoopbackEndpoint Endpoint = new();
    private static readonly LoadedSettings<SandboxNetworkSettings> FromFile = new(static () => SandboxNetworkSettings.DefaultPath, SandboxNetworkSettings.LoadOrCreate, static s =>
    {
        _online = !s.Offline;
        Apply();
    });

    private static readonly OverlaySlot<NetworkOverlay> Overlay = new("SandboxNetworkOverlay");
    private static bool _online = true;
    private static bool _started;

    /// <summary>Raised on the main thread when the switch changes (true: back online).</summary>
    public static event Action<bool>? OnlineChanged;

    /// <summary>The settings in force: read from the data folder's settings file on first use.</summary>
    public static SandboxNetworkSettings Settings => FromFile.Value;

    public static bool Online
    {
        get
        {
            _ = Settings;
            return _online;
        }
    }

    /// <summary>The endpoint's address (it is started on first use).</summary>
    public static string ProbeAddress
    {
        get
        {
            Start();
            return Endpoint.Address;
        }
    }

    /// <summary>Whether the endpoint accepts connections now.</summary>
    public static bool Listening => Endpoint.Listening;

    /// <summary>Requests the endpoint has answered in this process.</summary>
    public static int AnsweredRequests => Endpoint.Answered;

    /// <summary>Connections the endpoint has taken in this process (one serves many requests).</summary>
    internal static int AcceptedConnections => Endpoint.Accepted;

    /// <summary>Starts the endpoint (listening only while online). The desktop host calls it at launch.</summary>
    public static void Start()
    {
        _ = Settings;
        if (!_started)
        {
            _started = true;
            Apply();
        }
    }

    /// <summary>Stops the endpoint for good (the host calls it when the run ends).</summary>
    public static void Shutdown()
    {
        _started = false;
        Endpoint.Stop();
    }

    /// <summary>Applies "network.key=value" pairs (command-line style) to the settings in force.</summary>
    public static void ApplyOverrides(IEnumerable<string> pairs)
    {
        Settings.ApplyOverrides(pairs);
        SetOnline(!Settings.Offline, quiet: true);
        Apply();
    }

    /// <summary>Cuts or restores the network: the endpoint stops or starts listening.</summary>
    public static void SetOnline(bool online) => SetOnline(online, quiet: false);

    public static void ToggleOnline() => SetOnline(!Online);

    /// <summary>Puts the badge and the switch key into the running world (window runs).</summary>
    public static void AttachOverlay() => Overlay.Get();

    /// <summary>Back to the settings of the current data folder (tests); the endpoint keeps its port.</summary>
    public static void Reset()
    {
        FromFile.Forget();
        OnlineChanged = null;
        Overlay.Forget();
        _ = Settings;
    }

    private static void SetOnline(bool online, bool quiet)
    {
        _ = Settings;
        if (_online == online)
        {
            return;
        }

        _online = online;
        Apply();
        if (!quiet)
        {
            Debug.Log(online ? "Sandbox network: back online." : $"Sandbox network: offline; the endpoint refuses connections ({ToggleKey} switches it back).");
        }

        OnlineChanged?.Invoke(online);
        Overlay.Live?.Changed(online);
    }

    private static void Apply()
    {
        var s = FromFile.Current;
        if (s is not null)
        {
            Endpoint.Answer = new EndpointAnswer(s.Status, s.Date, s.Latency);
        }

        if (_started && _online)
        {
            Endpoint.Start();
        }
        else
        {
            Endpoint.Stop();
        }
    }
}
