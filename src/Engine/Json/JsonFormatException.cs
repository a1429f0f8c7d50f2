namespace Engine.Json;

/// <summary>
/// Text that is not valid JSON, or JSON whose values do not fit the record's fields.
/// <see cref="Line"/> and <see cref="Column"/> are 1-based and point at the offending character.
/// </summary>
public sealed class JsonFormatException : FormatException
{
    public JsonFormatException()
    {
    }

    public JsonFormatException(string message)
        : base(message)
    {
    }

    public JsonFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public JsonFormatException(string reason, int line, int column)
        : base($"{reason} (line {line}, column {column})")
    {
        Reason = reason;
        Line = line;
        Column = column;
    }

    /// <summary>The problem without its position.</summary>
    public string Reason { get; } = string.Empty;

    public int Line { get; }

    public int Column { get; }
}
