namespace Game.Core;

using Game.Framework;
using Game.Services;

/// <summary>
/// The Next and Retry buttons of the end panel. Once the stored try count has reached the remote
/// threshold they put an interstitial between the click and the reload. One click starts one
/// reload: a second click while the first one's interstitial or delay is on its way does nothing.
/// </summary>
public sealed class GameEndButtonController : Behaviour
{
    public const float ActionDelay = 0.1f;

    public GameEndButtonType type;
    public RemoteManager? remoteManager;

    [NonSerialized]
    private bool actionPending;

    /// <summary>Whether a click has been taken and its reload is on its way.</summary>
    public bool IsActionPending => actionPending;

    protected override void Start()
    {
        remoteManager = RemoteManager.Instance;
        GetComponent<Button>()?.OnClick.AddListener(OnButtonClick);
    }

    public void OnButtonClick()
    {
        // A second Next would raise the level twice.
        if (actionPending)
        {
            return;
        }

        int tries = PrefManager.GetLevelTryCount;
        int threshold = remoteManager is not null ? remoteManager.InterstitialStartCount : RemoteManager.Instance.InterstitialStartCount;
        if (tries < threshold)
        {
            ButtonAction();
            return;
        }

        if (ActionManager.ShowInterstitialAd is null)
        {
            return;
        }

        actionPending = true;
        ActionManager.ShowInterstitialAd(
            willShow =>
            {
                if (!willShow)
                {
                    ButtonAction();
                }
            },
            ButtonAction);
    }

    private void ButtonAction()
    {
        actionPending = true;
        // The timed call runs on game time, so it waits while an advertisement holds the time scale at 0.
        TimedCall.After(ActionDelay, () =>
        {
            if (type == GameEndButtonType.RetryButton)
            {
                GameManager.Instance.RestartLevel();
            }
            else
            {
                GameManager.Instance.NextLevel();
            }
        }, this);
    }
}
