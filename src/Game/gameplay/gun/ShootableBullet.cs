using Engine.Tweening;

/// <summary>A fired bullet: flies to the enemy's shoot point at 100 units per second and deals its damage on arrival.</summary>
public sealed class ShootableBullet : Behaviour
{
    public const float SecondsPerUnit = 0.01f;

    /// <summary>Sent and not yet arrived: the gun holds the level's fail while one of its shots is on its way.</summary>
    public bool InFlight => this && _flying;

    [NonSerialized]
    private bool _flying;

    public void GoToTarget(Enemy enemy, float attackPower)
    {
        Transform.SetParent(enemy.GetShootPoint(), true);
        float duration = SecondsPerUnit * Transform.LocalPosition.Length();
        _flying = true;
        Transform.TweenLocalMove(Vector3.Zero, duration).SetEase(Ease.Linear).OnComplete(() =>
        {
            _flying = false;
            if (enemy)
            {
                enemy.GetDamage(attackPower);
            }

            Destroy(SceneObject);
        });
    }
}
