namespace Game.Framework;

using Game.Core;

/// <summary>
/// The pause panel: Esc opens it when the scene has no settings panel, and Esc, Enter, Space or its
/// Resume button close it. While it is open the game's time is stopped through the counted stop
/// requests, so an advertisement's own stop nests with it.
/// </summary>
public sealed class PausePanel : UIPanelBase, IEscapePanel
{
    public SceneObject? background;
    public SceneObject panel = null!;
    public Button? resumeButton;

    [NonSerialized]
    private bool isOpen;

    public bool IsOpen => isOpen;

    protected override void Awake()
    {
        dimeBG = background;
        panelGO = panel;
        base.Awake();
        resumeButton?.OnClick.AddListener(Close);
        EscapePanels.Register(this, EscapePanels.PauseRank);
        dimeBG?.SetActive(false);
        panelGO.SetActive(false);
    }

    protected override void OnDestroy() => EscapePanels.Unregister(this);

    public void Open()
    {
        if (isOpen)
        {
            return;
        }

        isOpen = true;
        ActionManager.ChangeTimeScaleStatus?.Invoke(true);
        ActivatePanel(true, null);
    }

    public void Close()
    {
        if (!isOpen)
        {
            return;
        }

        isOpen = false;
        ActivatePanel(false, null);
        ActionManager.ChangeTimeScaleStatus?.Invoke(false);
    }
}
