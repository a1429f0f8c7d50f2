using Engine.Tweening;

/// <summary>A fired bullet: flies to the enemy's shoot point at 100 units per second and deals its damage on arrival.</summary>
public sealed class ShootableBullet : Behaviour
{
    public const float SecondsPerUnit = 0.01f;

    public void GoToTarget(Enemy enemy, float attackPower)
    {
        Transform.SetParent(enemy.GetShootPoint(), true);
        float duration = SecondsPerUnit * Transform.LocalPosition.Length();
        Transform.TweenLocalMove(Vector3.Zero, duration).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (enemy)
            {
                enemy.GetDamage(attackPower);
            }

            Destroy(SceneObject);
        });
    }
}
