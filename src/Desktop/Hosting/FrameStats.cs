using System.Globalization;

namespace Desktop.Hosting;

/// <summary>Per-frame figures of a run, summed up at exit by --stats.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new();
    private double _updateMs;
    private double _renderMs;
    private long _allocated;

    public int Frames => _frameMs.Count;

    public void Add(double frameMs, double updateMs, double renderMs, long allocatedBytes)
    {
        _frameMs.Add(frameMs);
        _updateMs += updateMs;
        _renderMs += renderMs;
        _allocated += allocatedBytes;
    }

    /// <summary>Frames per second over the whole run.</summary>
    public double MeanFps
    {
        get
        {
            double total = _frameMs.Sum();
            return total > 0 ? Frames * 1000.0 / total : 0;
        }
    }

    public double MeanUpdateMs => Frames > 0 ? _updateMs / Frames : 0;

    public double MeanRenderMs => Frames > 0 ? _renderMs / Frames : 0;

    public double AllocatedBytesPerFrame => Frames > 0 ? (double)_allocated / Frames : 0;

    /// <summary>The frame time that <paramref name="percent"/> of frames do not exceed (nearest rank).</summary>
    public double FrameMsPercentile(double percent)
    {
        if (Frames == 0)
        {
            return 0;
        }

        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Report() => string.Create(
        CultureInfo.InvariantCulture,
        $"frames {Frames}, mean {MeanFps:0.0} fps, frame p50 {FrameMsPercentile(50):0.000} ms, p99 {FrameMsPercentile(99):0.000} ms, " +
        $"update {MeanUpdateMs:0.000} ms, render {MeanRenderMs:0.000} ms, allocated {AllocatedBytesPerFrame:0} bytes/frame");
}
