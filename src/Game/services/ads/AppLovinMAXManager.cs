/*
 * Drives the ad SDK by callback. A caller hands over keys and unit lists with InitSDK, then Start
 * passes them to the SDK and subscribes the handlers; from there the SDK's callbacks move the
 * state. A load callback resets that format's retry index, a failed load of a main unit starts
 * Retry, and the end of an ad asks for the next load. Show requests depend on this state and do
 * nothing while no ad is ready. Results reach callers through instance callbacks and through
 * static events whose subscribers are held in EventSet.
 */
using System.Collections;
using Sandbox.Ads;
using Sandbox.Analytics;

namespace Game.Services;

using Game.Core;
using Game.Extensions;

/// <summary>
/// The one component that talks to the ad-mediation SDK. It keeps one interstitial, one rewarded
/// video and one banner loaded, retries failed loads after 2, 4, 8 and 16 s of real time (then 2 s
/// again), shows ads on request, turns the rewarded callbacks into one <see cref="RewardedAdResult"/>
/// at close, reports every paid impression to attribution and re-raises each SDK callback as its own
/// static event. Created once and kept across scene loads.
/// </summary>
public sealed class AppLovinMAXManager : Behaviour
{
    /// <summary>
    /// The numeric value of each kind is its slot in _retryAt (Banner 0, Interstitial 1, Rewarded
    /// 2), so a new kind needs a further slot there and its own case in GetIndex, SetIndex and
    /// Retry.
    /// </summary>
    private enum RetryKind
    {
        Banner,
        Interstitial,
        Rewarded,
    }

    private const string NotInitializedLine = "AppLovinMAXManager is not initialized properly! Register OnSdkInitializedEvent before using the adapter.";

    /// <summary>
    /// This and the next four fields only hold what InitSDK received; the SDK gets the key and the
    /// debug switch later, in Start, and the unit lists are read each time a main unit is looked
    /// up.
    /// </summary>
    private string _appKey = string.Empty;
    private string[] _interstitialAdUnits = [];
    private string[] _rewardedVideoAdUnits = [];
    private string[] _bannerAdUnits = [];
    private bool _isDebugEnabled;
    /// <summary>
    /// Interstitial readiness is tracked here from the callbacks, not asked of the SDK: a load sets
    /// the flag, and a display, a close or a failure clears it. The rewarded side keeps no such
    /// flag and asks the network each time.
    /// </summary>
    [NonSerialized] private bool _isInterstitialReady;
    [NonSerialized] private bool _isBackUpInterstitialReady;

    /// <summary>
    /// Zero-based position in timers of the next banner delay. Retry moves it on after each wait
    /// and a successful load puts it back to 0, so a later failure starts with the shortest delay
    /// again.
    /// </summary>
    [NonSerialized] public int bannerRequestTimerIndex;
    [NonSerialized] public int interstitialRequestTimerIndex;
    [NonSerialized] public int backUpInterstitialRequestTimerIndex;
    [NonSerialized] public int rewardedRequestTimerIndex;
    [NonSerialized] public int backUpRewardedRequestTimerIndex;
    /// <summary>
    /// Set once the SDK's initialized callback arrives, not when initialization is requested;
    /// CheckInitialized and BannerRoutine depend on it.
    /// </summary>
    [NonSerialized] public bool isAppLovinMaxInitialized;
    /// <summary>
    /// Belongs to the rewarded video on screen: cleared when it is displayed, set when the reward
    /// arrives and read when it closes.
    /// </summary>
    [NonSerialized] public bool isRewardEarned;
    [NonSerialized] public long appLovinMaxInitializeTime;
    /// <summary>
    /// Retry delays in seconds, null until InitSDK has run. Start takes null as the sign that the
    /// component was never configured.
    /// </summary>
    [NonSerialized] public List<int>? timers;
    /// <summary>
    /// The delays as text, converted once in InitSDK; a change made after that call does not reach
    /// timers.
    /// </summary>
    public List<string> defaultTimerList = ["2", "4", "8", "16"];

