namespace Engine.Web;

/// <summary>
/// An HTTP GET. Configure it, then <see cref="Send"/> once; the returned operation completes on the
/// main thread. Only http and https addresses are accepted. All requests share one HTTP client.
/// </summary>
public sealed class WebRequest
{
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private WebRequestOperation? _sent;

    private WebRequest(string url)
    {
        Url = url;
    }

    public string Url { get; }

    /// <summary>Environment variable that sets <see cref="DefaultTimeout"/> in seconds (a positive number).</summary>
    public const string TimeoutVariable = "GAME_WEB_TIMEOUT_SECONDS";

    /// <summary>
    /// Longest time a request may take when it sets no <see cref="Timeout"/> of its own: 30 seconds,
    /// or the seconds in <see cref="TimeoutVariable"/>. A request without a limit could hang a
    /// routine that waits for it for ever.
    /// </summary>
    public static TimeSpan DefaultTimeout { get; set; } = ReadDefaultTimeout();

    /// <summary>Largest body taken into memory (16 MiB); a longer answer fails as a data-processing error.</summary>
    public static long DefaultMaxBodyBytes { get; set; } = 16L << 20;

    /// <summary>Longest time the whole request may take; null uses <see cref="DefaultTimeout"/>, <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> waits as long as the network does.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>Largest body this request takes into memory; null uses <see cref="DefaultMaxBodyBytes"/>.</summary>
    public long? MaxBodyBytes { get; set; }

    internal TimeSpan EffectiveTimeout => Timeout ?? DefaultTimeout;

    /// <summary>
    /// Wall-clock time the request waits before it goes out, on top of its timeout: a caller's
    /// back-off, which holds however fast the frames run (the answer still comes on the main
    /// thread, and a replay answers at the recorded frame). With held answers
    /// (<see cref="AnswerAfterFrames"/>) it is time on the run's own clock instead.
    /// </summary>
    public TimeSpan StartDelay { get; set; }

    internal long EffectiveMaxBodyBytes => Math.Max(0, MaxBodyBytes ?? DefaultMaxBodyBytes);

    public static WebRequest Get(string url) => new(url ?? string.Empty);

    /// <summary>
    /// When positive, a network answer reaches the game exactly this many frames after its request
    /// was sent (the frame waits for a late one). A headless run sets it: its frames take
    /// microseconds, so an answer left to the network would land on a frame that depends on the
    /// machine's load, and a seeded run would not repeat. A request's <see cref="StartDelay"/> then
    /// counts on the run's clock: the answer waits for it too, and the request goes out at once.
    /// 0 (a window): answers come as they arrive.
    /// </summary>
    public static int AnswerAfterFrames { get; set; }

    /// <summary>Frames after which a network answer reaches a headless run: 50 ms of its clock, about what a loopback answer takes in a window.</summary>
    public const int HeadlessAnswerFrames = 3;

    /// <summary>Where requests go and answers are heard besides the network (recordings and replays); null: the network only.</summary>
    public static IWebExchange? Exchange { get; set; }

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _headers.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    internal IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    private static TimeSpan ReadDefaultTimeout()
    {
        string? text = Environment.GetEnvironmentVariable(TimeoutVariable);
        if (text is not null)
        {
            if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double seconds)
                && seconds > 0 && seconds <= 24 * 3600)
            {
                return TimeSpan.FromSeconds(seconds);
            }

            Debug.LogWarning($"{TimeoutVariable} must be a number of seconds from 0 to 86400, not '{text}'; web requests wait at most 30 seconds.");
        }

        return TimeSpan.FromSeconds(30);
    }

    /// <summary>Starts the request. A request is sent once; sending it again is an error.</summary>
    public WebRequestOperation Send()
    {
        if (_sent is not null)
        {
            throw new InvalidOperationException($"The request to '{Url}' was already sent.");
        }

        _sent = new WebRequestOperation(this);
        _sent.Start();
        return _sent;
    }
}
