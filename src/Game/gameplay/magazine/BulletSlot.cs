namespace Game.Gameplay;

/// <summary>One slot of a ring.</summary>
public sealed class BulletSlot : Behaviour
{
    public Bullet? currentBullet;

    public void PlaceTheBullet(Bullet bullet) => bullet.MoveToSlot(this);
}