    // Real time at which each kind's pending retry fires (below 0: none pending).
    [NonSerialized] private readonly float[] _retryAt = [-1f, -1f, -1f];

    /// <summary>
    /// These two are plain delegate fields on the instance, so subscribers must use += because a
    /// simple assignment drops the others. Each runs before the matching static event is raised.
    /// </summary>
    public Action? onInterstitialAdOpenedEvent;
    public Action? onInterstitialAdClosedEvent;

    /// <summary>
    /// Each static event here stores nothing itself: add and remove go to the field of the same
    /// name in EventSet, which is also what the callback handlers invoke.
    /// </summary>
    public static event Action<string>? OnAppLovinSdkInitializedEvent { add => Events.OnAppLovinSdkInitializedEvent += value; remove => Events.OnAppLovinSdkInitializedEvent -= value; }

    public static event Action<string>? OnAppLovinBannerAdLoadedEvent { add => Events.OnAppLovinBannerAdLoadedEvent += value; remove => Events.OnAppLovinBannerAdLoadedEvent -= value; }

    /// <summary>
    /// Events with two texts carry the ad unit first and the SDK's error message second.
    /// </summary>
    public static event Action<string, string>? OnAppLovinBannerAdFailedEvent { add => Events.OnAppLovinBannerAdFailedEvent += value; remove => Events.OnAppLovinBannerAdFailedEvent -= value; }

    public static event Action<string>? OnAppLovinBannerAdClickedEvent { add => Events.OnAppLovinBannerAdClickedEvent += value; remove => Events.OnAppLovinBannerAdClickedEvent -= value; }

    public static event Action<string>? OnAppLovinBannerAdExpandedEvent { add => Events.OnAppLovinBannerAdExpandedEvent += value; remove => Events.OnAppLovinBannerAdExpandedEvent -= value; }

    public static event Action<string>? OnAppLovinBannerAdCollapsedEvent { add => Events.OnAppLovinBannerAdCollapsedEvent += value; remove => Events.OnAppLovinBannerAdCollapsedEvent -= value; }

    public static event Action<string>? OnAppLovinInterstitialLoadedEvent { add => Events.OnAppLovinInterstitialLoadedEvent += value; remove => Events.OnAppLovinInterstitialLoadedEvent -= value; }

    public static event Action<string, string>? OnAppLovinInterstitialFailedEvent { add => Events.OnAppLovinInterstitialFailedEvent += value; remove => Events.OnAppLovinInterstitialFailedEvent -= value; }

    public static event Action<string>? OnAppLovinInterstitialDismissedEvent { add => Events.OnAppLovinInterstitialDismissedEvent += value; remove => Events.OnAppLovinInterstitialDismissedEvent -= value; }

    public static event Action<string>? OnAppLovinInterstitialShownEvent { add => Events.OnAppLovinInterstitialShownEvent += value; remove => Events.OnAppLovinInterstitialShownEvent -= value; }

    public static event Action<string>? OnAppLovinInterstitialClickedEvent { add => Events.OnAppLovinInterstitialClickedEvent += value; remove => Events.OnAppLovinInterstitialClickedEvent -= value; }

    /// <summary>An interstitial failed to display; its close callbacks ran so waiting callers go on.</summary>
    public static event Action<string, string>? OnAppLovinInterstitialFailedToPlayEvent { add => Events.OnAppLovinInterstitialFailedToPlayEvent += value; remove => Events.OnAppLovinInterstitialFailedToPlayEvent -= value; }

    public static event Action<string>? OnAppLovinRewardedVideoLoadedEvent { add => Events.OnAppLovinRewardedVideoLoadedEvent += value; remove => Events.OnAppLovinRewardedVideoLoadedEvent -= value; }

    public static event Action<string, string>? OnAppLovinRewardedVideoFailedEvent { add => Events.OnAppLovinRewardedVideoFailedEvent += value; remove => Events.OnAppLovinRewardedVideoFailedEvent -= value; }

