namespace Game.Framework;

/// <summary>Forwards the three pool moments to action lists set up with the template.</summary>
public sealed class PoolableObject : Behaviour, IPooledObject
{
    public UIEvent? onObjectCreated = new();
    public UIEvent? onObjectGetFromPool = new();
    public UIEvent? onObjectReturnToPool = new();

    public void OnObjectInstantiate() => onObjectCreated?.Invoke();

    public void OnObjectGetFromPool() => onObjectGetFromPool?.Invoke();

    public void OnObjectReturnToPool() => onObjectReturnToPool?.Invoke();
}
