namespace Engine.Storage;

/// <summary>
/// An exclusive lock on the data folder, held for the whole run, so a second copy of the game on
/// the same folder is refused instead of overwriting the first one's progress and colliding on its
/// temporary files. It is an operating-system lock on an open file, which the system drops when the
/// process ends, however it ends: on Linux an advisory lock (flock) on the folder itself, so no
/// file's mode, owner or existence can keep a player out; elsewhere, or where the folder cannot be
/// locked (some network file systems), a lock on "game.lock" in it, opened for reading when a
/// leftover one is read-only.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private IDisposable? _held;

    private DataFolderLock(string folder, IDisposable held)
    {
        Folder = folder;
        _held = held;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null when it cannot: <paramref name="inUse"/>
    /// tells whether another copy holds it, <paramref name="problem"/> what the system said.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool inUse, out string? problem)
    {
        inUse = false;
        problem = null;
        if (NativeFiles.Available)
        {
            if (NativeFiles.LockFolder(folder, out int error) is { } handle)
            {
                return new DataFolderLock(folder, handle);
            }

            if (error == NativeFiles.EWOULDBLOCK)
            {
                inUse = true;
                problem = NativeFiles.Describe(error);
                return null;
            }
        }

        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(folder, OpenLockFile(path));
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            inUse = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            problem = e.Message;
            return null;
        }
    }

    // A leftover lock file that is read-only locks just as well when opened for reading.
    private static FileStream OpenLockFile(string path)
    {
        var fs = FileSystem.Current;
        try
        {
            return fs.OpenExclusive(path);
        }
        catch (UnauthorizedAccessException) when (fs.FileExists(path))
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    public void Dispose()
    {
        var held = _held;
        _held = null;
        try
        {
            held?.Dispose();
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            // Closing releases the lock even when the close itself complains.
        }
    }

    // EWOULDBLOCK/EAGAIN from flock on Linux and macOS; ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION on Windows.
    private static bool IsSharingViolation(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
