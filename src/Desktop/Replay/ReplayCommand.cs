using Desktop.CommandLine;

namespace Desktop.Replay;

/// <summary>
/// --replay FILE: checks the file, makes the data folder the replay plays in (a temporary one,
/// removed afterwards, unless --data-dir names one), and plays the recorded run in the window or
/// headless. Exit codes: 0 it matched, 1 it differs (the line says where and what), 2 the file or
/// its stored files cannot be played, 130 Ctrl+C.
/// </summary>
internal static class ReplayCommand
{
    /// <summary>The mark a replay leaves in a data folder it made or filled, so a later replay may empty it again.</summary>
    public const string FolderMark = ".replay-folder";

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        string path = options.ReplayPath!;
        ReplayFile file;
        try
        {
            file = ReplayFile.Open(path);
        }
        catch (ReplayFileException e)
        {
            error.WriteLine($"error: {path}: {e.Message}");
            return DesktopApp.ExitBadOptions;
        }

        var header = file.Header;
        if (header.Game != CommandLineParser.Version)
        {
            error.WriteLine($"error: {path}: it was recorded by {CommandLineParser.Title} {header.Game}, and this is {CommandLineParser.Version}; a replay plays on the version that recorded it.");
            return DesktopApp.ExitBadOptions;
        }

        if (header.Unkept.Length > 0)
        {
            error.WriteLine($"error: {path}: the stored files cannot be restored: {header.Unkept[0]} when it was recorded.");
            return DesktopApp.ExitBadOptions;
        }

        var secrets = ReplayHeader.SecretsSet();
        if (!secrets.Order(StringComparer.Ordinal).SequenceEqual(header.Secrets.Order(StringComparer.Ordinal)))
        {
            string? missing = header.Secrets.Except(secrets).FirstOrDefault();
            error.WriteLine(missing is not null
                ? $"error: {path}: it was recorded with {missing} set; set it as it was to replay it."
                : $"error: {path}: it was recorded without {secrets.Except(header.Secrets).First()}; unset it to replay it.");
            return DesktopApp.ExitBadOptions;
        }

        DesktopOptions run;
        try
        {
            run = header.ToOptions(options);
        }
        catch (ReplayFileException e)
        {
            error.WriteLine($"error: {path}: {e.Message}");
            return DesktopApp.ExitBadOptions;
        }

        bool temporary = options.DataDir is null;
        string folder = Path.GetFullPath(options.DataDir ?? Path.Combine(Path.GetTempPath(), "gear-gun-replay-" + Guid.NewGuid().ToString("N")[..12]));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (Engine.Storage.FileSystem.IsIoFailure(e))
        {
            error.WriteLine($"error: --data-dir: the folder '{folder}' cannot be used for the replay ({e.Message}).");
            return DesktopApp.ExitBadOptions;
        }

        // The lock first: a folder where the game (or another replay) is running is left as it is.
        var held = DesktopApp.LockDataFolder(folder, error, out int? lockRefused);
        if (held is null)
        {
            return lockRefused ?? DesktopApp.ExitFailed;
        }

        if (PrepareFolder(folder) is { } refused)
        {
            held.Dispose();
            error.WriteLine($"error: --data-dir: {refused}");
            return DesktopApp.ExitBadOptions;
        }

        using var player = new ReplayPlayer(file, output, error);
        try
        {
            return DesktopApp.RunGame(run with { DataDir = folder }, player, output, error, held);
        }
        finally
        {
            if (temporary)
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A temporary folder left behind is the system's to clean.
                }
            }
        }
    }

    // The replay's data folder starts empty: a new folder, an empty one, or one a replay filled before (emptied again).
    private static string? PrepareFolder(string folder)
    {
        try
        {
            if (Directory.EnumerateFileSystemEntries(folder).Any(e => Path.GetFileName(e) != Engine.Storage.DataFolderLock.FileName))
            {
                if (!File.Exists(Path.Combine(folder, FolderMark)))
                {
                    return $"the folder '{folder}' holds files; a replay plays in an empty folder (or one a replay used before), so it never writes over a player's data.";
                }

                foreach (string entry in Directory.EnumerateFileSystemEntries(folder))
                {
                    // The lock this replay holds stays (where the lock is a file).
                    if (Path.GetFileName(entry) == Engine.Storage.DataFolderLock.FileName)
                    {
                        continue;
                    }

                    if (Directory.Exists(entry) && !IsLink(entry))
                    {
                        Directory.Delete(entry, recursive: true);
                    }
                    else
                    {
                        File.Delete(entry);
                    }
                }
            }

            File.WriteAllText(Path.Combine(folder, FolderMark), "This folder was filled by a replay of Gear Gun; a later replay may empty it.\n");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder '{folder}' cannot be used for the replay ({e.Message}).";
        }
    }

    // A link to a folder is removed as a link: what it points at is not the replay's.
    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
}
