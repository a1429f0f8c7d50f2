namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;

/// <summary>Holds a level's loose bullets; at level start it sizes the enemy from their total strength.</summary>
public sealed class BulletStackController : Behaviour
{
    public const float HealthFactor = 0.8f;

    public List<Bullet> bullets = new();
    public LevelManager? levelManager;

    protected override void Start()
    {
        levelManager = KorvaneManagers.Instance.LevelManager;
        bullets = GetComponentsInChildren<Bullet>();
        float sum = 0f;
        foreach (var b in bullets)
        {
            sum += b.attackPower;
        }

        float multiplier = levelManager?.activeLevel?.GetHealthMultiplier() ?? 1f;
        EnemyController.Instance?.CreateEnemy(sum * HealthFactor * multiplier);
    }
}
