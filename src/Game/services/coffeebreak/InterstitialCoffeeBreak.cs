namespace Game.Services;

using Game.Core;
using Game.Extensions;
using Game.Framework;
using Game.Gameplay;

/// <summary>
/// The coffee break: answers <see cref="ActionManager.OnInterstitialCoffeeBreakRequested"/> with an
/// interstitial, either at once or announced on a panel. The panel stops the game, pops up a coffee
/// icon with the gift line "+{0} Coin!", fills a bar over "interstitial_fill_time" seconds, shows the
/// interstitial and, when it closes, flies the promised coins to the counter. Its rewarded button
/// swaps the interstitial for a rewarded ad that multiplies the gift; a two-panel tutorial introduces
/// that button once per installation. Every completed coffee break is reported as "inter_callback".
/// </summary>
public sealed class InterstitialCoffeeBreak : Behaviour
{
    public const string GIFT_FORMAT = "+{0} Coin!";
    public const string INTER_CALLBACK_EVENT = "inter_callback";
    public const float POP_IN_TIME = 0.4f;
    public const float PULSE_TIME = 0.3f;
    public const float PULSE_SCALE = 1.05f;
    public const float TUTORIAL_BAR_VALUE = 0.2f;
    public const float TUTORIAL_BAR_TIME = 0.5f;

    /// <summary>The gift is a multiple of this.</summary>
    public const int roundValue = 5;

    public Transform coffeeBreakIconGO = null!;
    public Slider interstitialFillSlider = null!;
    public SceneObject moneyIconGO = null!;
    public SceneObject coffeeIconGO = null!;
    public SceneObject dimeBG = null!;
    public Text moneyValueText = null!;
    public Text coffeeBreakGiftText = null!;
    public CoffeeBreakRWButton coffeeBreakRWButton = null!;

    [NonSerialized] public MoneyParticle? moneyParticle;
    [NonSerialized] public RemoteManager? remoteManager;
    [NonSerialized] public AppLovinMAXManager? maxManager;
    [NonSerialized] public FB_Init? fB_Init;
    [NonSerialized] public Vector3 defaultIconScale;
    [NonSerialized] public int giftAmount;
    [NonSerialized] public int giftMultiplier = 1;

    [NonSerialized] private Action<bool>? onInterstitialReady;
    [NonSerialized] private Action? onAdvertisementComplete;
    [NonSerialized] private CoffeeBreakPanelTutorial? tutorial;
    [NonSerialized] private bool open;

    /// <summary>Whether a coffee break is running (from the request until the game is released).</summary>
    public bool IsOpen => open;

    /// <summary>The coins the last payout carried (0 without a gift).</summary>
    public int LastPaidGift { get; private set; }

    // Tween groups: every tween of the icon, and every tween of the bar.
    private object IconId => coffeeBreakIconGO.SceneObject.InstanceId;

    private object BarId => interstitialFillSlider.SceneObject.InstanceId;

    private RemoteManager Remote => remoteManager ??= RemoteManager.Instance;

    protected override void Awake()
    {
        remoteManager = RemoteManager.Instance;
        fB_Init = FB_Init.Instance;
        GetComponent<ObjectSizeSetter>()?.SetSize();
        defaultIconScale = coffeeBreakIconGO.LocalScale;
        tutorial = GetComponent<CoffeeBreakPanelTutorial>();
        ActionManager.OnInterstitialCoffeeBreakRequested += OnInterstitialCoffeeBreakRequested;
    }

    protected override void Start()
    {
        maxManager = AppLovinMAXManager.Instance;
        moneyParticle = MoneyParticle.Instance;
        coffeeBreakRWButton.OnCoffeeRWButtonClicked += PauseCoffeePanel;
        coffeeBreakRWButton.OnCoffeeRWButtonProcessCompleted += OnCoffeeRWButtonProcessCompleted;
    }

