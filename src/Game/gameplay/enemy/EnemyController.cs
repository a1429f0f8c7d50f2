/*
 * Creates an enemy at this object's position and holds it as the current one until Enemy.Die
 * clears it through SetCurrentEnemy. It also saves and loads a single EnemyData record through the
 * DataManager that Store supplies.
 */
namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>Creates the level's enemy and knows the living one.</summary>
public sealed class EnemyController : Singleton<EnemyController>
{
    public DataManager dataManager = null!;
    public Enemy? currentEnemy;
    public PrefabManager? prefabManager;

    /// <summary>
    /// Looks the manager up when the field tests false, then keeps it for later calls.
    /// </summary>
    private DataManager Store => dataManager ? dataManager : (dataManager = KorvaneManagers.Instance.DataManager!);

    protected override void Start() => GetEnemyData();

    public void CreateEnemy(float enemyHealth)
    {
        var prefabs = KorvaneManagers.Instance.PrefabManager!;
        var enemy = prefabs.GetEnemy(Transform.Position, Quaternion.Identity, Transform);
        enemy.Init(this, PrefManager.GetLevel, enemyHealth);
        currentEnemy = enemy;
    }

    /// <summary>
    /// Turns a reference that tests false into a plain null, so callers can rely on null checks.
    /// </summary>
    public Enemy? GetCurrentEnemy() => currentEnemy ? currentEnemy : null;

    public void SetCurrentEnemy(Enemy? enemy) => currentEnemy = enemy;

    /// <summary>
    /// Wrapped in a list because GetEnemyData reads a list and takes its first item; the file name
    /// and encryption choice must match there too.
    /// </summary>
    public void SaveEnemyData(EnemyData data) => Store.WriteJson(new List<EnemyData> { data }, append: false, writeToResources: false, encrypt: false, fileName: string.Empty);

    public EnemyData GetEnemyData()
    {
        if (Store.HasJSONData<EnemyData>(string.Empty))
        {
            var list = Store.ReadJson<EnemyData>(readFromResources: false, decrypt: false, fileName: string.Empty);
            if (list is { Count: > 0 })
            {
                return list[0];
            }
        }

        // Reached when nothing is stored or the stored list is null or empty.
        return new EnemyData { enemyLevel = 0, enemyHealthPercentage = 100f };
    }
}
