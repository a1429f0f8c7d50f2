using Engine.Tweening;

namespace Game.Gameplay;

/// <summary>A loose bullet on the level; walking over it moves it into the next free slot.</summary>
public sealed class Bullet : Behaviour, IMagazine
{
    public bool isCollected;
    public float attackPower = 1f;

    public void OnInteractEnter(Magazine magazine)
    {
        if (!isCollected)
        {
            magazine.CollectBullet(this);
        }
    }

    public void MoveToSlot(BulletSlot slot)
    {
        isCollected = true;

        // A collected bullet rides with the player's body; its pick-up collider has no more use.
        var col = GetComponent<Engine.Physics.SphereCollider>();
        if (col is not null)
        {
            col.Enabled = false;
        }

        Transform.SetParent(slot.Transform);
        Transform.TweenLocalJump(Vector3.Zero, 1f, 1, 0.2f, false);
    }

    public float GetAttackPower() => attackPower;
}
