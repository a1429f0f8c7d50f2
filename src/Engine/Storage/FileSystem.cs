using System.Text;

namespace Engine.Storage;

/// <summary>
/// The file operations the storage layer needs: the preference store, the record store, settings
/// files, the engine log and the analytics files all go through <see cref="FileSystem.Current"/>,
/// so a test can make any of them fail the way a real disk does (no permission, disk full, a
/// failing flush) without a real broken disk.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    bool DirectoryExists(string path);

    void CreateDirectory(string path);

    /// <summary>Removes an empty folder.</summary>
    void DeleteEmptyDirectory(string path);

    /// <summary>
    /// The whole file as text (UTF-8 unless it starts with another byte-order mark). Only a regular
    /// file of at most <paramref name="maxBytes"/> is read: anything else (a named pipe, a device, a
    /// larger file) throws <see cref="UnsuitableFileException"/> without waiting or reading on.
    /// </summary>
    string ReadAllText(string path, long maxBytes);

    /// <summary>The whole file's bytes, on the terms of <see cref="ReadAllText"/>.</summary>
    byte[] ReadAllBytes(string path, long maxBytes);

    /// <summary>Size in bytes; 0 when the file does not exist.</summary>
    long Length(string path);

    /// <summary>A new or emptied file, open for writing by this caller alone.</summary>
    FileStream Create(string path);

    /// <summary>A file open for appending (created when missing); others may read it meanwhile.</summary>
    FileStream OpenAppend(string path);

    /// <summary>Writes what the stream holds through to the disk.</summary>
    void FlushToDisk(FileStream stream);

    /// <summary>Opens (or creates) the file so that nobody else, in this process or another, can open it until it is closed.</summary>
    FileStream OpenExclusive(string path);

    void Move(string source, string destination, bool overwrite);

    /// <summary>Deletes the file; a missing file is not an error.</summary>
    void Delete(string path);

    IEnumerable<string> EnumerateFiles(string folder, string pattern, bool recursive);

    IEnumerable<string> EnumerateDirectories(string folder);
}

/// <summary>The operating system's files.</summary>
public class RealFileSystem : IFileSystem
{
    public static readonly RealFileSystem Instance = new();

    public virtual bool FileExists(string path) => File.Exists(path);

    public virtual bool DirectoryExists(string path) => Directory.Exists(path);

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public virtual void DeleteEmptyDirectory(string path) => Directory.Delete(path, recursive: false);

    public virtual string ReadAllText(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public virtual byte[] ReadAllBytes(string path, long maxBytes) => RegularFile.ReadAll(path, maxBytes);

    public virtual long Length(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : 0;
    }

    // Unbuffered: the callers write a whole file in one call, so a buffer would only be copied through.
    public virtual FileStream Create(string path) => new(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);

    public virtual FileStream OpenAppend(string path) => new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    public virtual void FlushToDisk(FileStream stream)
    {
        stream.Flush();
        if (SyncToDisk(stream) is int error and not 0)
        {
            throw new IOException($"The data could not be written to the disk ({NativeFiles.Describe(error)}) : '{stream.Name}'", error);
        }
    }

    /// <summary>
    /// The fsync of an open file: 0, or the system's error number. On Linux it is called here,
    /// because .NET's Flush(true) returns normally when fsync fails; elsewhere .NET's own flush to
    /// the disk is used, which throws its failure.
    /// </summary>
    protected virtual int SyncToDisk(FileStream stream)
    {
        if (!NativeFiles.Available)
        {
            stream.Flush(flushToDisk: true);
            return 0;
        }

        return NativeFiles.Sync(stream.SafeFileHandle);
    }

    // On Unix .NET backs FileShare.None with flock, which also refuses a second open in the same process.
    public virtual FileStream OpenExclusive(string path) => new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    public virtual void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    public virtual void Delete(string path) => File.Delete(path);

    public virtual IEnumerable<string> EnumerateFiles(string folder, string pattern, bool recursive) =>
        Directory.EnumerateFiles(folder, pattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly);

    public virtual IEnumerable<string> EnumerateDirectories(string folder) => Directory.EnumerateDirectories(folder);
}

/// <summary>Which <see cref="IFileSystem"/> the storage layer uses (the real one unless a test swaps it).</summary>
public static class FileSystem
{
    private static IFileSystem _current = RealFileSystem.Instance;

    public static IFileSystem Current => _current;

    /// <summary>Uses <paramref name="fileSystem"/> until the returned scope is disposed.</summary>
    public static IDisposable Use(IFileSystem fileSystem)
    {
        ArgumentNullException.ThrowIfNull(fileSystem);
        var before = _current;
        _current = fileSystem;
        return new Scope(before);
    }

    /// <summary>True for the exceptions a file operation throws when the disk or the folder says no.</summary>
    public static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException;

    private sealed class Scope(IFileSystem before) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                _current = before;
            }
        }
    }
}
