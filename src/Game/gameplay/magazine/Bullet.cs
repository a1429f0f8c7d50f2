using Engine.Tweening;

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
        Transform.SetParent(slot.Transform);
        Transform.TweenLocalJump(Vector3.Zero, 1f, 1, 0.2f, false);
    }

    public float GetAttackPower() => attackPower;
}
