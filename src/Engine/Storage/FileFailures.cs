namespace Engine.Storage;

/// <summary>
/// Tells the engine log once that a file cannot be written, however often the game retries, and
/// once again when a later write works. A failing file is tried again at every save, so a disk
/// that frees up takes the values in memory at the next save.
/// </summary>
public static class FileFailures
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<string> Failing = new(StringComparer.Ordinal);

    /// <summary>Logs the error the first time <paramref name="path"/> fails since it last worked.</summary>
    public static void Report(string path, string message)
    {
        bool first;
        lock (Gate)
        {
            first = Failing.Add(path);
        }

        if (first)
        {
            Debug.LogError(message);
        }
    }

    /// <summary>Marks the file as working again; logs <paramref name="message"/> when it had failed.</summary>
    public static void Cleared(string path, string message)
    {
        bool was;
        lock (Gate)
        {
            was = Failing.Remove(path);
        }

        if (was)
        {
            Debug.Log(message);
        }
    }

    public static bool IsFailing(string path)
    {
        lock (Gate)
        {
            return Failing.Contains(path);
        }
    }

    /// <summary>Forgets every failure (a fresh process state for tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Failing.Clear();
        }
    }
}