    public static event Action<string>? OnAppLovinRewardedVideoShownEvent { add => Events.OnAppLovinRewardedVideoShownEvent += value; remove => Events.OnAppLovinRewardedVideoShownEvent -= value; }

    public static event Action<string>? OnAppLovinRewardedVideoClickedEvent { add => Events.OnAppLovinRewardedVideoClickedEvent += value; remove => Events.OnAppLovinRewardedVideoClickedEvent -= value; }

    public static event Action<string, string>? OnAppLovinRewardedVideoFailedToPlayEvent { add => Events.OnAppLovinRewardedVideoFailedToPlayEvent += value; remove => Events.OnAppLovinRewardedVideoFailedToPlayEvent -= value; }

    public static event Action<string, AdReward, AdInfo>? OnAppLovinRewardedVideoReceivedRewardEvent { add => Events.OnAppLovinRewardedVideoReceivedRewardEvent += value; remove => Events.OnAppLovinRewardedVideoReceivedRewardEvent -= value; }

    public static event Action<string>? OnAppLovinRewardedVideoClosedEvent { add => Events.OnAppLovinRewardedVideoClosedEvent += value; remove => Events.OnAppLovinRewardedVideoClosedEvent -= value; }

    /// <summary>Receives the outcome of the rewarded video now on screen; set before each show.</summary>
    public Action<RewardedAdResult>? OnRewardedAdResultCallback { get; set; }

    public static AppLovinMAXManager Instance
    {
        get
        {
            // An adapter that is registered or can be found is reused, and a new object is made
            // only when there is none. One made here is still unconfigured, so the caller has to
            // run InitSDK before its Start, or Start leaves the SDK untouched.
            if (GameServices.RegisteredOrFound<AppLovinMAXManager>() is { } current)
            {
                return current;
            }

            var go = new SceneObject(nameof(AppLovinMAXManager));
            return go.AddComponent<AppLovinMAXManager>();
        }
    }

    /// <summary>The live adapter, if one exists (never creates one).</summary>
    public static AppLovinMAXManager? Current => GameServices.Registered<AppLovinMAXManager>();

    // The static events' subscribers belong to the running world, as the adapter does.
    private static EventSet Events => GameServices.Get<EventSet>();

    /// <summary>
    /// The load retry waiting for a format (<see cref="SandboxAdNetwork.InterstitialFormat"/>, rewarded
    /// or banner): its place in the schedule (1 for the first delay) and the real time it fires; null when none waits.
    /// </summary>
    public (int Attempt, float At)? PendingRetry(string format)
    {
        // Any text other than the interstitial and rewarded formats is answered as the banner.
        var kind = format switch
        {
            SandboxAdNetwork.InterstitialFormat => RetryKind.Interstitial,
            SandboxAdNetwork.RewardedFormat => RetryKind.Rewarded,
            _ => RetryKind.Banner,
        };
        float at = _retryAt[(int)kind];
        // The index moves on only after the wait, so during it index + 1 is the attempt being
        // waited for. With the default delays, index 2 means the 8 s wait and is reported as
        // attempt 3.
        return at >= 0f ? (GetIndex(kind) + 1, at) : null;
    }

    /// <summary>Configures the adapter; must run before the component's first frame.</summary>
    public void InitSDK(string appKey, string[] rewardedVideoAdUnits, string[] bannerAdUnits, string[] interstitialAdUnits, bool isDebugEnabled)
    {
        _appKey = appKey;
        // A null list becomes an empty one, so the main-unit lookups can test Length without a
        // null check.
        _rewardedVideoAdUnits = rewardedVideoAdUnits ?? [];
        _bannerAdUnits = bannerAdUnits ?? [];
        _interstitialAdUnits = interstitialAdUnits ?? [];
        _isDebugEnabled = isDebugEnabled;
        // Filling timers also marks the component as configured, which Start checks.
        timers = Utils.ConvertStringListToInt(defaultTimerList);
    }

