namespace Game.Services;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>
/// The game's single entry point to advertisements. It installs the hub slots that show a rewarded
/// ad (or spend a stored ticket instead) and an interstitial, holds the game's time scale at 0
/// through counted stop requests while an ad is up, tells the game when a rewarded ad starts and
/// ends, and shows the banner once the SDK is ready. The first one survives scene loads; the copy
/// each reload of the game scene brings re-installs the slots on it and destroys itself.
/// Interstitials are spaced: none is shown within "interstitial_spacing" seconds of real time
/// after the last one closed, and each one shown starts the coffee-break count again. Nothing
/// full-screen is shown while the store's rating dialog is up.
/// </summary>
public sealed class AdvertisementManager : Behaviour
{
    public const string settingsPath = AdvertisementSystemSettings.PATH;

    public AdvertisementSystemSettings? settings;
    public AppLovinMAXManager? appLovinMAXManager;
    [NonSerialized] public bool bannerRequested;
    [NonSerialized] public bool bannerActive;
    [NonSerialized] public bool sdkInitialized;

    [NonSerialized] private Action? _releaseTimeScale;

    // The banner area, found once by the manager that survives and kept with it.
    [NonSerialized] private BannerCanvas? bannerCanvas;

    // One full-screen ad at a time: a second request while one is up would take over its callbacks,
    // and the first ad's completion and time-scale release would never run.
    [NonSerialized] private bool _fullScreenShowing;

    // When the last interstitial closed, in real time; none has yet at the start.
    [NonSerialized] private float _lastInterstitialClosed = float.NegativeInfinity;

    /// <summary>Seconds of real time before an interstitial may be shown again (0: it may now).</summary>
    /// <summary>Whether a full-screen ad (interstitial or rewarded) is on screen now.</summary>
    public bool IsFullScreenUp => _fullScreenShowing;

    public float InterstitialSpacingLeft => MathF.Max(0f, RemoteManager.Instance.InterstitialSpacing - (Time.RealTime - _lastInterstitialClosed));

    /// <summary>An interstitial or a rewarded video requested through this manager is on screen.</summary>
    public bool IsFullScreenAdShowing => _fullScreenShowing;

    /// <summary>Raised whenever an interstitial is displayed.</summary>
    public event Action? OnInterstitialAdOpened;

    public static AdvertisementManager? Instance => GameServices.Registered<AdvertisementManager>();

    protected override void Awake()
    {
        if (Instance is { } first)
        {
            // The reloaded scene's copy: the hub and the game manager are new, so install again.
            first.SetListeners();
            Destroy(SceneObject);
            return;
        }

        GameServices.Register(this);
        SetListeners();
        DontDestroyOnLoad(SceneObject);
        Log.Message("Advertisement Manager wake up");

        appLovinMAXManager = AppLovinMAXManager.Instance;
        var asset = Resources.Load<AdvertisementSystemSettings>(settingsPath);
        if (asset is null)
        {
            Debug.LogError("AdvertisementSystem settings not found, AdvertisementSystem not initialized!");
            return;
        }

        settings = Instantiate(asset);
        ActivateBannerArea(false);
        appLovinMAXManager.InitSDK(settings.SDK_KEY, settings.RewardedVideoAdUnits, settings.BannerAdUnits, settings.InterstitialAdUnits, isDebugEnabled: true);
        AppLovinMAXManager.OnAppLovinSdkInitializedEvent += OnSDKInitialized;
        AppLovinMAXManager.OnAppLovinBannerAdLoadedEvent += OnAppLovinBannerAdLoadedEvent;
    }

    protected override void Start()
    {
        if (Instance == this)
        {
            FB_Init.Instance.AppOpenEvent();
        }
    }

    public void SetListeners()
    {
        if (!bannerCanvas)
        {
            try
            {
                bannerCanvas = FindObjectOfType<BannerCanvas>(includeInactive: true);
            }
            catch (Exception)
            {
                Debug.LogError("Banner canvas initialize failed!");
            }
        }

        ActionManager.BannerButtonClicked += LoadBanner;
        ActionManager.ShowInterstitialAd += OnShowInterstitialAd;
        ActionManager.ShowRewardedAd += OnShowRewardedAd;
        GameManager.Instance.GameInit += OnGameInit;
        ActionManager.IsBannerActive = () => bannerActive;
    }

    public void LoadBanner()
    {
        bannerRequested = true;
        appLovinMAXManager?.LoadBanner();
    }

    private void OnSDKInitialized(string configuration)
    {
        Log.Message("SDK Initialized");
        appLovinMAXManager!.onInterstitialAdOpenedEvent += () => OnInterstitialAdOpened?.Invoke();
        sdkInitialized = true;
        if (!bannerRequested)
        {
            LoadBanner();
        }
    }

    private void OnAppLovinBannerAdLoadedEvent(string adUnitId)
    {
        bannerActive = true;
        appLovinMAXManager!.ShowBanner();
        ActivateBannerArea(true);
    }

