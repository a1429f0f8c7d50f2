using System.Text.Json.Serialization;

namespace Desktop.Sweep;

/// <summary>The sweep's JSON lines, written and read by generated code (no reflection).</summary>
[JsonSourceGenerationOptions(WriteIndented = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(SweepCell))]
[JsonSerializable(typeof(CellResult))]
[JsonSerializable(typeof(AttemptLine))]
internal sealed partial class SweepJson : JsonSerializerContext
{
}

/// <summary>The fields of an autoplay attempt line that a cell keeps.</summary>
internal sealed record AttemptLine
{
    [JsonPropertyName("attempt")]
    public int Attempt { get; init; }

    [JsonPropertyName("level")]
    public int Level { get; init; }

    [JsonPropertyName("result")]
    public string Result { get; init; } = string.Empty;

    [JsonPropertyName("money")]
    public int Money { get; init; }

    [JsonPropertyName("coffee_breaks")]
    public int CoffeeBreaks { get; init; }

    [JsonPropertyName("coffee_coins")]
    public int CoffeeCoins { get; init; }

    [JsonPropertyName("game_seconds")]
    public double GameSeconds { get; init; }
}
