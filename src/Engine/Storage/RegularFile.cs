namespace Engine.Storage;

/// <summary>
/// A file the game did not write itself (a settings file a person edits, a replay a tester sent)
/// is read only when it is a regular file no larger than its limit: a named pipe would block the
/// read for ever and a link to a device would never end, so either is refused before reading.
/// </summary>
public static class RegularFile
{
    /// <summary>The whole file; throws <see cref="UnsuitableFileException"/> for anything but a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = Open(path, out long length);
        if (length > maxBytes)
        {
            throw TooLarge(length, maxBytes);
        }

        // The size can change while it is read: read at most one byte past the limit to know.
        var bytes = new byte[(int)Math.Min(maxBytes + 1, Math.Max(length, 0) + 1)];
        int total = 0;
        while (true)
        {
            if (total == bytes.Length)
            {
                if (total > maxBytes)
                {
                    throw TooLarge(null, maxBytes);
                }

                Array.Resize(ref bytes, (int)Math.Min(maxBytes + 1, Math.Max(total * 2L, 4096)));
            }

            int n = stream.Read(bytes, total, bytes.Length - total);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        if (total > maxBytes)
        {
            throw TooLarge(null, maxBytes);
        }

        return total == bytes.Length ? bytes : bytes[..total];
    }

    /// <summary>
    /// Whether something other than a regular file or a folder stands at <paramref name="path"/> (a
    /// device such as /dev/null, a named pipe, a socket), following links. A file written by a
    /// rename over its name must not be renamed over such a thing: that would replace the device.
    /// </summary>
    public static bool IsSpecial(string path) =>
        NativeFiles.Available && NativeFiles.KindAt(Path.GetFullPath(path)) is { } kind && kind is not (NativeFiles.Kind.Regular or NativeFiles.Kind.Directory);

    private static FileStream Open(string path, out long length)
    {
        if (NativeFiles.Available)
        {
            var handle = NativeFiles.OpenForReading(Path.GetFullPath(path), out var kind, out length);
            if (kind != NativeFiles.Kind.Regular)
            {
                handle.Dispose();
                throw new UnsuitableFileException($"{NativeFiles.Name(kind)} is in its place, not a file");
            }

            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }

        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new UnsuitableFileException("something that is not a regular file is in its place");
        }

        length = stream.Length;
        return stream;
    }

    private static UnsuitableFileException TooLarge(long? size, long maxBytes) => new(size is long n
        ? FormattableString.Invariant($"it is {n} bytes, more than the {maxBytes} such a file may have")
        : FormattableString.Invariant($"it holds more than the {maxBytes} bytes such a file may have"));
}

/// <summary>A file that is not read because of what it is: not a regular file, or larger than its limit.</summary>
public sealed class UnsuitableFileException : IOException
{
    public UnsuitableFileException()
    {
    }

    public UnsuitableFileException(string message)
        : base(message)
    {
    }

    public UnsuitableFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
