namespace Engine.Audio;

/// <summary>
/// The silent device used headless and wherever no sound card exists. It tracks its voices like a
/// real device would (position advancing with real time times pitch, non-looping voices ending),
/// so code and tests can look at what would be heard.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextId;

    public string Name => "null";

    public bool IsAudible => false;

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Voices started and neither stopped nor ended.</summary>
    public int VoiceCount => _voices.Count;

    public bool Open() => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++_nextId;
        _voices[id] = new Voice(clip, volume, pitch, loop);
        return id;
    }

    public void SetVoice(int voice, float volume, float pitch, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
            v.Pitch = pitch;
            v.Loop = loop;
        }
    }

    public void Pause(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = paused;
        }
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update(float realDeltaSeconds)
    {
        List<int>? ended = null;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused)
            {
                continue;
            }

            v.Position += realDeltaSeconds * v.Pitch;
            if (v.Position >= v.Clip.Length)
            {
                if (v.Loop && v.Clip.Length > 0f)
                {
                    v.Position %= v.Clip.Length;
                }
                else
                {
                    (ended ??= new List<int>()).Add(id);
                }
            }
        }

        if (ended is not null)
        {
            foreach (int id in ended)
            {
                _voices.Remove(id);
            }
        }
    }

    /// <summary>The volume the voice plays at before the master volume, or null when it is not playing.</summary>
    public float? VoiceVolume(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : null;

    public float? VoicePitch(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pitch : null;

    public void Dispose() => _voices.Clear();

    private sealed class Voice(AudioClip clip, float volume, float pitch, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public float Volume { get; set; } = volume;

        public float Pitch { get; set; } = pitch;

        public bool Loop { get; set; } = loop;

        public bool Paused { get; set; }

        public double Position { get; set; }
    }
}
