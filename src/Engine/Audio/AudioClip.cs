namespace Engine.Audio;

/// <summary>
/// A sound held in memory: mono or interleaved samples in -1..1 at a sample rate. Clips are shared
/// assets; sources that play them never change them.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[]? _samples;
    private Func<float[]>? _make;

    private AudioClip(string name, float[]? samples, Func<float[]>? make, int sampleFrames, int channels, int frequency)
        : base(name)
    {
        _samples = samples;
        _make = make;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = sampleFrames;
        Length = (float)((double)SampleFrames / frequency);
    }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int SampleFrames { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Samples => _samples ?? Synthesise();

    /// <summary>Makes a clip from a copy of <paramref name="samples"/>.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int frequency, int channels = 1)
    {
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive.");
        }

        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(samples));
        }

        return new AudioClip(name, samples.ToArray(), null, samples.Length / channels, channels, frequency);
    }

    /// <summary>
    /// A clip of a known length whose samples <paramref name="make"/> synthesises when they are first
    /// read (a device playing it): a silent run knows its length and never synthesises it.
    /// </summary>
    public static AudioClip Synthesised(string name, int sampleFrames, int frequency, int channels, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleFrames);
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive.");
        }

        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        }

        return new AudioClip(name, null, make, sampleFrames, channels, frequency);
    }

    private float[] Synthesise()
    {
        var samples = _make!();
        if (samples.Length != SampleFrames * Channels)
        {
            throw new InvalidOperationException($"The clip '{Name}' was announced with {SampleFrames} sample frames and synthesised with {samples.Length / Channels}.");
        }

        _make = null;
        return _samples = samples;
    }
}
