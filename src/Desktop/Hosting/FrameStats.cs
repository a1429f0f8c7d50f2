using System.Globalization;

namespace Desktop.Hosting;

/// <summary>
/// Per-frame figures of a run, summed up at exit by --stats. Memory stays fixed however long the
/// run: frame times go into a histogram of buckets 0.5 % wide (from 1 µs to 100 s), so a
/// percentile is exact to within 0.5 %; the first <see cref="ExactFrames"/> frame times are also
/// kept as they are, so a short run reports them exactly.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames whose times are kept exactly (a minute at 60 fps, 32 KB).</summary>
    public const int ExactFrames = 4096;

    private const double LowestMs = 0.001;
    private const double HighestMs = 100_000;
    private static readonly double BucketGrowth = Math.Log(1.005);
    private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(HighestMs / LowestMs) / BucketGrowth) + 1;

    private readonly double[] _exact = new double[ExactFrames];
    private readonly long[] _buckets = new long[BucketCount];
    private int _frames;
    private double _totalMs;
    private double _minMs = double.MaxValue;
    private double _maxMs = double.MinValue;
    private double _updateMs;
    private double _renderMs;
    private long _allocated;
    private long _inPlayAllocated;
    private int _inPlayFrames;
    private int _sceneLoads;

    // The first frame follows the first scene's load (its objects start in it).
    private bool _afterLoad = true;
    private long _playerAllocated;
    private bool _player;
    private int _playerAttempts;

    public int Frames => _frames;

    /// <param name="sceneLoad">Whether the frame loaded a scene: it and the next frame (where the new scene's objects start) are left out of the figure in play.</param>
    public void Add(double frameMs, double updateMs, double renderMs, long allocatedBytes, bool sceneLoad = false)
    {
        if (sceneLoad)
        {
            _sceneLoads++;
        }
        else if (!_afterLoad)
        {
            _inPlayAllocated += allocatedBytes;
            _inPlayFrames++;
        }

        _afterLoad = sceneLoad;

        if (_frames < ExactFrames)
        {
            _exact[_frames] = frameMs;
        }

        _buckets[Bucket(frameMs)]++;
        _frames = _frames == int.MaxValue ? int.MaxValue : _frames + 1;
        _totalMs += frameMs;
        _minMs = Math.Min(_minMs, frameMs);
        _maxMs = Math.Max(_maxMs, frameMs);
        _updateMs += updateMs;
        _renderMs += renderMs;
        _allocated += allocatedBytes;
    }

    /// <summary>Frames per second over the whole run.</summary>
    public double MeanFps => _totalMs > 0 ? Frames * 1000.0 / _totalMs : 0;

    public double MeanUpdateMs => Frames > 0 ? _updateMs / Frames : 0;

    public double MeanRenderMs => Frames > 0 ? _renderMs / Frames : 0;

    public double AllocatedBytesPerFrame => Frames > 0 ? (double)_allocated / Frames : 0;

    /// <summary>Bytes per frame in play: every frame but those that load a scene and the frame after each (the start-up's first frame too).</summary>
    public double InPlayBytesPerFrame => _inPlayFrames > 0 ? (double)_inPlayAllocated / _inPlayFrames : 0;

    /// <summary>
    /// Bytes the built-in player's own turns allocated (its look at the screen and its touches before
    /// each frame), counted apart from the game's frames, which <see cref="AllocatedBytesPerFrame"/> holds.
    /// </summary>
    public void AddPlayer(long allocatedBytes)
    {
        _player = true;
        _playerAllocated += allocatedBytes;
    }

    /// <summary>The attempts the built-in player finished, for its bytes per attempt.</summary>
    public void PlayerAttempts(int attempts) => _playerAttempts = attempts;

    public double PlayerBytesPerFrame => Frames > 0 ? (double)_playerAllocated / Frames : 0;

    public double PlayerBytesPerAttempt => _playerAttempts > 0 ? (double)_playerAllocated / _playerAttempts : 0;

    /// <summary>The frame time that <paramref name="percent"/> of frames do not exceed (nearest rank).</summary>
    public double FrameMsPercentile(double percent)
    {
        if (Frames == 0)
        {
            return 0;
        }

        long rank = Math.Clamp((long)Math.Ceiling(percent / 100.0 * Frames), 1, Frames);
        if (Frames <= ExactFrames)
        {
            var sorted = _exact.AsSpan(0, Frames).ToArray();
            Array.Sort(sorted);
            return sorted[rank - 1];
        }

        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank)
            {
                // The middle of the bucket, on the log scale; never outside what was measured.
                double middle = LowestMs * Math.Exp((i + 0.5) * BucketGrowth);
                return Math.Clamp(middle, _minMs, _maxMs);
            }
        }

        return _maxMs;
    }

    public string Report() => string.Create(
        CultureInfo.InvariantCulture,
        $"frames {Frames}, mean {MeanFps:0.0} fps, frame p50 {FrameMsPercentile(50):0.000} ms, p99 {FrameMsPercentile(99):0.000} ms, " +
        $"update {MeanUpdateMs:0.000} ms, render {MeanRenderMs:0.000} ms, allocated {AllocatedBytesPerFrame:0} bytes/frame") + InPlayPart() + PlayerPart();

    // The frames in play apart, once a run has loaded a scene.
    private string InPlayPart() => _sceneLoads == 0 ? string.Empty
        : string.Create(CultureInfo.InvariantCulture, $" ({InPlayBytesPerFrame:0.0} in play: {_sceneLoads} scene loads and the frame after each left out)");

    // The built-in player's bytes, apart from the game's, when a player ran.
    private string PlayerPart() => !_player ? string.Empty
        : _playerAttempts > 0 ? string.Create(CultureInfo.InvariantCulture, $", built-in player {PlayerBytesPerFrame:0} bytes/frame, {PlayerBytesPerAttempt:0} bytes/attempt")
        : string.Create(CultureInfo.InvariantCulture, $", built-in player {PlayerBytesPerFrame:0} bytes/frame");

    private static int Bucket(double ms)
    {
        if (!(ms > LowestMs))
        {
            return 0;
        }

        int i = (int)(Math.Log(ms / LowestMs) / BucketGrowth);
        return Math.Min(i, BucketCount - 1);
    }
}
