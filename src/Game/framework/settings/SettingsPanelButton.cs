namespace Game.Framework;

using Game.Core;

/// <summary>
/// One row of the framework settings panel: a button (a switch) or a volume slider for one setting,
/// with an icon that shows whether the setting is on. The row reads the store when it first runs
/// and again whenever the hub says the time scale changed.
/// </summary>
public sealed class SettingsPanelButton : Behaviour
{
    /// <summary>A slider at or below this is off.</summary>
    public const float SLIDER_OFF_LIMIT = 0.05f;

    public SettingButtonType buttonType;
    public Image? buttonIcon;

    /// <summary>Index 0 the "on" icon, index 1 the "off" icon.</summary>
    public Sprite?[] iconStates = new Sprite?[2];
    public UIEvent onButtonClick = new();
    public UIEvent<SettingButtonType, bool>? OnButtonWakeUp = new();
    public bool activeState = true;
    public Button? _button;
    public Slider? _slider;

    protected override void Start()
    {
        _button = GetComponent<Button>() ?? GetComponentInChildren<Button>(true);
        if (_button is not null)
        {
            _button.OnClick.AddListener(ButtonClick);
        }
        else
        {
            _slider = GetComponent<Slider>() ?? GetComponentInChildren<Slider>(true);
            if (_slider is not null)
            {
                _slider.OnValueChanged.AddListener(OnSliderValueChanged);
                switch (buttonType)
                {
                    case SettingButtonType.SoundFX:
                        _slider.Value = PrefManager.GetSoundFXVolume;
                        break;
                    case SettingButtonType.Music:
                        _slider.Value = PrefManager.GetMusicVolume;
                        break;
                }
            }
        }

        ActionManager.OnTimeScaleChanged += Refresh;
        Refresh();
        OnButtonWakeUp?.Invoke(buttonType, activeState);
    }

    public void ButtonClick()
    {
        ShowIcon(!activeState);
        activeState = !activeState;
        onButtonClick.Invoke();
    }

    public void OnSliderValueChanged(float value)
    {
        bool active = value > SLIDER_OFF_LIMIT;
        activeState = active;
        ShowIcon(active);
        onButtonClick.Invoke();
        switch (buttonType)
        {
            case SettingButtonType.SoundFX:
                PrefManager.SetSoundFXVolume(active ? value : 0f);
                PrefManager.SetSoundFXActive(active);
                break;
            case SettingButtonType.Music:
                PrefManager.SetMusicVolume(active ? value : 0f);
                PrefManager.SetMusicActive(active);
                break;
        }
    }

    private void Refresh()
    {
        if (!this)
        {
            return;
        }

        activeState = KorvUtil.IsActive(buttonType);
        ShowIcon(activeState);
    }

    private void ShowIcon(bool on)
    {
        if (buttonIcon && iconStates.Length >= 2)
        {
            buttonIcon!.Sprite = on ? iconStates[0] : iconStates[1];
        }
    }
}
