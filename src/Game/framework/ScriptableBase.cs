namespace Game.Framework;

/// <summary>Base of every manager data asset; <see cref="Initialize"/> is its start-up work.</summary>
public abstract class ScriptableBase : DataAsset
{
    public virtual void Initialize()
    {
    }
}
