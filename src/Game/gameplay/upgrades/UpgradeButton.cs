using Engine.Curves;
using Engine.Tweening;
using Engine.UI;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;
using Game.Services;

/// <summary>
/// One upgrade button: shows its level and price, buys a level with money, or offers a rewarded
/// advertisement when money is short. The four kinds apply their level in <see cref="Init"/> and
/// <see cref="ButtonAction"/>.
/// </summary>
public class UpgradeButton : Behaviour
{
    public UpgradeType upgradeType;
    public Text levelText = null!;
    public Text priceText = null!;
    public Text maxText = null!;
    public SceneObject priceTransform = null!;
    public AnimationCurve priceCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public int maxLevel = 10;
    public int maxPrice = 1000;
    protected Magazine magazine = null!;
    public SceneObject adIcon = null!;
    public Button button = null!;
    public Transform buttonSprite = null!;

    [NonSerialized]
    public Tween animTween;

    [NonSerialized]
    private bool animRunning;

    public FB_Init fb_Init = null!;

    public virtual void Init(MagazineData data)
    {
        fb_Init = FB_Init.Instance;
        button = GetComponentInChildren<Button>(true)!;
        button.OnClick.AddListener(OnButtonClick);
        magazine = Magazine.Instance!;
        SetLevelText(GetLevel());
        ActionManager.OnMoneyChanged += OnMoneyChanged;
        ShowPrice();
        OnMoneyChanged();
    }

    /// <summary>
    /// Whether nothing more is for sale. <see cref="maxLevel"/> is where the price curve's input
    /// reaches 1, not a cap: past it the price follows the curve. Only a level the stored record
    /// cannot raise any more sells nothing.
    /// </summary>
    public virtual bool IsMax() => GetLevel() == int.MaxValue;

    public virtual void ButtonAction() => ButtonAnim();

    public int GetPrice()
    {
        int level = GetLevel();
        float x = (level + 1f) / maxLevel;
        return (int)(priceCurve.Evaluate(x) * maxPrice);
    }

    public void OnMoneyChanged()
    {
        if (!this)
        {
            return;
        }

        if (IsMax())
        {
            SetMaxState();
        }
        else if (PrefManager.GetMoney < GetPrice())
        {
            SetAdState();
        }
        else
        {
            SetNormalState();
        }
    }

    public void OnButtonClick()
    {
        // The record holds no higher level: a purchase now would be paid for nothing.
        if (IsMax())
        {
            return;
        }

        int money = PrefManager.GetMoney;
        int price = GetPrice();
        if (money < price)
        {
            CallRw(ButtonAction);
        }
        else
        {
            // Paid and raised in the order that survives a crash (see PlayerProgress.BuyLevel).
            SaveSystem.BuyLevel(upgradeType, price, ButtonAction);
            fb_Init.CustomEvent(KorvEnum.GetEventName(upgradeType, false), GetLevel(), null);
        }

        ShowPrice();
        ActionManager.OnUpgrade?.Invoke(upgradeType, GetLevel());
    }

    public void ButtonAnim()
    {
        if (animRunning)
        {
            return;
        }

        animRunning = true;
        var s = buttonSprite.LocalScale;
        animTween = buttonSprite.TweenScale(1.1f * s, 0.1f).OnComplete(() =>
        {
            animTween = buttonSprite.TweenScale(s, 0.1f).OnComplete(() => animRunning = false);
        });
    }

    public void CallRw(Action callbackAfterRW)
    {
        if (ActionManager.ShowRewardedAd is null)
        {
            return;
        }

        // Until a rewarded ad is ready the touch says so, and only that (not also "not completed").
        bool notReady = false;
        ActionManager.ShowRewardedAd(
            ready =>
            {
                notReady = !ready;
                if (ready)
                {
                    button.Interactable = false;
                }
                else
                {
                    ActionManager.ShowToastMessage?.Invoke(KorvUtil.TOAST_MESSAGE_AD);
                }
            },
            (result, source) =>
            {
                if (result == RewardedAdResult.Succeeded)
                {
                    callbackAfterRW();
                    fb_Init.CustomEvent(KorvEnum.GetEventName(upgradeType, true), GetLevel(), null);
                }
                else if (!notReady)
                {
                    ActionManager.ShowToastMessage?.Invoke(KorvUtil.TOAST_MESSAGE_AD_FAIL);
                }

                button.Interactable = true;
            },
            true);
    }

    public void SetNormalState()
    {
        adIcon.SetActive(false);
        priceTransform.SetActive(true);
    }

    public void SetAdState()
    {
        adIcon.SetActive(true);
        priceTransform.SetActive(false);
    }

    public void SetMaxState()
    {
        levelText.SceneObject.SetActive(false);
        maxText.SceneObject.SetActive(true);
        button.Interactable = false;

        // Nothing is for sale any more: a price or "FREE" left on the card would say otherwise.
        priceTransform.SetActive(false);
        adIcon.SetActive(false);
    }

    // A long, so the level shown after the record's highest one is its number, not a wrapped one.
    public void SetLevelText(int level) => levelText.text = LanguageInitializer.LevelText(level + 1L);

    public void IncreaseDataLevel(MagazineData data)
    {
        switch (upgradeType)
        {
            case UpgradeType.GearSize:
                data.sizeLevel = Raised(data.sizeLevel);
                SetLevelText(data.sizeLevel);
                break;
            case UpgradeType.Speed:
                data.speedLevel = Raised(data.speedLevel);
                SetLevelText(data.speedLevel);
                break;
            case UpgradeType.Time:
                data.timeLevel = Raised(data.timeLevel);
                SetLevelText(data.timeLevel);
                break;
            default:
                data.damageLevel = Raised(data.damageLevel);
                SetLevelText(data.damageLevel);
                break;
        }

        magazine.SaveSystem.SaveData(data);

        // Whichever way the level rose (money or a rewarded video), the card asks the new level's price.
        ShowPrice();
    }

    private void ShowPrice() => priceText.text = GetPrice().ToString(System.Globalization.CultureInfo.InvariantCulture);

    // One level up; the record holds no level past the integer's limit.
    private static int Raised(int level) => level == int.MaxValue ? level : level + 1;

    /// <summary>This upgrade's stored level (held in memory by <see cref="PlayerProgress"/>).</summary>
    public int GetLevel() => SaveSystem.GetLevel(upgradeType);

    protected MagazineData ReadData() => SaveSystem.GetMagazineData(new MagazineData());

    private MagazineSaveSystem SaveSystem => (magazine ? magazine : Magazine.Instance!).SaveSystem;
}
