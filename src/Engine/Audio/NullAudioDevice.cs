namespace Engine.Audio;

/// <summary>
/// The silent device used headless and wherever no sound card exists. It tracks its voices like a
/// real device would (position advancing with real time times pitch, non-looping voices ending),
/// so code and tests can look at what would be heard.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private readonly List<int> _ended = new();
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
        var voice = _spare.Count > 0 ? _spare.Pop() : new Voice();
        voice.Start(clip, volume, pitch, loop);
        _voices[id] = voice;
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

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            _spare.Push(v);
        }
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update(float realDeltaSeconds)
    {
        _ended.Clear();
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
                    _ended.Add(id);
                }
            }
        }

        foreach (int id in _ended)
        {
            Stop(id);
        }
    }

    /// <summary>The volume the voice plays at before the master volume, or null when it is not playing.</summary>
    public float? VoiceVolume(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : null;

    public float? VoicePitch(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pitch : null;

    public void Dispose() => _voices.Clear();

    // A voice's state; voices that end or stop are kept for the next one to play.
    private sealed class Voice
    {
        public AudioClip Clip { get; private set; } = null!;

        public float Volume { get; set; }

        public float Pitch { get; set; }

        public bool Loop { get; set; }

        public bool Paused { get; set; }

        public double Position { get; set; }

        public void Start(AudioClip clip, float volume, float pitch, bool loop)
        {
            Clip = clip;
            Volume = volume;
            Pitch = pitch;
            Loop = loop;
            Paused = false;
            Position = 0;
        }
    }
}
