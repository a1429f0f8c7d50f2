/*
 * Fills the level and money texts at start, turns the confetti object on when the game is won, and
 * sizes the banner area for the device. The money text is written only by InitializeLevelTexts, so
 * a later change of money shows here after another call to it.
 */
using Engine.UI;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>The game canvas's small duties: level and money texts, confetti on a win, the banner area's height.</summary>
public sealed class CanvasManager : Singleton<CanvasManager>
{
    public Text? levelText;
    public Text? moneyText;
    public SceneObject confetti = null!;
    public SceneObject moneyArea = null!;
    public RectTransform bannerArea = null!;
    public bool confettiOnGameWin = true;

    protected override void Start()
    {
        InitializeLevelTexts();
        // The flag is read once, here; changing it after Start neither adds nor removes the
        // handler.
        if (confettiOnGameWin)
        {
            GameManager.Instance.GameWin += Confetti;
        }
    }

    public void InitializeLevelTexts()
    {
        if (levelText)
        {
            levelText!.text = LanguageInitializer.LevelText(PrefManager.GetLevel, string.Empty);
        }

        if (moneyText)
        {
            moneyText!.text = "$" + PrefManager.GetMoney;
        }
    }

    public void Confetti()
    {
        if (confetti)
        {
            confetti.SetActive(true);
        }
    }

    public void ActivateMoneyArea(bool active) => moneyArea.SetActive(active);

    public void BannerAreaIronSource() => SizeBannerArea();

    public void BannerAreaAppLovin() => SizeBannerArea();

    private void SizeBannerArea()
    {
        bannerArea.SceneObject.SetActive(true);
        var sc = KorvaneManagers.Instance.SystemControlManager;
        // The manager's own answers are used when it exists; without it the static checks decide.
        bool ipad = sc?.IsIpad ?? SystemControlManager.CheckIsIpad();
        bool above = sc?.AboveIphone8 ?? SystemControlManager.CheckAboveIphone8();
        // The iPad test comes first: 67 on an iPad whatever the other flag says, otherwise 160 or
        // 150. The width is kept.
        float height = ipad ? 67f : above ? 160f : 150f;
        bannerArea.SizeDelta = new Vector2(bannerArea.SizeDelta.X, height);
    }
}
