namespace Game.Core;

/// <summary>The bullet kinds; a kind picks its template and its attack power.</summary>
public enum BulletType
{
    Bullet1 = 0,
    Bullet2 = 1,
    Bullet3 = 2,
    Bullet4 = 3,
    Bullet5 = 4,
}
