namespace Game.Framework;

/// <summary>One configured pool: its type, the template it copies and how many copies it holds.</summary>
[Serializable]
public sealed class Pool
{
    public PoolType type;
    public SceneObject prefab = null!;

    /// <summary>Copies made so far: the configured count at start, one more for each extra copy.</summary>
    public int size;
}
