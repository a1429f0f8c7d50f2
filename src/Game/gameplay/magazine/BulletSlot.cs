/// <summary>One slot of a ring.</summary>
public sealed class BulletSlot : Behaviour
{
    public Bullet? currentBullet;

    public void PlaceTheBullet(Bullet bullet) => bullet.MoveToSlot(this);
}

/// <summary>Marks slot layout helpers in templates; no behaviour at run time.</summary>
public sealed class SlotPlacer : Behaviour
{
}
