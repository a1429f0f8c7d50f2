namespace Engine.Json;

internal enum JsonKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>One parsed JSON value with the position where it starts (for error messages).</summary>
internal sealed class JsonNode(JsonKind kind, int line, int column)
{
    public JsonKind Kind { get; } = kind;

    public int Line { get; } = line;

    public int Column { get; } = column;

    /// <summary>The decoded text of a string, or the literal of a number (kept so floats parse without a detour through double).</summary>
    public string Text { get; init; } = string.Empty;

    /// <summary>Members of an object in the order written; a repeated name appears twice.</summary>
    public List<KeyValuePair<string, JsonNode>>? Members { get; init; }

    public List<JsonNode>? Items { get; init; }

    public JsonFormatException Error(string reason) => new(reason, Line, Column);

    public static string Describe(JsonKind kind) => kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => "an array",
        JsonKind.String => "a string",
        JsonKind.Number => "a number",
        JsonKind.True or JsonKind.False => "a boolean",
        _ => "null",
    };
}
