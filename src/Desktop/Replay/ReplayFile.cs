using System.Buffers.Binary;

namespace Desktop.Replay;

/// <summary>
/// A replay file read back. A replay is input from outside (testers send them to each other), so
/// before anything plays the whole file is checked: a regular file of bounded size, every block's
/// length and CRC, every block unpacked within its bound, the header's every field, and every frame
/// decoded (frame times a frame can take, counts within the data). Then the frames are read one at a
/// time, and the end when the recording was closed.
/// </summary>
internal sealed class ReplayFile
{
    private readonly byte[] _bytes;
    private readonly List<(int At, int Length)> _frameBlocks;
    private int _block;
    private ByteReader? _frames;
    private int _framesRead;

    private ReplayFile(string path, byte[] bytes, ReplayHeader header, List<(int At, int Length)> frameBlocks, byte[]? end)
    {
        Path = path;
        _bytes = bytes;
        Header = header;
        _frameBlocks = frameBlocks;
        if (end is not null)
        {
            var r = new ByteReader(end, "its end");
            EndFrames = (int)Math.Min(r.UInt32(), int.MaxValue);
            EndCheck = StateCheck.Read(r);
            int lines = r.Count(1 << 20);
            for (int i = 0; i < lines; i++)
            {
                EndLines.Add(r.Text() ?? string.Empty);
            }

            int files = r.Count(1 << 16);
            for (int i = 0; i < files; i++)
            {
                EndFiles.Add(new StoredFileCopy(r.Text() ?? string.Empty, r.Bytes()));
            }
        }
    }

    public string Path { get; }

    public ReplayHeader Header { get; }

    /// <summary>Whether the recording was closed (a game that died leaves no end).</summary>
    public bool HasEnd => EndFrames >= 0;

    /// <summary>
    /// -1 means there is no end block; 0 is a closed recording without frames, for which HasEnd is
    /// still true.
    /// </summary>
    public int EndFrames { get; } = -1;

    /// <summary>The state after the last frame.</summary>
    public StateCheck EndCheck { get; }

    /// <summary>Attempt lines that went out when the session ended.</summary>
    public List<string> EndLines { get; } = new();

    /// <summary>The stored files after the last frame.</summary>
    public List<StoredFileCopy> EndFiles { get; } = new();

    /// <summary>Frames read so far.</summary>
    public int FramesRead => _framesRead;

    /// <summary>Frames the file holds.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Reads and checks the whole file; a file that cannot be played throws <see cref="ReplayFileException"/> with the reason.</summary>
    public static ReplayFile Open(string path)
    {
        byte[] bytes;
        try
        {
            bytes = Engine.Storage.RegularFile.ReadAll(path, ReplayFormat.MaxFileBytes);
        }
        catch (Exception e) when (Engine.Storage.FileSystem.IsIoFailure(e))
        {
            throw new ReplayFileException($"the replay cannot be read ({e.Message}).");
        }

        if (bytes.Length < ReplayFormat.PreambleLength || !bytes.AsSpan(0, ReplayFormat.Signature.Length).SequenceEqual(ReplayFormat.Signature))
        {
            throw new ReplayFileException("this is not a replay of this game.");
        }

        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(ReplayFormat.Signature.Length));
        if (version != ReplayFormat.Version)
        {
            throw new ReplayFileException($"the replay is in format {version}, and this build plays format {ReplayFormat.Version} only.");
        }

        ReplayHeader? header = null;
        byte[]? end = null;
        var frames = new List<(int At, int Length)>();
        int at = ReplayFormat.PreambleLength;
        while (at < bytes.Length)
        {
            if (end is not null)
            {
                throw new ReplayFileException($"the replay is damaged: there is more after its end (at byte {at}).");
            }

            if (bytes.Length - at < 9)
            {
                throw new ReplayFileException($"the replay is cut short: its last block ends inside its head (at byte {at}).");
            }

            byte kind = bytes[at];
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 1));
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 5));
            if (length < 0 || length > ReplayFormat.MaxBlockBytes || kind is < ReplayFormat.HeaderBlock or > ReplayFormat.EndBlock)
            {
                throw new ReplayFileException($"the replay is damaged at byte {at}.");
            }

            if (bytes.Length - at - 9 < length)
            {
                throw new ReplayFileException($"the replay is cut short: its block at byte {at} needs {length} bytes and {bytes.Length - at - 9} are left.");
            }

            var payload = bytes.AsSpan(at + 9, length);
            if (Crc32.Of(payload) != crc)
            {
                throw new ReplayFileException($"the replay is damaged: the block at byte {at} does not match its checksum.");
            }

            if ((kind == ReplayFormat.HeaderBlock) != (header is null))
            {
                throw new ReplayFileException(header is null ? "the replay is damaged: it does not begin with its header." : $"the replay is damaged: a second header at byte {at}.");
            }

            switch (kind)
            {
                case ReplayFormat.HeaderBlock:
                    header = ReplayHeader.FromJson(Inflate(payload, at, ReplayFormat.MaxHeaderBytes));
                    break;
                case ReplayFormat.FramesBlock:
                    frames.Add((at + 9, length));
                    break;
                default:
                    end = Inflate(payload, at, ReplayFormat.MaxEndBytes);
                    break;
            }

            at += 9 + length;
        }

        if (header is null)
        {
            throw new ReplayFileException("the replay is cut short: it has no header.");
        }

        if (header.Format != ReplayFormat.Version)
        {
            throw new ReplayFileException($"the replay's header is in format {header.Format}, and this build plays format {ReplayFormat.Version} only.");
        }

        var file = new ReplayFile(path, bytes, header, frames, end);
        file.CheckFrames();
        return file;
    }

    // Decodes every frame once before the replay starts, so damage inside a block is refused before anything plays.
    private void CheckFrames()
    {
        var frame = new FrameRecord();
        while (TryReadFrame(frame))
        {
        }

        FrameCount = _framesRead;
        if (HasEnd && EndFrames != FrameCount)
        {
            throw new ReplayFileException($"the replay is damaged: its end counts {EndFrames} frames and it holds {FrameCount}.");
        }

        _block = 0;
        _frames = null;
        _framesRead = 0;
    }

    /// <summary>Reads the next frame into <paramref name="frame"/> (which holds the one before); false when there is none.</summary>
    public bool TryReadFrame(FrameRecord frame)
    {
        while (_frames is null || _frames.AtEnd)
        {
            if (_block >= _frameBlocks.Count)
            {
                return false;
            }

            var (at, length) = _frameBlocks[_block++];
            _frames = new ByteReader(Inflate(_bytes.AsSpan(at, length), at - 9, ReplayFormat.MaxFramesBytes), "a block of frames");
            uint first = _frames.UInt32();
            if (first != _framesRead)
            {
                throw new ReplayFileException($"the replay is damaged: a block begins at frame {first} where frame {_framesRead} was due.");
            }
        }

        FrameCodec.Read(_frames, frame);
        _framesRead++;
        return true;
    }

    private static byte[] Inflate(ReadOnlySpan<byte> payload, int at, int maxBytes)
    {
        try
        {
            return ReplayFormat.Inflate(payload, maxBytes);
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFileException($"the replay is damaged: the block at byte {at} cannot be unpacked ({e.Message.TrimEnd('.')}).");
        }
    }

    /// <summary>For a line: "frame 1234 (20.5 s of game time)".</summary>
    public static string Where(int frame, double gameTime) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {frame} ({gameTime:0.###} s of game time)");
}