    public void OnInterstitialCoffeeBreakRequested(Action<bool>? interstitialReady, Action? advertisementComplete)
    {
        // A second request while one runs would stack a second stop on the game; it is answered as not ready.
        maxManager ??= AppLovinMAXManager.Instance;

        // Its interstitial could not be shown now; a panel that promised one would only disappoint.
        bool spaced = AdvertisementManager.Instance is not { } ads || ads.InterstitialSpacingLeft <= 0f;
        if (open || !maxManager.IsInterstitialReady || !spaced || RateUsRequest.IsStoreDialogUp)
        {
            interstitialReady?.Invoke(false);
            return;
        }

        onInterstitialReady = interstitialReady;
        onAdvertisementComplete = advertisementComplete;
        open = true;
        var remote = Remote;
        if (!remote.CoffeeBreakPanelStatus)
        {
            InterWithoutPanel();
            return;
        }

        interstitialFillSlider.Value = 0f;
        ActionManager.ChangeTimeScaleStatus?.Invoke(true);
        Tweens.Kill(IconId);
        ActionManager.OnInterstitialCoffeeBreakStatusChanged?.Invoke(true);

        coffeeBreakIconGO.SceneObject.SetActive(true);
        moneyIconGO.SetActive(false);
        coffeeIconGO.SetActive(true);
        dimeBG.SetActive(true);

        giftAmount = remote.CoffeeBreakGiftAmount / roundValue * roundValue;
        coffeeBreakGiftText.text = remote.CoffeeBreakGiftStatus
            ? LanguageInitializer.Format(LocalizedTextKey.COFFEE_GIFT_TEXT, GIFT_FORMAT, giftAmount)
            : string.Empty;

        coffeeBreakRWButton.SceneObject.SetActive(remote.CoffeeBreakRWButtonStatus);
        if (remote.CoffeeBreakRWButtonStatus)
        {
            coffeeBreakRWButton.SetGiftText(giftAmount);
        }

        if (remote.CoffeeBreakLoadingBarStatus || !remote.CoffeeBreakRWButtonStatus || PrefManager.IsCoffeeBreakPanelTutoPlayed || tutorial is null)
        {
            NormalPanel();
        }
        else
        {
            TutorialPanel();
        }
    }

    private void NormalPanel()
    {
        var icon = coffeeBreakIconGO;
        icon.LocalScale = Vector3.Zero;
        icon.TweenScale(defaultIconScale, POP_IN_TIME)
            .SetEase(Ease.OutBack)
            .SetUpdate(true)
            .SetId(IconId)
            .OnKill(() => icon.LocalScale = defaultIconScale)
            .OnComplete(() =>
            {
                icon.TweenScale(defaultIconScale * PULSE_SCALE, PULSE_TIME)
                    .SetEase(Ease.Linear)
                    .SetLoops(-1, LoopType.Yoyo)
                    .SetUpdate(true)
                    .SetId(IconId)
                    .OnKill(() => icon.LocalScale = defaultIconScale);
                FillBar(1f, Remote.InterstitialFillTime).OnComplete(Claim);
            });
    }

    private void TutorialPanel()
    {
        Tweens.Pause(IconId);
        Tweens.Pause(BarId);
        FillBar(TUTORIAL_BAR_VALUE, TUTORIAL_BAR_TIME);

        // Set, not added: a tutorial shown twice in one scene must not claim twice.
        tutorial!.OnPanelTapToContinueButtonClicked = Claim;
        tutorial.OnPanelRWButtonClicked = TutorialRewarded;
        tutorial.StartTutorial();
    }

    private Tween FillBar(float to, float seconds)
    {
        var bar = interstitialFillSlider;
        return Tweens.To(() => bar.Value, v => bar.Value = v, to, seconds)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetId(BarId);
    }

    // The tutorial's rewarded button multiplies the gift but still shows the interstitial.
    private void TutorialRewarded()
    {
        Tweens.Kill(IconId);
        Tweens.Kill(BarId);
        giftMultiplier = Remote.CoffeeBreakRWButtonMultiplier;
        Claim();
    }

    private void Claim()
    {
        Tweens.Kill(IconId);
        if (ActionManager.ShowInterstitialAd is null)
        {
            onInterstitialReady?.Invoke(false);
            InterstitialMissed();
            return;
        }

        ActionManager.ShowInterstitialAd(
            ready =>
            {
                onInterstitialReady?.Invoke(ready);
                if (!ready)
                {
                    InterstitialMissed();
                }
            },
            OnInterCallback);
    }

