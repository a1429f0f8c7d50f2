using Engine.Audio;

namespace Game.Framework;

using Game.Core;

/// <summary>Keeps a pooled source's volume in step with the settings and silences it while game time is stopped.</summary>
public sealed class PoolableSound : Behaviour
{
    public AudioSource? source;
    public AudioContainer? currentSoundContainer;

    public void Init(AudioContainer row)
    {
        currentSoundContainer = row;
        source = GetComponent<AudioSource>();
        ActionManager.OnTimeScaleChanged += OnTimeScaleChanged;
        ActionManager.OnAudioSliderChanged += OnAudioSliderChanged;
    }

    private void OnAudioSliderChanged(SettingButtonType buttonType, float value)
    {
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
