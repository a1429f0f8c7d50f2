namespace Engine.Storage;

/// <summary>
/// An exclusive lock on a file in the data folder, held for the whole run, so a second copy of the
/// game on the same folder is refused instead of overwriting the first one's progress and colliding
/// on its temporary files. The operating system drops the lock when the process ends, however it
/// ends; the file itself may stay and means nothing then.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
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
        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(folder, FileSystem.Current.OpenExclusive(path));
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

    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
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
