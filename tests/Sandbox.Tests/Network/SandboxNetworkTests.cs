/*
 * Tests a small HTTP endpoint on the loopback address that stands for the network being up or
 * down. Going offline closes the listener and its open connections, so clients meet real
 * connection failures, and going online opens the same port again. SandboxNetwork is static, so
 * each test resets it before and after, and its counters are compared as differences. Most tests
 * use a shared HttpClient, with raw TCP clients where the exact socket behaviour matters.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Engine.Hosting;
using Sandbox.Network;

namespace Sandbox.Tests.Network;

/// <summary>The sandbox network: its loopback endpoint, its settings and its switch, spoken to with plain sockets.</summary>
public sealed class SandboxNetworkTests : SandboxFixture
{
    /// <summary>
    /// A connection lifetime of zero stops this shared client from reusing a connection between
    /// requests, so one test's connection cannot carry over into the next.
    /// </summary>
    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero }) { Timeout = TimeSpan.FromSeconds(10) };

    public SandboxNetworkTests()
        : base("sandbox-network-tests")
    {
        // The base constructor has already run, so this reset happens with the fixture in place,
        // and Start then opens the endpoint for the test.
        SandboxNetwork.Reset();
        SandboxNetwork.Start();
    }

    public override void Dispose()
    {
        // The network is reset while the fixture still stands; only then is the base disposed.
        SandboxNetwork.Reset();
        base.Dispose();
    }

    private static Uri Address => new(SandboxNetwork.ProbeAddress);

    /// <summary>
    /// Lets tests write "status=404" and adds the prefix that ApplyOverrides expects.
    /// </summary>
    private static void Set(params string[] pairs) => SandboxNetwork.ApplyOverrides(pairs.Select(p => SandboxNetworkSettings.OverridePrefix + p));

    [Fact]
    public async Task OnlineTheEndpointAnswersEveryGetWithADate()
    {
        Assert.Equal(IPAddress.Loopback.ToString(), Address.Host);
        using var response = await Http.GetAsync(Address);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var date = response.Headers.Date!.Value;
        // The allowance of five seconds covers the HTTP date's whole-second precision as well as
        // the time the request takes.
        Assert.InRange(date, DateTimeOffset.UtcNow.AddSeconds(-5), DateTimeOffset.UtcNow.AddSeconds(5));
        Assert.Contains("online", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task OfflineConnectionsAreRefused_AndOnlineAgainTheSameAddressAnswers()
    {
        // Taken while online, so the test can try the same port after the switch and later confirm
        // that it has not changed.
        var before = Address;
        SandboxNetwork.SetOnline(false);
        Assert.False(SandboxNetwork.Listening);
        // A plain socket shows the exact error. Refused means that nothing listens on the port, as
        // opposed to a connection that is accepted and then dropped.
        var refused = Assert.Throws<SocketException>(() => new TcpClient().Connect(IPAddress.Loopback, before.Port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);

        SandboxNetwork.SetOnline(true);
        Assert.Equal(before, Address);
        using var response = await Http.GetAsync(before);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task AKeptConnectionServesTheNextRequest_AndGoingOfflineClosesIt()
    {
        // Unlike the shared client, this one keeps its connection open between requests, which is
        // what the test is about.
        using var kept = new HttpClient(new SocketsHttpHandler { PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) }) { Timeout = TimeSpan.FromSeconds(10) };
        int before = SandboxNetwork.AnsweredRequests;
        int connections = SandboxNetwork.AcceptedConnections;
        for (int i = 0; i < 3; i++)
        {
            using var ok = await kept.GetAsync(Address);
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
            // ConnectionClose can be null, true or false; only true would announce that the
            // endpoint is closing the connection.
            Assert.NotEqual(true, ok.Headers.ConnectionClose);
        }

        // Three more answers over one more connection prove that the connection was reused.
        Assert.Equal(before + 3, SandboxNetwork.AnsweredRequests);
        Assert.Equal(connections + 1, SandboxNetwork.AcceptedConnections);
        SandboxNetwork.SetOnline(false);
        // The kept connection is gone and a new one is refused, so the request fails either way.
        await Assert.ThrowsAsync<HttpRequestException>(() => kept.GetAsync(Address));
    }

    [Fact]
    public async Task GoingOfflineCutsARequestThatIsStillWaitingForItsAnswer()
    {
        // The answer is held back for 5 s, and the 200 ms pause lets the request reach the
        // endpoint before the switch. The client's own limit of 10 s is longer, so it cannot be
        // what ends the request.
        Set("latency=5");
        var pending = Http.GetAsync(Address);
        await Task.Delay(200);
        SandboxNetwork.SetOnline(false);
        await Assert.ThrowsAsync<HttpRequestException>(() => pending);
    }

    /// <summary>
    /// A changed status still carries a date, and a missing date still comes with status 200: each
    /// setting alters only its own part of the answer.
    /// </summary>
    [Theory]
    [InlineData("status=404", 404, true)]
    [InlineData("status=503", 503, true)]
    [InlineData("date=missing", 200, false)]
    public async Task TheSettingsChooseTheStatusAndWhetherADateIsSent(string setting, int status, bool date)
    {
        Set(setting);
        using var response = await Http.GetAsync(Address);
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(date, response.Headers.Contains("Date"));
    }

    [Fact]
    public async Task AnUnreadableDateIsSentAsItIs()
    {
        Set("date=unreadable");
        using var response = await Http.GetAsync(Address);
        // NonValidated gives the raw header text; the typed Date property could not return a value
        // that is not a date.
        Assert.Equal("sometime soon", string.Join(",", response.Headers.NonValidated["Date"]));
    }

    [Fact]
    public async Task OtherMethodsAreRefused_AndARequestHeadThatNeverEndsIsDropped()
    {
        using var post = await Http.PostAsync(Address, new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);

        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, Address.Port);
        var stream = client.GetStream();
        // There is no blank line to end the head, so the endpoint has to give up on size or time
        // rather than wait for more.
        var junk = Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nX: " + new string('a', 9000));
        try
        {
            stream.Write(junk);
        }
        catch (IOException)
        {
            // The endpoint may close before all of it is written.
        }

        stream.ReadTimeout = 5000;
        int read;
        try
        {
            read = stream.Read(new byte[64]);
        }
        catch (IOException)
        {
            read = 0;
        }

        Assert.Equal(0, read);
        // Dropping the bad connection must not stop the endpoint from serving others.
        using var after = await Http.GetAsync(Address);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    [Fact]
    public void TheSettingsFileIsWrittenWithTheDefaults_OfflineThereStartsOffline_AndBadValuesKeepTheirDefaults()
    {
        // The file is already there because the constructor's reset and start wrote it, with a
        // line break after the JSON.
        var path = Path.Combine(DataDir, "sandbox", SandboxNetworkSettings.FileName);
        Assert.True(File.Exists(path));
        Assert.Equal(new SandboxNetworkSettings().ToJson() + "\n", File.ReadAllText(path));

        // The offline switch is valid, while 99 is no HTTP status and "soon" is no number. Reset
        // makes the network read the file again, and each bad value falls back to its default, 200
        // and 0.
        File.WriteAllText(path, """{ "offline": true, "status": 99, "latency": "soon" }""");
        SandboxNetwork.Reset();
        Assert.False(SandboxNetwork.Online);
        Assert.False(SandboxNetwork.Listening);
        Assert.Equal(200, SandboxNetwork.Settings.Status);
        Assert.Equal(0, SandboxNetwork.Settings.Latency);
        Assert.True(Debug.RecentContains("status must be an HTTP status"));
        Assert.True(Debug.RecentContains("'soon' is not a number"));
    }

    [Fact]
    public void TheSwitchTellsItsListenersOnce()
    {
        var heard = new List<bool>();
        SandboxNetwork.OnlineChanged += heard.Add;
        SandboxNetwork.SetOnline(false);
        // Already offline, so this call must neither raise the event nor log. The toggle then
        // gives the one remaining change, back to online.
        SandboxNetwork.SetOnline(false);
        SandboxNetwork.ToggleOnline();
        Assert.Equal([false, true], heard);
        Assert.Equal(2, Debug.Recent.Count(e => e.Message.StartsWith("Sandbox network:", StringComparison.Ordinal)));
    }

    [Fact]
    public void ShutDownNothingListens()
    {
        // Read before the shutdown, because reading the address afterwards starts the endpoint
        // again.
        int port = Address.Port;
        SandboxNetwork.Shutdown();
        Assert.False(SandboxNetwork.Listening);
        Assert.Throws<SocketException>(() => new TcpClient().Connect(IPAddress.Loopback, port));
        // Asking for the address brings the endpoint back on the same port, so a caller never gets
        // an address that nobody answers after a shutdown.
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/"), SandboxNetwork.ProbeAddress);
        Assert.True(SandboxNetwork.Listening);
    }
}
