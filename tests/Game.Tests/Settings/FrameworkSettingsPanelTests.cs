/*
 * Drives the settings panel by simulated touches and checks what reaches the controls,
 * PrefManager's stored values, the audio sources and the haptics. LoadMain must run before the row
 * helpers, because Find searches the canvas of the last loaded scene. OpenSettings then taps the
 * settings button and waits out the pop-in, so later touches land on controls at their final size.
 * Tests about timing or stored state skip or reorder these steps on purpose.
 */
using Engine.Audio;
using Engine.Storage;
using Sandbox.Haptics;

namespace Game.Tests.Settings;

using Game.Extensions;

/// <summary>The framework settings panel: sliders, sliding switches and restart, used by touch.</summary>
public sealed class FrameworkSettingsPanelTests : SceneTouchFixture
{
    /// <summary>
    /// Relative to the canvas, and valid only for the Framework panel, which LoadMain selects by
    /// default.
    /// </summary>
    private const string Card = "SettingsPanel/Card";

    /// <summary>
    /// Looked up again at each use, so a scene reload cannot leave a reference to the old panel.
    /// </summary>
    private static KorvaneSettingsPanel Panel => EngineObject.FindObjectOfType<KorvaneSettingsPanel>()!;

    /// <summary>
    /// "SOUND" becomes SettingsPanel/Card/SOUNDRow/Slider. A wrong row name makes Find throw with
    /// the path in its message.
    /// </summary>
    private static Slider SliderOf(string row) => Find(Card + "/" + row + "Row/Slider").GetComponent<Slider>()!;

    /// <summary>
    /// This component sits on the row object itself, while the slider and the toggle are children
    /// of it.
    /// </summary>
    private static SettingsPanelButton RowOf(string row) => Find(Card + "/" + row + "Row").GetComponent<SettingsPanelButton>()!;

    private static KorvaneToggleButton ToggleOf(string row) => Find(Card + "/" + row + "Row/Toggle").GetComponent<KorvaneToggleButton>()!;

    /// <summary>
    /// With a time scale of 0 scaled time stands still, so the card can grow only if its animation
    /// runs on unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ThePanelPopsInOnRealTimeWithoutPausingTheGame(float timeScale)
    {
        LoadMain();
        Time.TimeScale = timeScale;
        // A plain Tap instead of OpenSettings, which would run past the animation. Tap itself
        // takes two steps, so the size is checked against a bound and not an exact start value.
        Tap(Find("StatusSafeArea/StatusBar/SettingsButton"));
        var card = Panel.panelTR.Transform;
        Assert.True(SettingsMenuButton.IsPanelOpen);
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.True(card.LocalScale.X < 0.3f, $"starts small: {card.LocalScale.X}");

        // The peak lies between frames that are gone by the end, so the largest scale is kept
        // while stepping.
        float largest = 0f;
        for (int i = 0; i < 24; i++)
        {
            Host.Step();
            largest = MathF.Max(largest, card.LocalScale.X);
        }

        // An ease that only rises to 1 would pass the final size check but fail here.
        Assert.True(largest > 1.02f, $"the back ease overshoots: {largest}");
        Assert.Equal(1f, card.LocalScale.X, 4);

        Tap(Find(Card + "/CloseButton"));
        Assert.False(SettingsMenuButton.IsPanelOpen);
        Assert.False(Panel.closeButtonPanel.ActiveSelf);
    }

    /// <summary>
    /// The cases lie on both sides of 0.05: a touch at 0.04 is stored as 0 and switches the setting
    /// off, while 0.06 is stored unchanged and leaves it on.
    /// </summary>
    [Theory]
    [InlineData("SOUND", 0.04f, 0f, false)]
    [InlineData("SOUND", 0.06f, 0.06f, true)]
    [InlineData("MUSIC", 0.04f, 0f, false)]
    [InlineData("MUSIC", 0.06f, 0.06f, true)]
    [InlineData("MUSIC", 0.5f, 0.5f, true)]
    public void ASliderAtOrBelowFivePercentSwitchesItsSettingOff(string row, float at, float stored, bool on)
    {
        LoadMain();
        OpenSettings();
        TapSlider(SliderOf(row), at);

        bool sound = row == "SOUND";
        // Compared to three decimals, because the value comes back from a screen position.
        Assert.Equal(stored, sound ? PrefManager.GetSoundFXVolume : PrefManager.GetMusicVolume, 3);
        Assert.Equal(on, sound ? PrefManager.IsSoundFXActive : PrefManager.IsMusicActive);
        var rowButton = RowOf(row);
        Assert.Equal(on, rowButton.activeState);
        // Index 0 holds the sprite for on, index 1 the one for off.
        Assert.Same(rowButton.iconStates[on ? 0 : 1], rowButton.buttonIcon!.Sprite);
    }

