/*
 * Checks the hook that lets a recorder listen to web requests and a replay answer them. The
 * constructor installs a fresh Exchange in the static WebRequest.Exchange for each test, and
 * Dispose sets it back to null so that later tests use the network unhooked. While Replaying is
 * false, requests travel to the loopback server and their answers are noted; while it is true, the
 * exchange claims the operation and the test supplies the answer.
 */
using System.Diagnostics;
using Engine.Hosting;
using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>What a recording hears of the network's answers, and a replay answering in its place.</summary>
public sealed class WebExchangeTests : EngineFixture
{
    private readonly LoopbackHttpServer _server = new();
    private readonly Exchange _exchange = new();

    public WebExchangeTests() => WebRequest.Exchange = _exchange;

    public override void Dispose()
    {
        WebRequest.Exchange = null;
        _server.Dispose();
        base.Dispose();
    }

    private sealed class Exchange : IWebExchange
    {
        public bool Replaying { get; set; }

        public List<WebRequestOperation> Taken { get; } = new();

        /// <summary>
        /// HandlersRan is a copy of the flag at the moment of hearing, so it shows whether the
        /// handler had run by then.
        /// </summary>
        public List<(int Number, WebRequestResult Result, string? Date, bool HandlersRan)> Heard { get; } = new();

        public bool HandlerRan { get; set; }

        /// <summary>
        /// Returning true claims the operation: nothing is sent, and it stays open until someone
        /// calls Answer on it.
        /// </summary>
        public bool TakeOver(WebRequestOperation operation)
        {
            if (Replaying)
            {
                Taken.Add(operation);
            }

            return Replaying;
        }

        public void Answered(WebRequestOperation operation) => Heard.Add((operation.Number, operation.Result, operation.GetResponseHeader("date"), HandlerRan));
    }

    [Fact]
    public void ARecordingHearsEachAnswerWithItsNumberBeforeTheHandlersRun()
    {
        _server.Answer("/a", 200, "OK", "x", ("Date", "Wed, 23 Dec 2026 10:15:30 GMT"));
        // The counter is shared by the whole process, so numbers are checked relative to it: if it
        // reads 3, the two requests get 3 and 4.
        int first = WebRequestOperation.SentCount;
        var a = WebRequest.Get(_server.Url("/a")).Send();
        var b = WebRequest.Get($"http://127.0.0.1:{LoopbackHttpServer.UnusedPort()}/").Send();
        a.Completed += _ => _exchange.HandlerRan = true;
        var clock = Stopwatch.StartNew();
        // Real sockets need real time, hence the sleep and the ten-second bound. The two answers
        // may come in either order, so they are looked up by number.
        while ((!a.IsDone || !b.IsDone) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal((first, first + 1), (a.Number, b.Number));
        Assert.Equal(2, _exchange.Heard.Count);
        Assert.Contains((first, WebRequestResult.Success, "Wed, 23 Dec 2026 10:15:30 GMT", false), _exchange.Heard);
        Assert.Contains(_exchange.Heard, h => h.Number == first + 1 && h.Result == WebRequestResult.ConnectionError);
    }

    [Fact]
    public void ARequestTakenOverSendsNothingAndCompletesWithTheAnswerGivenAfterTheGamesOwnWork()
    {
        _exchange.Replaying = true;
        _server.Answer("/probe", 200, "OK", "from the server");
        var op = WebRequest.Get(_server.Url("/probe")).Send();
        var order = new List<string>();
        op.Completed += o => order.Add("answer " + o.GetResponseHeader("DATE"));
        Assert.Same(op, Assert.Single(_exchange.Taken));

        // Given before the game's own work of the frame, it still runs after it.
        var answer = new WebAnswer(WebRequestResult.Success, 200, null, new Dictionary<string, string> { ["Date"] = "kept" }, [1, 2], "kept text");
        // Posted first but expected to run second: work posted from outside waits until the game's
        // own posts of the frame are done.
        MainThread.PostFromOutside(() => op.Answer(answer));
        MainThread.Post(() => order.Add("game"));
        Host.Step();

        Assert.Equal(["game", "answer kept"], order);
        Assert.Equal((WebRequestResult.Success, 200L, "kept text"), (op.Result, op.ResponseCode, op.Text));
        Assert.Equal([1, 2], op.Data);
        // An answer supplied by a replay is not reported back to the exchange, and the operation
        // no longer counts as in flight.
        Assert.Empty(_exchange.Heard);
        Assert.Equal(0, WebRequestOperation.InFlight);
    }
}
