namespace Sandbox.RemoteConfig;

/// <summary>How the sandbox answers a remote-configuration fetch.</summary>
public enum FetchOutcome
{
    /// <summary>The served values arrive; the last fetch succeeded.</summary>
    Success = 0,

    /// <summary>The fetch succeeds but serves no keys at all.</summary>
    Empty = 1,

    /// <summary>The server is never reached: the fetch task fails.</summary>
    NetworkError = 2,

    /// <summary>The server answers with an error: the task ends, the last fetch failed.</summary>
    ServerError = 3,

    /// <summary>The server refuses to answer so soon: the task ends, the last fetch was throttled.</summary>
    Throttled = 4,

    /// <summary>The fetch never answers.</summary>
    Never = 5,
}

/// <summary>The status of the last fetch, as the remote configuration reports it.</summary>
public enum LastFetchStatus
{
    /// <summary>No fetch has ended yet.</summary>
    Pending = 0,
    Success = 1,
    Failure = 2,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    None = 0,
    Error = 1,
    Throttled = 2,
}

/// <summary>What the remote configuration knows about its last fetch.</summary>
public sealed record FetchInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime);

/// <summary>One value of the remote configuration, as text.</summary>
public sealed record RemoteValue(string StringValue, bool IsFromServer);
