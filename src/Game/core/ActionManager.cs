using System.Reflection;

/// <summary>
/// The event hub: named static callback slots through which components that do not know each other
/// call each other. A slot is a multicast delegate: <c>+=</c> adds at the end, <c>=</c> replaces,
/// <c>-=</c> removes the last equal handler, invoking calls every handler in order and returns the
/// last handler's result. An empty slot is null; callers that may meet one test first.
/// </summary>
public static class ActionManager
{
    public static Action<bool>? OnInterstitialCoffeeBreakStatusChanged;
    public static Action? BannerButtonClicked;
    public static Action? OnRewardedWatched;
    public static Action<bool>? OnRWStatusChanged;
    public static ShowInterAdvertisement? ShowInterstitialAd;
    public static ShowRWAdvertisement? ShowRewardedAd;
    public static Func<bool>? IsBannerActive;
    public static ShowInterAdvertisement? OnInterstitialCoffeeBreakRequested;
    public static Action<int>? OnInterstitialListenerStarted;
    public static Action<int>? OnInterstitialListenerTimeChanged;
    public static TimeScaleStatusDelegate? ChangeTimeScaleStatus;
    public static Action? AdvertisementTicketCountChanged;
    public static Func<bool>? IsEnemySpawning;
    public static Func<int>? DamageLevel;
    public static Action? OnGunPhase;
    public static Action<UpgradeType, int>? OnUpgrade;
    public static Func<bool>? IsDebugBuild;
    public static Action? OnInternetConnectionFailed;
    public static Action? OnInternetConnectionSuccess;
    public static Func<CurrencyType, Transform?>? GetCurrencyPlaceTR;
    public static Action? Example;
    public static Action? OnMoneyChanged;
    public static Action<string>? ShowToastMessage;
    public static Func<VirtualJoystick>? ActiveJoystick;
    public static Func<PoolType, Vector3, Transform?, SceneObject?>? GetItemFromPool;
    public static Action<SceneObject, PoolType>? ReturnItemToPool;
    public static Action? OnDiamondChanged;
    public static GetAudioDelegate? GetAudioSource;
    public static PlayAudioDelegate? PlayAudio;
    public static Func<AudioType, float>? GetRandomPitchValue;
    public static Action<MovementStatus>? OnPlayerMovementStatusChanged;
    public static Func<MovementStatus>? PlayerMovementStatus;
    public static Func<ParticleManager?>? ParticleManager;
    public static Func<MaterialManager?>? MaterialManager;
    public static Func<SpriteManager?>? SpriteManager;
    public static Action<SettingButtonType, float>? OnAudioSliderChanged;
    public static Action? OnTimeScaleChanged;

    /// <summary>
    /// Empties every slot. It walks the hub's static fields rather than naming them, so a slot added
    /// later is cleared too (the trimmer keeps the fields of a type named here).
    /// </summary>
    public static void ClearActionManagerData()
    {
        foreach (var f in typeof(ActionManager).GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.IsLiteral || f.IsInitOnly)
            {
                continue;
            }

            // Null resets a value-type field to its default too, without making an instance by its type.
            f.SetValue(null, null);
        }
    }
}
