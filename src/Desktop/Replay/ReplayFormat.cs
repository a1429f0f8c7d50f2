using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Desktop.Replay;

/// <summary>
/// The replay file: a signature line, the format version, then blocks, each its kind, its length,
/// the CRC-32 of its bytes and the bytes (deflate-compressed): one header, frame blocks of up to a
/// second each, and an end block when the recording was closed. Each block is written whole and
/// flushed, so a game that dies leaves every finished second readable.
/// </summary>
internal static class ReplayFormat
{
    /// <summary>The format this build writes and reads; a file of another format is refused.</summary>
    public const int Version = 1;

    public const byte HeaderBlock = 1;
    public const byte FramesBlock = 2;
    public const byte EndBlock = 3;

    /// <summary>Frames gathered into one block (a second at 60 frames per second).</summary>
    public const int FramesPerBlock = 60;

    /// <summary>A block is never this large; a length beyond it means a damaged file.</summary>
    public const int MaxBlockBytes = 64 << 20;

    /// <summary>A replay file is never this large (a ten-minute session takes about 231 KB).</summary>
    public const long MaxFileBytes = 256 << 20;

    /// <summary>What a block may unpack to: the header and the end carry the stored files (a few of at most 1 MiB each); a second of frames far less.</summary>
    public const int MaxHeaderBytes = 32 << 20;

    public const int MaxFramesBytes = 16 << 20;

    public const int MaxEndBytes = 32 << 20;

    public static ReadOnlySpan<byte> Signature => "GEAR GUN REPLAY\n"u8;

    /// <summary>Bytes before the first block: the signature and the version (16-bit, little endian).</summary>
    public static int PreambleLength => Signature.Length + 2;

    public static void WritePreamble(Stream stream)
    {
        stream.Write(Signature);
        Span<byte> version = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(version, Version);
        stream.Write(version);
    }

    /// <summary>Compresses <paramref name="content"/> into <paramref name="scratch"/> and writes it as one block.</summary>
    public static void WriteBlock(Stream stream, byte kind, ReadOnlySpan<byte> content, MemoryStream scratch)
    {
        scratch.SetLength(0);
        using (var deflate = new DeflateStream(scratch, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(content);
        }

        var payload = scratch.GetBuffer().AsSpan(0, (int)scratch.Length);
        Span<byte> head = stackalloc byte[9];
        head[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(head[1..], payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(head[5..], Crc32.Of(payload));
        stream.Write(head);
        stream.Write(payload);
    }

    /// <summary>Unpacks a block; more than <paramref name="maxBytes"/> (a small block that unpacks to gigabytes) is damage, found before it is all unpacked.</summary>
    public static byte[] Inflate(ReadOnlySpan<byte> payload, int maxBytes)
    {
        using var input = new MemoryStream(payload.ToArray());
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        byte[] chunk = new byte[81920];
        int n;
        while ((n = deflate.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (output.Length + n > maxBytes)
            {
                throw new InvalidDataException($"the block unpacks to more than {maxBytes} bytes");
            }

            output.Write(chunk, 0, n);
        }

        return output.ToArray();
    }
}

/// <summary>CRC-32 (the polynomial of zip and PNG), to find a damaged block.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[i] = c;
        }

        return table;
    }
}

/// <summary>A replay that cannot be played: one line that says why.</summary>
internal sealed class ReplayFileException(string message) : Exception(message);

/// <summary>Bytes appended to a buffer that is reused (grown when needed, never shrunk).</summary>
internal sealed class ByteWriter
{
    private byte[] _buffer = new byte[4096];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Byte(byte value) => Take(1)[0] = value;

    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    public void UInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

    public void UInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);

    public void VarUInt(ulong value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }

        Byte((byte)value);
    }

    /// <summary>A signed number, small ones in few bytes whatever their sign.</summary>
    public void VarInt(long value) => VarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void Bytes(ReadOnlySpan<byte> data)
    {
        VarUInt((ulong)data.Length);
        data.CopyTo(Take(data.Length));
    }

    /// <summary>A text that may be null (its length plus one; 0 for null).</summary>
    public void Text(string? text)
    {
        if (text is null)
        {
            VarUInt(0);
            return;
        }

        int count = Encoding.UTF8.GetByteCount(text);
        VarUInt((ulong)count + 1);
        Encoding.UTF8.GetBytes(text, Take(count));
    }

    private Span<byte> Take(int count)
    {
        if (Length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        }

        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}

/// <summary>Reads what <see cref="ByteWriter"/> wrote; running past the end is a damaged file.</summary>
internal sealed class ByteReader(byte[] data, string where)
{
    private int _at;

    public bool AtEnd => _at >= data.Length;

    public byte Byte() => Take(1)[0];

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public ulong VarUInt()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        throw Damaged();
    }

    public long VarInt()
    {
        ulong v = VarUInt();
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    public int Count(int max)
    {
        ulong n = VarUInt();
        return n <= (ulong)max ? (int)n : throw Damaged();
    }

    public byte[] Bytes() => Take(Count(data.Length - _at)).ToArray();

    public string? Text()
    {
        ulong n = VarUInt();
        if (n == 0)
        {
            return null;
        }

        if (n - 1 > (ulong)(data.Length - _at))
        {
            throw Damaged();
        }

        return Encoding.UTF8.GetString(Take((int)(n - 1)));
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || _at + count > data.Length)
        {
            throw Damaged();
        }

        var span = data.AsSpan(_at, count);
        _at += count;
        return span;
    }

    private ReplayFileException Damaged() => new($"the replay is damaged: {where} ends before its content does.");
}
