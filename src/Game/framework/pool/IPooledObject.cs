namespace Game.Framework;

/// <summary>An object that wants to know when the pool makes it, hands it out and takes it back.</summary>
public interface IPooledObject
{
    void OnObjectInstantiate();

    void OnObjectGetFromPool();

    void OnObjectReturnToPool();
}
