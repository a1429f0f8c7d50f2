namespace Game.Services;

using Game.Framework;

/// <summary>
/// The start-up screen's "no connection" panel: shown by
/// <c>SDKActions.OnSDKNetworkConnectionFailed</c> when the first check finds no connection. Its
/// retry button checks again: with a connection the panel hides and
/// <c>SDKActions.OnSDKNetworkConnectionSuccess</c> lets the start-up go on; without one the
/// start-up toast says so and the panel stays.
/// </summary>
public sealed class SDKNetworkFailedPanel : ConnectionRetryPanel
{
    protected override void Awake()
    {
        base.Awake();
        SDKActions.OnSDKNetworkConnectionFailed += OnSDKNetworkConnectionFailed;
    }

    private void OnSDKNetworkConnectionFailed()
    {
        if (this)
        {
            ControlPanel(true);
        }
    }

    protected override void Connected() => SDKActions.OnSDKNetworkConnectionSuccess?.Invoke();

    protected override void StillOffline() => SDKActions.SDKToastMessage?.Invoke(KorvUtil.INTERNET_CONNECTION_FAILED);
}
