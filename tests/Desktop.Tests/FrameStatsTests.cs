using Desktop.Hosting;

namespace Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void FiguresComeFromTheRecordedFrames()
    {
        var stats = new FrameStats();
        for (int ms = 100; ms >= 1; ms--)
        {
            stats.Add(ms, ms / 2.0, ms / 4.0, 100 * ms);
        }

        Assert.Equal(50, stats.FrameMsPercentile(50));
        Assert.Equal(99, stats.FrameMsPercentile(99));
        Assert.Equal(100, stats.FrameMsPercentile(100));
        Assert.Equal(100 / 5.05, stats.MeanFps, 6);
        Assert.Equal(25.25, stats.MeanUpdateMs, 6);
        Assert.Equal(12.625, stats.MeanRenderMs, 6);
        Assert.Equal(5050, stats.AllocatedBytesPerFrame, 6);
    }

    [Fact]
    public void AnEmptyRunReportsZeros()
    {
        var stats = new FrameStats();
        Assert.Equal("frames 0, mean 0.0 fps, frame p50 0.000 ms, p99 0.000 ms, update 0.000 ms, render 0.000 ms, allocated 0 bytes/frame", stats.Report());
    }
}
