namespace Engine.Storage;

/// <summary>
/// Tells the engine log once that a file cannot be written, however often the game retries, and
/// once again when a later write works. A failing file is tried again at every save, so a disk
/// that frees up takes the values in memory at the next save. Files that fail because a file stands
/// where their folder should be are one fault: the first says so, naming that file, and the others
/// are silent.
/// </summary>
public static class FileFailures
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<string> Failing = new(StringComparer.Ordinal);

    /// <summary>Logs the error the first time <paramref name="path"/> fails since it last worked.</summary>
    public static void Report(string path, string message)
    {
        string? blocker = FileInPlaceOfFolder(path);
        bool first;
        lock (Gate)
        {
            first = Failing.Add(path);
            if (blocker is not null)
            {
                first = Failing.Add(blocker);
            }
        }

        if (first)
        {
            Debug.LogError(blocker is null ? message : $"'{blocker}' is a file where the game keeps a folder; what belongs in it stays in memory and every later save tries again.");
        }
    }

    /// <summary>Marks the file as working again; logs <paramref name="message"/> when it had failed.</summary>
    public static void Cleared(string path, string message)
    {
        bool was;
        lock (Gate)
        {
            was = Failing.Remove(path);
            if (was && Path.GetDirectoryName(path) is { } folder)
            {
                Failing.RemoveWhere(p => folder.StartsWith(p, StringComparison.Ordinal) && (folder.Length == p.Length || folder[p.Length] == Path.DirectorySeparatorChar));
            }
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

    // The nearest folder on the path that is a file (a write under it cannot work), or null.
    private static string? FileInPlaceOfFolder(string path)
    {
        var fs = FileSystem.Current;
        try
        {
            for (string? dir = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            {
                if (fs.FileExists(dir))
                {
                    return dir;
                }

                if (fs.DirectoryExists(dir))
                {
                    return null;
                }
            }
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
        }

        return null;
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
