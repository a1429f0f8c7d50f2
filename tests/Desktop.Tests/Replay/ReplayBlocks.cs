using System.Buffers.Binary;
using Desktop.Replay;

namespace Desktop.Tests.Replay;

/// <summary>How a test finds its way in a replay file's bytes.</summary>
internal static class ReplayBlocks
{
    /// <summary>Where each block starts, its kind and its length.</summary>
    public static List<(int At, byte Kind, int Length)> Of(byte[] bytes)
    {
        var blocks = new List<(int, byte, int)>();
        for (int at = ReplayFormat.PreambleLength; at < bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 1));
            blocks.Add((at, bytes[at], length));
            at += 9 + length;
        }

        return blocks;
    }
}
