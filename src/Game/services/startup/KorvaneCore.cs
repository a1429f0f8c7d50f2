using Engine.Json;
using Sandbox.Analytics;
using Sandbox.RemoteConfig;

namespace Game.Services;

using Game.Extensions;

/// <summary>
/// Drives the start-up scene and then stays, idle, for the rest of the run. In order: one
/// connectivity check (when it fails, the start-up panel waits for a successful retry), the remote
/// configuration cached by the previous run, the cloud services with a fresh fetch (cached to
/// "REMOTE_CONFIG_DATA" when it brings any key), and once both the configuration has settled and
/// the logo animation has ended, in either order: the analytics fan-out, the tracking-authorization
/// request and the game scene (build index 1), loaded once.
/// </summary>
public sealed class KorvaneCore : Behaviour, ITrackingAuthorizationListener
{
    public const string REMOTE_CONFIG_FILE = "REMOTE_CONFIG_DATA";
    private const int GAME_SCENE_INDEX = 1;

    /// <summary>The cached configuration file existed when initialization began.</summary>
    public bool isOldUser;

    /// <summary>The logo animation has reported its end; never reset.</summary>
    public bool isLogoAnimated;

    [NonSerialized]
    private bool initialized;

    [NonSerialized]
    private bool gameSceneRequested;

    /// <summary>The live instance, or null.</summary>
    public static KorvaneCore? Instance => GameServices.Registered<KorvaneCore>();

    /// <summary>Whether the game scene has been asked for (the start-up is over).</summary>
    public bool GameSceneRequested => gameSceneRequested;

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            // The start-up scene loaded again: the first core keeps going, this copy goes.
            Destroy(SceneObject);
            return;
        }

        GameServices.Register(this);
        SDKActions.OnSDKLogoAnimationCompleted += OnLogoAnimationCompleted;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (Instance != this)
        {
            return;
        }

        KorvaneNetworkConnection.CheckInternetConnection(OnConnectionChecked);
    }

    private void OnLogoAnimationCompleted() => isLogoAnimated = true;

    private void OnConnectionChecked(bool hasConnection)
    {
        if (!this)
        {
            return;
        }

        if (hasConnection)
        {
            Initialize();
            return;
        }

        SDKActions.OnSDKNetworkConnectionSuccess += Initialize;
        SDKActions.OnSDKNetworkConnectionFailed?.Invoke();
    }

    private void Initialize()
    {
        if (!this || initialized)
        {
            return;
        }

        initialized = true;
        isOldUser = KorvaneSDKUtils.IsFileExists(REMOTE_CONFIG_FILE);
        var remote = KorvRemoteConfig.Instance;
        if (isOldUser && KorvaneSDKUtils.ReadFile(REMOTE_CONFIG_FILE) is { } cached && !remote.TryInitialize(cached, out string why, RemoteValueSource.Cached))
        {
            // Kept for a look; a successful fetch would otherwise write over it.
            KeepAside(REMOTE_CONFIG_FILE, why);
        }

        var firebase = FirebaseInitializer.Instance;
        firebase.OnFirebaseInitialized += OnFirebaseInitialized;
        firebase.OnFirebaseInitializeFailed += OnFirebaseInitializeFailed;
        firebase.InitializeFirebase();
    }

    private void OnFirebaseInitialized(CloudRemoteConfig remoteConfig)
    {
        if (!this)
        {
            return;
        }

        TakeFetched(remoteConfig);
        WhenLogoHasEnded();
    }

    /// <summary>
    /// Fills the remote store with the fetched and activated values and caches them in
    /// "REMOTE_CONFIG_DATA" when there are any: the start-up's step, and a developer's "fetch now".
    /// </summary>
    public static void TakeFetched(CloudRemoteConfig remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(remoteConfig);
        var parameters = new RemoteParameters();
        foreach (var key in remoteConfig.Keys)
        {
            parameters.remoteParams.Add(new RemoteKey { key = key, value = remoteConfig.GetValue(key).StringValue });
        }

        KorvRemoteConfig.Instance.Initialize(parameters, RemoteValueSource.Fetched);
        KorvaneSDKUtils.LogMessage("Korvane_Remote Initialized");
        if (parameters.remoteParams.Count > 0)
        {
            KorvaneSDKUtils.SaveFile(REMOTE_CONFIG_FILE, JsonUtility.ToJson(parameters, true));
        }
    }

    // The cloud services cannot be used, or the configuration did not come: the store keeps the cached values.
    private void OnFirebaseInitializeFailed()
    {
        if (this)
        {
            WhenLogoHasEnded();
        }
    }

    private void WhenLogoHasEnded()
    {
        if (isLogoAnimated)
        {
            OnServicesReady();
        }
        else
        {
            SDKActions.OnSDKLogoAnimationCompleted += OnServicesReady;
        }
    }

    private void OnServicesReady()
    {
        if (!this || gameSceneRequested)
        {
            return;
        }

        gameSceneRequested = true;
        _ = FB_Init.Instance;
        KorvaneSDKUtils.LogMessage("Korvane_SDK Initialized");
        GameAnalytics.RequestTrackingAuthorization(this);
        SceneManager.LoadScene(GAME_SCENE_INDEX);
    }

    private static void KeepAside(string filename, string why)
    {
        var path = Path.Combine(Application.PersistentDataPath, filename);
        var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            Debug.LogError($"{filename}: {why}; kept it as {Path.GetFileName(aside)}, the remote values stay as they were.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{filename}: {why}; it could not be moved aside either ({e.Message}), the remote values stay as they were.");
        }
    }

    public void GameAnalyticsATTListenerNotDetermined() => KorvaneSDKUtils.LogMessage("Korvane_ATTListenerNotDetermined");

    public void GameAnalyticsATTListenerRestricted() => KorvaneSDKUtils.LogMessage("Korvane_ATTListenerRestricted");

    public void GameAnalyticsATTListenerDenied() => KorvaneSDKUtils.LogMessage("Korvane_ATTListenerDenied");

    public void GameAnalyticsATTListenerAuthorized() => KorvaneSDKUtils.LogMessage("Korvane_ATTListenerAuthorized");
}
