/*
 * Checks the ad overlay as a player meets it: where its close button lies, that it takes taps away
 * from the game beneath, and what its texts say before and after a reward. The tests initialize
 * the network with overrides that make ads load without delay and last a set time, load an ad,
 * show it and step the host. What the network reports is then compared with the UI objects found
 * in the world.
 */
using Engine;
using Engine.UI;
using Sandbox.Ads;

namespace Sandbox.Tests.Ads;

public sealed class AdOverlayViewTests : AdNetworkFixture
{
    [Theory]
    [InlineData("phone")]
    [InlineData("tall-phone")]
    [InlineData("tablet")]
    public void The_close_button_the_bot_is_told_about_is_where_the_ui_draws_it(string device)
    {
        Assert.True(DeviceProfile.TryParse(device, out var profile));
        // Replaces the phone profile set by the fixture, and does so before the ad is shown, so
        // the overlay is laid out for this device.
        Screen.Device = profile;
        Initialize("ads.fill=1", "ads.loadDelay=0", "ads.length=0.5");
        Load();
        SandboxAdNetwork.ShowInterstitial("unit");
        // Runs past the ad's length of 0.5 seconds, after which it can be closed.
        Host.RunSeconds(0.6f);

        var screen = SandboxAdNetwork.Screen;
        Assert.True(screen.CanClose);
        // Single also fails the test if there is no image named Close or more than one.
        var close = EngineObject.FindObjectsOfType<Image>().Single(i => i.SceneObject.Name == "Close");
        Assert.Equal(screen.CloseButton, close.RectTransform.GetScreenRect());
        // The corner is drawn in by one unit on both axes, so a button flush with the safe area's
        // edge still counts as inside.
        Assert.True(Screen.SafeArea.Contains(screen.CloseButton.Max - Vector2One));
    }

    [Fact]
    public void While_an_ad_covers_the_game_its_buttons_get_no_clicks()
    {
        int gameClicks = 0;
        var canvas = SceneObject.CreateUI("GameCanvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = SceneObject.CreateUI("GameButton", canvas.Transform);
        // Anchors from zero to one stretch the button over the canvas, so the middle of the screen
        // hits it.
        buttonObject.RectTransform!.AnchorMin = System.Numerics.Vector2.Zero;
        buttonObject.RectTransform.AnchorMax = System.Numerics.Vector2.One;
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);
        var middle = new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Tap(middle);
        // Proves that the button does get clicks without an ad; only then does an unchanged count
        // further down mean that the ad blocked the tap.
        Assert.Equal(1, gameClicks);

        Initialize("ads.fill=1", "ads.loadDelay=0", "ads.length=2");
        Load();
        int adClicks = 0;
        SandboxAdNetwork.OnInterstitialClicked += (_, _) => adClicks++;
        SandboxAdNetwork.ShowInterstitial("unit");
        Host.Step();
        Tap(middle);
        Host.Step();

        Assert.Equal(1, gameClicks);
        Assert.Equal(1, adClicks);
    }

    [Fact]
    public void A_watched_rewarded_video_says_the_reward_is_earned_and_no_longer_asks_to_watch_on()
    {
        Initialize("ads.fill=1", "ads.loadDelay=0", "ads.length=1");
        bool loaded = false;
        SandboxAdNetwork.OnRewardedLoaded += (_, _) => loaded = true;
        SandboxAdNetwork.LoadRewardedAd("unit");
        Assert.True(Host.RunUntil(() => loaded, 100));
        SandboxAdNetwork.ShowRewardedAd("unit");
        Host.Step();
        // Searches again on each call, so it reads the text as it is now.
        string Shown(string name) => EngineObject.FindObjectsOfType<Text>().Single(t => t.SceneObject.Name == name).text;
        Assert.Equal("1", Shown("Countdown"));
        Assert.Equal("Watch to the end to get your reward", Shown("Hint"));

        Host.RunSeconds(1.2f);
        Assert.True(SandboxAdNetwork.Screen.RewardGranted);
        Assert.Equal("Reward earned!", Shown("Countdown"));
        Assert.Equal("Close the ad to go back to the game", Shown("Hint"));
    }

    private static System.Numerics.Vector2 Vector2One => System.Numerics.Vector2.One;

    private void Load()
    {
        // Needs Initialize to have run. The handler is attached before the request, so that a load
        // without delay is not missed.
        bool loaded = false;
        SandboxAdNetwork.OnInterstitialLoaded += (_, _) => loaded = true;
        SandboxAdNetwork.LoadInterstitial("unit");
        Assert.True(Host.RunUntil(() => loaded, 100));
    }
}
