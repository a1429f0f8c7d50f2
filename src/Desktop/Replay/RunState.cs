namespace Desktop.Replay;

/// <summary>Small pieces recording and replay share.</summary>
internal static class RunState
{
    /// <summary>
    /// The process state of a program that has just started, so a run recorded or replayed in a
    /// process that ran the game before (tests) starts as a fresh one does.
    /// </summary>
    public static void StartFresh() => GameSession.StartRun();

    /// <summary>The path and query of an address (the sandbox endpoint's port changes from run to run).</summary>
    public static string PathOf(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.PathAndQuery : url;
}
