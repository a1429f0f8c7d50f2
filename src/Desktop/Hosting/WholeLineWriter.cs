using System.Text;

namespace Desktop.Hosting;

/// <summary>
/// Standard output that hands each line to the system in one write, so a process killed while it
/// prints never leaves half a line for a reader (.NET's console writer passes long lines on in
/// pieces of 256 characters). A line is written when its line feed comes; Flush writes what is
/// pending too.
/// </summary>
public sealed class WholeLineWriter(Stream stream) : TextWriter
{
    private readonly Lock _gate = new();
    private readonly StringBuilder _line = new();
    private byte[] _bytes = new byte[1024];

    public override Encoding Encoding { get; } = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    public override void Write(char value)
    {
        lock (_gate)
        {
            _line.Append(value);
            if (value == '\n')
            {
                WritePending();
            }
        }
    }

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        lock (_gate)
        {
            _line.Append(value);
            if (value.Contains('\n', StringComparison.Ordinal))
            {
                WritePending();
            }
        }
    }

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void WriteLine(string? value)
    {
        lock (_gate)
        {
            _line.Append(value).Append(CoreNewLine);
            WritePending();
        }
    }

    public override void Flush()
    {
        lock (_gate)
        {
            WritePending(all: true);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Flush();
        }

        base.Dispose(disposing);
    }

    // The whole lines pending (everything, on a flush) go out in one write; a line begun stays.
    private void WritePending(bool all = false)
    {
        string pending = _line.ToString();
        int end = all ? pending.Length : pending.LastIndexOf('\n') + 1;
        if (end == 0)
        {
            return;
        }

        string text = pending[..end];
        _line.Remove(0, end);
        int count = Encoding.GetByteCount(text);
        if (count > _bytes.Length)
        {
            _bytes = new byte[Math.Max(count, _bytes.Length * 2)];
        }

        Encoding.GetBytes(text, 0, text.Length, _bytes, 0);
        try
        {
            stream.Write(_bytes, 0, count);
            stream.Flush();
        }
        catch (IOException)
        {
            // A closed pipe (the reader went away) is no reason to stop the game.
        }
    }
}
