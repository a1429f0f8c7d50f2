/*
 * Turns the stored level number into a level in the scene: Initialize clears leftover levels,
 * SetLevel chooses the asset and BuildLevel instantiates its template. KorvaneManagers calls
 * Initialize first among the managers.
 */
namespace Game.Core;

using Game.Framework;

/// <summary>Picks the level asset for the stored level number and builds it in the scene.</summary>
public sealed class LevelManager : ScriptableBase
{
    public LevelScriptable? activeLevel;
    public LevelController? activeLevelController;
    public SceneObject? level;
    public int totalLevelCount;
    public bool cloneLevelData = true;

    public override void Initialize()
    {
        base.Initialize();
        // This has to run before SetLevel, or the newly built level would be found and destroyed
        // too.
        foreach (var stray in FindObjectsOfType<LevelController>())
        {
            Destroy(stray.SceneObject);
        }

        SetLevel();
    }

    private void SetLevel()
    {
        totalLevelCount = Resources.LoadAll<LevelScriptable>(KorvUtil.LEVELS).Length;
        // The old references are dropped first, so a missing asset or template leaves null here
        // and not the previous level.
        activeLevel = null;
        activeLevelController = null;
        level = null;
        var asset = LevelAssetFor(PrefManager.GetLevel);
        if (asset is not null)
        {
            // A copy keeps changes made during play out of the loaded asset.
            activeLevel = cloneLevelData ? Instantiate(asset) : asset;
        }

        BuildLevel();
    }

    /// <summary>The asset for n; from 5 upwards a missing asset falls back to the asset for 5.</summary>
    private static LevelScriptable? LevelAssetFor(int n)
    {
        var asset = Resources.Load<LevelScriptable>(KorvUtil.LEVELS_PATH + n);
        if (asset is not null)
        {
            return asset;
        }

        // With 7 missing, the second load asks for 5; with 3 missing, it asks for 3 again and the
        // result stays null.
        if (n >= 5)
        {
            n = 5;
        }

        return Resources.Load<LevelScriptable>(KorvUtil.LEVELS_PATH + n);
    }

    private void BuildLevel()
    {
        if (activeLevel is null || !activeLevel.levelPrefab)
        {
            return;
        }

        level = Instantiate(activeLevel.levelPrefab);
        activeLevelController = level.GetComponent<LevelController>();
        if (activeLevelController is not null)
        {
            // Until this is set, the controller's LevelID reads 0.
            activeLevelController.ActiveLevelScriptable = activeLevel;
        }
    }
}
