/*
 * Plays the engine's audio clips through raylib and owns the native sounds it loads. Until Open
 * succeeds, Play only hands out ids, and calls on those ids find no voice and do nothing. Play
 * gets a clip's cached sound from SoundFor, plays an alias of it and files the alias under the id
 * that SetVoice, Pause and Stop look up. Update must be called regularly, since it restarts
 * looping voices that have run out.
 */
using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays voices through raylib's mixer. Each clip becomes one sound on first use; each voice is an
/// alias of it, so the same clip can overlap itself. raylib sounds do not loop, so a looping voice
/// is restarted when it runs out.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// Keyed by reference, so two AudioClip objects with equal content load two sounds.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A voice that has played out stays here, holding its alias, until Stop or Dispose removes it.
    /// </summary>
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextId;
    private bool _open;

    public string Name => "raylib";

    public bool IsAudible => _open;

    public bool Open()
    {
        if (_open)
        {
            return true;
        }

        // A missing native library or entry point counts as no device: Open returns false instead
        // of throwing, and a later call tries again.
        try
        {
            // The engine says in one line whether sound is on; the native layers would say it in forty.
            if (!Debug.Verbose)
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                QuietNativeErrors.Run(Raylib.InitAudioDevice);
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
            else
            {
                Raylib.InitAudioDevice();
            }

            _open = Raylib.IsAudioDeviceReady();
        }
        catch (DllNotFoundException)
        {
            _open = false;
        }
        catch (EntryPointNotFoundException)
        {
            _open = false;
        }

        return _open;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // Ids start at 1 and advance even while the device is closed.
        int id = ++_nextId;
        if (!_open)
        {
            return id;
        }

        var alias = Raylib.LoadSoundAlias(SoundFor(clip));
        Raylib.SetSoundVolume(alias, volume);
        // A pitch of zero or below is raised to 0.01 before raylib sees it.
        Raylib.SetSoundPitch(alias, MathF.Max(pitch, 0.01f));
        Raylib.PlaySound(alias);
        _voices[id] = new Voice(alias, loop);
        return id;
    }

    public void SetVoice(int voice, float volume, float pitch, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, MathF.Max(pitch, 0.01f));
            v.Loop = loop;
        }
    }

    public void Pause(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = paused;
            if (paused)
            {
                Raylib.PauseSound(v.Sound);
            }
            else
            {
                Raylib.ResumeSound(v.Sound);
            }
        }
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (_open)
        {
            Raylib.SetMasterVolume(volume);
        }
    }

    public void Update(float realDeltaSeconds)
    {
        foreach (var v in _voices.Values)
        {
            // raylib reports a paused sound as not playing, so without the Paused test a paused
            // loop would start again on the next update.
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Sound))
            {
                Raylib.PlaySound(v.Sound);
            }
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        // Aliases share the sample data of their sound, so they must go before the sounds are
        // unloaded.
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }

        _voices.Clear();
        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        // raylib copies the samples into its own format, so pinning them for the call is enough.
        fixed (float* data = clip.Samples)
        {
            // raylib reads SampleCount as frames: with 2 channels, 1000 here means that 2000
            // floats are read from Data.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Voice(Sound sound, bool loop)
    {
        public Sound Sound { get; } = sound;

        public bool Loop { get; set; } = loop;

        public bool Paused { get; set; }
    }
}
