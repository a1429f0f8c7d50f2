/// <summary>
/// The game's "no connection" panel: opened by <c>ActionManager.OnInternetConnectionFailed</c>, it
/// dims the screen, pauses the game (one counted stop of the time-scale controller) and grows in
/// over 0.4 s of real time. Its retry button checks again: with a connection the panel closes, its
/// stop is released and <c>ActionManager.OnInternetConnectionSuccess</c> restarts the listener;
/// without one a toast says so and the panel stays.
/// </summary>
public sealed class NetworkErrorPanel : Behaviour
{
    public SceneObject dimeBG = null!;
    public SceneObject panelGO = null!;
    public Button retryConnectionButton = null!;

    /// <summary>What the retry button says while a check runs, and the text it shows otherwise.</summary>
    public Text? retryCaption;

    public Vector3 panelDefaultScale;
    public float currentTimeScale = 1f;

    [NonSerialized]
    private string idleCaption = string.Empty;

    [NonSerialized]
    private TimeStop stop;

    /// <summary>Whether the panel holds the game still.</summary>
    public bool HoldsTime => stop.Held;

    public bool IsOpen => panelGO.ActiveSelf;

    protected override void Awake()
    {
        panelDefaultScale = panelGO.Transform.LocalScale;
        idleCaption = retryCaption?.text ?? string.Empty;
        retryConnectionButton.OnClick.AddListener(OnRetryConnectionButtonClick);
        ActionManager.OnInternetConnectionFailed += OnInternetConnectionFailed;
    }

    private void OnInternetConnectionFailed()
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
        Tweens.Kill(panelGO);
        if (active)
        {
            currentTimeScale = Time.TimeScale;
            stop.Hold();
            panelGO.Transform.LocalScale = Vector3.Zero;
            panelGO.Transform.TweenScale(panelDefaultScale, 0.4f)
                .SetEase(Ease.OutBack)
                .SetUpdate(true)
                .SetTarget(panelGO);
        }
        else
        {
            stop.Release();
        }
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
                ActionManager.OnInternetConnectionSuccess?.Invoke();
            }
            else
            {
                ActionManager.ShowToastMessage?.Invoke(KorvUtil.INTERNET_CONNECTION_FAILED);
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
