using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// The few system calls the storage layer makes itself on Linux, where .NET does not say enough:
/// opening a file without blocking on a named pipe and learning what kind of file it is, an fsync
/// whose failure is seen (FileStream.Flush(true) returns normally when it fails), and an advisory
/// lock on the data folder itself.
/// </summary>
internal static partial class NativeFiles
{
    private const int O_RDONLY = 0;
    private const int O_NOCTTY = 0x100;
    private const int O_NONBLOCK = 0x800;
    private const int O_DIRECTORY = 0x10000;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;

    // struct statx has the same layout on every Linux architecture.
    private const int StatxBytes = 256;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;

    public const int EIO = 5;
    private const int AT_FDCWD = -100;
    public const int EWOULDBLOCK = 11;

    /// <summary>Whether the calls here are used (Linux); elsewhere the callers keep to .NET's own.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux();

    /// <summary>What is at a path, as the system's file type says it.</summary>
    public enum Kind
    {
        Regular,
        Directory,
        Fifo,
        CharacterDevice,
        BlockDevice,
        Socket,
        Other,
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading without waiting for a writer (a named pipe in its
    /// place would block an ordinary open for ever). Throws an <see cref="IOException"/> when it cannot.
    /// </summary>
    public static SafeFileHandle OpenForReading(string path, out Kind kind, out long length)
    {
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
        if (fd < 0)
        {
            throw Failure(Marshal.GetLastPInvokeError(), path);
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            (kind, length) = Describe(fd, path);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Writes the file's data through to the disk; 0, or the error number the system gave.</summary>
    public static int Sync(SafeFileHandle handle)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return fsync((int)handle.DangerousGetHandle()) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>
    /// An exclusive advisory lock on the folder itself, held while the handle is open (the system
    /// drops it when the process ends, however it ends). Null with <paramref name="error"/> (the
    /// error number; <see cref="EWOULDBLOCK"/> when another holds it) when it cannot be had.
    /// </summary>
    public static SafeFileHandle? LockFolder(string folder, out int error)
    {
        int fd = open(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0)
        {
            error = Marshal.GetLastPInvokeError();
            return null;
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (flock(fd, LOCK_EX | LOCK_NB) != 0)
        {
            error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            return null;
        }

        error = 0;
        return handle;
    }

    /// <summary>The system's text for an error number.</summary>
    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    /// <summary>The exception .NET itself throws for the error: access refused, no such file, or any other I/O failure.</summary>
    public static Exception Failure(int error, string path) => error switch
    {
        1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        2 => new FileNotFoundException($"Could not find file '{path}'.", path),
        _ => new IOException($"{Describe(error)} : '{path}'", error),
    };

    /// <summary>How a line names what stands where a file was expected.</summary>
    public static string Name(Kind kind) => kind switch
    {
        Kind.Directory => "a folder",
        Kind.Fifo => "a named pipe",
        Kind.CharacterDevice or Kind.BlockDevice => "a device",
        Kind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>What stands at <paramref name="path"/> (links followed), or null when nothing does or it cannot be told.</summary>
    public static unsafe Kind? KindAt(string path)
    {
        byte* buffer = stackalloc byte[StatxBytes];
        return statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_SIZE, buffer) != 0 ? null : KindOf(buffer);
    }

    private static unsafe (Kind Kind, long Length) Describe(int fd, string path)
    {
        byte* buffer = stackalloc byte[StatxBytes];
        if (statx(fd, string.Empty, AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0)
        {
            throw Failure(Marshal.GetLastPInvokeError(), path);
        }

        return (KindOf(buffer), *(long*)(buffer + StatxSizeOffset));
    }

    private static unsafe Kind KindOf(byte* buffer)
    {

        int mode = *(ushort*)(buffer + StatxModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x1000 => Kind.Fifo,
            0x2000 => Kind.CharacterDevice,
            0x6000 => Kind.BlockDevice,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);
}
