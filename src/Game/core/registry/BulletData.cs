/*
 * Pairs one bullet kind with its template, serializable as data.
 */
namespace Game.Core;

[Serializable]
public sealed class BulletData
{
    public BulletType bulletType;
    public SceneObject bulletPrefab = null!;
}