    // The interstitial went away during the fill: the player waited through the bar, so the gift is
    // paid and the game resumes; no interstitial was shown, so nothing is reported.
    private void InterstitialMissed()
    {
        Debug.Log("Coffee break: the interstitial is no longer ready; the gift is paid without it.");
        Payout(adShown: false);
    }

    /// <summary>The payout after the interstitial closed or the panel's rewarded ad succeeded.</summary>
    public void OnInterCallback() => Payout(adShown: true);

    private void Payout(bool adShown)
    {
        if (adShown)
        {
            onAdvertisementComplete?.Invoke();
            ReportEvent(INTER_CALLBACK_EVENT);
        }

        if (Remote.CoffeeBreakGiftStatus)
        {
            moneyIconGO.SetActive(true);
            coffeeIconGO.SetActive(false);
            dimeBG.SetActive(false);
            coffeeBreakRWButton.SceneObject.SetActive(false);
            giftAmount *= giftMultiplier;
            LastPaidGift = giftAmount;
            moneyValueText.text = "$" + CalcUtils.FormatNumber(giftAmount);
            FlyGift(giftAmount);
        }
        else
        {
            LastPaidGift = 0;
            coffeeIconGO.SetActive(false);
            dimeBG.SetActive(false);
            coffeeBreakIconGO.SceneObject.SetActive(false);
            Release();
        }

        giftMultiplier = 1;
    }

    private void FlyGift(int amount)
    {
        bool landed = false;
        void Done()
        {
            landed = true;
            coffeeBreakIconGO.SceneObject.SetActive(false);
            Release();
        }

        moneyParticle ??= MoneyParticle.Instance;
        if (moneyParticle)
        {
            var flight = moneyParticle!.StartRoutine(moneyParticle.CurrencyFlyIE(CurrencyType.Gold, amount, moneyIconGO.Transform.Position, 1f, false, Done, null));
            if (flight.IsRunning || landed)
            {
                return;
            }
        }

        // No flight could start (no coin template or counter): the gift is credited at once and the panel closes.
        Debug.LogWarning("Coffee break: the money flight could not start; the gift is credited at once.");
        KorvUtil.ChangeCurrency(CurrencyType.Gold, amount);
        Done();
    }

    private void Release()
    {
        open = false;
        ActionManager.ChangeTimeScaleStatus?.Invoke(false);
        ActionManager.OnInterstitialCoffeeBreakStatusChanged?.Invoke(false);
    }

    private void InterWithoutPanel()
    {
        ActionManager.ChangeTimeScaleStatus?.Invoke(true);
        ActionManager.OnInterstitialCoffeeBreakStatusChanged?.Invoke(true);
        void Completed()
        {
            onAdvertisementComplete?.Invoke();
            ReportEvent(INTER_CALLBACK_EVENT);
            LastPaidGift = 0;
            Release();
        }

        if (ActionManager.ShowInterstitialAd is null)
        {
            onInterstitialReady?.Invoke(false);
            LastPaidGift = 0;
            Release();
            return;
        }

        ActionManager.ShowInterstitialAd(
            ready =>
            {
                onInterstitialReady?.Invoke(ready);

                // Nothing will close, so the stop taken above is released here.
                if (!ready)
                {
                    LastPaidGift = 0;
                    Release();
                }
            },
            Completed);
    }

    /// <summary>The panel's rewarded ad is about to show: the icon and the bar wait for it.</summary>
    public void PauseCoffeePanel()
    {
        Tweens.Pause(IconId);
        Tweens.Pause(BarId);
    }

    private void OnCoffeeRWButtonProcessCompleted(RewardedAdResult result)
    {
        if (result == RewardedAdResult.Succeeded)
        {
            giftMultiplier = Remote.CoffeeBreakRWButtonMultiplier;
            OnInterCallback();
            Tweens.Kill(IconId);
            Tweens.Kill(BarId);
            return;
        }

        // Skipped or failed: the bar goes on toward the interstitial.
        Tweens.Play(IconId);
        Tweens.Play(BarId);
    }

    private void ReportEvent(string name) => (fB_Init ?? FB_Init.Instance).CustomEvent(name, PrefManager.GetLevel, null);
}
