namespace Game.Services;

using Game.Framework;

/// <summary>
/// What the two "no connection" panels share: the dimming background, the panel and its retry
/// button, whose caption says "CHECKING…" (and which takes no press) while a check runs. A retry
/// probes the connection once; with a connection the panel closes and <see cref="Connected"/> says
/// so, without one <see cref="StillOffline"/> tells the player and the panel stays.
/// </summary>
public abstract class ConnectionRetryPanel : Behaviour
{
    public SceneObject dimeBG = null!;
    public SceneObject panelGO = null!;
    public Button retryConnectionButton = null!;

    /// <summary>The caption of the retry button while a check runs, in English; the language record has its own.</summary>
    public const string CHECKING = "CHECKING…";

    /// <summary>The retry button's caption, which says "CHECKING…" while a check runs.</summary>
    public Text? retryCaption;

    [NonSerialized]
    private string idleCaption = string.Empty;

    [NonSerialized]
    private bool checkingNow;

    public bool IsOpen => panelGO.ActiveSelf;

    protected override void Awake()
    {
        retryConnectionButton.OnClick.AddListener(OnRetryConnectionButtonClick);
    }

    /// <summary>Shows or hides the dimming background and the panel.</summary>
    public virtual void ControlPanel(bool active)
    {
        dimeBG.SetActive(active);
        panelGO.SetActive(active);
    }

    public void OnRetryConnectionButtonClick()
    {
        SetChecking(true);
        KorvaneNetworkConnection.CheckInternetConnection(hasConnection =>
        {
            if (!this)
            {
                return;
            }

            if (hasConnection)
            {
                ControlPanel(false);
                Connected();
            }
            else
            {
                StillOffline();
            }

            SetChecking(false);
        });
    }

    /// <summary>A retry found a connection; the panel has just closed.</summary>
    protected abstract void Connected();

    /// <summary>A retry found no connection; the panel stays.</summary>
    protected abstract void StillOffline();

    private void SetChecking(bool checking)
    {
        bool wasChecking = checkingNow;
        checkingNow = checking;
        retryConnectionButton.Interactable = !checking;
        if (retryCaption is null)
        {
            return;
        }

        // The idle caption is taken when a check starts, not at Awake: the label puts its own
        // language's text in after the panel wakes.
        if (checking && !wasChecking)
        {
            idleCaption = retryCaption.text;
        }

        retryCaption.text = checking ? LanguageInitializer.Text(LocalizedTextKey.CHECKING_TEXT, CHECKING) : idleCaption;
    }
}
