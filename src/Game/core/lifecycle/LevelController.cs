namespace Game.Core;

using Game.Extensions;

/// <summary>On the root of a built level: knows its data and the player's start point, and announces the level when it first runs.</summary>
public sealed class LevelController : Behaviour
{
    public LevelScriptable? ActiveLevelScriptable;
    public Transform playerPoint = null!;

    /// <summary>The digits of the level asset's name read as a number (a private copy's name carries a suffix but no digits).</summary>
    public int LevelID => ActiveLevelScriptable is null ? 0 : StringExt.GetNumericPart(ActiveLevelScriptable.Name);

    public Transform GetPlayerPoint() => playerPoint;

    protected override void Start() => GameManager.Instance.GameInit?.Invoke();
}
