/// <summary>The stored enemy record (read at start, never applied).</summary>
[Serializable]
public sealed class EnemyData
{
    public int enemyLevel;
    public float enemyHealthPercentage = 100f;
}
