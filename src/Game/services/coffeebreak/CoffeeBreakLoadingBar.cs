using System.Globalization;

namespace Game.Services;

using Game.Core;
using Game.Framework;

/// <summary>
/// "Ad break" in the game screen: in the last seconds before the coffee-break timer runs out, a bar
/// fills toward it and a count shows the seconds left, so the coffee break does not come as a
/// surprise. It follows the timer through the hub and hides while the timer is held back.
/// </summary>
public sealed class CoffeeBreakLoadingBar : Behaviour
{
    public const string BAR_BOUNCE_TWEEN_ID = "bar_bounce_tween_id";
    public const string AD_BREAK_TEXT = "Ad break";

    /// <summary>The seconds' format in English; the language record has its own.</summary>
    public const string SECONDS_FORMAT = "{0}s";

    /// <summary>Seconds before the coffee break during which the bar is shown.</summary>
    public const int SHOW_LAST_SECONDS = 5;

    public Slider loadingBarSlider = null!;
    public Text adBreakTimeText = null!;

    /// <summary>The bar's visible group (this component's own object stays active to follow the timer).</summary>
    public SceneObject barGroup = null!;

    /// <summary>Shows the seconds left; optional.</summary>
    public Text? secondsText;

    [NonSerialized] public int targetTime;
    [NonSerialized] public Vector3 defaultSliderGOScale;
    [NonSerialized] public RemoteManager? remoteManager;

    // The seconds texts the bar can show (1 to SHOW_LAST_SECONDS), made in the active language
    // when the timer starts, so the once-a-second update makes none.
    [NonSerialized] private string[] secondsTexts = Array.Empty<string>();

    [NonSerialized] private object? fillId;
    [NonSerialized] private Func<float>? fillGetter;
    [NonSerialized] private Action<float>? fillSetter;

    // Boxed once: the id is looked up every second while the bar is up.
    private object FillId => fillId ??= loadingBarSlider.SceneObject.InstanceId;

    protected override void Awake()
    {
        remoteManager = RemoteManager.Instance;
        loadingBarSlider.Value = 0f;
        defaultSliderGOScale = barGroup.Transform.LocalScale;
        barGroup.SetActive(false);
        ActionManager.OnInterstitialListenerStarted += OnInterstitialListenerStarted;
        ActionManager.OnInterstitialListenerTimeChanged += OnInterstitialListenerTimeChanged;
    }

    protected override void Start()
    {
        SceneObject.SetActive(true);
        var gm = GameManager.Instance;
        gm.GameFail += Hide;
        gm.GameRestart += OnGameRestart;

        // A timer that went on across the reload: pick it up where it is.
        var listener = InterstitialListener.Instance;
        if (listener && listener!.IsTimerRunning)
        {
            OnInterstitialListenerStarted(listener.interstitialWaitTime);
            OnInterstitialListenerTimeChanged(listener.interCounter);
        }
    }

    public void OnInterstitialListenerStarted(int targetInterTime)
    {
        targetTime = targetInterTime;
        // The bar spans only the shown seconds, so it fills from empty while it is up.
        int from = Math.Max(0, targetTime - SHOW_LAST_SECONDS);
        loadingBarSlider.MinValue = 0f;
        loadingBarSlider.MaxValue = Math.Max(from + 1, targetTime);
        loadingBarSlider.MinValue = from;
        adBreakTimeText.text = LanguageInitializer.Text(LocalizedTextKey.AD_BREAK_TEXT, AD_BREAK_TEXT);
        secondsTexts = Enumerable.Range(0, SHOW_LAST_SECONDS + 1)
            .Select(static s => LanguageInitializer.Format(LocalizedTextKey.SECONDS_TEXT, SECONDS_FORMAT, s)).ToArray();
    }

    public void OnInterstitialListenerTimeChanged(int currentTime)
    {
        int left = targetTime - currentTime;
        var listener = InterstitialListener.Instance;
        bool held = listener && listener!.IsTimerHeld;
        if (left <= 0 || left > SHOW_LAST_SECONDS || held)
        {
            Hide();
            return;
        }

        if (!barGroup.ActiveSelf)
        {
            barGroup.SetActive(true);
            loadingBarSlider.Value = currentTime;
            var t = barGroup.Transform;
            Tweens.Kill(BAR_BOUNCE_TWEEN_ID);
            t.LocalScale = defaultSliderGOScale * 0.6f;
            t.TweenScale(defaultSliderGOScale, 0.35f).SetEase(Ease.OutBack).SetUpdate(true).SetId(BAR_BOUNCE_TWEEN_ID)
                .OnKill(() => t.LocalScale = defaultSliderGOScale);
        }

        if (secondsText && left < secondsTexts.Length)
        {
            secondsText!.text = secondsTexts[left];
        }

        // The next second is on its way: fill toward it over that second, so the bar moves smoothly.
        // The tween's getter and setter are made once, not every second.
        fillGetter ??= () => loadingBarSlider.Value;
        fillSetter ??= v => loadingBarSlider.Value = v;
        Tweens.Kill(FillId);
        loadingBarSlider.Value = currentTime;
        Tweens.To(fillGetter, fillSetter, currentTime + 1, 1f).SetEase(Ease.Linear).SetUpdate(true).SetId(FillId);
    }

    public void OnGameRestart() => Hide();

    private void Hide()
    {
        if (barGroup.ActiveSelf)
        {
            Tweens.Kill(FillId);
            Tweens.Kill(BAR_BOUNCE_TWEEN_ID);
            barGroup.SetActive(false);
        }
    }
}
