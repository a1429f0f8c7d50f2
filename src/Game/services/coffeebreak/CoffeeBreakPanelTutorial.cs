using System.Globalization;

namespace Game.Services;

using Game.Framework;

/// <summary>
/// The coffee break's two tutorial panels, shown once per installation: the first explains the
/// break and goes on with a tap; the second offers going on (plain gift) or the rewarded choice
/// (multiplied gift). The panels' buttons call the three public operations. Esc goes on as the
/// plain choice does: from the first panel to the second, from the second with the plain gift.
/// </summary>
public sealed class CoffeeBreakPanelTutorial : Behaviour, IEscapePanel
{
    /// <summary>Element 0: the first panel; element 1: the second, with the continue and rewarded buttons.</summary>
    public SceneObject[] tutoPanels = Array.Empty<SceneObject>();

    /// <summary>An optional line of the second panel that names the multiplier; {0} is "coffee_break_rw_button_multiplier".</summary>
    public Text? multiplierText;

    public string multiplierContent = "{0}";

    public Action? OnPanelTapToContinueButtonClicked;
    public Action? OnPanelRWButtonClicked;

    protected override void Awake()
    {
        HideAll();
        EscapePanels.Register(this);
    }

    protected override void OnDestroy() => EscapePanels.Unregister(this);

    public bool IsOpen => Showing(0) || Showing(1);

    // A tutorial opens by itself, never by Esc.
    public void Open()
    {
    }

    public void Close()
    {
        if (Showing(0))
        {
            OnFirstPanelClicked();
        }
        else if (Showing(1))
        {
            OnSecondPanelContinueButtonClicked();
        }
    }

    private bool Showing(int index) => index < tutoPanels.Length && tutoPanels[index] && tutoPanels[index].ActiveInHierarchy;

    public void StartTutorial()
    {
        if (multiplierText)
        {
            multiplierText!.text = string.Format(CultureInfo.InvariantCulture, multiplierContent, RemoteManager.Instance.CoffeeBreakRWButtonMultiplier);
        }

        Show(0);
        PrefManager.IsCoffeeBreakPanelTutoPlayed = true;
    }

    public void OnFirstPanelClicked()
    {
        HideAll();
        Show(1);
    }

    public void OnSecondPanelContinueButtonClicked()
    {
        OnPanelTapToContinueButtonClicked?.Invoke();
        HideAll();
    }

    public void PanelRWButtonClicked()
    {
        OnPanelRWButtonClicked?.Invoke();
        HideAll();
    }

    private void Show(int index)
    {
        if (index < tutoPanels.Length && tutoPanels[index])
        {
            tutoPanels[index].SetActive(true);
        }
    }

    private void HideAll()
    {
        foreach (var panel in tutoPanels)
        {
            if (panel)
            {
                panel.SetActive(false);
            }
        }
    }
}
