namespace Engine.Web;

/// <summary>
/// What a finished request gave, as the main thread applied it. Recordings keep it; a replay hands
/// it back to the request in place of the network.
/// </summary>
public sealed record WebAnswer(WebRequestResult Result, long ResponseCode, string? Error, IReadOnlyDictionary<string, string> Headers, byte[] Data, string Text);

/// <summary>
/// Stands between the game's web requests and the network: a recording hears every answer the
/// network gave, a replay takes the requests over and answers them from the recording.
/// </summary>
public interface IWebExchange
{
    /// <summary>
    /// A request is being sent (main thread). True takes it over: nothing goes out, and the exchange
    /// answers it later through <see cref="WebRequestOperation.Answer"/>.
    /// </summary>
    bool TakeOver(WebRequestOperation operation);

    /// <summary>The network's answer has just been applied to <paramref name="operation"/> (main thread, before its handlers run).</summary>
    void Answered(WebRequestOperation operation);
}