    public bool IsInterstitialReady => _isInterstitialReady;

    /// <summary>An interstitial of another unit than the main one has loaded and not been shown.</summary>
    public bool IsBackUpInterstitialReady => _isBackUpInterstitialReady;

    /// <summary>
    /// Before the SDK is initialized this returns false and also logs the error line, so polling it
    /// early writes one line per call.
    /// </summary>
    public bool IsRewardedVideoAvailable() => CheckInitialized() && SandboxAdNetwork.IsRewardedAdReady(MainRewarded);

    public void ShowInterstitial()
    {
        // When no interstitial is ready nothing is shown and no close callback follows, so code
        // that waits for the close has to check IsInterstitialReady first.
        if (_isInterstitialReady)
        {
            SandboxAdNetwork.ShowInterstitial(MainInterstitial, null, null);
        }
    }

    public void ShowRewardedVideo()
    {
        // If this check fails, OnRewardedAdResultCallback is not invoked; a caller that needs an
        // outcome should ask IsRewardedVideoAvailable before showing.
        if (CheckInitialized() && SandboxAdNetwork.IsRewardedAdReady(MainRewarded))
        {
            SandboxAdNetwork.ShowRewardedAd(MainRewarded, null, null);
        }
    }

    public void LoadBanner()
    {
        // A call before initialization is logged and dropped, not queued, so the caller has to ask
        // again once the SDK is ready.
        if (CheckInitialized())
        {
            StartRoutine(BannerRoutine());
        }
    }

    public void ShowBanner() => SandboxAdNetwork.ShowBanner(MainBanner);

    public void HideBanner() => SandboxAdNetwork.HideBanner(MainBanner);

    public void DestroyBanner() => SandboxAdNetwork.DestroyBanner(MainBanner);

    public void LoadInterstitial() => SandboxAdNetwork.LoadInterstitial(MainInterstitial);

    /// <summary>
    /// The first unit of the list is the main one, and an empty list gives an empty text instead of
    /// an index error. The interstitial loads requested in this class all name this unit; callbacks
    /// for another unit only update the backup state.
    /// </summary>
    private string MainInterstitial => _interstitialAdUnits.Length > 0 ? _interstitialAdUnits[0] : string.Empty;

    private string MainRewarded => _rewardedVideoAdUnits.Length > 0 ? _rewardedVideoAdUnits[0] : string.Empty;

    private string MainBanner => _bannerAdUnits.Length > 0 ? _bannerAdUnits[0] : string.Empty;

    /// <summary>
    /// Ordinal comparison, because unit identifiers must match exactly, including case and
    /// regardless of culture.
    /// </summary>
    private bool IsMainInterstitial(string adUnitId) => string.Equals(adUnitId, MainInterstitial, StringComparison.Ordinal);

    private bool IsMainRewarded(string adUnitId) => string.Equals(adUnitId, MainRewarded, StringComparison.Ordinal);

