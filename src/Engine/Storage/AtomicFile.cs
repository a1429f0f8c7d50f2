using System.Text;

namespace Engine.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content:
/// the text goes to a temporary file in the same folder, is flushed to the disk, and the
/// temporary file is then renamed over the target (a single atomic step on one volume).
/// When any step before the rename fails (no permission, disk full, a failed flush) the
/// temporary file is removed, the old file stays as it was, and the failure is thrown to the
/// caller, which reports it.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Suffix of the temporary file written next to the target; distinctive, so the start-up sweep
    /// removes only leftovers of these writes and never a user's own ".tmp" files.
    /// </summary>
    public const string TempSuffix = ".saving.tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly Dictionary<string, (string Full, string? Folder, string Temp)> Paths = new(StringComparer.Ordinal);

    /// <summary>Test hook: runs after the temporary file is on disk and before the rename; throwing from it simulates a crash there.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    /// <summary>Writes the text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text, bool durable = true) => WriteAllBytes(path, Utf8NoBom.GetBytes(text), durable);

    /// <summary>
    /// Writes through a temporary file renamed into place. <paramref name="durable"/> false skips the
    /// flush to the disk, for a file that replaces nothing (defaults written where there was no
    /// file): a torn copy after a power loss reads as unreadable and is written again.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes, bool durable = true)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        WriteAllBytes(path, bytes.AsSpan(), durable);
    }

    /// <summary>As <see cref="WriteAllBytes(string, byte[], bool)"/>, from a buffer the caller reuses.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        var fs = FileSystem.Current;
        var (full, folder, temp) = PathsOf(path);

        // A folder removed since the last write is made again.
        if (!string.IsNullOrEmpty(folder) && !fs.DirectoryExists(folder))
        {
            fs.CreateDirectory(folder);
        }

        try
        {
            using var stream = fs.Create(temp);
            stream.Write(bytes);

            // Only a flush that reached the disk may replace good data: a rename after a failed
            // flush could leave a torn file in its place on power loss.
            if (durable)
            {
                fs.FlushToDisk(stream);
            }
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            TryDelete(fs, temp);
            throw;
        }

        BeforeReplace?.Invoke(temp);
        try
        {
            fs.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            TryDelete(fs, temp);
            throw;
        }
    }

    // The full path, its folder and the temporary file's path, joined once per path (a store writes
    // the same few files again and again). Relative paths follow the working folder, so only full
    // paths are kept.
    private static (string Full, string? Folder, string Temp) PathsOf(string path)
    {
        lock (Paths)
        {
            if (Paths.TryGetValue(path, out var known))
            {
                return known;
            }
        }

        string full = Path.GetFullPath(path);
        var paths = (full, Path.GetDirectoryName(full), full + TempSuffix);
        if (Path.IsPathFullyQualified(path))
        {
            lock (Paths)
            {
                if (Paths.Count >= 256)
                {
                    Paths.Clear();
                }

                Paths[path] = paths;
            }
        }

        return paths;
    }

    private static void TryDelete(IFileSystem fs, string path)
    {
        try
        {
            fs.Delete(path);
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            // The start-up sweep removes it later.
        }
    }
}
