using Engine.Storage;

namespace TestSupport;

/// <summary>How a simulated disk says no.</summary>
public enum DiskFault
{
    /// <summary>Reads of files in the place are refused, as with a file that has no read permission.</summary>
    NoReadPermission,

    /// <summary>Nothing can be created, changed, renamed or deleted in the place, as in a read-only folder.</summary>
    NoWritePermission,

    /// <summary>Files open, but writing a byte fails with "No space left on device".</summary>
    DiskFull,

    /// <summary>Writes go into the cache, but flushing them to the disk fails with an I/O error.</summary>
    FlushFails,

    /// <summary>The process dies when a file is renamed into the place (the rename throws <see cref="SimulatedCrash"/>, which nothing catches as an I/O failure).</summary>
    CrashOnReplace,
}

/// <summary>Thrown by <see cref="DiskFault.CrashOnReplace"/>: the process ending at that moment.</summary>
public sealed class SimulatedCrash : Exception
{
    public SimulatedCrash()
        : base("simulated crash")
    {
    }

    public SimulatedCrash(string message)
        : base(message)
    {
    }

    public SimulatedCrash(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// The real file system with faults in chosen places (a file or a folder and everything below it).
/// Tests run as any user, root included, so a missing permission or a full disk is simulated here
/// instead of relying on chmod or a real full disk.
/// </summary>
public sealed class FaultyFileSystem : RealFileSystem
{
    private readonly List<(string Place, DiskFault Fault)> _faults = [];

    /// <summary>Runs with the target's full path before every rename; throwing <see cref="SimulatedCrash"/> from it ends the "process" there.</summary>
    public Action<string>? BeforeReplace { get; set; }

    /// <summary>Every write that reached a file, by path (the place is counted even when it failed).</summary>
    public List<string> Writes { get; } = [];

    /// <summary>Every file read whole, by path.</summary>
    public List<string> Reads { get; } = [];

    /// <summary>Every question whether a file exists, by path.</summary>
    public List<string> Lookups { get; } = [];

    public override bool FileExists(string path)
    {
        Lookups.Add(Path.GetFullPath(path));
        return base.FileExists(path);
    }

    public FaultyFileSystem Add(string place, DiskFault fault)
    {
        _faults.Add((Path.GetFullPath(place), fault));
        return this;
    }

    /// <summary>The disk works again.</summary>
    public void Heal() => _faults.Clear();

    public override byte[] ReadAllBytes(string path, long maxBytes)
    {
        Reads.Add(Path.GetFullPath(path));
        if (Has(path, DiskFault.NoReadPermission))
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }

        return base.ReadAllBytes(path, maxBytes);
    }

    public override void CreateDirectory(string path)
    {
        if (Has(path, DiskFault.NoWritePermission) && !Directory.Exists(path))
        {
            throw Denied(path);
        }

        base.CreateDirectory(path);
    }

    public override FileStream Create(string path)
    {
        Writes.Add(Path.GetFullPath(path));
        if (Has(path, DiskFault.NoWritePermission))
        {
            throw Denied(path);
        }

        return Wrap(path, FileMode.Create, FileShare.None);
    }

    public override FileStream OpenAppend(string path)
    {
        Writes.Add(Path.GetFullPath(path));
        if (Has(path, DiskFault.NoWritePermission))
        {
            throw Denied(path);
        }

        return Wrap(path, FileMode.Append, FileShare.ReadWrite);
    }

    public override FileStream OpenExclusive(string path)
    {
        if (Has(path, DiskFault.NoWritePermission))
        {
            throw Denied(path);
        }

        return base.OpenExclusive(path);
    }

    // The fsync itself reports the failure, so the real flush's handling of it is what is tested.
    protected override int SyncToDisk(FileStream stream) => Has(stream.Name, DiskFault.FlushFails) ? 5 /* EIO */ : base.SyncToDisk(stream);

    public override void Move(string source, string destination, bool overwrite)
    {
        if (Has(source, DiskFault.NoWritePermission) || Has(destination, DiskFault.NoWritePermission))
        {
            throw Denied(destination);
        }

        BeforeReplace?.Invoke(Path.GetFullPath(destination));
        if (Has(destination, DiskFault.CrashOnReplace))
        {
            throw new SimulatedCrash($"simulated crash before '{destination}' was replaced");
        }

        base.Move(source, destination, overwrite);
    }

    public override void Delete(string path)
    {
        if (Has(path, DiskFault.NoWritePermission))
        {
            throw Denied(path);
        }

        base.Delete(path);
    }

    private FileStream Wrap(string path, FileMode mode, FileShare share) =>
        Has(path, DiskFault.DiskFull) ? new FullDiskStream(path, mode, share) : new FileStream(path, mode, FileAccess.Write, share);

    private bool Has(string path, DiskFault fault)
    {
        string full = Path.GetFullPath(path);
        foreach (var (place, f) in _faults)
        {
            if (f == fault && (full == place || full.StartsWith(place + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    private static UnauthorizedAccessException Denied(string path) => new($"Access to the path '{path}' is denied.");

    /// <summary>
    /// A file on a disk with no room left, as the operating system shows it: writes land in the
    /// stream's buffer, and every attempt to hand them to the disk (a flush, and the close that
    /// flushes what is still buffered) fails with "No space left on device".
    /// </summary>
    private sealed class FullDiskStream(string path, FileMode mode, FileShare share) : FileStream(path, mode, FileAccess.Write, share)
    {
        private long _pending;

        public override void Write(byte[] buffer, int offset, int count) => _pending += count;

        public override void Write(ReadOnlySpan<byte> buffer) => _pending += buffer.Length;

        public override void WriteByte(byte value) => _pending++;

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            _pending += count;
            return Task.CompletedTask;
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            _pending += buffer.Length;
            return ValueTask.CompletedTask;
        }

        public override void Flush() => Flush(false);

        public override void Flush(bool flushToDisk)
        {
            if (_pending > 0)
            {
                throw Full();
            }
        }

        protected override void Dispose(bool disposing)
        {
            base.Dispose(disposing);
            if (disposing && _pending > 0)
            {
                throw Full();
            }
        }

        private IOException Full() => new($"No space left on device : '{Name}'", 28);
    }
}
