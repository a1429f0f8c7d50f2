using System.Buffers;
using System.Collections;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine.Hosting;

namespace Engine.Web;

/// <summary>
/// A web request under way. The network work runs on the thread pool; the outcome is applied on the
/// main thread through <see cref="MainThread"/>, so every property changes and <see cref="Completed"/>
/// runs there, during the first frame after the answer arrives. Yield the operation from a routine
/// to wait for it.
/// </summary>
public sealed class WebRequestOperation : IEnumerator
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private static int _inFlight;
    private static int _answered;
    private static int _sent;

    // Requests whose network answer is held for a set frame (main thread only), in the order sent.
    private static readonly List<WebRequestOperation> Held = new();
    private static int _heldFrame;

    private readonly CancellationTokenSource _cancel = new();
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private Action<WebRequestOperation>? _completed;
    private volatile bool _aborted;
    private TaskCompletionSource<Outcome>? _heldAnswer;
    private int _dueFrame;
    private double _dueRealTime;

    internal WebRequestOperation(WebRequest request)
    {
        Request = request;
    }

    public WebRequest Request { get; }

    /// <summary>This request's place among the requests the process has sent (0 for the first).</summary>
    public int Number { get; private set; }

    /// <summary>Requests the process has sent so far.</summary>
    public static int SentCount => Volatile.Read(ref _sent);

    /// <summary>Answers the main thread has given their requests so far (whichever world sent them).</summary>
    public static int AnsweredCount => _answered;

    /// <summary>Requests sent whose answer has not yet been queued for the main thread (tests wait for 0).</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the answer, 0 when no answer came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The body as text (decoded with the answer's charset, UTF-8 by default); "" until done or without a body.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>The body's bytes.</summary>
    public byte[] Data { get; private set; } = [];

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>
    /// Runs on the main thread when the request completes. A handler added after completion runs at once.
    /// </summary>
    public event Action<WebRequestOperation>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    /// <summary>A response header by name, any letter case; several values are joined with ", ". Null when absent.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    /// <summary>Gives up on the request; it completes as a connection error on a following frame.</summary>
    public void Abort()
    {
        if (!IsDone)
        {
            _aborted = true;
            _cancel.Cancel();
        }
    }

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => !IsDone;

    void IEnumerator.Reset()
    {
    }

    internal void Start()
    {
        Number = Interlocked.Increment(ref _sent) - 1;
        if (!Uri.TryCreate(Request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Apply(new Outcome
            {
                Result = WebRequestResult.ConnectionError,
                Error = $"Cannot request '{Request.Url}': only absolute http and https addresses are supported.",
            });
            return;
        }

        if (WebRequest.Exchange is { } exchange && exchange.TakeOver(this))
        {
            return;
        }

        var timeout = Request.EffectiveTimeout;
        var delay = Request.StartDelay > TimeSpan.Zero ? Request.StartDelay : TimeSpan.Zero;

        if (WebRequest.AnswerAfterFrames > 0)
        {
            // A caller's back-off counts on the run's own clock here: it spaces the requests as
            // that clock sees them, and the frame never stands still for it.
            _heldAnswer = new TaskCompletionSource<Outcome>(TaskCreationOptions.RunContinuationsAsynchronously);
            _dueFrame = _heldFrame + WebRequest.AnswerAfterFrames;
            _dueRealTime = Time.RealTime + Request.StartDelay.TotalSeconds;
            delay = TimeSpan.Zero;
            Held.Add(this);
        }

        if (timeout > TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan)
        {
            _cancel.CancelAfter(timeout + delay);
        }

        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(() => RunAsync(uri, delay));
    }

    /// <summary>
    /// Once a frame, before the main thread's queue runs: queues the held answers that are due at
    /// this frame, in the order their requests were sent, waiting for the network when an answer is
    /// late (see <see cref="WebRequest.AnswerAfterFrames"/>).
    /// </summary>
    internal static void DeliverHeldAnswers()
    {
        for (int i = 0; i < Held.Count; i++)
        {
            var operation = Held[i];
            if (operation._dueFrame > _heldFrame || operation._dueRealTime > Time.RealTime)
            {
                continue;
            }

            Post(operation, operation._heldAnswer!.Task.GetAwaiter().GetResult());
            Held.RemoveAt(i--);
        }

        _heldFrame++;
    }

    // Apart, so that the closure is made for an answer that goes out, not in every frame one is held.
    private static void Post(WebRequestOperation operation, Outcome outcome) => MainThread.PostFromOutside(() => operation.Apply(outcome, fromNetwork: true));

    /// <summary>Forgets the held answers (a fresh process state for tests); their requests never complete.</summary>
    internal static void DropHeldAnswers() => Held.Clear();

    private sealed class Outcome
    {
        public WebRequestResult Result { get; init; }

        public long Code { get; set; }

        public string? Error { get; set; }

        public Dictionary<string, string> Headers { get; set; } = new(StringComparer.OrdinalIgnoreCase);

        public byte[] Data { get; set; } = [];

        public string Text { get; set; } = string.Empty;
    }

    private async Task RunAsync(Uri uri, TimeSpan delay)
    {
        Outcome outcome;
        try
        {
            if (delay > TimeSpan.Zero)
            {
                await Task.Delay(delay, _cancel.Token).ConfigureAwait(false);
            }

            outcome = await FetchAsync(uri).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            outcome = new Outcome { Result = WebRequestResult.ConnectionError, Error = StopReason() };
        }
        catch (Exception e)
        {
            outcome = new Outcome { Result = WebRequestResult.ConnectionError, Error = e.Message };
        }

        if (_heldAnswer is { } held)
        {
            held.SetResult(outcome);
        }
        else
        {
            MainThread.PostFromOutside(() => Apply(outcome, fromNetwork: true));
        }

        Interlocked.Decrement(ref _inFlight);
    }

    private async Task<Outcome> FetchAsync(Uri uri)
    {
        var token = _cancel.Token;
        HttpResponseMessage response;
        using (var message = new HttpRequestMessage(HttpMethod.Get, uri))
        {
            foreach (var (name, value) in Request.Headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    message.Content ??= new ByteArrayContent([]);
                    message.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }

            try
            {
                response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return Failed(WebRequestResult.ConnectionError, StopReason());
            }
            catch (HttpRequestException e)
            {
                return Failed(WebRequestResult.ConnectionError, e.Message);
            }
        }

        using (response)
        {
            int code = (int)response.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            Collect(headers, response.Headers.NonValidated);
            Collect(headers, response.Content.Headers.NonValidated);

            byte[] data;
            string text;
            try
            {
                data = await ReadBodyAsync(response.Content, Request.EffectiveMaxBodyBytes, token).ConfigureAwait(false);
                text = Decode(data, response.Content.Headers.ContentType?.CharSet);
            }
            catch (OperationCanceledException)
            {
                return Failed(WebRequestResult.ConnectionError, StopReason(), code, headers);
            }
            catch (Exception e)
            {
                // The server was reached; its body could not be taken in.
                return Failed(WebRequestResult.DataProcessingError, e.Message, code, headers);
            }

            bool failed = code >= 400;
            return new Outcome
            {
                Result = failed ? WebRequestResult.ProtocolError : WebRequestResult.Success,
                Code = code,
                Error = failed ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd() : null,
                Headers = headers,
                Data = data,
                Text = text,
            };
        }
    }

    // The body is taken in only up to the cap, so a huge or endless answer cannot fill the memory.
    private static async Task<byte[]> ReadBodyAsync(HttpContent content, long cap, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > cap)
        {
            throw new InvalidDataException($"The body of {declared} bytes is over the limit of {cap} bytes.");
        }

        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();

        // Pooled: the connectivity check reads a body every few seconds, and a fresh 16 KB buffer
        // each time was most of what a check cost the process.
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > cap)
                {
                    throw new InvalidDataException($"The body is over the limit of {cap} bytes.");
                }

                body.Write(buffer, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        return body.ToArray();
    }

    private string StopReason() => _aborted ? "Request aborted" : "Request timeout";

    private static Outcome Failed(WebRequestResult result, string error, long code = 0, Dictionary<string, string>? headers = null) =>
        new() { Result = result, Error = error, Code = code, Headers = headers ?? new(StringComparer.OrdinalIgnoreCase) };

    private static void Collect(Dictionary<string, string> into, HttpHeadersNonValidated headers)
    {
        foreach (var (name, values) in headers)
        {
            string joined = Joined(values);
            into[name] = into.TryGetValue(name, out var before) ? before + ", " + joined : joined;
        }
    }

    // A header's one value (the usual case) is taken as it is: joining would box the values first.
    private static string Joined(HeaderStringValues values)
    {
        if (values.Count == 1)
        {
            foreach (string value in values)
            {
                return value;
            }
        }

        return string.Join(", ", values);
    }

    private static string Decode(byte[] data, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // An unknown charset reads as UTF-8 rather than failing the request.
            }
        }

        var span = data.AsSpan();
        var preamble = encoding.Preamble;
        if (!preamble.IsEmpty && span.StartsWith(preamble))
        {
            span = span[preamble.Length..];
        }

        return encoding.GetString(span);
    }

    /// <summary>
    /// Completes a request that an <see cref="IWebExchange"/> took over, with an answer it kept
    /// (main thread; a request already done is left as it is).
    /// </summary>
    public void Answer(WebAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (IsDone)
        {
            return;
        }

        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in answer.Headers)
        {
            headers[name] = value;
        }

        Apply(new Outcome { Result = answer.Result, Code = answer.ResponseCode, Error = answer.Error, Headers = headers, Data = answer.Data, Text = answer.Text });
    }

    private void Apply(Outcome outcome, bool fromNetwork = false)
    {
        _answered++;
        Result = outcome.Result;
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        _responseHeaders = outcome.Headers;
        Data = outcome.Data;
        Text = outcome.Text;
        IsDone = true;
        _cancel.Dispose();
        if (fromNetwork)
        {
            try
            {
                WebRequest.Exchange?.Answered(this);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        var handlers = _completed;
        _completed = null;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
