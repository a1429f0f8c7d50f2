using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Desktop.Tests;

/// <summary>A probed page that never answers well is not flooded, however fast a headless run's frames go.</summary>
public sealed class ProbeSpacingTests : DesktopRunFixture
{
    public ProbeSpacingTests()
        : base("probe-spacing-tests")
    {
        // In a folder of its own, so the test's folder is read anew by the run.
        string fresh = Dir + "-fresh";
        Engine.Storage.DataFolder.Override(fresh);
        Desktop.Replay.RunState.StartFresh();
        Engine.Storage.DataFolder.Override(Dir);
        Directory.Delete(fresh, recursive: true);
    }

    /// <summary>The most checks the back-off lets out in <paramref name="seconds"/> of wall time.</summary>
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
    public void FailedChecksBackOffInWallTimeWhileTheBuiltInPlayerKeepsTappingRetry()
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

        // 20,000 frames: the player taps Retry every 120 of them, so without a back-off about 160 requests.
        var wall = Stopwatch.StartNew();
        var (code, output, error) = Run("--headless", "--autoplay", "--frames", "20000", "--data-dir", Dir, "--probe", probe);
        double seconds = wall.Elapsed.TotalSeconds;
        listener.Stop();

        Assert.True(code == 0, error);
        Assert.Contains("\"attempts\":0", output, StringComparison.Ordinal);
        // The HTTP client may try a dropped request once more on a new connection, and one more check may be on its way out.
        Assert.InRange(Volatile.Read(ref connections), 1, 2 * (MostChecksIn(seconds) + 1));
    }
}
