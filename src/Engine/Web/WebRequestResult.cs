namespace Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress = 0,

    /// <summary>The server answered with a status below 400.</summary>
    Success = 1,

    /// <summary>No answer from a server: bad address, name not resolved, refused, timed out, aborted.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with a status of 400 or more; the body and headers are still there.</summary>
    ProtocolError = 3,

    /// <summary>The server answered but the body could not be received or decoded.</summary>
    DataProcessingError = 4,
}
