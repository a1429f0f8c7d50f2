/// <summary>
/// The start-up screen's "no connection" panel: shown by
/// <c>SDKActions.OnSDKNetworkConnectionFailed</c> when the first check finds no connection. Its
/// retry button checks again: with a connection the panel hides and
/// <c>SDKActions.OnSDKNetworkConnectionSuccess</c> lets the start-up go on; without one the
/// start-up toast says so and the panel stays.
/// </summary>
public sealed class SDKNetworkFailedPanel : Behaviour
{
    public SceneObject dimeBG = null!;
    public SceneObject panelGO = null!;
    public Button retryConnectionButton = null!;

    /// <summary>The retry button's caption, which says "CHECKING…" while a check runs.</summary>
    public Text? retryCaption;

    [NonSerialized]
    private string idleCaption = string.Empty;

    public bool IsOpen => panelGO.ActiveSelf;

    protected override void Awake()
    {
        idleCaption = retryCaption?.text ?? string.Empty;
        retryConnectionButton.OnClick.AddListener(OnRetryConnectionButtonClick);
        SDKActions.OnSDKNetworkConnectionFailed += OnSDKNetworkConnectionFailed;
    }

    private void OnSDKNetworkConnectionFailed()
    {
        if (this)
        {
            ControlPanel(true);
        }
    }

    public void ControlPanel(bool active)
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
                SDKActions.OnSDKNetworkConnectionSuccess?.Invoke();
            }
            else
            {
                SDKActions.SDKToastMessage?.Invoke(KorvUtil.INTERNET_CONNECTION_FAILED);
            }

            SetChecking(false);
        });
    }

    private void SetChecking(bool checking)
    {
        retryConnectionButton.Interactable = !checking;
        if (retryCaption is not null)
        {
            retryCaption.text = checking ? "CHECKING…" : idleCaption;
        }
    }
}
