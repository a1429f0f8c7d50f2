namespace Engine.Audio;

/// <summary>
/// Plays a clip. Playing runs on real time at a rate scaled by pitch: a non-looping source stops by
/// itself once the clip has run out (a 1.2 s clip at pitch 2 plays for 0.6 s), a looping one wraps
/// around. Disabling the component or deactivating its object stops it; with
/// <see cref="PlayOnAwake"/> set it starts each time it becomes enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Highest pitch accepted (reverse play is not supported, so the lowest is 0).</summary>
    public const float MaxPitch = 3f;

    private const double EndTolerance = 1e-5;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _playOnAwake = true;

    [NonSerialized]
    private int _voice;

    [NonSerialized]
    private bool _started;

    [NonSerialized]
    private bool _paused;

    [NonSerialized]
    private double _time;

    [NonSerialized]
    private int _startFrame = -1;

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1; values outside are clamped, a non-number is ignored.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            _volume = Math.Clamp(value, 0f, 1f);
            PushVoice();
        }
    }

    /// <summary>Playback rate, 0..<see cref="MaxPitch"/>; 1 is the clip's own speed.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            _pitch = Math.Clamp(value, 0f, MaxPitch);
            PushVoice();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            PushVoice();
        }
    }

    /// <summary>Start playing whenever the component becomes enabled in an active object.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>True from <see cref="Play"/> until the clip ends or the source is stopped; false while paused.</summary>
    public bool IsPlaying => _started && !_paused;

    /// <summary>Position in the clip in seconds.</summary>
    public float Time => (float)_time;

    /// <summary>The device voice while playing (0 when none).</summary>
    internal int Voice => _voice;

    /// <summary>Starts the clip from the beginning (restarting it when already playing).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"Can not play a disabled audio source ({Name}).");
            return;
        }

        var clip = _clip;
        if (!clip)
        {
            return;
        }

        StopVoice();
        _time = 0;
        _paused = false;
        _started = true;
        _startFrame = Engine.Time.FrameCount;
        _voice = AudioSystem.Device.Play(clip!, _volume, _pitch, _loop);
        World.Current.GetSystem<AudioSystem>().Add(this);
    }

    /// <summary>Stops playing and rewinds.</summary>
    public void Stop()
    {
        if (!_started)
        {
            return;
        }

        StopVoice();
        _started = false;
        _paused = false;
        _time = 0;
        World.Current.TryGetSystem<AudioSystem>()?.Remove(this);
    }

    /// <summary>Holds the position until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (_started && !_paused)
        {
            _paused = true;
            AudioSystem.Device.Pause(_voice, true);
        }
    }

    public void UnPause()
    {
        if (_started && _paused)
        {
            _paused = false;
            AudioSystem.Device.Pause(_voice, false);
        }
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && _clip)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>Moves the position on by one frame; a frame that started the source does not count.</summary>
    internal void Advance(float realDelta, int frame)
    {
        if (!_started || _paused || frame == _startFrame)
        {
            return;
        }

        var clip = _clip;
        if (!clip)
        {
            Stop();
            return;
        }

        _time += (double)realDelta * _pitch;
        double length = clip!.Length;
        if (_time + EndTolerance < length)
        {
            return;
        }

        if (_loop && length > 0)
        {
            _time %= length;
        }
        else
        {
            Stop();
        }
    }

    private void PushVoice()
    {
        if (_voice != 0)
        {
            AudioSystem.Device.SetVoice(_voice, _volume, _pitch, _loop);
        }
    }

    private void StopVoice()
    {
        if (_voice != 0)
        {
            AudioSystem.Device.Stop(_voice);
            _voice = 0;
        }
    }
}