    private void OnGameInit()
    {
        Log.Message("Game init", Colors.original, Style.Normal, true);
        ActivateBannerArea(true);
    }

    /// <summary>Whether a rewarded request would be served now (by a ticket, when the caller allows one, or by a video).</summary>
    public bool IsRewardedReady(bool allowTicket)
        => (allowTicket && PrefManager.AdvertisementTicket > 0)
            || (sdkInitialized && !_fullScreenShowing && !RateUsRequest.IsStoreDialogUp && appLovinMAXManager is { } max && max.IsRewardedVideoAvailable());

    public void OnShowRewardedAd(Action<bool>? advertisementReadyStatus, Action<RewardedAdResult, EventSourceType>? onAdvertisementComplete, bool useADTicketIfAvailable)
    {
        if (useADTicketIfAvailable && PrefManager.AdvertisementTicket > 0)
        {
            Debug.Log($"Rewarded ad requested: served by a ticket ({PrefManager.AdvertisementTicket - 1} left).");
            PrefManager.AdvertisementTicket -= 1;
            advertisementReadyStatus?.Invoke(true);
            onAdvertisementComplete?.Invoke(RewardedAdResult.Succeeded, EventSourceType.Ticket);
            return;
        }

        if (!sdkInitialized)
        {
            Debug.Log("Rewarded ad requested: the ad SDK is not initialized yet.");
            advertisementReadyStatus?.Invoke(false);
            onAdvertisementComplete?.Invoke(RewardedAdResult.Failed, EventSourceType.Advertisement);
            return;
        }

        bool underDialog = RateUsRequest.IsStoreDialogUp;
        bool available = !_fullScreenShowing && !underDialog && appLovinMAXManager!.IsRewardedVideoAvailable();
        Debug.Log(available ? "Rewarded ad requested: showing it."
            : _fullScreenShowing ? "Rewarded ad requested: another ad is on screen."
            : underDialog ? "Rewarded ad requested: the store's rating dialog is up." : "Rewarded ad requested: none is ready.");
        advertisementReadyStatus?.Invoke(available);
        if (!available)
        {
            return;
        }

        _fullScreenShowing = true;
        ActionManager.ChangeTimeScaleStatus?.Invoke(true);
        appLovinMAXManager!.OnRewardedAdResultCallback = result =>
        {
            _fullScreenShowing = false;
            if (result == RewardedAdResult.Succeeded)
            {
                ActionManager.OnRewardedWatched?.Invoke();
            }

            ActionManager.ChangeTimeScaleStatus?.Invoke(false);
            ActionManager.OnRWStatusChanged?.Invoke(false);
            onAdvertisementComplete?.Invoke(result, EventSourceType.Advertisement);
        };
        ActionManager.OnRWStatusChanged?.Invoke(true);
        appLovinMAXManager.ShowRewardedVideo();
    }

    public void OnShowInterstitialAd(Action<bool>? advertisementReadyStatus, Action? onInterstitialComplete)
    {
        if (!sdkInitialized)
        {
            Debug.Log("Interstitial requested: the ad SDK is not initialized yet.");
            advertisementReadyStatus?.Invoke(false);
            return;
        }

        float spacingLeft = InterstitialSpacingLeft;
        bool underDialog = RateUsRequest.IsStoreDialogUp;
        bool ready = !_fullScreenShowing && !underDialog && spacingLeft <= 0f && appLovinMAXManager!.IsInterstitialReady;
        Debug.Log(ready ? "Interstitial requested: showing it."
            : _fullScreenShowing ? "Interstitial requested: another ad is on screen."
            : underDialog ? "Interstitial requested: the store's rating dialog is up."
            : spacingLeft > 0f ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Interstitial requested: the last one closed less than {RemoteManager.Instance.InterstitialSpacing} s ago ({spacingLeft:0.#} s to go).")
            : "Interstitial requested: none is ready.");
        advertisementReadyStatus?.Invoke(ready);
        if (!ready)
        {
            return;
        }

        _fullScreenShowing = true;
        ActionManager.ChangeTimeScaleStatus?.Invoke(true);

        // Only this show's callbacks: the caller's completion first, then the time-scale release.
        _releaseTimeScale ??= ReleaseInterstitial;
        appLovinMAXManager!.onInterstitialAdClosedEvent = onInterstitialComplete;
        appLovinMAXManager.onInterstitialAdClosedEvent += _releaseTimeScale;
        appLovinMAXManager.ShowInterstitial();
    }

    private void ReleaseInterstitial()
    {
        _lastInterstitialClosed = Time.RealTime;
        _fullScreenShowing = false;
        ActionManager.ChangeTimeScaleStatus?.Invoke(false);
    }

    // A scene without a banner area is a set-up fault: it is reported and the ads go on without it.
    private void ActivateBannerArea(bool activate)
    {
        if (bannerCanvas)
        {
            bannerCanvas!.ActivateBanner(activate);
        }
        else
        {
            Debug.LogWarning("AdvertisementManager: no BannerCanvas in the scene; the banner area is not " + (activate ? "shown." : "hidden."));
        }
    }
}
