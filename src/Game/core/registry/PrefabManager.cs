namespace Game.Core;

using Game.Framework;
using Game.Gameplay;

/// <summary>
/// The template factory: each operation copies a template and returns the named component of the
/// copy. Rings come from the run's <see cref="CopyPool"/> (a ring made before and given back is
/// handed out again, with its slots) and go back to it with <see cref="ReleaseBulletSlotManager"/>.
/// </summary>
public sealed class PrefabManager : ScriptableBase
{
    public GearDataHolder gearDataHolder = null!;
    public SceneObject bulletSlotPrefab = null!;
    public SceneObject slotManagerPrefab = null!;
    public SceneObject shootableBulletPrefab = null!;
    public SceneObject enemyPrefab = null!;
    public List<BulletData> bullets = new();

    /// <summary>What an empty ring thrown off the gun flies on: a body and a box, the ring riding on it.</summary>
    public SceneObject thrownRingPrefab = null!;

    public BulletSlot GetBulletSlot(Vector3 position, Quaternion rotation, Transform? parent)
        => Instantiate(bulletSlotPrefab, position, rotation, parent).GetComponent<BulletSlot>()!;

    public BulletSlotManager GetBulletSlotManager(GearType gearType, Vector3 position, Quaternion rotation, Transform? parent)
        => CopyPool.Instance.Take(GetGearPrefab(gearType), position, rotation, parent).GetComponent<BulletSlotManager>()!;

    /// <summary>Gives a ring back (it would have been destroyed): bullets still in it go with the ring's old life.</summary>
    public void ReleaseBulletSlotManager(BulletSlotManager ring) => CopyPool.Instance.Give(ring.SceneObject);

    /// <summary>Makes the rings a level can use before it starts, so that collecting makes none.</summary>
    public void PrewarmBulletSlotManagers(GearType gearType, int count)
    {
        var pool = CopyPool.Instance;
        var template = GetGearPrefab(gearType);
        for (int made = pool.Made(template); made < count; made++)
        {
            pool.MakeIdle(template).GetComponent<BulletSlotManager>()!.MakeSlots(this);
        }

        // Every one of them may be thrown off the gun.
        pool.Prewarm(thrownRingPrefab, count);
    }

    /// <summary>A carrier for a ring thrown off the gun, from the run's pool.</summary>
    public ThrownRing GetThrownRing(Vector3 position, Quaternion rotation)
        => CopyPool.Instance.Take(thrownRingPrefab, position, rotation, null).GetComponent<ThrownRing>()!;

    public SceneObject GetGearPrefab(GearType gearType) => gearDataHolder.GetGearData(gearType).gearPrefab;

    public ShootableBullet GetShootableBullet(Vector3 position, Quaternion rotation, Transform? parent)
        => Instantiate(shootableBulletPrefab, position, rotation, parent).GetComponent<ShootableBullet>()!;

    public Enemy GetEnemy(Vector3 position, Quaternion rotation, Transform? parent)
        => Instantiate(enemyPrefab, position, rotation, parent).GetComponent<Enemy>()!;

    /// <summary>A copy of the bullet template for the type, at the template's own placement and without a parent.</summary>
    public Bullet GetBullet(BulletType bulletType) => Instantiate(GetBulletPrefab(bulletType)).GetComponent<Bullet>()!;

    private SceneObject GetBulletPrefab(BulletType bulletType)
    {
        foreach (var b in bullets)
        {
            if (b.bulletType == bulletType)
            {
                return b.bulletPrefab;
            }
        }

        return bullets[0].bulletPrefab;
    }
}
