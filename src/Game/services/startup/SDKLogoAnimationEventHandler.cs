namespace Game.Services;

/// <summary>Sits on the maker's logo; the logo animation calls <see cref="OnLogoAnimationCompleted"/> on its last frame.</summary>
public sealed class SDKLogoAnimationEventHandler : Behaviour
{
    public void OnLogoAnimationCompleted() => SDKActions.OnSDKLogoAnimationCompleted?.Invoke();
}
