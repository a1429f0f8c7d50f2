using Engine.Audio;

namespace Game.Framework;

using Game.Core;

/// <summary>Keeps a pooled source's volume in step with the settings and silences it while game time is stopped.</summary>
public sealed class PoolableSound : Behaviour
{
    public AudioSource? source;
    public AudioContainer? currentSoundContainer;

    [NonSerialized]
    private Action? onTimeScaleChanged;

    [NonSerialized]
    private Action<SettingButtonType, float>? onAudioSliderChanged;

    public void Init(AudioContainer row)
    {
        currentSoundContainer = row;
        source = GetComponent<AudioSource>();
        Join();
    }

    /// <summary>
    /// A source kept from the last scene: in the state a new one starts in (volume from the settings,
    /// pitch 1, enabled) and listening again (the hub was emptied with the last scene).
    /// </summary>
    public void StartAgain()
    {
        if (source && currentSoundContainer is not null)
        {
            source!.Volume = currentSoundContainer.clipVolume * PrefManager.GetSoundFXVolume;
            source.Pitch = 1f;
            source.Enabled = true;
        }

        Join();
    }

    // Joins the two slots once, whatever they held before.
    private void Join()
    {
        onTimeScaleChanged ??= OnTimeScaleChanged;
        onAudioSliderChanged ??= OnAudioSliderChanged;
        ActionManager.OnTimeScaleChanged -= onTimeScaleChanged;
        ActionManager.OnTimeScaleChanged += onTimeScaleChanged;
        ActionManager.OnAudioSliderChanged -= onAudioSliderChanged;
        ActionManager.OnAudioSliderChanged += onAudioSliderChanged;
    }

    private void OnAudioSliderChanged(SettingButtonType buttonType, float value)
    {
        // The value argument is ignored: the volume is read from the preferences, which must be
        // updated before the event is raised.
        if (buttonType != SettingButtonType.SoundFX || !source || currentSoundContainer is null)
        {
            return;
        }

        source!.Volume = currentSoundContainer.clipVolume * PrefManager.GetSoundFXVolume;
    }

    private void OnTimeScaleChanged()
    {
        if (source)
        {
            source!.Enabled = Time.TimeScale != 0f;
        }
    }
}
