using System.Net;
using Engine.Hosting;
using Engine.Web;

namespace Desktop.Sweep;

/// <summary>
/// Web answers at a fixed frame: every request the game sends goes out for real (to the sandbox's
/// loopback endpoint), but its answer reaches the game exactly <see cref="DelayFrames"/> frames
/// after it was sent, waiting for the network if need be. A headless frame takes microseconds, so
/// an answer left to the network lands on a frame that depends on the machine's load, and the rest
/// of the run shifts with it; held to a fixed frame, the same seed plays the same run.
/// </summary>
internal sealed class SteadyWeb : IWebExchange
{
    /// <summary>Three frames: 50 ms of the run's clock, about what a loopback answer takes in a window.</summary>
    public const int DelayFrames = 3;

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    private readonly List<(int Due, WebRequestOperation Operation, Task<WebAnswer> Answer)> _waiting = new();
    private int _frame;

    bool IWebExchange.TakeOver(WebRequestOperation operation)
    {
        var request = operation.Request;
        _waiting.Add((_frame + DelayFrames, operation, Task.Run(() => FetchAsync(request))));
        return true;
    }

    void IWebExchange.Answered(WebRequestOperation operation)
    {
    }

    /// <summary>Before each frame's main-thread callbacks: hands the answers due at this frame over, in the order they were asked.</summary>
    public void BeforeFrame()
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            var (due, operation, answer) = _waiting[i];
            if (due <= _frame)
            {
                var kept = answer.GetAwaiter().GetResult();
                MainThread.PostFromOutside(() => operation.Answer(kept));
                _waiting.RemoveAt(i--);
            }
        }

        _frame++;
    }

    private static async Task<WebAnswer> FetchAsync(Engine.Web.WebRequest request)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, request.Url);
            using var response = await Client.SendAsync(message).ConfigureAwait(false);
            foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            {
                headers[name] = string.Join(", ", values);
            }

            byte[] data = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            int code = (int)response.StatusCode;
            bool failed = code >= 400;
            return new WebAnswer(
                failed ? WebRequestResult.ProtocolError : WebRequestResult.Success,
                code,
                failed ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd() : null,
                headers,
                data,
                System.Text.Encoding.UTF8.GetString(data));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return new WebAnswer(WebRequestResult.ConnectionError, 0, e.Message, headers, [], string.Empty);
        }
    }
}