    protected override void Awake()
    {
        // The first instance stays. A later one destroys its whole scene object, along with
        // whatever else sits on it, and returns before Register so that it cannot take the first
        // one's place.
        if (Current is { } first && first != this)
        {
            Destroy(SceneObject);
            return;
        }

        GameServices.Register(this);
        DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        // A copy turned away in Awake must not subscribe: the SDK events are static, so a second
        // set of handlers would double the loads, the retries and the revenue reports.
        if (Current != this)
        {
            return;
        }

        // Without a configuration there are no units to load: the SDK is left alone.
        if (timers is null)
        {
            Debug.LogError("AppLovinMAXManager was not configured (InitSDK); advertisements stay off.");
            return;
        }

        // The key and the logging switch are given to the SDK before it is told to initialize.
        SandboxAdNetwork.SetSdkKey(_appKey);
        SandboxAdNetwork.SetVerboseLogging(_isDebugEnabled);
        SandboxAdNetwork.InitializeSdk();

        SandboxAdNetwork.OnSdkInitialized += OnSdkInitialized;
        SandboxAdNetwork.OnInterstitialLoaded += OnInterstitialLoaded;
        SandboxAdNetwork.OnInterstitialLoadFailed += OnInterstitialLoadFailed;
        SandboxAdNetwork.OnInterstitialDisplayed += OnInterstitialDisplayed;
        SandboxAdNetwork.OnInterstitialClicked += OnInterstitialClicked;
        SandboxAdNetwork.OnInterstitialHidden += OnInterstitialHidden;
        SandboxAdNetwork.OnInterstitialDisplayFailed += OnInterstitialDisplayFailed;
        SandboxAdNetwork.OnRewardedLoaded += OnRewardedLoaded;
        SandboxAdNetwork.OnRewardedLoadFailed += OnRewardedLoadFailed;
        SandboxAdNetwork.OnRewardedDisplayed += OnRewardedDisplayed;
        SandboxAdNetwork.OnRewardedClicked += OnRewardedClicked;
        SandboxAdNetwork.OnRewardedHidden += OnRewardedHidden;
        SandboxAdNetwork.OnRewardedDisplayFailed += OnRewardedDisplayFailed;
        SandboxAdNetwork.OnRewardedReceivedReward += OnRewardedReceivedReward;
        SandboxAdNetwork.OnBannerLoaded += OnBannerLoaded;
        SandboxAdNetwork.OnBannerClicked += OnBannerClicked;
        SandboxAdNetwork.OnBannerLoadFailed += OnBannerLoadFailed;
        SandboxAdNetwork.OnBannerCollapsed += OnBannerCollapsed;
        SandboxAdNetwork.OnBannerExpanded += OnBannerExpanded;
        // The lambdas add the format name, which TrackRevenue sends as "ad_format". The unit
        // argument is left out because the record takes its unit from the info.
        SandboxAdNetwork.OnInterstitialRevenuePaid += (unit, info) => TrackRevenue(info, "Interstitial");
        SandboxAdNetwork.OnRewardedRevenuePaid += (unit, info) => TrackRevenue(info, "Rewarded");
        SandboxAdNetwork.OnBannerRevenuePaid += (unit, info) => TrackRevenue(info, "Banner");
    }

    private bool CheckInitialized()
    {
        if (isAppLovinMaxInitialized)
        {
            return true;
        }

        Debug.LogError(NotInitializedLine);
        return false;
    }

