namespace Game.Framework;

/// <summary>The object pools.</summary>
public enum PoolType
{
    Default = 0,
}
