/*
 * Follows a touch on an unaffordable upgrade card through the ad states: SDK not initialized, no
 * video available, and video ready. Each test sets the sandbox network's overrides before it loads
 * the main scene, and gives the player no money, so the card offers an ad instead of a purchase.
 * The outcome is read from the toast, the card's labels, the sandbox ad screen and the debug log.
 */
using Sandbox.Ads;

namespace Game.Tests.Gameplay;

/// <summary>An upgrade card the player cannot afford, touched where it is drawn, with the sandbox ad network behind it.</summary>
public sealed class RewardedCardTests : GameFixture
{
    private void TouchSizeCard()
    {
        // Layout is brought up to date first, so the rectangle is where the card is drawn now.
        Canvas.ForceUpdateCanvases();
        var at = MainScene.Last!.Upgrades[0].buttonSprite.SceneObject.RectTransform!.GetScreenRect().Center;
        Host.Input.PressPointer(at);
        // Press and release get a step apiece, so the input is processed as a touch going down and
        // then up.
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();
    }

    /// <summary>
    /// The two cases fail for different reasons: an init delay of 60 outlasts the one second run
    /// below, while a fill of 0 lets the SDK start but yields no video. The player sees the same
    /// toast; the log tells them apart.
    /// </summary>
    [Theory]
    [InlineData("ads.initDelay=60", "the ad SDK is not initialized yet")]
    [InlineData("ads.fill=0", "none is ready")]
    public void UntilARewardedAdIsReadyATouchSaysSoAndTheRequestIsLogged(string network, string logged)
    {
        SandboxAdNetwork.ApplyOverrides([network]);
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunSeconds(1f);
        var toasts = new List<string>();
        // Added beside the existing listeners, so every message raised by the touch is collected
        // while the toast itself still works.
        ActionManager.ShowToastMessage += toasts.Add;
        var toast = EngineObject.FindObjectOfType<ToastMessage>()!;
        Assert.True(MainScene.Last!.Upgrades[0].adIcon.ActiveInHierarchy);

        TouchSizeCard();

        Assert.Equal(KorvUtil.TOAST_MESSAGE_AD, toast.toastMessageText.text);
        Assert.True(toast.toastMessageGO.ActiveSelf);
        Assert.DoesNotContain(KorvUtil.TOAST_MESSAGE_AD_FAIL, toasts);
        Assert.False(SandboxAdNetwork.Screen.Covered);
        Assert.Contains(Debug.Recent, l => l.Message == $"Rewarded ad requested: {logged}.");
        // A refused request must not leave the card locked, or the player could not try again.
        Assert.True(MainScene.Last.Upgrades[0].button.Interactable);
    }

    [Fact]
    public void ACardShortOfMoneyShowsThePriceBesideFreeAndSaysWhenNoAdIsReady()
    {
        // No fill at first: the SDK is up but no video loads.
        SandboxAdNetwork.ApplyOverrides(["ads.fill=0", "ads.loadDelay=0.1", "ads.initDelay=0.1"]);
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunSeconds(1f);
        var card = MainScene.Last!.Upgrades[0];
        var offer = card.adIcon.GetComponent<UpgradeCardAdOffer>()!;
        Assert.True(card.adIcon.ActiveInHierarchy);
        Assert.Equal(card.GetPrice().ToString(System.Globalization.CultureInfo.InvariantCulture), offer.priceText.text);
        Assert.Equal("NO AD YET", offer.offerText.text);

        // The network fills again; the next load brings a video and the card offers it.
        SandboxAdNetwork.ApplyOverrides(["ads.fill=1"]);
        // The limit is long because the video arrives with a later load attempt, not at the moment
        // the override changes.
        Assert.True(Host.RunUntil(() => AppLovinMAXManager.Instance.IsRewardedVideoAvailable(), 60 * 40));
        // One more step lets the card's label catch up with the ad's availability.
        Host.Step();
        Assert.Equal("FREE", offer.offerText.text);
        Assert.Equal(card.GetPrice().ToString(System.Globalization.CultureInfo.InvariantCulture), offer.priceText.text);
    }

    [Fact]
    public void OnceARewardedAdIsReadyATouchShowsIt()
    {
        SandboxAdNetwork.ApplyOverrides(["ads.fill=1", "ads.loadDelay=0.1", "ads.initDelay=0.1"]);
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        // The touch has to wait for a loaded video; an earlier one would end in the toast instead.
        Assert.True(Host.RunUntil(() => AppLovinMAXManager.Instance.IsRewardedVideoAvailable(), 600));

        TouchSizeCard();

        Assert.Equal(AdKind.Rewarded, SandboxAdNetwork.Screen.Kind);
        Assert.Equal("Rewarded ad requested: showing it.", Debug.Recent.First(l => l.Message.StartsWith("Rewarded ad requested", StringComparison.Ordinal)).Message);
    }
}
