using Engine.Tweening;

namespace Game.Gameplay;

using Game.Core;
using Game.Framework;

/// <summary>
/// A fired bullet: flies to the enemy's shoot point at 100 units per second and deals its damage on
/// arrival. Shots come from the scene's object pool when it has one, and go back to it on arrival.
/// </summary>
public sealed class ShootableBullet : Behaviour, IPooledObject
{
    public const float SecondsPerUnit = 0.01f;

    /// <summary>Sent and not yet arrived: the gun holds the level's fail while one of its shots is on its way.</summary>
    public bool InFlight => this && _flying;

    [NonSerialized]
    private bool _flying;

    [NonSerialized]
    private bool pooled;

    [NonSerialized]
    private Enemy? _target;

    [NonSerialized]
    private float _attackPower;

    [NonSerialized]
    private Action? _arrive;

    /// <summary>A shot at <paramref name="position"/>: from the pool's default pool, else a fresh copy of the template.</summary>
    public static ShootableBullet Spawn(PrefabManager prefabs, Vector3 position)
    {
        var item = ActionManager.GetItemFromPool?.Invoke(PoolType.Default, position, null);
        if (item && item!.GetComponent<ShootableBullet>() is { } shot)
        {
            shot.pooled = true;
            item.Transform.Rotation = Quaternion.Identity;
            return shot;
        }

        return prefabs.GetShootableBullet(position, Quaternion.Identity, null);
    }

    public void GoToTarget(Enemy enemy, float attackPower)
    {
        Transform.SetParent(enemy.GetShootPoint(), true);
        float duration = SecondsPerUnit * Transform.LocalPosition.Length();
        _flying = true;
        _target = enemy;
        _attackPower = attackPower;
        Transform.TweenLocalMove(Vector3.Zero, duration).SetEase(Ease.Linear).OnComplete(_arrive ??= Arrive);
    }

    // A shot lands: the enemy takes its damage and the bullet goes back (a pooled one is sent
    // again, with this same callback, so it is made once per bullet).
    private void Arrive()
    {
        _flying = false;
        var enemy = _target;
        _target = null;
        if (enemy)
        {
            enemy!.GetDamage(_attackPower);
        }

        Release();
    }

    // A pool's copy makes its landing when the pool makes it (with the scene), not at its first shot.
    public void OnObjectInstantiate() => _arrive ??= Arrive;

    public void OnObjectGetFromPool()
    {
    }

    public void OnObjectReturnToPool()
    {
    }

    private void Release()
    {
        if (pooled && ActionManager.ReturnItemToPool is { } returnToPool)
        {
            returnToPool(SceneObject, PoolType.Default);
        }
        else
        {
            Destroy(SceneObject);
        }
    }
}
