namespace Engine.Storage;

/// <summary>
/// The persistent data folder. Order of precedence: an override set by the host (the --data-dir
/// option) or a test, the environment variable GAME_DATA_DIR, then the operating system's
/// convention for per-user application data (for example ~/.local/share/CasualGunGame on Linux).
/// The folder is created on first use.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GAME_DATA_DIR";
    public const string ApplicationFolderName = "CasualGunGame";

    private static string? _override;
    private static string? _resolved;

    public static string Path
    {
        get
        {
            if (_resolved is null)
            {
                _resolved = System.IO.Path.GetFullPath(_override ?? Environment.GetEnvironmentVariable(EnvironmentVariable) ?? DefaultPath());
                Directory.CreateDirectory(_resolved);
            }

            return _resolved;
        }
    }

    /// <summary>Points the data folder somewhere else (null returns to the default rules).</summary>
    public static void Override(string? path)
    {
        _override = path;
        _resolved = null;
    }

    // ENOSPC and EDQUOT on Linux.
    private const int DiskFull = 28;
    private const int QuotaExceeded = 122;

    /// <summary>
    /// Whether <paramref name="path"/> can serve as the data folder: null when files can be made
    /// there (a full disk counts as usable), else what stands in the way (no permission, a read-only
    /// file system, a file in its place). Folders the check had to make are removed again.
    /// </summary>
    public static string? CheckWritable(string path)
    {
        var fs = FileSystem.Current;
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            return e.Message;
        }

        var made = new List<string>();
        // A name of its own: two copies started at once check the same folder before either holds its lock.
        string probe = System.IO.Path.Combine(full, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}{AtomicFile.TempSuffix}");
        try
        {
            if (fs.FileExists(full))
            {
                return "a file is in its place";
            }

            for (string? dir = full; dir is not null && !fs.DirectoryExists(dir); dir = System.IO.Path.GetDirectoryName(dir))
            {
                made.Add(dir);
            }

            fs.CreateDirectory(full);
            fs.Create(probe).Dispose();
            return null;
        }
        catch (IOException e) when (e.HResult is DiskFull or QuotaExceeded)
        {
            // A full disk is no reason to refuse the game: it plays on and says once which saves fail.
            return null;
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            return e.Message;
        }
        finally
        {
            try
            {
                fs.Delete(probe);
            }
            catch (Exception e) when (FileSystem.IsIoFailure(e))
            {
            }

            foreach (string dir in made)
            {
                try
                {
                    fs.DeleteEmptyDirectory(dir);
                }
                catch (Exception e) when (FileSystem.IsIoFailure(e))
                {
                }
            }
        }
    }

    private static string DefaultPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return System.IO.Path.Combine(baseDir, ApplicationFolderName);
    }
}
