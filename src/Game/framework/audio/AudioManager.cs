using Engine.Audio;

namespace Game.Framework;

using Game.Core;
using Game.Extensions;

/// <summary>
/// Plays the game's short sound effects from a table, reusing one idle audio source per playing
/// sound. Sound effects follow the stored switch and volume. Each wake-up (every load of the game
/// scene) starts a new idle list, but the container of the sources is kept across scene loads and
/// the sources idle in it go into the new list, as new ones would be made: steady play across
/// attempts makes no sources. Sources still handed out when a scene ends go with it, as before.
/// </summary>
public sealed class AudioManager : ScriptableBase
{
    public AudioContainer[] sounds = Array.Empty<AudioContainer>();
    public List<AudioPool> audioPool = new();
    public SceneObject? poolParent;

    [NonSerialized]
    private readonly Random random = new();

    // Handed-out sources whose return is scheduled and has not come yet.
    [NonSerialized]
    private readonly List<AudioPool> returning = new();

    public override void Initialize()
    {
        base.Initialize();
        var idleBefore = audioPool;
        audioPool = new List<AudioPool>();
        if (poolParent)
        {
            KeepIdleSources(idleBefore);
        }
        else
        {
            poolParent = new SceneObject("AudioPool") { HideInHierarchy = true };
            DontDestroyOnLoad(poolParent);
        }

        ActionManager.GetAudioSource += GetAudio;
        ActionManager.PlayAudio += PlayAudioDelegate;
        ActionManager.GetRandomPitchValue = GetRandomPitchValue;
    }

    /// <summary>The first row of the type.</summary>
    public AudioContainer? GetAudioData(AudioType type)
    {
        foreach (var row in sounds)
        {
            if (row.type == type)
            {
                return row;
            }
        }

        return null;
    }

    // The sources the last scene left in the container: the idle ones are idle again, in the state
    // a new source starts in; those on their way back (a return is scheduled) are cut off, as the
    // old container's end cut them, and come back with their return; any other goes, as it went
    // with the old container.
    private void KeepIdleSources(List<AudioPool> idleBefore)
    {
        var container = poolParent!.Transform;
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).SceneObject;
            if (Holds(idleBefore, child))
            {
                continue;
            }

            if (Holds(returning, child))
            {
                child.GetComponent<AudioSource>()?.Stop();
                child.GetComponent<PoolableSound>()?.StartAgain();
                continue;
            }

            DestroyImmediate(child);
        }

        returning.RemoveAll(static e => !e.sound);

        foreach (var entry in idleBefore)
        {
            if (entry.sound && ReferenceEquals(entry.sound.Transform.Parent, container) && !audioPool.Contains(entry))
            {
                audioPool.Add(entry);
                entry.sound.GetComponent<PoolableSound>()?.StartAgain();
            }
        }
    }

    private static bool Holds(List<AudioPool> idle, SceneObject so)
    {
        foreach (var entry in idle)
        {
            if (entry.sound && ReferenceEquals(entry.sound.SceneObject, so))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Hands out an activated source without calling Play on it. Null means effects are off or the
    /// type has no clip. Without returnPoolOnComplete no return is scheduled, and the source stays
    /// out of the pool.
    /// </summary>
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
            // The half second is a margin past the clip's end: a 2 second clip goes back after 2.5
            // seconds.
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

    /// <summary>
    /// A failure is logged and becomes null, so a broken sound does not interrupt the caller.
    /// </summary>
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

            // A reused source keeps its last pitch, so a new one is drawn for each play.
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
        // Linear pick between the two ends: a range of 0.8 to 1.2 with a draw of 0.25 gives 0.9.
        // Equal ends give a fixed pitch.
        return lo + ((float)random.NextDouble() * (hi - lo));
    }

    private AudioPool? GetPooledSound(AudioType type, bool playOnAwake, Transform parent)
    {
        var entry = FirstIdle(type);
        if (entry is null)
        {
            CreatePoolableSound(type, playOnAwake, parent);
            entry = FirstIdle(type);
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

    private AudioPool? FirstIdle(AudioType type)
    {
        foreach (var p in audioPool)
        {
            if (p.audioType == type && p.sound)
            {
                return p;
            }
        }

        return null;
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

    // The entry's own return is made once, with its first use.
    private void ScheduleReturn(AudioPool entry, float seconds)
    {
        if (!returning.Contains(entry))
        {
            returning.Add(entry);
        }

        TimedCall.After(seconds, entry.returnToPool ??= ReturnOf(entry));
    }

    private Action ReturnOf(AudioPool entry) => () => ReturnToPool(entry);

    private void ReturnToPool(AudioPool entry)
    {
        returning.Remove(entry);
        if (audioPool.Contains(entry) || !entry.sound || !poolParent)
        {
            return;
        }

        audioPool.Add(entry);
        entry.sound.SceneObject.SetActive(false);
        entry.sound.Transform.SetParent(poolParent!.Transform, true);
    }
}
