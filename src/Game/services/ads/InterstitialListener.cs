using System.Collections;

/// <summary>
/// Paces interstitials: counts every finished level (won or failed) in the stored try count, which
/// the end-of-level buttons compare with the remote start count, and follows level starts, fails and
/// rewarded ads in two flags that hold back the coffee-break timer. Created with the first game scene
/// and kept; the copy each reload brings subscribes it again and destroys itself.
/// </summary>
public sealed class InterstitialListener : Behaviour
{
    private static InterstitialListener? instance;

    [NonSerialized] public int interCounter;
    [NonSerialized] public RemoteManager? remoteManager;
    [NonSerialized] public WaitForSecondsRealtime? wait;
    [NonSerialized] public int interstitialWaitTime;
    [NonSerialized] public bool waitForOtherProcess;
    [NonSerialized] public bool isRWActive;

    public static InterstitialListener? Instance => instance ? instance : null;

    internal static void ResetForTests() => instance = null;

    protected override void Awake()
    {
        if (instance)
        {
            instance!.SetListeners();
            Destroy(SceneObject);
            return;
        }

        instance = this;
        SetListeners();
        DontDestroyOnLoad(SceneObject);
    }

    public void SetListeners()
    {
        remoteManager = RemoteManager.Instance;
        if (!remoteManager.InterstitialActive)
        {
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

    /// <summary>Would start the coffee-break timer; the game keeps it off, so <see cref="InterstitialIE"/> is never started.</summary>
    public void StartInterTimer()
    {
    }

    /// <summary>
    /// Counts <see cref="interstitialWaitTime"/> seconds of real time, not counting while a rewarded ad
    /// or another process holds it back, then asks for the coffee break once.
    /// </summary>
    public IEnumerator InterstitialIE()
    {
        interCounter = 0;
        wait ??= new WaitForSecondsRealtime(1f);
        while (interCounter < interstitialWaitTime)
        {
            yield return wait;
            while (isRWActive || waitForOtherProcess)
            {
                yield return null;
            }

            interCounter++;
        }

        while (waitForOtherProcess)
        {
            yield return null;
        }

        ActionManager.OnInterstitialCoffeeBreakRequested?.Invoke(static _ => { }, static () => { });
    }

    public void OnOfferPanelStatusChanged(bool status) => waitForOtherProcess = status;

    private void OnRewardedWatched() => waitForOtherProcess = true;

    private void OnRWStatusChanged(bool active) => isRWActive = active;

    private void OnGameStart()
    {
        waitForOtherProcess = false;
        isRWActive = false;
    }

    private void OnGameFail()
    {
        waitForOtherProcess = true;
        isRWActive = true;
        PrefManager.IncrementTryCount();
    }

    private void OnGameWin() => PrefManager.IncrementTryCount();
}