    [Fact]
    public void TheSoundSliderIsWhatTheGameSoundsAreHeardAt()
    {
        LoadMain();
        var audio = GameContent.Managers.Audio;
        // Taken before the slider moves, so the check below proves that the change reaches a
        // source already handed out.
        var source = audio.GetAudio(AudioType.BulletCollectSound, false, null, false)!;
        float clipVolume = audio.GetAudioData(AudioType.BulletCollectSound)!.clipVolume;
        OpenSettings();

        TapSlider(SliderOf("SOUND"), 0.5f);
        Assert.Equal(clipVolume * 0.5f, source.Volume, 3);

        // 0.02 is in the range that switches sound off, and GetAudio then returns null instead of
        // a silent source.
        TapSlider(SliderOf("SOUND"), 0.02f);
        Assert.Null(audio.GetAudio(AudioType.BulletCollectSound, false, null, false));
    }

    [Fact]
    public void TheMusicSliderSetsTheMusicVolumeAndSilencesItAtTheBottom()
    {
        LoadMain();
        var music = EngineObject.FindObjectOfType<MusicPlayer>()!;
        OpenSettings();
        TapSlider(SliderOf("MUSIC"), 0.5f);
        Assert.Equal(MusicPlayer.ClipVolume * 0.5f, music.source.Volume, 3);
        Assert.True(music.source.IsPlaying);

        // At 0.03 the music has to stop playing; a volume of zero alone would not satisfy the
        // check.
        TapSlider(SliderOf("MUSIC"), 0.03f);
        Assert.False(music.source.IsPlaying);
    }

    [Fact]
    public void TheVibrationSwitchSlidesAndSwitchesTheHaptics()
    {
        LoadMain();
        OpenSettings();
        var toggle = ToggleOf("VIBRATION");
        var handle = toggle.toggleHandleRect!;
        Assert.Equal(ToggleState.Active, toggle.toggleState);
        // The handle rests at 44 when on and at -44 when off.
        Assert.Equal(44f, handle.AnchoredPosition.X, 3);

        // Store, haptics, state and background change with the touch itself; only the handle takes
        // time to follow.
        Tap(toggle);
        Assert.Equal(0, PrefManager.GetVibration);
        Assert.False(Haptics.HapticsEnabled);
        Assert.Equal(ToggleState.Inactive, toggle.toggleState);
        Assert.Same(toggle.toggleData[1].toggleBG, toggle.toggleBG.Sprite);
        Assert.True(handle.AnchoredPosition.X < 44f && handle.AnchoredPosition.X > -44f, "still sliding");
        // Long enough for the handle to finish its slide to the other end.
        Host.RunSeconds(0.12f);
        Assert.Equal(-44f, handle.AnchoredPosition.X, 3);

        Tap(toggle);
        Assert.Equal(1, PrefManager.GetVibration);
        Assert.True(Haptics.HapticsEnabled);
        Host.RunSeconds(0.12f);
        Assert.Equal(44f, handle.AnchoredPosition.X, 3);
    }

    [Fact]
    public void AStoredVibrationOfTwoShowsOffButTheSwitchTurnsItOnAndStoresOne()
    {
        // Written before the load, so that the scene starts from the value 2.
        PrefManager.SetVibration(2);
        LoadMain();
        Assert.True(Haptics.HapticsEnabled); // anything but 0 lets the haptics play
        OpenSettings();
        var toggle = ToggleOf("VIBRATION");
        Assert.Equal(ToggleState.Inactive, toggle.toggleState);

        // The switch goes by the state it shows, which is off, so the touch turns it on and 2
        // becomes 1, not 0.
        Tap(toggle);
        Assert.Equal(1, PrefManager.GetVibration);
        Assert.True(Haptics.HapticsEnabled);
        Assert.Equal(ToggleState.Active, toggle.toggleState);
    }

    [Fact]
    public void TheNotificationSwitchStoresItsFlag()
    {
        LoadMain();
        OpenSettings();
        var toggle = ToggleOf("NOTIFICATIONS");
        Assert.Equal(ToggleState.Inactive, toggle.toggleState);
        Tap(toggle);
        Assert.True(PrefManager.IsPushNotificationActive);
        Tap(toggle);
        Assert.False(PrefManager.IsPushNotificationActive);
    }

