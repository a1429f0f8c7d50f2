/*
 * Tests the outcome of web requests against a loopback server: success, error statuses, refused
 * connections, timeouts, size caps, aborts and bad addresses. The usual path is to register a
 * route, send the request, step the host until the operation is done and then inspect its result.
 * Stepping matters because completion reaches the main thread through the host's frames. Addresses
 * that are rejected up front are the exception and finish inside Send.
 */
using System.Diagnostics;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : EngineFixture
{
    private const string Date = "Wed, 23 Dec 2026 10:15:30 GMT";
    private readonly LoopbackHttpServer _server = new();

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>Steps the game loop until the request is done, within a frame and a real-time bound.</summary>
    private void StepUntilDone(WebRequestOperation op)
    {
        var clock = Stopwatch.StartNew();
        // The frame and time bounds both apply, so a stuck request fails the assertion below
        // instead of hanging the run. The sleep gives the network threads time to work between
        // frames.
        for (int frame = 0; frame < 5000 && !op.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10); frame++)
        {
            Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(op.IsDone, $"the request to {op.Request.Url} did not complete within the bounds");
    }

    [Fact]
    public void SuccessCompletesOnTheMainThreadWithBodyAndHeaders()
    {
        // The last two headers differ only in case, so they must be merged in order into "a, b".
        // The accented letter checks that the body is decoded as UTF-8.
        _server.Answer("/probe", 200, "OK", "héllo", ("Date", Date), ("X-Two", "a"), ("x-two", "b"));
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();

        var op = WebRequest.Get(_server.Url("/probe")).Send();
        op.Completed += _ => threads.Add(Environment.CurrentManagedThreadId);
        // No frame has run since Send, so the operation must still be open, whatever the server
        // has done meanwhile.
        Assert.False(op.IsDone);
        Assert.Equal(WebRequestResult.InProgress, op.Result);
        StepUntilDone(op);

        Assert.Equal(WebRequestResult.Success, op.Result);
        Assert.Equal(200, op.ResponseCode);
        Assert.Equal("héllo", op.Text);
        Assert.Null(op.Error);
        Assert.Equal(Date, op.GetResponseHeader("date"));
        Assert.Equal(Date, op.GetResponseHeader("DATE"));
        Assert.Equal("a, b", op.GetResponseHeader("X-Two"));
        Assert.Null(op.GetResponseHeader("missing"));
        // Single also proves that the handler ran exactly once.
        Assert.Equal(mainThread, Assert.Single(threads));
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void ErrorStatusIsAProtocolErrorThatStillCarriesTheAnswer(int status, string reason)
    {
        _server.Answer("/x", status, reason, "nope", ("Date", Date));

        var op = WebRequest.Get(_server.Url("/x")).Send();
        StepUntilDone(op);

        Assert.Equal(WebRequestResult.ProtocolError, op.Result);
        Assert.Equal(status, op.ResponseCode);
        Assert.Equal("nope", op.Text);
        Assert.Equal(Date, op.GetResponseHeader("Date"));
        // The error text has to name the status, for example "404", besides the body and headers
        // kept above.
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), op.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void RefusedConnectionIsAConnectionError()
    {
        var op = WebRequest.Get($"http://127.0.0.1:{LoopbackHttpServer.UnusedPort()}/").Send();
        StepUntilDone(op);

        Assert.Equal(WebRequestResult.ConnectionError, op.Result);
        // No response arrived, so there is no status and no header to read; only the error text
        // explains the failure.
        Assert.Equal(0, op.ResponseCode);
        Assert.False(string.IsNullOrWhiteSpace(op.Error));
        Assert.Null(op.GetResponseHeader("date"));
    }

    [Fact]
    public void TimeoutEndsASilentServerAsAConnectionError()
    {
        // The server accepts this request and stays silent, so only the timeout can end it.
        _server.Hang("/silent");
        var request = WebRequest.Get(_server.Url("/silent"));
        request.Timeout = TimeSpan.FromMilliseconds(200);

        var op = request.Send();
        StepUntilDone(op);

        Assert.Equal(WebRequestResult.ConnectionError, op.Result);
        Assert.Contains("timeout", op.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void ARequestWithoutItsOwnTimeoutStopsAtTheDefaultLimit()
    {
        // The default is static and shared, so it is put back in the finally block; otherwise a
        // failed assertion would leave later requests with 200 ms.
        var before = WebRequest.DefaultTimeout;
        try
        {
            Assert.Equal(TimeSpan.FromSeconds(30), before);
            WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(200);
            _server.Hang("/silent");

            var op = WebRequest.Get(_server.Url("/silent")).Send();
            StepUntilDone(op);

            Assert.Equal(WebRequestResult.ConnectionError, op.Result);
            Assert.Contains("timeout", op.Error, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            WebRequest.DefaultTimeout = before;
        }
    }

    /// <summary>
    /// With a length announced, the excess can be seen in the header; without one, it shows only by
    /// counting bytes as they arrive. Both ways must end in the same error.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyOverTheCapIsRefusedWithoutReadingItAll(bool lengthAnnounced)
    {
        string body = new('x', 5000);
        if (lengthAnnounced)
        {
            _server.Answer("/big", 200, "OK", body);
        }
        else
        {
            _server.AnswerWithoutLength("/big", body);
        }

        var request = WebRequest.Get(_server.Url("/big"));
        request.MaxBodyBytes = 4096;
        var op = request.Send();
        StepUntilDone(op);

        Assert.Equal(WebRequestResult.DataProcessingError, op.Result);
        // The status line had already arrived, so the code is kept although the body is dropped.
        Assert.Equal(200, op.ResponseCode);
        Assert.Contains("4096 bytes", op.Error, StringComparison.Ordinal);
        Assert.Empty(op.Data);

        var fits = WebRequest.Get(_server.Url("/big"));
        // The cap is inclusive: 5000 bytes pass a cap of 5000, while the same body failed at 4096.
        fits.MaxBodyBytes = 5000;
        var ok = fits.Send();
        StepUntilDone(ok);
        Assert.Equal(WebRequestResult.Success, ok.Result);
        Assert.Equal(body, ok.Text);
    }

    [Fact]
    public void AbortEndsTheRequestAsAConnectionError()
    {
        _server.Hang("/silent");
        var op = WebRequest.Get(_server.Url("/silent")).Send();

        // Abort comes before any frame has run, yet the result is still collected by stepping.
        op.Abort();
        StepUntilDone(op);

        Assert.Equal(WebRequestResult.ConnectionError, op.Result);
        Assert.Contains("aborted", op.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    public void OnlyHttpAndHttpsAreRequestedAndAnythingElseFailsAtOnce(string url)
    {
        var op = WebRequest.Get(url).Send();

        // No frame is stepped here: the address is rejected inside Send, before any network work.
        Assert.True(op.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, op.Result);
        Assert.Contains("http", op.Error, StringComparison.Ordinal);
        int calls = 0;
        // The operation is already done, so a handler added now is called immediately, and once.
        op.Completed += _ => calls++;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ARoutineCanWaitForTheRequest()
    {
        _server.Answer("/r", 200, "OK", "body");
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        var op = WebRequest.Get(_server.Url("/r")).Send();

        waiter.StartRoutine(waiter.Wait(op));
        StepUntilDone(op);
        // One more frame, so that the routine can resume even if the request finished after
        // routines had run in the last one.
        Host.Step();

        Assert.Equal("body", waiter.Seen);
    }

    [Fact]
    public void ARequestIsSentOnce()
    {
        // The unsupported scheme makes the first Send fail without network use, and even that
        // failed attempt uses up the request.
        var request = WebRequest.Get("ftp://x");
        request.Send();

        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    private sealed class Waiter : Behaviour
    {
        public string? Seen { get; private set; }

        public System.Collections.IEnumerator Wait(WebRequestOperation op)
        {
            // Suspends the routine until the operation is done; Seen stays null until then.
            yield return op;
            Seen = op.Text;
        }
    }
}
