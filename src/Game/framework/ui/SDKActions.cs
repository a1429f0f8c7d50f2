/// <summary>The start-up scene's callback slots.</summary>
public static class SDKActions
{
    public static Action? OnSDKLogoAnimationCompleted;
    public static Action? OnSDKNetworkConnectionFailed;
    public static Action? OnSDKNetworkConnectionSuccess;
    /// <summary>
    /// SDKToastMessage.Awake assigns this with =, which replaces any handler already in the slot.
    /// </summary>
    public static Action<string>? SDKToastMessage;
}
