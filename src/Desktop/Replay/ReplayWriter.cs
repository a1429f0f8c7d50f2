using Engine;
using Engine.Storage;

namespace Desktop.Replay;

/// <summary>
/// Writes a replay file as the session goes: the header, then a block of frames every second
/// (flushed, so a game that dies leaves them), then the end. A disk that refuses is said once in
/// the log and the recording stops; the game plays on. A file named by --record is written beside
/// itself as "FILE.recording" and renamed over FILE once it is closed, so an earlier replay of that
/// name is replaced only by a whole one (a game that dies leaves the ".recording" one, which plays).
/// </summary>
internal sealed class ReplayWriter : IDisposable
{
    /// <summary>Added to a named recording's file name while it is written.</summary>
    public const string RecordingSuffix = ".recording";

    private readonly ByteWriter _block = new();
    private readonly MemoryStream _scratch = new();
    private readonly string _writing;
    private FileStream? _stream;
    private int _framesInBlock;
    private int _frames;
    private bool _headerWritten;

    private ReplayWriter(string path, bool replaceWhenClosed)
    {
        Path = path;
        _writing = replaceWhenClosed ? path + RecordingSuffix : path;
    }

    public string Path { get; }

    /// <summary>Why nothing is being written any more (null while writing).</summary>
    public string? Failure { get; private set; }

    public int Frames => _frames;

    /// <summary>
    /// Opens <paramref name="path"/> for a new recording and writes the header: with
    /// <paramref name="keepEarlier"/> the earlier ones are rotated first and the file is written in
    /// place; without, it is written beside and replaces the file when it is closed.
    /// </summary>
    public static ReplayWriter Open(string path, int keepEarlier, byte[] header)
    {
        // A device or pipe named by --record (/dev/null) is written as it is: a rename, or emptying
        // it first, would replace it.
        bool special = RegularFile.IsSpecial(path);
        var writer = new ReplayWriter(path, replaceWhenClosed: keepEarlier == 0 && !special);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            if (keepEarlier > 0)
            {
                FileRotation.Rotate(path, keepEarlier);
            }

            // Through the file-system seam, opened so F9 can read it while it is written.
            var fs = FileSystem.Current;
            if (!special)
            {
                fs.Delete(writer._writing);
            }

            writer._stream = fs.OpenAppend(writer._writing);
            ReplayFormat.WritePreamble(writer._stream);
            ReplayFormat.WriteBlock(writer._stream, ReplayFormat.HeaderBlock, header, writer._scratch);
            writer._stream.Flush();
            writer._headerWritten = true;
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            writer.Fail(e);
        }

        return writer;
    }

    /// <summary>Adds the frame that just ended; every <see cref="ReplayFormat.FramesPerBlock"/> frames a block goes to the disk.</summary>
    public void Add(FrameRecord now, FrameRecord before)
    {
        if (_stream is null)
        {
            return;
        }

        if (_framesInBlock == 0)
        {
            _block.Clear();
            _block.UInt32((uint)_frames);
        }

        FrameCodec.Write(_block, now, before);
        _framesInBlock++;
        _frames++;
        if (_framesInBlock >= ReplayFormat.FramesPerBlock)
        {
            FlushBlock();
        }
    }

    /// <summary>Writes the frames gathered so far as a block.</summary>
    public void FlushBlock()
    {
        if (_stream is null || _framesInBlock == 0)
        {
            return;
        }

        try
        {
            ReplayFormat.WriteBlock(_stream, ReplayFormat.FramesBlock, _block.Written, _scratch);
            _stream.Flush();
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            Fail(e);
        }

        _framesInBlock = 0;
    }

    /// <summary>Writes a copy of the recording so far, closed with <paramref name="end"/>, to <paramref name="target"/>; null when done, else why not.</summary>
    public string? KeepCopy(string target, ReadOnlySpan<byte> end)
    {
        if (_stream is null)
        {
            return Failure ?? "no replay is being recorded";
        }

        FlushBlock();
        try
        {
            using var copy = new MemoryStream();
            using (var source = new FileStream(_writing, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                source.CopyTo(copy);
            }

            ReplayFormat.WriteBlock(copy, ReplayFormat.EndBlock, end, _scratch);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(target))!);
            AtomicFile.WriteAllBytes(target, copy.ToArray());
            return null;
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            return e.Message;
        }
    }

    /// <summary>Writes what is left and the end, and closes the file.</summary>
    public void Finish(ReadOnlySpan<byte> end)
    {
        if (_stream is null)
        {
            return;
        }

        FlushBlock();
        try
        {
            if (_stream is not null)
            {
                ReplayFormat.WriteBlock(_stream, ReplayFormat.EndBlock, end, _scratch);
                if (_writing != Path)
                {
                    // Only a recording that reached the disk replaces the file of that name.
                    FileSystem.Current.FlushToDisk(_stream);
                    _stream.Dispose();
                    _stream = null;
                    FileSystem.Current.Move(_writing, Path, overwrite: true);
                }
                else
                {
                    _stream.Flush();
                }
            }
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            Fail(e);
        }

        Dispose();
    }

    private void Fail(Exception e)
    {
        Failure = $"the replay {Path} could not be written ({e.Message})";
        Dispose();

        // What cannot play goes: a recording beside its file, or one without its whole header. An earlier file of the name stays.
        bool removed = false;
        if (_writing != Path || !_headerWritten)
        {
            try
            {
                FileSystem.Current.Delete(_writing);
                removed = true;
            }
            catch (Exception ex) when (FileSystem.IsIoFailure(ex))
            {
            }
        }

        Debug.LogWarning($"Recording stopped: {Failure}; the game goes on{(removed && File.Exists(Path) && _writing != Path ? $", and {Path} stays as it was" : string.Empty)}.");
    }

    public void Dispose()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            // A full disk fails the last flush at close too; the blocks before it are on the disk.
        }

        _stream = null;
    }
}