    // ---- SDK callbacks -----------------------------------------------------------------------

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        // The routine waits before its first load and does not look at the flag set on the next
        // line, so starting it first is harmless.
        StartRoutine(InitialLoads());
        // The flag and the time are set before the event is raised, so a subscriber that calls
        // LoadBanner from its handler passes the check and BannerRoutine compares with the right
        // start time.
        isAppLovinMaxInitialized = true;
        appLovinMaxInitializeTime = Utils.Timestamp();
        Events.OnAppLovinSdkInitializedEvent?.Invoke(configuration.ToString());
    }

    private IEnumerator InitialLoads()
    {
        // Loads are staggered in real time, which a paused or slowed game does not hold up: the
        // interstitial is requested 3 s after initialization and the rewarded video 1 s later, at
        // 4 s.
        yield return new WaitForSecondsRealtime(3f);
        SandboxAdNetwork.LoadInterstitial(MainInterstitial);
        yield return new WaitForSecondsRealtime(1f);
        SandboxAdNetwork.LoadRewardedAd(MainRewarded);
    }

    private IEnumerator BannerRoutine()
    {
        while (!isAppLovinMaxInitialized)
        {
            yield return null;
        }

        // Keeps the banner away from the moment of initialization. A difference of 500 adds a 2 s
        // wait, while 2001 creates the banner at once.
        if (Utils.Timestamp() - appLovinMaxInitializeTime <= 2000)
        {
            yield return new WaitForSecondsRealtime(2f);
        }

        SandboxAdNetwork.CreateBanner(MainBanner, BannerPosition.BottomCenter);
    }

    private void OnInterstitialLoaded(string adUnitId, AdInfo info)
    {
        if (IsMainInterstitial(adUnitId))
        {
            // Success ends the series of failures, so the next failed load waits for the first
            // delay again.
            interstitialRequestTimerIndex = 0;
            _isInterstitialReady = true;
        }
        else
        {
            backUpInterstitialRequestTimerIndex = 0;
            _isBackUpInterstitialReady = true;
        }

        Events.OnAppLovinInterstitialLoadedEvent?.Invoke(adUnitId);
    }

    private void OnInterstitialLoadFailed(string adUnitId, AdError error)
    {
        if (IsMainInterstitial(adUnitId))
        {
            _isInterstitialReady = false;
            // Only the main unit is retried; a failure of another unit just clears its flag and is
            // reported.
            StartRoutine(Retry(RetryKind.Interstitial));
        }
        else
        {
            _isBackUpInterstitialReady = false;
        }

        Events.OnAppLovinInterstitialFailedEvent?.Invoke(adUnitId, error.Message);
    }

    private void OnInterstitialDisplayed(string adUnitId, AdInfo info)
    {
        if (IsMainInterstitial(adUnitId))
        {
            // The ad on screen is used up, so the flag drops and ShowInterstitial does nothing
            // until a load callback sets it again. The next load is requested while this ad is
            // still showing.
            _isInterstitialReady = false;
            onInterstitialAdOpenedEvent?.Invoke();
            SandboxAdNetwork.LoadInterstitial(MainInterstitial);
        }
        else
        {
            _isBackUpInterstitialReady = false;
            onInterstitialAdOpenedEvent?.Invoke();
        }

        Events.OnAppLovinInterstitialShownEvent?.Invoke(adUnitId);
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        if (IsMainInterstitial(adUnitId))
        {
            _isInterstitialReady = false;
            SandboxAdNetwork.LoadInterstitial(MainInterstitial);
        }
        else
        {
            _isBackUpInterstitialReady = false;
        }

        // Runs for the main unit and for any other alike, and after the reload has been requested.
        onInterstitialAdClosedEvent?.Invoke();
        Events.OnAppLovinInterstitialDismissedEvent?.Invoke(adUnitId);
    }

    // Handled like the rewarded side: report the failure, reload at once, and let callers waiting
    // for the close (their completion, the time-scale release) go on.
    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        if (IsMainInterstitial(adUnitId))
        {
            _isInterstitialReady = false;
            SandboxAdNetwork.LoadInterstitial(MainInterstitial);
        }
        else
        {
            _isBackUpInterstitialReady = false;
        }

        // The close callback can come here without the opened one having run, so a close handler
        // must not rely on work done at opening.
        onInterstitialAdClosedEvent?.Invoke();
        Events.OnAppLovinInterstitialFailedToPlayEvent?.Invoke(adUnitId, error.Message);
    }

    private void OnInterstitialClicked(string adUnitId, AdInfo info) => Events.OnAppLovinInterstitialClickedEvent?.Invoke(adUnitId);

    private void OnRewardedLoaded(string adUnitId, AdInfo info)
    {
        if (IsMainRewarded(adUnitId))
        {
            rewardedRequestTimerIndex = 0;
        }
        else
        {
            backUpRewardedRequestTimerIndex = 0;
        }

        Events.OnAppLovinRewardedVideoLoadedEvent?.Invoke(adUnitId);
    }

    private void OnRewardedLoadFailed(string adUnitId, AdError error)
    {
        if (IsMainRewarded(adUnitId))
        {
            // Retry needs no readiness flag to clear first, since rewarded availability is read
            // from the network.
            StartRoutine(Retry(RetryKind.Rewarded));
        }

        Events.OnAppLovinRewardedVideoFailedEvent?.Invoke(adUnitId, error.Message);
    }

    private void OnRewardedDisplayed(string adUnitId, AdInfo info)
    {
        // Clears the reward of the previous video; without this, one earned earlier would make a
        // skipped video count as Succeeded.
        isRewardEarned = false;
        Events.OnAppLovinRewardedVideoShownEvent?.Invoke(adUnitId);
    }

    private void OnRewardedReceivedReward(string adUnitId, AdReward reward, AdInfo info)
    {
        isRewardEarned = true;
        Events.OnAppLovinRewardedVideoReceivedRewardEvent?.Invoke(adUnitId, reward, info);
    }

    // The outcome is decided at close: a reward reported after this point counts as skipped.
    private void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        // Reloads the unit that was just shown, taken from the callback, before the result goes
        // out. The result callback stays set afterwards, so each show has to put in its own.
        SandboxAdNetwork.LoadRewardedAd(adUnitId);
        OnRewardedAdResultCallback?.Invoke(isRewardEarned ? RewardedAdResult.Succeeded : RewardedAdResult.Skipped);
        Events.OnAppLovinRewardedVideoClosedEvent?.Invoke(adUnitId);
    }

    private void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        // A video that could not be displayed reports Failed whatever isRewardEarned still holds
        // from an earlier one, and the caller hears this before the reload is requested.
        OnRewardedAdResultCallback?.Invoke(RewardedAdResult.Failed);
        SandboxAdNetwork.LoadRewardedAd(adUnitId);
        Events.OnAppLovinRewardedVideoFailedToPlayEvent?.Invoke(adUnitId, error.Message);
    }

    private void OnRewardedClicked(string adUnitId, AdInfo info) => Events.OnAppLovinRewardedVideoClickedEvent?.Invoke(adUnitId);

    private void OnBannerLoaded(string adUnitId, AdInfo info)
    {
        bannerRequestTimerIndex = 0;
        Events.OnAppLovinBannerAdLoadedEvent?.Invoke(adUnitId);
    }

    private void OnBannerLoadFailed(string adUnitId, AdError error)
    {
        // Banner failures are not compared with the main unit; they all use the one banner index
        // and retry slot.
        StartRoutine(Retry(RetryKind.Banner));
        Events.OnAppLovinBannerAdFailedEvent?.Invoke(adUnitId, error.Message);
    }

    private void OnBannerClicked(string adUnitId, AdInfo info) => Events.OnAppLovinBannerAdClickedEvent?.Invoke(adUnitId);

    private void OnBannerExpanded(string adUnitId, AdInfo info) => Events.OnAppLovinBannerAdExpandedEvent?.Invoke(adUnitId);

    private void OnBannerCollapsed(string adUnitId, AdInfo info) => Events.OnAppLovinBannerAdCollapsedEvent?.Invoke(adUnitId);

    // ---- retries and revenue -----------------------------------------------------------------

    private IEnumerator Retry(RetryKind kind)
    {
        // An empty list has to stop here: Math.Clamp throws when its upper bound, here -1, is
        // below its lower bound of 0.
        if (timers is null || timers.Count == 0)
        {
            Debug.LogError("AdvertisementManager has not been initialized!");
            yield break;
        }

        // The index fields are public and the list length can change with the configuration, so
        // the clamp keeps the lookup in range: with four delays, an index of 7 would use the last
        // one, 16 s.
        int delay = timers[Math.Clamp(GetIndex(kind), 0, timers.Count - 1)];
        // Published for PendingRetry: a failure at real time 100 with a delay of 8 gives 108.
        _retryAt[(int)kind] = Time.RealTime + delay;
        yield return new WaitForSecondsRealtime(delay);
        // Cleared before the load below is requested, so that a new failure can store its own time
        // without this line wiping it.
        _retryAt[(int)kind] = -1f;

        // The schedule wraps around to its start after the last delay.
        int index = GetIndex(kind);
        // The index is read again after the wait because a load that succeeded meanwhile has set
        // it to 0. With four delays it goes 0, 1, 2, 3 and back to 0, so a fifth failure in a row
        // waits 2 s and retries never stop.
        SetIndex(kind, index < timers.Count - 1 ? index + 1 : 0);

        switch (kind)
        {
            case RetryKind.Banner:
                // Goes through LoadBanner, so a retry creates the banner again in a new
                // BannerRoutine instead of only asking for another load.
                LoadBanner();
                break;
            case RetryKind.Interstitial:
                LoadInterstitial();
                break;
            default:
                SandboxAdNetwork.LoadRewardedAd(MainRewarded);
                break;
        }
    }

    /// <summary>
    /// Must pair each kind with the same field as SetIndex does; otherwise Retry would read one
    /// format's position and advance another's.
    /// </summary>
    private int GetIndex(RetryKind kind) => kind switch
    {
        RetryKind.Banner => bannerRequestTimerIndex,
        RetryKind.Interstitial => interstitialRequestTimerIndex,
        _ => rewardedRequestTimerIndex,
    };

    private void SetIndex(RetryKind kind, int value)
    {
        // The default case stands for Rewarded, as in GetIndex.
        switch (kind)
        {
            case RetryKind.Banner:
                bannerRequestTimerIndex = value;
                break;
            case RetryKind.Interstitial:
                interstitialRequestTimerIndex = value;
                break;
            default:
                rewardedRequestTimerIndex = value;
                break;
        }
    }

    private static void TrackRevenue(AdInfo info, string adFormat)
    {
        var record = new AttributionAdRevenue(Attribution.AdRevenueSourceMediation);
        // The amount is passed on as the SDK gave it and labelled USD; nothing is converted here.
        record.SetRevenue(info.Revenue, "USD");
        record.AdRevenueNetwork = info.NetworkName;
        record.AdRevenueUnit = info.AdUnitIdentifier;
        record.AdRevenuePlacement = info.Placement;
        // ControllerFirebase sends the same three format names to cloud analytics from its own
        // subscription, so a renamed format has to change in both places for the reports to match.
        record.AddCallbackParameter("ad_format", adFormat);
        Attribution.TrackAdRevenue(record);
    }

    /// <summary>The subscribers of the static events, one set per world.</summary>
    private sealed class EventSet
    {
        /// <summary>
        /// Plain delegate fields, not events, because C# lets only the declaring type raise an
        /// event and here the outer class does the raising. Each stays null until someone
        /// subscribes, hence the ?.Invoke in the handlers. A new static event needs a field here
        /// and the add and remove pair above.
        /// </summary>
        public Action<string>? OnAppLovinSdkInitializedEvent;
        public Action<string>? OnAppLovinBannerAdLoadedEvent;
        public Action<string, string>? OnAppLovinBannerAdFailedEvent;
        public Action<string>? OnAppLovinBannerAdClickedEvent;
        public Action<string>? OnAppLovinBannerAdExpandedEvent;
        public Action<string>? OnAppLovinBannerAdCollapsedEvent;
        public Action<string>? OnAppLovinInterstitialLoadedEvent;
        public Action<string, string>? OnAppLovinInterstitialFailedEvent;
        public Action<string>? OnAppLovinInterstitialDismissedEvent;
        public Action<string>? OnAppLovinInterstitialShownEvent;
        public Action<string>? OnAppLovinInterstitialClickedEvent;
        public Action<string, string>? OnAppLovinInterstitialFailedToPlayEvent;
        public Action<string>? OnAppLovinRewardedVideoLoadedEvent;
        public Action<string, string>? OnAppLovinRewardedVideoFailedEvent;
        public Action<string>? OnAppLovinRewardedVideoShownEvent;
        public Action<string>? OnAppLovinRewardedVideoClickedEvent;
        public Action<string, string>? OnAppLovinRewardedVideoFailedToPlayEvent;
        /// <summary>
        /// The one event that passes on the SDK's reward and ad info whole; it is raised when the
        /// reward arrives, before the outcome is decided at close.
        /// </summary>
        public Action<string, AdReward, AdInfo>? OnAppLovinRewardedVideoReceivedRewardEvent;
        public Action<string>? OnAppLovinRewardedVideoClosedEvent;
    }
}
