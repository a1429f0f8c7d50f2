using System.Text;
using Desktop.Hosting;

namespace Desktop.Tests;

/// <summary>Standard output hands each line to the system in one write, so a kill never cuts a line.</summary>
public sealed class WholeLineWriterTests
{
    /// <summary>Keeps every write it is given, as the system would see them.</summary>
    private sealed class Writes : MemoryStream
    {
        public List<string> Seen { get; } = [];

        public override void Write(byte[] buffer, int offset, int count) => Seen.Add(Encoding.UTF8.GetString(buffer, offset, count));

        public override void Write(ReadOnlySpan<byte> buffer) => Seen.Add(Encoding.UTF8.GetString(buffer));
    }

    [Fact]
    public void ALongLineGoesOutInOneWriteHoweverItIsWritten()
    {
        string attempt = "{\"attempt\":1," + string.Concat(Enumerable.Range(0, 120).Select(i => $"\"field_{i}\":{i},")) + "\"game_seconds\":33.667}";
        Assert.True(attempt.Length > 1000);
        var stream = new Writes();
        var writer = new WholeLineWriter(stream);

        writer.WriteLine(attempt);
        foreach (char c in attempt)
        {
            writer.Write(c);
        }

        writer.Write('\n');
        writer.Write("half ");
        Assert.Equal(2, stream.Seen.Count);
        writer.Write("a line\nand");
        writer.Flush();

        Assert.Equal([attempt + Environment.NewLine, attempt + "\n", "half a line\n", "and"], stream.Seen);
    }
}