    [Fact]
    public void EverySettingSurvivesARestartOfTheProgram()
    {
        LoadMain();
        OpenSettings();
        // The two volumes differ so that a mix-up between sound and music would show.
        TapSlider(SliderOf("SOUND"), 0.3f);
        TapSlider(SliderOf("MUSIC"), 0.7f);
        Tap(ToggleOf("VIBRATION"));

        // A new process: the store is read again from its file and the haptics start switched on.
        Preferences.Reload();
        // Without this the flag would still be false from the touch above, and the haptics check
        // would prove nothing about the store.
        Haptics.Reset();
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(2);

        // Checked before the panel is opened: the stored settings must take effect without it.
        Assert.False(Haptics.HapticsEnabled);
        Assert.Equal(MusicPlayer.ClipVolume * 0.7f, EngineObject.FindObjectOfType<MusicPlayer>()!.source.Volume, 3);
        var source = GameContent.Managers.Audio.GetAudio(AudioType.BulletFireSound, false, null, false)!;
        Assert.Equal(GameContent.Managers.Audio.GetAudioData(AudioType.BulletFireSound)!.clipVolume * 0.3f, source.Volume, 3);

        OpenSettings();
        Assert.Equal(0.3f, SliderOf("SOUND").Value, 3);
        Assert.Equal(0.7f, SliderOf("MUSIC").Value, 3);
        Assert.Equal(ToggleState.Inactive, ToggleOf("VIBRATION").toggleState);
        Assert.Equal(-44f, ToggleOf("VIBRATION").toggleHandleRect!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void RestartReloadsTheLevel()
    {
        LoadMain();
        Tap(MainScene.Last!.Play);
        // Loading the scene replaces MainScene.Last, so a different object afterwards proves the
        // reload.
        var before = MainScene.Last;
        bool restarted = false;
        GameManager.Instance.GameRestart += () => restarted = true;
        OpenSettings();
        Tap(Find(Card + "/RestartButton"));
        // Gives the reload frames to complete before the new scene is examined.
        Host.RunFrames(2);
        Assert.True(restarted);
        Assert.NotSame(before, MainScene.Last);
        Assert.False(GameManager.Instance.IsGameStarted);
    }

    [Fact]
    public void TouchingTheSettingsInTheGunPhaseDoesNotFire()
    {
        LoadMain();
        Tap(MainScene.Last!.Play);
        // Enters the gun phase directly, without playing up to it.
        ActionManager.OnGunPhase!();
        Host.Step();
        var gunController = GunController.Instance!;
        OpenSettings();
        Assert.True(SettingsMenuButton.IsPanelOpen);
        TapSlider(SliderOf("MUSIC"), 0.5f);
        Tap(ToggleOf("VIBRATION"));
        Assert.False(gunController.isHolding);
        Assert.Equal(0, EngineObject.FindObjectOfType<Gun>()!.ShotsFired);

        Tap(Find(Card + "/CloseButton"));
        // Held down on the open playfield after the panel is closed, since isHolding can be seen
        // only while the finger is down. This shows that the earlier checks did not pass merely
        // because the gun was dead.
        Host.Input.PressPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f));
        Host.Step();
        Assert.True(gunController.isHolding, "a press on the game itself still fires");
        Host.Input.ReleasePointer();
        Host.Step();
    }

    [Fact]
    public void TheStaticVerbsOpenAndCloseThePanel()
    {
        LoadMain();
        Assert.True(SettingsMenuButton.HasPanel);
        SettingsMenuButton.OpenPanel();
        Assert.True(SettingsMenuButton.IsPanelOpen);
        // Opening an open panel leaves it open, and a single toggle still closes it.
        SettingsMenuButton.OpenPanel();
        Assert.True(SettingsMenuButton.IsPanelOpen);
        SettingsMenuButton.TogglePanel();
        Assert.False(SettingsMenuButton.IsPanelOpen);
    }

    [Fact]
    public void ARowRereadsTheStoreWhenTheTimeScaleChangeIsAnnounced()
    {
        LoadMain();
        OpenSettings();
        var row = RowOf("NOTIFICATIONS");
        Assert.False(row.activeState);
        // Stored behind the row's back, so the row can show the change only by reading the store
        // again.
        PrefManager.SetPushNotification(true);
        ActionManager.OnTimeScaleChanged!();
        Assert.True(row.activeState);
        Assert.Same(row.iconStates[0], row.buttonIcon!.Sprite);
    }
}
