namespace Game.Gameplay;

using Game.Framework;
using Game.Services;

/// <summary>
/// The advertisement side of an upgrade card: "FREE" with the price it stands in for, so the player
/// sees how far off the purchase is; while no rewarded ad is ready (and no ticket can stand in for
/// one) the card says so instead of promising it.
/// </summary>
public sealed class UpgradeCardAdOffer : Behaviour
{
    public const string FREE_TEXT = "FREE";

    public UpgradeButton upgrade = null!;
    public Text offerText = null!;
    public Text priceText = null!;
    public Image? background;
    public Color readyColor = Color.White;
    public Color waitingColor = Color.White;

    [NonSerialized] private bool? shownReady;

    protected override void OnEnable()
    {
        shownReady = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (upgrade && upgrade.priceText && priceText.text != upgrade.priceText.text)
        {
            priceText.text = upgrade.priceText.text;
        }

        bool ready = AdvertisementManager.Instance is { } ads && ads.IsRewardedReady(allowTicket: true);
        if (ready != shownReady)
        {
            shownReady = ready;
            offerText.text = ready ? LanguageInitializer.Text(LocalizedTextKey.GET_FREE_TEXT, FREE_TEXT) : LanguageInitializer.Text(LocalizedTextKey.NO_AD_READY_TEXT, "NO AD YET");
            if (background)
            {
                background!.Color = ready ? readyColor : waitingColor;
            }
        }
    }
}
