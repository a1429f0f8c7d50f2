using System.Collections;

namespace Game.Services;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>
/// Paces interstitials: counts every finished level (won or failed) in the stored try count, which
/// the end-of-level buttons compare with the remote start count, and follows level starts, fails and
/// rewarded ads in two flags that hold back the coffee-break timer. Every level start (re)starts that
/// timer, which asks for a coffee break after "interstitial_time" seconds of real time. Created with
/// the first game scene and kept; the copy each reload brings subscribes it again and destroys itself.
/// The count holds while the store's rating dialog is up; a break that comes due while a full-screen ad
/// is up, or within "interstitial_spacing" seconds of the last interstitial, waits until both are past.
/// </summary>
public sealed class InterstitialListener : Behaviour
{
    [NonSerialized] public int interCounter;
    [NonSerialized] public RemoteManager? remoteManager;
    [NonSerialized] public WaitForSecondsRealtime? wait;
    [NonSerialized] public int interstitialWaitTime;
    [NonSerialized] public bool waitForOtherProcess;
    [NonSerialized] public bool isRWActive;

    [NonSerialized] private RoutineHandle timer;
    [NonSerialized] private bool carryCount;

    // Set while the count waits, before the bar's last seconds, for the spacing after an interstitial.
    [NonSerialized] private bool waitingOutSpacing;

    // The flags also hold after a fail; this says which of the two set them, for the overlay.
    [NonSerialized] private bool failed;

    public static InterstitialListener? Instance => GameServices.Registered<InterstitialListener>();

    /// <summary>Whether the coffee-break timer is running (counting or held back).</summary>
    public bool IsTimerRunning => timer.IsRunning;

    /// <summary>Whether the timer is held back: a rewarded ad is on screen, one was watched, the level failed, the store's rating dialog is up, or the break waits out the interstitial spacing.</summary>
    public bool IsTimerHeld => isRWActive || waitForOtherProcess || RateUsRequest.IsStoreDialogUp || waitingOutSpacing;

    /// <summary>What holds the timer back, in a few words; null when nothing does.</summary>
    public string? HeldBy => failed && waitForOtherProcess ? "a failed level"
        : isRWActive ? "a rewarded ad on screen"
        : waitForOtherProcess ? "a rewarded ad watched in this level"
        : RateUsRequest.IsStoreDialogUp ? "the store's rating dialog"
        : waitingOutSpacing ? "the spacing after an interstitial"
        : null;

    protected override void Awake()
    {
        if (Instance is { } first)
        {
            first.SetListeners();
            Destroy(SceneObject);
            return;
        }

        GameServices.Register(this);
        SetListeners();
        DontDestroyOnLoad(SceneObject);
    }

    public void SetListeners()
    {
        remoteManager = RemoteManager.Instance;
        if (!remoteManager.InterstitialActive)
        {
            // Switched off by a newer configuration: a timer from an earlier level stops too.
            StopInterTimer();
            return;
        }

        ActionManager.OnRewardedWatched += OnRewardedWatched;
        ActionManager.OnRWStatusChanged += OnRWStatusChanged;
        interstitialWaitTime = remoteManager.InterstitialTime;
        wait = new WaitForSecondsRealtime(1f);
        var gameManager = GameManager.Instance;
        gameManager.GameStart += OnGameStart;
        gameManager.GameFail += OnGameFail;
        gameManager.GameWin += OnGameWin;
    }

    /// <summary>
    /// Starts the coffee-break timer, ending one still running first. The seconds that one had counted
    /// carry over: levels are shorter than the wait, so a count that began again at every level start
    /// would never reach it. The count starts from 0 after each coffee-break request.
    /// </summary>
    public void StartInterTimer()
    {
        carryCount = timer.IsRunning;
        StopInterTimer();
        timer = StartRoutine(InterstitialIE());
    }

    private void StopInterTimer()
    {
        if (timer.IsRunning)
        {
            StopRoutine(timer);
        }

        timer = default;
        waitingOutSpacing = false;
    }

    /// <summary>
    /// Counts <see cref="interstitialWaitTime"/> seconds of real time, not counting while a rewarded ad
    /// or another process holds it back, then asks for the coffee break once. The loading bar of the
    /// game screen follows the count through the hub.
    /// </summary>
    public IEnumerator InterstitialIE()
    {
        if (!carryCount)
        {
            interCounter = 0;
        }

        carryCount = false;
        wait ??= new WaitForSecondsRealtime(1f);
        ActionManager.OnInterstitialListenerStarted?.Invoke(interstitialWaitTime);
        ActionManager.OnInterstitialListenerTimeChanged?.Invoke(interCounter);
        while (interCounter < interstitialWaitTime)
        {
            yield return wait;
            while (IsTimerHeld)
            {
                yield return null;
            }

            // The bar counts down the last seconds to the ad, so those seconds must end with it: a
            // break that would come due inside the spacing (or over a full-screen ad) goes back to just
            // before the bar and holds there, the bar hidden, until its seconds will end past the spacing.
            int leftAfter = interstitialWaitTime - interCounter - 1;
            if (leftAfter <= CoffeeBreakLoadingBar.SHOW_LAST_SECONDS && ComesTooSoon(leftAfter))
            {
                interCounter = Math.Min(interCounter, Math.Max(0, interstitialWaitTime - CoffeeBreakLoadingBar.SHOW_LAST_SECONDS - 1));
                waitingOutSpacing = true;
                ActionManager.OnInterstitialListenerTimeChanged?.Invoke(interCounter);
                while (ComesTooSoon(interstitialWaitTime - interCounter - 1))
                {
                    yield return null;
                }

                waitingOutSpacing = false;
                continue;
            }

            interCounter++;
            ActionManager.OnInterstitialListenerTimeChanged?.Invoke(interCounter);
        }

        // Two full-screen ads within seconds read as a punishment: the break waits out the spacing
        // after an end-of-level interstitial instead of following it at once.
        while (waitForOtherProcess || AdvertisementManager.Instance is { IsFullScreenUp: true } or { InterstitialSpacingLeft: > 0f })
        {
            yield return null;
        }

        interCounter = 0;
        ActionManager.OnInterstitialCoffeeBreakRequested?.Invoke(static _ => { }, static () => { });
    }

    // Whether a break asked for secondsLeft from now would meet a full-screen ad or the spacing.
    private static bool ComesTooSoon(int secondsLeft)
        => AdvertisementManager.Instance is { } ads && (ads.IsFullScreenUp || ads.InterstitialSpacingLeft > secondsLeft);

    public void OnOfferPanelStatusChanged(bool status) => waitForOtherProcess = status;

    private void OnRewardedWatched() => waitForOtherProcess = true;

    private void OnRWStatusChanged(bool active) => isRWActive = active;

    private void OnGameStart()
    {
        failed = false;
        waitForOtherProcess = false;
        isRWActive = false;
        StartInterTimer();
    }

    private void OnGameFail()
    {
        failed = true;
        waitForOtherProcess = true;
        isRWActive = true;
        PrefManager.IncrementTryCount();
    }

    private void OnGameWin() => PrefManager.IncrementTryCount();
}
