/*
 * Hides both end panels at start, then shows one when GameManager raises GameWin or GameFail.
 */
namespace Game.Core;

using Game.Extensions;

/// <summary>Shows the win or the fail panel when the level ends.</summary>
public sealed class GameEndPanel : Singleton<GameEndPanel>
{
    /// <summary>
    /// The values are indexes into panels, so the array has to hold the win panel first and the
    /// fail panel second.
    /// </summary>
    public enum PanelType
    {
        GameWin = 0,
        GameFail = 1,
    }

    public SceneObject[] panels = Array.Empty<SceneObject>();

    protected override void Start()
    {
        ClosePanels();
        var gm = GameManager.Instance;
        gm.GameWin += () => panels[(int)PanelType.GameWin].SetActive(true);
        gm.GameFail += () => panels[(int)PanelType.GameFail].SetActive(true);
    }

    public void ClosePanels() => HelpfulExt.SetActiveElements(panels, false);
}
