using System.Globalization;

namespace Game.Services;

using Game.Core;
using Game.Framework;

/// <summary>
/// The coffee-break panel's rewarded button: a rewarded ad (never a stored ticket) instead of the
/// interstitial, for the gift times "coffee_break_rw_button_multiplier". Its caption shows the
/// multiplied gift.
/// </summary>
public sealed class CoffeeBreakRWButton : Behaviour
{
    public const string NOT_READY_TOAST = "Ad is not ready!";
    public const string PROCESS_COMPLETED_EVENT = "coffee_break_rw_process_completed";

    public Text infoText = null!;

    /// <summary>The caption's format; {0} is the multiplied gift.</summary>
    public string infoContent = "{0}";

    /// <summary>Raised when a rewarded ad is about to be shown.</summary>
    public Action? OnCoffeeRWButtonClicked;

    /// <summary>Raised with the rewarded ad's outcome.</summary>
    public Action<RewardedAdResult>? OnCoffeeRWButtonProcessCompleted;

    [NonSerialized] public RemoteManager? remoteManager;
    [NonSerialized] public FB_Init? fB_Init;
    [NonSerialized] public Button? rwButton;

    protected override void Awake()
    {
        rwButton = GetComponent<Button>();
        remoteManager = RemoteManager.Instance;
        fB_Init = FB_Init.Instance;
    }

    protected override void OnEnable()
    {
        if (rwButton)
        {
            rwButton!.Interactable = true;
        }
    }

    protected override void Start() => rwButton?.OnClick.AddListener(OnButtonClicked);

    public void SetGiftText(int giftAmount)
    {
        int multiplier = (remoteManager ?? RemoteManager.Instance).CoffeeBreakRWButtonMultiplier;
        infoText.text = string.Format(CultureInfo.InvariantCulture, infoContent, giftAmount * multiplier);
    }

    public void OnButtonClicked()
    {
        if (ActionManager.ShowRewardedAd is null)
        {
            return;
        }

        ActionManager.ShowRewardedAd(
            ready =>
            {
                if (ready)
                {
                    if (rwButton)
                    {
                        rwButton!.Interactable = false;
                    }

                    OnCoffeeRWButtonClicked?.Invoke();
                }
                else
                {
                    ActionManager.ShowToastMessage?.Invoke(NOT_READY_TOAST);
                }
            },
            (result, _) =>
            {
                OnCoffeeRWButtonProcessCompleted?.Invoke(result);
                if (result == RewardedAdResult.Succeeded)
                {
                    (fB_Init ?? FB_Init.Instance).CustomEvent(PROCESS_COMPLETED_EVENT, PrefManager.GetLevel, null);
                }
            },
            false);
    }
}
