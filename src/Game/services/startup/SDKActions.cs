/// <summary>
/// The start-up scene's callback slots: logo animation finished, connectivity failed, connectivity
/// restored, show a toast. Every invoker skips an empty slot.
/// </summary>
public static class SDKActions
{
    public static Action? OnSDKLogoAnimationCompleted;
    public static Action? OnSDKNetworkConnectionFailed;
    public static Action? OnSDKNetworkConnectionSuccess;
    public static Action<string>? SDKToastMessage;

    /// <summary>Empties every slot (tests start from a fresh process state).</summary>
    internal static void ClearForTests()
    {
        OnSDKLogoAnimationCompleted = null;
        OnSDKNetworkConnectionFailed = null;
        OnSDKNetworkConnectionSuccess = null;
        SDKToastMessage = null;
    }
}
