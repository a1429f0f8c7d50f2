using Engine.Audio;

namespace Game.Framework;

using Game.Core;

/// <summary>
/// Plays the background music on a loop. It is heard while both music switches are on (the simple
/// panel's "Music" and the framework panel's music flag), at the stored music volume, and follows a
/// change at once. One player lives across scene loads, so a reload does not restart the tune.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public const float ClipVolume = 0.45f;

    public AudioSource source = null!;

    /// <summary>The volume the settings ask for, 0 when the music is switched off.</summary>
    public static float SettingsVolume => PrefManager.IsMusicActive && PrefManager.GetMusic != 0 ? PrefManager.GetMusicVolume : 0f;

    /// <summary>
    /// The surviving player (made on the first call), listening to the hub again: each scene load
    /// starts from an emptied hub.
    /// </summary>
    public static MusicPlayer Ensure(AudioClip clip)
    {
        var player = FindObjectOfType<MusicPlayer>(true);
        if (player is null)
        {
            var go = new SceneObject("Music");
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Loop = true;
            source.Clip = clip;
            player = go.AddComponent<MusicPlayer>();
            player.source = source;
            DontDestroyOnLoad(go);
        }

        ActionManager.OnAudioSliderChanged -= player.OnAudioSliderChanged;
        ActionManager.OnAudioSliderChanged += player.OnAudioSliderChanged;
        if (player.IsActiveAndEnabled)
        {
            player.Apply();
        }

        return player;
    }

    protected override void Start() => Apply();

    public void Apply()
    {
        if (!source || !source.IsActiveAndEnabled)
        {
            return;
        }

        float volume = SettingsVolume;
        source.Volume = ClipVolume * volume;
        if (volume <= 0f)
        {
            source.Pause();
        }
        else if (!source.IsPlaying)
        {
            if (source.Time > 0f)
            {
                source.UnPause();
            }
            else
            {
                source.Play();
            }
        }
    }

    private void OnAudioSliderChanged(SettingButtonType type, float value)
    {
        if (this && type == SettingButtonType.Music)
        {
            Apply();
        }
    }
}
