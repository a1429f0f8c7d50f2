/*
 * Drives the simple settings panel by taps in the loaded main scene and checks what they change:
 * time scale, stored preferences, audio, haptics and the panel's own texts and sprites. A test
 * calls LoadMain first, then OpenSettings, and only then looks up objects under the Card path or
 * reads Panel, because both need the live scene. State and Sprite turn a row's name into the text
 * and image it shows. Expected sprites are read from the controller, so the tests hold no asset
 * names.
 */
using Engine.Audio;
using Engine.Storage;
using Sandbox.Haptics;

namespace Game.Tests.Settings;

using Game.Extensions;

/// <summary>The simple settings panel, opened from the status bar and used by touch.</summary>
public sealed class SimpleSettingsPanelTests : SceneTouchFixture
{
    /// <summary>
    /// Prefix of the lookups below it; renaming or moving an object on this path in the scene
    /// breaks them all.
    /// </summary>
    private const string Card = "SimpleSettings/SettingMenu/Card";

    /// <summary>
    /// Read again on each use, so after a scene reload it gives the current instance and not the
    /// one from the scene before.
    /// </summary>
    private static SettingPanelController Panel => SettingPanelController.Instance!;

    private static string State(string row) => Find(Card + "/" + row + "Row/State").GetComponent<Text>()!.text;

    /// <summary>
    /// The row name goes into the path twice: "music" gives musicRow/musicButton.
    /// </summary>
    private static Sprite? Sprite(string row) => Find(Card + "/" + row + "Row/" + row + "Button").GetComponent<Image>()!.Sprite;

    [Theory]
    [InlineData(false, "ResumeButton")]
    [InlineData(false, "CloseButton")]
    [InlineData(false, "Background")]
    [InlineData(true, "ResumeButton")]
    [InlineData(true, "Background")]
    public void OpeningPausesAndClosingGivesBackTheTimeItFound(bool alreadyStopped, string closer)
    {
        LoadMain(SettingsPanelVariant.Simple);
        if (alreadyStopped)
        {
            // Something else (an ad, a coffee break) holds the game still when the panel opens.
            ActionManager.ChangeTimeScaleStatus!(true);
        }

        OpenSettings();
        Assert.True(SettingsMenuButton.IsPanelOpen);
        Assert.Equal(0f, Time.TimeScale);

        if (closer == "Background")
        {
            // Half the width and 3 % of the height must miss the card; a layout that puts the card
            // there would make this case tap the card and not the background.
            TapAt(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.03f));
        }
        else
        {
            Tap(Find(Card + "/" + closer));
        }

