using Engine.Audio;

namespace Game.Framework;

using Game.Core;
using Game.Extensions;

/// <summary>
/// Plays the game's short sound effects from a table, reusing one idle audio source per playing
/// sound. Sound effects follow the stored switch and volume.
/// </summary>
public sealed class AudioManager : ScriptableBase
{
    public AudioContainer[] sounds = Array.Empty<AudioContainer>();
    public List<AudioPool> audioPool = new();
    public SceneObject? poolParent;

    [NonSerialized]
    private readonly Random random = new();

    public override void Initialize()
    {
        base.Initialize();
        audioPool = new List<AudioPool>();
        poolParent = new SceneObject("AudioPool") { HideInHierarchy = true };
        ActionManager.GetAudioSource += GetAudio;
        ActionManager.PlayAudio += PlayAudioDelegate;
        ActionManager.GetRandomPitchValue = GetRandomPitchValue;
    }

    public AudioContainer? GetAudioData(AudioType type) => ArrayExt.Find(sounds, s => s.type == type);

    public AudioSource? GetAudio(AudioType type, bool playOnAwake, Transform? parent, bool returnPoolOnComplete)
    {
        if (!PrefManager.IsSoundFXActive)
        {
            return null;
        }

        parent ??= poolParent!.Transform;
        var row = GetAudioData(type);
        if (row?.clip is null)
        {
            return null;
        }

        var entry = GetPooledSound(type, playOnAwake, parent);
        if (entry is null)
        {
            return null;
        }

        entry.sound.SceneObject.SetActive(true);
        if (returnPoolOnComplete)
        {
            ScheduleReturn(entry, row.clip.Length + 0.5f);
        }

        return entry.sound;
    }

    public void PlayAudio(AudioType type, bool playOnAwake, Transform? parent)
    {
        if (!PrefManager.IsSoundFXActive)
        {
            return;
        }

        parent ??= poolParent!.Transform;
        var row = GetAudioData(type);
        if (row?.clip is null)
        {
            return;
        }

        var entry = GetPooledSound(type, playOnAwake, parent);
        if (entry is null)
        {
            return;
        }

        entry.sound.SceneObject.SetActive(true);
        entry.sound.Play();
        ScheduleReturn(entry, row.clip.Length + 0.5f);
    }

    public AudioSource? PlayAudioDelegate(AudioType soundType, bool returnToPool, Transform? parent)
    {
        try
        {
            parent ??= poolParent!.Transform;
            var source = GetAudio(soundType, false, parent, returnToPool);
            if (source is null)
            {
                return null;
            }

            source.Pitch = GetRandomPitchValue(soundType);
            source.Play();
            return source;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Message("ex : " + e.Message, Colors.original, Style.Normal, true);
            return null;
        }
    }

    public float GetRandomPitchValue(AudioType type)
    {
        var row = GetAudioData(type);
        if (row is null)
        {
            return 1f;
        }

        float lo = row.pitchRange.X, hi = row.pitchRange.Y;
        return lo + ((float)random.NextDouble() * (hi - lo));
    }

    private AudioPool? GetPooledSound(AudioType type, bool playOnAwake, Transform parent)
    {
        var entry = audioPool.Find(p => p.audioType == type && p.sound);
        if (entry is null)
        {
            CreatePoolableSound(type, playOnAwake, parent);
            entry = audioPool.Find(p => p.audioType == type && p.sound);
            if (entry is null)
            {
                return null;
            }
        }

        entry.sound.Transform.SetParent(parent, true);
        entry.sound.PlayOnAwake = playOnAwake;
        audioPool.Remove(entry);
        return entry;
    }

    private void CreatePoolableSound(AudioType type, bool playOnAwake, Transform parent)
    {
        var row = GetAudioData(type);
        if (row?.clip is null)
        {
            return;
        }

        var go = new SceneObject(type.ToString());
        var source = go.AddComponent<AudioSource>();
        var poolable = go.AddComponent<PoolableSound>();
        poolable.Init(row);
        go.Transform.SetParent(parent, true);
        source.PlayOnAwake = playOnAwake;
        source.Clip = row.clip;
        go.Name = row.clip.Name;
        source.Volume = row.clipVolume * PrefManager.GetSoundFXVolume;
        source.Loop = row.loop;
        audioPool.Add(new AudioPool { sound = source, audioType = type });
    }

    private void ScheduleReturn(AudioPool entry, float seconds) => TimedCall.After(seconds, () => ReturnToPool(entry));

    private void ReturnToPool(AudioPool entry)
    {
        if (audioPool.Contains(entry) || !entry.sound || !poolParent)
        {
            return;
        }

        audioPool.Add(entry);
        entry.sound.SceneObject.SetActive(false);
        entry.sound.Transform.SetParent(poolParent!.Transform, true);
    }
}
