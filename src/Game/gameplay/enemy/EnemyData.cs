using System.Diagnostics.CodeAnalysis;

/// <summary>The stored enemy record (read at start, never applied).</summary>
[Serializable]
[SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "The record store names the file after the type's full name: EnemyData.json, as players' data folders hold it.")]
public sealed class EnemyData
{
    public int enemyLevel;
    public float enemyHealthPercentage = 100f;
}
