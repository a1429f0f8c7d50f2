using Engine.Audio;
using Sandbox.Haptics;

namespace Game.Framework;

using Game.Core;
using Game.Extensions;

/// <summary>
/// The simple settings panel: ON/OFF buttons for sound, music and vibration, rate, restart, exit
/// and close. Opening it pauses the game (a counted stop); closing it releases that stop.
/// </summary>
public sealed class SettingPanelController : Singleton<SettingPanelController>, IEscapePanel
{
    public const string ON_TEXT = "ON";
    public const string OFF_TEXT = "OFF";

    public SceneObject settingMenuPanel = null!;
    public SceneObject soundButton = null!;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;
    public Text soundText = null!;
    public SceneObject musicButton = null!;
    public Sprite? musicOnSprite;
    public Sprite? musicOffSprite;
    public Text musicText = null!;
    public SceneObject vibrateButton = null!;
    public Sprite? vibrateOnSprite;
    public Sprite? vibrateOffSprite;
    public Text vibrationText = null!;
    public Button settingBackGround = null!;
    public SceneObject settingPanel = null!;
    public string appStoreAppID = string.Empty;
    public string googleAppID = string.Empty;
    public string appStoreURL = string.Empty;
    public string googlePlayURL = string.Empty;

    /// <summary>The panel's copy of the sound switch.</summary>
    public bool isMusicActive = true;
    public bool isHapticActive = true;
    public SceneObject exitButton = null!;
    public float timeScale;

    // One counted stop while open: closing never puts back a scale that changed meanwhile.
    [NonSerialized]
    private TimeStop stop;

    /// <summary>Whether the panel holds the game still.</summary>
    public bool HoldsTime => stop.Held;

    /// <summary>"ON" in the active language.</summary>
    public static string OnText => LanguageInitializer.Text(LocalizedTextKey.ON_TEXT, ON_TEXT);

    public static string OffText => LanguageInitializer.Text(LocalizedTextKey.OFF_TEXT, OFF_TEXT);

    protected override void OnEnable()
    {
        if (PrefManager.GetSound != 0)
        {
            AudioListener.Volume = 1f;
            ShowSprite(soundButton, soundOnSprite);
            isMusicActive = true;
        }
        else
        {
            AudioListener.Volume = 0f;
            ShowSprite(soundButton, soundOffSprite);
            isMusicActive = false;
        }

        ShowSprite(musicButton, PrefManager.GetMusic != 0 ? musicOnSprite : musicOffSprite);

        if (PrefManager.GetVibration != 0)
        {
            ShowSprite(vibrateButton, vibrateOnSprite);
            isHapticActive = true;
            Haptics.HapticsEnabled = true;
        }
        else
        {
            ShowSprite(vibrateButton, vibrateOffSprite);
            Haptics.HapticsEnabled = false;
            isHapticActive = false;
        }

        // Added at every enabling, as the panel always did; the scene is replaced before it adds up.
        if (settingBackGround)
        {
            settingBackGround.OnClick.AddListener(ClosePopUpButton);
        }
    }

    public void ActivateSettingPanel()
    {
        timeScale = Time.TimeScale;
        stop.Hold();
        settingPanel.SetActive(true);
        UpdatePanelInfo();
    }

    public void UpdatePanelInfo()
    {
        isMusicActive = PrefManager.GetSound != 0;
        ShowSprite(soundButton, isMusicActive ? soundOnSprite : soundOffSprite);
        SetText(soundText, isMusicActive);

        isHapticActive = PrefManager.GetVibration != 0;
        ShowSprite(vibrateButton, isHapticActive ? vibrateOnSprite : vibrateOffSprite);
        SetText(vibrationText, isHapticActive);
        Haptics.HapticsEnabled = isHapticActive;

        bool music = PrefManager.GetMusic != 0;
        ShowSprite(musicButton, music ? musicOnSprite : musicOffSprite);
        SetText(musicText, music);
    }

    public void SoundButton()
    {
        if (isMusicActive)
        {
            ShowSprite(soundButton, soundOffSprite);
            SetText(soundText, false);
            PrefManager.SetSound(0);
        }
        else
        {
            ShowSprite(soundButton, soundOnSprite);
            SetText(soundText, true);
            PrefManager.SetSound(1);
        }

        isMusicActive = !isMusicActive;

        // The switch is heard at once, not only from the next scene load on.
        AudioListener.Volume = isMusicActive ? 1f : 0f;
    }

    public void MusicButton()
    {
        bool on = PrefManager.GetMusic == 0;
        ShowSprite(musicButton, on ? musicOnSprite : musicOffSprite);
        SetText(musicText, on);
        PrefManager.SetMusic(on ? 1 : 0);

        // The music follows the switch at once.
        ActionManager.OnAudioSliderChanged?.Invoke(SettingButtonType.Music, PrefManager.GetMusicVolume);
    }

    public void VibrateButton()
    {
        if (isHapticActive)
        {
            ShowSprite(vibrateButton, vibrateOffSprite);
            SetText(vibrationText, false);
            Haptics.HapticsEnabled = false;
            PrefManager.SetVibration(0);
        }
        else
        {
            ShowSprite(vibrateButton, vibrateOnSprite);
            SetText(vibrationText, true);
            Haptics.HapticsEnabled = true;
            PrefManager.SetVibration(1);
        }

        isHapticActive = !isHapticActive;
    }

    public void RateButton() => Application.OpenURL(googlePlayURL);

    public void RestartButton()
    {
        Time.TimeScale = 1f;
        PrefManager.SetByPass(true);
        ReloadMain();
    }

    public void ClosePopUpButton()
    {
        stop.Release();
        settingMenuPanel.SetActive(false);
    }

    public void ExitButton()
    {
        Time.TimeScale = 1f;
        ReloadMain();
    }

    /// <summary>Whether the panel is showing.</summary>
    public bool IsOpen => settingPanel && settingPanel.ActiveInHierarchy;

    public void Open() => ActivateSettingPanel();

    public void Close() => ClosePopUpButton();

    // Esc opens this panel in place of the pause panel, and closes it.
    protected override void Awake()
    {
        base.Awake();
        EscapePanels.Register(this, EscapePanels.SettingsRank);
    }

    protected override void OnDestroy()
    {
        EscapePanels.Unregister(this);
        base.OnDestroy();
    }

    // The hub is emptied before the scene goes, as every other reload does, so no handler of the old
    // scene is left in a slot the new scene fills again.
    private static void ReloadMain()
    {
        ActionManager.ClearActionManagerData();
        SceneManager.LoadScene(KorvUtil.MAIN_SCENE);
    }

    private static void SetText(Text? label, bool on)
    {
        if (label)
        {
            label!.text = on ? OnText : OffText;
        }
    }

    private static void ShowSprite(SceneObject? button, Sprite? sprite)
    {
        if (button && button!.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }
}
