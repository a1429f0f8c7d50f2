/*
 * Loads a whole recording into memory, checks it block by block, then hands out its frames one by
 * one. Open walks the blocks, verifies and unpacks each, and gives the end block to the
 * constructor, which decodes it at once. Frame blocks are kept unpacked but undecoded until
 * TryReadFrame reaches them, so an error inside a frame shows only during play. Reading goes
 * forward only, and the caller passes the same FrameRecord each time because each frame builds on
 * the last.
 */
using System.Buffers.Binary;

namespace Desktop.Replay;

/// <summary>
/// A replay file read back: the preamble and every block checked (length and CRC) before anything
/// plays, the header, then the frames one at a time, and the end when the recording was closed.
/// </summary>
internal sealed class ReplayFile
{
    /// <summary>
    /// Unpacked contents in file order, each beginning with the number of its first frame.
    /// </summary>
    private readonly List<byte[]> _frameBlocks = new();
    /// <summary>
    /// Index of the next block to open, not of the one being read.
    /// </summary>
    private int _block;
    /// <summary>
    /// Reader over the current block; null until the first frame is asked for.
    /// </summary>
    private ByteReader? _frames;
    /// <summary>
    /// Counts across all blocks, so it is also the zero-based number of the next frame.
    /// </summary>
    private int _framesRead;

    /// <summary>
    /// Without an end block the properties keep their defaults, and EndFrames stays -1. A damaged
    /// end throws from here, and so out of Open.
    /// </summary>
    private ReplayFile(string path, ReplayHeader header, byte[]? end)
    {
        Path = path;
        Header = header;
        if (end is not null)
        {
            var r = new ByteReader(end, "its end");
            // The order is fixed: frame count, state check, lines, then files as pairs of name and
            // bytes.
            EndFrames = (int)r.UInt32();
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

    /// <summary>Reads and checks the whole file; a file that cannot be played throws <see cref="ReplayFileException"/> with the reason.</summary>
    public static ReplayFile Open(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (Engine.Storage.FileSystem.IsIoFailure(e) || e is ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"the replay cannot be read ({e.Message}).");
        }

        // The length is tested first, so the slices here and for the version stay inside the
        // array. The preamble is 16 bytes of signature and 2 of version, 18 in all.
        if (bytes.Length < ReplayFormat.PreambleLength || !bytes.AsSpan(0, ReplayFormat.Signature.Length).SequenceEqual(ReplayFormat.Signature))
        {
            throw new ReplayFileException("this is not a replay of this game.");
        }

        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(ReplayFormat.Signature.Length));
        // Checked before any block, because the block layout is only known for this version.
        if (version != ReplayFormat.Version)
        {
            throw new ReplayFileException($"the replay is in format {version}, and this build plays format {ReplayFormat.Version} only.");
        }

        ReplayHeader? header = null;
        byte[]? end = null;
        var frames = new List<byte[]>();
        int at = ReplayFormat.PreambleLength;
        while (at < bytes.Length)
        {
            // Tested at the top of the loop, so an end block passes only when it is the last thing
            // in the file.
            if (end is not null)
            {
                throw new ReplayFileException($"the replay is damaged: there is more after its end (at byte {at}).");
            }

            // A block's head is 9 bytes: kind (1), length (4) and CRC (4).
            if (bytes.Length - at < 9)
            {
                throw new ReplayFileException($"the replay is cut short: its last block ends inside its head (at byte {at}).");
            }

            byte kind = bytes[at];
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 1));
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 5));
            // The length must be checked before it is used: a negative one would break the slice
            // below.
            if (length < 0 || length > ReplayFormat.MaxBlockBytes || kind is < ReplayFormat.HeaderBlock or > ReplayFormat.EndBlock)
            {
                throw new ReplayFileException($"the replay is damaged at byte {at}.");
            }

            // Compares with what is left after the head: in a 100-byte file, a block at 80 has 11
            // bytes left, so a length of 20 is refused.
            if (bytes.Length - at - 9 < length)
            {
                throw new ReplayFileException($"the replay is cut short: its block at byte {at} needs {length} bytes and {bytes.Length - at - 9} are left.");
            }

            var payload = bytes.AsSpan(at + 9, length);
            // The CRC covers the packed bytes, so damage is found before anything is unpacked.
            if (Crc32.Of(payload) != crc)
            {
                throw new ReplayFileException($"the replay is damaged: the block at byte {at} does not match its checksum.");
            }

            byte[] content = Inflate(payload, at);
            // One test for two rules: the first block must be the header, and no later one may be.
            // A frames block while header is null gives false != true and throws; a second header
            // gives true != false and throws too.
            if ((kind == ReplayFormat.HeaderBlock) != (header is null))
            {
                throw new ReplayFileException(header is null ? "the replay is damaged: it does not begin with its header." : $"the replay is damaged: a second header at byte {at}.");
            }

            switch (kind)
            {
                case ReplayFormat.HeaderBlock:
                    header = ReplayHeader.FromJson(content);
                    break;
                case ReplayFormat.FramesBlock:
                    frames.Add(content);
                    break;
                // Only the end block gets here, as the range check above refused other kinds.
                default:
                    end = content;
                    break;
            }

            at += 9 + length;
        }

        // Reached only when the file stops right after its preamble, since any other first block
        // has already thrown.
        if (header is null)
        {
            throw new ReplayFileException("the replay is cut short: it has no header.");
        }

        if (header.Format != ReplayFormat.Version)
        {
            throw new ReplayFileException($"the replay's header is in format {header.Format}, and this build plays format {ReplayFormat.Version} only.");
        }

        var file = new ReplayFile(path, header, end);
        file._frameBlocks.AddRange(frames);
        return file;
    }

    /// <summary>Reads the next frame into <paramref name="frame"/> (which holds the one before); false when there is none.</summary>
    public bool TryReadFrame(FrameRecord frame)
    {
        // A loop, not a single test, so that a block holding only its first frame number is passed
        // over.
        while (_frames is null || _frames.AtEnd)
        {
            if (_block >= _frameBlocks.Count)
            {
                // The record is left as it was, and further calls return false again.
                return false;
            }

            var block = _frameBlocks[_block++];
            _frames = new ByteReader(block, "a block of frames");
            uint first = _frames.UInt32();
            // Catches a lost or repeated block, which its own checksum can't show: after 60 frames
            // the next block must begin with 60.
            if (first != _framesRead)
            {
                throw new ReplayFileException($"the replay is damaged: a block begins at frame {first} where frame {_framesRead} was due.");
            }
        }

        // The record is not reset between blocks, so differences carry on across a block boundary.
        FrameCodec.Read(_frames, frame);
        _framesRead++;
        return true;
    }

    private static byte[] Inflate(ReadOnlySpan<byte> payload, int at)
    {
        try
        {
            // Turns the library's exception into the one callers of Open expect, adding the
            // block's position.
            return ReplayFormat.Inflate(payload);
        }
        catch (InvalidDataException)
        {
            throw new ReplayFileException($"the replay is damaged: the block at byte {at} cannot be unpacked.");
        }
    }

    /// <summary>For a line: "frame 1234 (20.5 s of game time)".</summary>
    public static string Where(int frame, double gameTime) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {frame} ({gameTime:0.###} s of game time)");
}
