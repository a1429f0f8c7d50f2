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
