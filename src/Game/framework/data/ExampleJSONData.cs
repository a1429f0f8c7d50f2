namespace Game.Framework;

/// <summary>The reference record for lookups: two records are the same entry when their item names are equal.</summary>
[Serializable]
public sealed class ExampleJSONData : IComparable<ExampleJSONData>
{
    public string itemName = string.Empty;

    public ExampleJSONData()
    {
    }

    public ExampleJSONData(string itemName) => this.itemName = itemName;

    public int CompareTo(ExampleJSONData? other) => other is not null && other.itemName == itemName ? 1 : 0;
}
