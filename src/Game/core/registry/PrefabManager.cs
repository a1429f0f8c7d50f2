namespace Game.Core;

using Game.Framework;
using Game.Gameplay;

/// <summary>The template factory: each operation copies a template and returns the named component of the copy.</summary>
public sealed class PrefabManager : ScriptableBase
{
    public GearDataHolder gearDataHolder = null!;
    public SceneObject bulletSlotPrefab = null!;
    public SceneObject slotManagerPrefab = null!;
    public SceneObject shootableBulletPrefab = null!;
    public SceneObject enemyPrefab = null!;
    public List<BulletData> bullets = new();

    public BulletSlot GetBulletSlot(Vector3 position, Quaternion rotation, Transform? parent)
        => Instantiate(bulletSlotPrefab, position, rotation, parent).GetComponent<BulletSlot>()!;

    public BulletSlotManager GetBulletSlotManager(GearType gearType, Vector3 position, Quaternion rotation, Transform? parent)
        => Instantiate(gearDataHolder.GetGearData(gearType).gearPrefab, position, rotation, parent).GetComponent<BulletSlotManager>()!;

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
