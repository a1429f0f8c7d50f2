namespace Game.Core;

/// <summary>The data of one level: its template and the factor on the boss's health.</summary>
public sealed class LevelScriptable : DataAsset
{
    public SceneObject levelPrefab = null!;
    public float bossHealthMultiplier = 1f;

    public float GetHealthMultiplier() => bossHealthMultiplier;
}
