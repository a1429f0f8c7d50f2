using System.Globalization;
using System.Text;

namespace Engine.Storage;

/// <summary>What reading a stored file gave.</summary>
public enum StoredFileRead
{
    /// <summary>There is no such file.</summary>
    Missing,

    /// <summary>The text was read.</summary>
    Read,

    /// <summary>The file is there but could not be read (no permission, a folder in its place, a disk error).</summary>
    Failed,
}

/// <summary>
/// The careful reads and writes every stored file of the game shares (the preference store, the
/// record files, the sandbox settings): a read never throws, an unreadable file can be kept aside
/// under a new name, a write is atomic and reports a failure once, and leftovers of interrupted
/// writes are swept at start.
/// </summary>
public static class StoredFile
{
    /// <summary>The largest stored file read back unless its owner says otherwise (the game's own are a few KB).</summary>
    public const long DefaultMaxBytes = 16 << 20;

    /// <summary>
    /// Reads the whole file; never throws. <paramref name="error"/> says why a read failed. Only a
    /// regular file of at most <paramref name="maxBytes"/> is read: a named pipe, a device or a
    /// larger file in its place fails at once, without blocking or filling the memory.
    /// </summary>
    public static StoredFileRead TryRead(string path, out string text, out string? error, long maxBytes = DefaultMaxBytes)
    {
        text = string.Empty;
        error = null;
        var fs = FileSystem.Current;
        try
        {
            if (fs.DirectoryExists(path))
            {
                error = "a folder is in its place";
                return StoredFileRead.Failed;
            }

            if (!fs.FileExists(path))
            {
                return StoredFileRead.Missing;
            }

            text = fs.ReadAllText(path, maxBytes);
            return StoredFileRead.Read;
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e) || e is DecoderFallbackException)
        {
            error = e.Message;
            return StoredFileRead.Failed;
        }
    }

    /// <summary>
    /// Renames the file to "&lt;name&gt;.&lt;label&gt;-&lt;UTC time&gt;" (a counter is added if that
    /// exists) so nothing is lost when the game starts over without it. Returns the new file name, or
    /// null with <paramref name="error"/> when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, string label, out string? error)
    {
        var fs = FileSystem.Current;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        error = null;
        try
        {
            string aside = $"{path}.{label}-{stamp}";
            for (int n = 2; fs.FileExists(aside) || fs.DirectoryExists(aside); n++)
            {
                aside = $"{path}.{label}-{stamp}-{n}";
            }

            fs.Move(path, aside, overwrite: false);
            return Path.GetFileName(aside);
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Replaces the file atomically (<see cref="AtomicFile"/>); never throws. A failure is logged
    /// once as "<paramref name="owner"/>: could not save ..." until a later write of the same file works.
    /// </summary>
    public static bool TryWrite(string path, string text, string owner, bool durable = true)
        => TryWrite(path, Encoding.UTF8.GetBytes(text), owner, durable);

    /// <summary>As <see cref="TryWrite(string, string, string, bool)"/>, with the file's UTF-8 bytes in a buffer the caller reuses.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> utf8, string owner, bool durable = true)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, utf8, durable);
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            FileFailures.Report(path, $"{owner}: could not save '{path}' ({e.Message}); the values stay in memory and the next save tries again.");
            return false;
        }

        if (FileFailures.IsFailing(path))
        {
            FileFailures.Cleared(path, $"{owner}: '{path}' saved again.");
        }

        return true;
    }

    /// <summary>
    /// Deletes the temporary files that interrupted writes left in the folder and its direct
    /// subfolders (where the game keeps its files; a data folder pointed at a large tree is not
    /// walked). Call it only while no other copy of the game can be writing there (after taking the
    /// folder's lock). Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        var fs = FileSystem.Current;
        int removed = 0;
        try
        {
            var leftovers = fs.EnumerateFiles(folder, "*" + AtomicFile.TempSuffix, recursive: false)
                .Concat(fs.EnumerateDirectories(folder).SelectMany(sub => fs.EnumerateFiles(sub, "*" + AtomicFile.TempSuffix, recursive: false)))
                .ToList();
            foreach (var file in leftovers)
            {
                try
                {
                    fs.Delete(file);
                    removed++;
                }
                catch (Exception e) when (FileSystem.IsIoFailure(e))
                {
                    Debug.LogWarning($"Could not remove the leftover temporary file '{file}': {e.Message}");
                }
            }
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            Debug.LogWarning($"Could not look for leftover temporary files in '{folder}': {e.Message}");
        }

        if (removed > 0)
        {
            Debug.Log($"Removed {removed} leftover temporary file{(removed == 1 ? string.Empty : "s")} of interrupted saves.");
        }

        return removed;
    }
}
