using Engine.Tweening;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;

/// <summary>The pile of full (or partly filled) rings behind the gun; the last entry is the top.</summary>
public sealed class AmmoStackController : Singleton<AmmoStackController>
{
    public List<BulletSlotManager> stackedBulletSlotManagers = new(16);

    public List<BulletSlotManager> StackedBulletSlotManagers
    {
        get => stackedBulletSlotManagers;
        set => stackedBulletSlotManagers = value;
    }

    /// <summary>Rings sent to the stack in this scene (read by the autoplay report).</summary>
    public int TotalStacked { get; private set; }

    public void StackTheBulletSlotManager(BulletSlotManager ring)
    {
        TotalStacked++;
        stackedBulletSlotManagers.Add(ring);
        int n = stackedBulletSlotManagers.Count;
        ring.Transform.TweenRotate(Quaternion.Identity, 0.4f);
        ring.Transform.TweenMove(Transform.Position + new Vector3(0f, n - 1, 0f), 0.5f);
    }

    public List<BulletSlotManager> BulletSlotManagers() => stackedBulletSlotManagers;

    /// <summary>The last bullet of the top ring; a ring left empty is taken off the pile and goes back to the pool.</summary>
    public Bullet? GetLastBullet()
    {
        while (stackedBulletSlotManagers.Count > 0)
        {
            var top = stackedBulletSlotManagers[^1];
            var bullet = top.GetLastBullet();
            if (top.GetBulletCount() == 0)
            {
                stackedBulletSlotManagers.RemoveAt(stackedBulletSlotManagers.Count - 1);
                KorvaneManagers.Instance.PrefabManager!.ReleaseBulletSlotManager(top);
            }

            if (bullet is not null)
            {
                return bullet;
            }
        }

        return null;
    }
}
