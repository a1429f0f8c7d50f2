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

    /// <summary>Longest time the whole request may take; null (the default) waits as long as the network does.</summary>
    public TimeSpan? Timeout { get; set; }

    public static WebRequest Get(string url) => new(url ?? string.Empty);

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _headers.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    internal IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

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
