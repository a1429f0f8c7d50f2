/*
 * Feeds made-up frames to FrameStats and checks the figures it derives: percentiles, means, bytes
 * per frame and the text of the report. The inputs are chosen so that the expected values can be
 * worked out by hand, except in the long run, where a sorted list of the same frame times gives
 * the truth. No game runs here, so the results don't depend on the machine's speed.
 */
using Desktop.Hosting;

namespace Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void FiguresComeFromTheRecordedFrames()
    {
        var stats = new FrameStats();
        // Frame times go in from longest to shortest, so a percentile that relied on the order of
        // arrival would come out wrong.
        for (int ms = 100; ms >= 1; ms--)
        {
            stats.Add(ms, ms / 2.0, ms / 4.0, 100 * ms);
        }

        Assert.Equal(50, stats.FrameMsPercentile(50));
        Assert.Equal(99, stats.FrameMsPercentile(99));
        Assert.Equal(100, stats.FrameMsPercentile(100));
        // The frames of 1 to 100 ms last 5050 ms together, so 100 frames in 5.05 s is about 19.8
        // fps; averaging the fps of single frames would give another number.
        Assert.Equal(100 / 5.05, stats.MeanFps, 6);
        Assert.Equal(25.25, stats.MeanUpdateMs, 6);
        Assert.Equal(12.625, stats.MeanRenderMs, 6);
        Assert.Equal(5050, stats.AllocatedBytesPerFrame, 6);
    }

    [Fact]
    public void TheFiguresInPlayLeaveOutEachSceneLoadAndTheFrameAfterIt()
    {
        var stats = new FrameStats();

        // The first frame follows the first scene's load; then two frames of play, a load (two
        // loads in a row: the second follows the first), and two more frames of play.
        long[] bytes = [9000, 10, 20, 5000, 7000, 300, 30, 40];
        bool[] loads = [false, false, false, true, true, false, false, false];
        for (int i = 0; i < bytes.Length; i++)
        {
            stats.Add(1, 1, 0, bytes[i], loads[i]);
        }

        // Frames 0, 3, 4 and 5 drop out (9000, 5000, 7000 and 300 bytes), which leaves 100 bytes
        // over 4 frames, or 25.
        Assert.Equal((10 + 20 + 30 + 40) / 4.0, stats.InPlayBytesPerFrame, 6);
        Assert.Equal(bytes.Sum() / (double)bytes.Length, stats.AllocatedBytesPerFrame, 6);
        Assert.EndsWith("(25.0 in play: 2 scene loads and the frame after each left out)", stats.Report());

        // A run that never loaded a scene has no figure in play apart.
        var none = new FrameStats();
        none.Add(1, 1, 0, 10);
        Assert.DoesNotContain("in play", none.Report());
    }

    [Fact]
    public void AnEmptyRunReportsZeros()
    {
        var stats = new FrameStats();
        Assert.Equal("frames 0, mean 0.0 fps, frame p50 0.000 ms, p99 0.000 ms, update 0.000 ms, render 0.000 ms, allocated 0 bytes/frame", stats.Report());
    }

    [Fact]
    public void ALongRunKeepsFixedMemoryAndPercentilesWithinHalfAPercent()
    {
        var stats = new FrameStats();
        var exact = new List<double>();
        var random = new Random(7);
        // Fills the exact store first, so that the million frames below all fall past that limit.
        for (int i = 0; i < FrameStats.ExactFrames; i++)
        {
            stats.Add(16.6, 1, 1, 0);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000_000; i++)
        {
            // Mostly 16 to 17 ms, a few slow frames up to 60 ms.
            double ms = i % 100 == 0 ? 20 + (40 * random.NextDouble()) : 16 + random.NextDouble();
            stats.Add(ms, 1, 1, 0);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The comparison list is built only after the allocation check, as its own growth would
        // count on this thread.
        for (int i = 0; i < FrameStats.ExactFrames; i++)
        {
            exact.Add(16.6);
        }

        // The same seed and one draw per frame repeat the times recorded above.
        random = new Random(7);
        for (int i = 0; i < 1_000_000; i++)
        {
            exact.Add(i % 100 == 0 ? 20 + (40 * random.NextDouble()) : 16 + random.NextDouble());
        }

        exact.Sort();
        foreach (double p in new[] { 50.0, 99.0, 99.9, 100.0 })
        {
            // Nearest rank: the smallest time that at least p percent of the frames don't exceed.
            double truth = exact[(int)Math.Ceiling(p / 100 * exact.Count) - 1];
            Assert.InRange(stats.FrameMsPercentile(p), truth * 0.995, truth * 1.005);
        }

        Assert.Equal(FrameStats.ExactFrames + 1_000_000, stats.Frames);
    }
}
