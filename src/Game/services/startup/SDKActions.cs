namespace Game.Services;

using Game.Extensions;

/// <summary>
/// The start-up scene's callback slots: logo animation finished, connectivity failed, connectivity
/// restored, show a toast. Every invoker skips an empty slot. The slots belong to the running world.
/// </summary>
public static class SDKActions
{
    public static Action? OnSDKLogoAnimationCompleted { get => Slots.OnSDKLogoAnimationCompleted; set => Slots.OnSDKLogoAnimationCompleted = value; }

    public static Action? OnSDKNetworkConnectionFailed { get => Slots.OnSDKNetworkConnectionFailed; set => Slots.OnSDKNetworkConnectionFailed = value; }

    public static Action? OnSDKNetworkConnectionSuccess { get => Slots.OnSDKNetworkConnectionSuccess; set => Slots.OnSDKNetworkConnectionSuccess = value; }

    public static Action<string>? SDKToastMessage { get => Slots.SDKToastMessage; set => Slots.SDKToastMessage = value; }

    private static SlotSet Slots => GameServices.Get<SlotSet>();

    private sealed class SlotSet
    {
        public Action? OnSDKLogoAnimationCompleted;
        public Action? OnSDKNetworkConnectionFailed;
        public Action? OnSDKNetworkConnectionSuccess;
        public Action<string>? SDKToastMessage;
    }
}
