using System.Net;
using System.Net.Sockets;
using Engine.Web;

namespace Desktop.Tests;

/// <summary>
/// A probed page that never answers well gets checks spaced by the back-off. A headless run holds
/// its answers to fixed frames, so it counts the back-off on its own clock (and its seed repeats
/// it); the spacing is then what a player in a window would cause in the same game time.
/// </summary>
public sealed class ProbeSpacingTests : DesktopRunFixture
{
    public ProbeSpacingTests()
        : base("probe-spacing-tests")
    {
        StartFromFreshRunState();
    }

    /// <summary>The most failed checks the back-off lets out in <paramref name="seconds"/> (a failure comes at once, so only the waits space them).</summary>
    private static int MostChecksIn(double seconds)
    {
        int checks = 1;
        double waited = 0;
        for (var wait = KorvaneNetworkConnection.FirstBackOff; waited + wait.TotalSeconds <= seconds; checks++)
        {
            waited += wait.TotalSeconds;
            wait = wait * 2 < KorvaneNetworkConnection.MaxBackOff ? wait * 2 : KorvaneNetworkConnection.MaxBackOff;
        }

        return checks;
    }

    [Fact]
    public void FailedChecksBackOffOnTheRunsClockWhileTheBuiltInPlayerKeepsTappingRetry()
    {
        // A page that takes the connection and drops it: every check fails.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int connections = 0;
        var accepting = Task.Run(async () =>
        {
            while (true)
            {
                using var client = await listener.AcceptTcpClientAsync();
                Interlocked.Increment(ref connections);
            }
        });
        string probe = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

        // 20,000 frames (333 s of the run's clock) while the player taps Retry every 120 of them;
        // the back-off lets through fewer checks than taps once the failures have added up.
        int sentBefore = WebRequestOperation.SentCount;
        var (code, output, error) = Run("--headless", "--autoplay", "--frames", "20000", "--data-dir", Dir, "--probe", probe, "--seed", "3");
        int checks = WebRequestOperation.SentCount - sentBefore;
        listener.Stop();

        Assert.True(code == 0, error);
        Assert.Contains("\"attempts\":0", output, StringComparison.Ordinal);
        Assert.True(Volatile.Read(ref connections) >= 1, "the probed page was never reached");
        // One more check may be on its way out when the frames end; taps alone would send about 160.
        Assert.InRange(checks, 1, MostChecksIn(20000 / 60.0) + 1);
    }
}
