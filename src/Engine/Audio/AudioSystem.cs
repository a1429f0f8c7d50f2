namespace Engine.Audio;

/// <summary>
/// Advances every playing source once per frame by the real frame time (sources play on real time,
/// so a paused game does not freeze a click), ends sources whose clip has run out, and drives the
/// device. One per world; the device is one per process and is chosen by the host.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private static IAudioDevice _device = new NullAudioDevice();

    private readonly List<AudioSource> _playing = new();
    private float _masterVolume = 1f;

    public AudioSystem() => _device.SetMasterVolume(_masterVolume);

    /// <summary>The device every world plays through. Set by the host before the game starts.</summary>
    public static IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _device = value;
        }
    }

    public int Order => 800;

    /// <summary>The master volume, 0..1 (values outside are clamped; a non-number is ignored).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            _masterVolume = Math.Clamp(value, 0f, 1f);
            _device.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Sources playing or paused.</summary>
    public int ActiveSourceCount => _playing.Count;

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.AfterUpdate)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        int frame = Time.FrameCount;

        // Backwards, because a source that ends removes itself.
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (i < _playing.Count)
            {
                _playing[i].Advance(dt, frame);
            }
        }

        _device.Update(dt);
    }

    internal void Add(AudioSource source)
    {
        if (!_playing.Contains(source))
        {
            _playing.Add(source);
        }
    }

    internal void Remove(AudioSource source) => _playing.Remove(source);
}