        Assert.False(SettingsMenuButton.IsPanelOpen);
        // Closing gives up only the panel's own stop: with another stop in force the scale stays
        // 0, without one it returns to 1.
        Assert.Equal(alreadyStopped ? 0f : 1f, Time.TimeScale);
        if (alreadyStopped)
        {
            // Releasing the other stop must be enough to run the game, which shows that the panel
            // left no stop of its own behind.
            ActionManager.ChangeTimeScaleStatus!(false);
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Fact]
    public void AStopReleasedWhileThePanelIsOpenLeavesTheGameStillUntilThePanelClosesThenItRuns()
    {
        LoadMain(SettingsPanelVariant.Simple);
        ActionManager.ChangeTimeScaleStatus!(true);
        OpenSettings();
        ActionManager.ChangeTimeScaleStatus!(false);
        // The outer stop began before the panel opened and ends while it is open, so the panel
        // cannot simply restore the scale it found, which was 0.
        Assert.Equal(0f, Time.TimeScale);

        Tap(Find(Card + "/ResumeButton"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AFreshInstallationShowsEverythingOn()
    {
        LoadMain(SettingsPanelVariant.Simple);
        OpenSettings();
        foreach (var (row, on) in new[] { ("sound", Panel.soundOnSprite), ("music", Panel.musicOnSprite), ("vibration", Panel.vibrateOnSprite) })
        {
            Assert.Equal("ON", State(row));
            Assert.Same(on, Sprite(row));
        }

        Assert.True(Panel.isMusicActive);
        Assert.True(Panel.isHapticActive);
    }

    [Fact]
    public void VibrationPressedOnceSilencesTheHapticsAndPressedTwiceBringsThemBack()
    {
        LoadMain(SettingsPanelVariant.Simple);
        OpenSettings();
        var button = Find(Card + "/vibrationRow/vibrationButton");

        Tap(button);
        Assert.Equal(0, PrefManager.GetVibration);
        Assert.False(Haptics.HapticsEnabled);
        Assert.Equal("OFF", State("vibration"));
        Assert.Same(Panel.vibrateOffSprite, Sprite("vibration"));
        // Baseline taken while haptics are off, so earlier pulses do not matter. The muted impact
        // must leave it unchanged, and the final count of baseline plus one also means that the
        // second tap adds no pulse itself.
        int pulses = Haptics.PulseCount;
        Haptics.SoftImpact();
        Assert.Equal(pulses, Haptics.PulseCount);

        Tap(button);
        Assert.Equal(1, PrefManager.GetVibration);
        Assert.True(Haptics.HapticsEnabled);
        Assert.Equal("ON", State("vibration"));
        Haptics.SoftImpact();
        Assert.Equal(pulses + 1, Haptics.PulseCount);
    }

    [Fact]
    public void SoundOffMutesAtOnceAndStaysOffAfterARestart()
    {
        LoadMain(SettingsPanelVariant.Simple);
        OpenSettings();
        Tap(Find(Card + "/soundRow/soundButton"));
        Assert.Equal(0, PrefManager.GetSound);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal("OFF", State("sound"));

        Tap(Find(Card + "/RestartButton"));
        Host.RunFrames(2);
        AudioListener.Volume = 1f; // a new process starts loud; the panel must mute it again
        Preferences.Reload();
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(2);
        // Checked before the settings are opened: the mute has to come from loading the scene with
        // the stored preference, not from showing the panel.
        Assert.Equal(0f, AudioListener.Volume);
        OpenSettings();
        Assert.Equal("OFF", State("sound"));
        Assert.Same(Panel.soundOffSprite, Sprite("sound"));
    }

    [Fact]
    public void MusicOffStopsTheMusicAtOnce()
    {
        LoadMain(SettingsPanelVariant.Simple);
        var music = EngineObject.FindObjectOfType<MusicPlayer>()!;
        // Makes sure that music plays to begin with; otherwise the check after the tap could pass
        // without the button doing anything.
        Assert.True(music.source.IsPlaying);
        OpenSettings();
        Tap(Find(Card + "/musicRow/musicButton"));
        Assert.Equal(0, PrefManager.GetMusic);
        Assert.False(music.source.IsPlaying);
        Assert.Equal("OFF", State("music"));

        Tap(Find(Card + "/musicRow/musicButton"));
        Assert.True(music.source.IsPlaying);
        // Playing again is not enough: the volume must be back at the clip's level, compared to
        // four decimals.
        Assert.Equal(MusicPlayer.ClipVolume, music.source.Volume, 4);
    }

    [Theory]
    [InlineData("RestartButton", true)]
    [InlineData("ExitButton", false)]
    public void RestartAndExitReloadMainAtFullSpeed(string button, bool bypass)
    {
        LoadMain(SettingsPanelVariant.Simple);
        // Cleared first, so that true after Restart can only come from the button, while Exit has
        // to leave it false.
        PrefManager.SetByPass(false);
        var before = MainScene.Last;
        Action stale = () => { };
        ActionManager.Example = stale;
        OpenSettings();
        Tap(Find(Card + "/" + button));
        // Gives the reload two frames to finish before the new scene is examined.
        Host.RunFrames(2);

        Assert.NotSame(before, MainScene.Last);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(bypass, PrefManager.IsByPass);
        Assert.Null(ActionManager.Example); // the old scene's handlers do not follow it into the new one
        Assert.False(SettingsMenuButton.IsPanelOpen);
    }

    [Fact]
    public void RateOpensTheStorePageAndTheButtonShowsTheTouchWasTaken()
    {
        LoadMain(SettingsPanelVariant.Simple);
        OpenSettings();
        var caption = Find(Card + "/RateButton/Caption");
        var check = Find(Card + "/RateButton/Check");
        Assert.False(check.ActiveInHierarchy);

        Tap(Find(Card + "/RateButton"));

        Assert.Equal(SettingsScreens.StorePageUrl, Application.LastOpenedUrl);
        Assert.True(check.ActiveInHierarchy);
        Assert.False(caption.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        // The time scale is still 0 here, so the feedback must run on time that ignores it, or the
        // check mark would stay. The extra 0.2 seconds are a margin past its end.
        Host.RunSeconds(TapFeedback.Seconds + 0.2f);
        Assert.False(check.ActiveInHierarchy);
        Assert.True(caption.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Label")]
    [InlineData("State")]
    [InlineData("soundButton")]
    public void TheWholeSoundRowIsTheSwitch(string part)
    {
        LoadMain(SettingsPanelVariant.Simple);
        OpenSettings();
        Assert.Equal(SettingPanelController.ON_TEXT, State("sound"));

        Tap(Find(Card + "/soundRow/" + part));
        // A tap that reached both the touched part and the row would toggle twice and leave ON, so
        // this also checks that one tap counts once.
        Assert.Equal(SettingPanelController.OFF_TEXT, State("sound"));
        Assert.Equal(0f, AudioListener.Volume);

        Tap(Find(Card + "/soundRow/" + part));
        Assert.Equal(SettingPanelController.ON_TEXT, State("sound"));
    }
}
