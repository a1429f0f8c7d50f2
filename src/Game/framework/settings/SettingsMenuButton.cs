namespace Game.Framework;

using Game.Extensions;

/// <summary>
/// The status bar's settings button: a tap opens the scene's settings panel (the framework panel,
/// or the simple one where the scene has that instead) and a second tap closes it. The static verbs
/// are there for anything else that opens or closes the panel, such as a key.
/// </summary>
public sealed class SettingsMenuButton : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(TogglePanel);

    /// <summary>Whether the scene's settings panel is showing.</summary>
    public static bool IsPanelOpen
    {
        get
        {
            var framework = FindObjectOfType<KorvaneSettingsPanel>();
            if (framework)
            {
                return framework!.IsOpen;
            }

            var simple = SettingPanelController.Instance;
            return simple && simple!.IsOpen;
        }
    }

    /// <summary>Whether the scene has a settings panel at all.</summary>
    public static bool HasPanel => FindObjectOfType<KorvaneSettingsPanel>() || SettingPanelController.Instance;

    public static void OpenPanel()
    {
        if (!IsPanelOpen)
        {
            TogglePanel();
        }
    }

    public static void ClosePanel()
    {
        if (IsPanelOpen)
        {
            TogglePanel();
        }
    }

    public static void TogglePanel()
    {
        var framework = FindObjectOfType<KorvaneSettingsPanel>();
        if (framework)
        {
            framework!.ActivatePanel(!framework.IsOpen);
            return;
        }

        var simple = SettingPanelController.Instance;
        if (!simple)
        {
            return;
        }

        if (simple!.IsOpen)
        {
            simple.ClosePopUpButton();
        }
        else
        {
            simple.ActivateSettingPanel();
        }
    }
}
