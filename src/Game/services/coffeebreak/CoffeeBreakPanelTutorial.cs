using System.Globalization;

/// <summary>
/// The coffee break's two tutorial panels, shown once per installation: the first explains the
/// break and goes on with a tap; the second offers going on (plain gift) or the rewarded choice
/// (multiplied gift). The panels' buttons call the three public operations.
/// </summary>
public sealed class CoffeeBreakPanelTutorial : Behaviour
{
    /// <summary>Element 0: the first panel; element 1: the second, with the continue and rewarded buttons.</summary>
    public SceneObject[] tutoPanels = Array.Empty<SceneObject>();

    /// <summary>An optional line of the second panel that names the multiplier; {0} is "coffee_break_rw_button_multiplier".</summary>
    public Text? multiplierText;

    public string multiplierContent = "{0}";

    public Action? OnPanelTapToContinueButtonClicked;
    public Action? OnPanelRWButtonClicked;

    protected override void Awake() => HideAll();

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
