using System.Text.Json.Serialization;

namespace Desktop.Sweep;

/// <summary>The sweep's JSON lines, written and read by generated code (no reflection).</summary>
[JsonSourceGenerationOptions(WriteIndented = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(SweepCell))]
[JsonSerializable(typeof(CellResult))]
internal sealed partial class SweepJson : JsonSerializerContext
{
}
