/*
 * Decouples callers from the components that answer them by routing each public property to the
 * field of the same name in a SlotSet. That set hangs on a SlotHolder obtained from GameServices,
 * so the static properties keep no state themselves. Subscribing with += reads the field, builds a
 * combined delegate and writes it back. ClearActionManagerData swaps the whole set;
 * GameManager.RestartLevel calls it before it raises GameRestart and loads the scene, so
 * subscribers have to register again afterwards. A new slot needs both a property and a SlotSet
 * field.
 */
namespace Game.Core;

using Game.Extensions;
using Game.Framework;
using Game.Gameplay;

/// <summary>
/// The event hub: named callback slots through which components that do not know each other call
/// each other. A slot is a multicast delegate: <c>+=</c> adds at the end, <c>=</c> replaces,
/// <c>-=</c> removes the last equal handler, invoking calls every handler in order and returns the
/// last handler's result. An empty slot is null; callers that may meet one test first.
/// <para>
/// The slots are static to their callers and belong to the running world: each world has its own
/// set, so a new world starts with an empty hub. Emptying the hub gives the world a new set, which
/// names no slot, so a slot added later is emptied too.
/// </para>
/// </summary>
public static class ActionManager
{
    /// <summary>
    /// A += on any of these properties is one get and one set, hence two lookups of the current
    /// set. Delegates are immutable, so a handler that subscribes or unsubscribes while the slot is
    /// being invoked affects only later invocations.
    /// </summary>
    public static Action<bool>? OnInterstitialCoffeeBreakStatusChanged { get => Slots.OnInterstitialCoffeeBreakStatusChanged; set => Slots.OnInterstitialCoffeeBreakStatusChanged = value; }
    public static Action? BannerButtonClicked { get => Slots.BannerButtonClicked; set => Slots.BannerButtonClicked = value; }
    public static Action? OnRewardedWatched { get => Slots.OnRewardedWatched; set => Slots.OnRewardedWatched = value; }
    public static Action<bool>? OnRWStatusChanged { get => Slots.OnRWStatusChanged; set => Slots.OnRWStatusChanged = value; }
    /// <summary>
    /// The end panel's button ignores a click that needs an interstitial while this slot is empty.
    /// A handler has to report false or run the closing callback, since the button's reload starts
    /// from one of those two calls.
    /// </summary>
    public static ShowInterAdvertisement? ShowInterstitialAd { get => Slots.ShowInterstitialAd; set => Slots.ShowInterstitialAd = value; }
    public static ShowRWAdvertisement? ShowRewardedAd { get => Slots.ShowRewardedAd; set => Slots.ShowRewardedAd = value; }
    /// <summary>
    /// Invoked through ?. an empty slot gives a null bool?, not false, so a condition has to
    /// compare with true or supply a default. The other slots that return a plain value behave the
    /// same way.
    /// </summary>
    public static Func<bool>? IsBannerActive { get => Slots.IsBannerActive; set => Slots.IsBannerActive = value; }
    /// <summary>
    /// Shares its delegate type with ShowInterstitialAd but is a separate slot: a handler added to
    /// one is not reached through the other.
    /// </summary>
    public static ShowInterAdvertisement? OnInterstitialCoffeeBreakRequested { get => Slots.OnInterstitialCoffeeBreakRequested; set => Slots.OnInterstitialCoffeeBreakRequested = value; }
    public static Action<int>? OnInterstitialListenerStarted { get => Slots.OnInterstitialListenerStarted; set => Slots.OnInterstitialListenerStarted = value; }
    public static Action<int>? OnInterstitialListenerTimeChanged { get => Slots.OnInterstitialListenerTimeChanged; set => Slots.OnInterstitialListenerTimeChanged = value; }
    public static TimeScaleStatusDelegate? ChangeTimeScaleStatus { get => Slots.ChangeTimeScaleStatus; set => Slots.ChangeTimeScaleStatus = value; }
    public static Action? AdvertisementTicketCountChanged { get => Slots.AdvertisementTicketCountChanged; set => Slots.AdvertisementTicketCountChanged = value; }
    public static Func<bool>? IsEnemySpawning { get => Slots.IsEnemySpawning; set => Slots.IsEnemySpawning = value; }
    public static Func<int>? DamageLevel { get => Slots.DamageLevel; set => Slots.DamageLevel = value; }
    public static Action? OnGunPhase { get => Slots.OnGunPhase; set => Slots.OnGunPhase = value; }
    public static Action<UpgradeType, int>? OnUpgrade { get => Slots.OnUpgrade; set => Slots.OnUpgrade = value; }
    public static Func<bool>? IsDebugBuild { get => Slots.IsDebugBuild; set => Slots.IsDebugBuild = value; }
    public static Action? OnInternetConnectionFailed { get => Slots.OnInternetConnectionFailed; set => Slots.OnInternetConnectionFailed = value; }
    public static Action? OnInternetConnectionSuccess { get => Slots.OnInternetConnectionSuccess; set => Slots.OnInternetConnectionSuccess = value; }
    public static Func<CurrencyType, Transform?>? GetCurrencyPlaceTR { get => Slots.GetCurrencyPlaceTR; set => Slots.GetCurrencyPlaceTR = value; }
    public static Action? Example { get => Slots.Example; set => Slots.Example = value; }
    public static Action? OnMoneyChanged { get => Slots.OnMoneyChanged; set => Slots.OnMoneyChanged = value; }
    public static Action<string>? ShowToastMessage { get => Slots.ShowToastMessage; set => Slots.ShowToastMessage = value; }
    /// <summary>
    /// The handler's type promises a joystick that is not null, so only the slot itself needs a
    /// null test.
    /// </summary>
    public static Func<VirtualJoystick>? ActiveJoystick { get => Slots.ActiveJoystick; set => Slots.ActiveJoystick = value; }
    /// <summary>
    /// The result may be null, so a caller has to check the item as well as the slot.
    /// </summary>
    public static Func<PoolType, Vector3, Transform?, SceneObject?>? GetItemFromPool { get => Slots.GetItemFromPool; set => Slots.GetItemFromPool = value; }
    /// <summary>
    /// The signature asks for the pool type again, so whoever took an item has to remember its type
    /// until it is returned.
    /// </summary>
    public static Action<SceneObject, PoolType>? ReturnItemToPool { get => Slots.ReturnItemToPool; set => Slots.ReturnItemToPool = value; }
    public static Action? OnDiamondChanged { get => Slots.OnDiamondChanged; set => Slots.OnDiamondChanged = value; }
    public static GetAudioDelegate? GetAudioSource { get => Slots.GetAudioSource; set => Slots.GetAudioSource = value; }
    public static PlayAudioDelegate? PlayAudio { get => Slots.PlayAudio; set => Slots.PlayAudio = value; }
    public static Func<AudioType, float>? GetRandomPitchValue { get => Slots.GetRandomPitchValue; set => Slots.GetRandomPitchValue = value; }
    public static Action<MovementStatus>? OnPlayerMovementStatusChanged { get => Slots.OnPlayerMovementStatusChanged; set => Slots.OnPlayerMovementStatusChanged = value; }
    public static Func<MovementStatus>? PlayerMovementStatus { get => Slots.PlayerMovementStatus; set => Slots.PlayerMovementStatus = value; }
    /// <summary>
    /// Two nulls can occur here: an empty slot, before KorvaneManagers has woken or after a clear,
    /// and a null result when the registry found no such asset. The material and sprite slots below
    /// follow the same pattern.
    /// </summary>
    public static Func<ParticleManager?>? ParticleManager { get => Slots.ParticleManager; set => Slots.ParticleManager = value; }
    public static Func<MaterialManager?>? MaterialManager { get => Slots.MaterialManager; set => Slots.MaterialManager = value; }
    public static Func<SpriteManager?>? SpriteManager { get => Slots.SpriteManager; set => Slots.SpriteManager = value; }
    public static Action<SettingButtonType, float>? OnAudioSliderChanged { get => Slots.OnAudioSliderChanged; set => Slots.OnAudioSliderChanged = value; }
    public static Action? OnTimeScaleChanged { get => Slots.OnTimeScaleChanged; set => Slots.OnTimeScaleChanged = value; }

    /// <summary>
    /// Looked up on every access and not kept, so that the first access after a clear reaches the
    /// new set. A reference held across ClearActionManagerData would put handlers into a set that
    /// the properties no longer read.
    /// </summary>
    private static SlotSet Slots => GameServices.Get<SlotHolder>().Current;

    /// <summary>Empties every slot: the world's slots are replaced by a new, empty set.</summary>
    public static void ClearActionManagerData() => GameServices.Get<SlotHolder>().Current = new SlotSet();

    /// <summary>The world's current slot set (replaced whole when the hub is emptied).</summary>
    private sealed class SlotHolder
    {
        /// <summary>
        /// Filled from the start, so the hub is usable before the first clear. It has to stay
        /// writable because clearing assigns a new set here. An invocation already under way still
        /// runs its remaining handlers, as its delegate was read from the old set.
        /// </summary>
        public SlotSet Current = new();
    }

    /// <summary>One value per slot; a new set is an empty hub.</summary>
    private sealed class SlotSet
    {
        /// <summary>
        /// The fields start as null, and that is what makes a new set an empty hub; a field with an
        /// initial value would come back filled after each clear. Each type has to match that of
        /// its property above.
        /// </summary>
        public Action<bool>? OnInterstitialCoffeeBreakStatusChanged;
        public Action? BannerButtonClicked;
        public Action? OnRewardedWatched;
        public Action<bool>? OnRWStatusChanged;
        public ShowInterAdvertisement? ShowInterstitialAd;
        public ShowRWAdvertisement? ShowRewardedAd;
        public Func<bool>? IsBannerActive;
        public ShowInterAdvertisement? OnInterstitialCoffeeBreakRequested;
        public Action<int>? OnInterstitialListenerStarted;
        public Action<int>? OnInterstitialListenerTimeChanged;
        public TimeScaleStatusDelegate? ChangeTimeScaleStatus;
        public Action? AdvertisementTicketCountChanged;
        public Func<bool>? IsEnemySpawning;
        public Func<int>? DamageLevel;
        public Action? OnGunPhase;
        public Action<UpgradeType, int>? OnUpgrade;
        public Func<bool>? IsDebugBuild;
        public Action? OnInternetConnectionFailed;
        public Action? OnInternetConnectionSuccess;
        public Func<CurrencyType, Transform?>? GetCurrencyPlaceTR;
        public Action? Example;
        public Action? OnMoneyChanged;
        public Action<string>? ShowToastMessage;
        public Func<VirtualJoystick>? ActiveJoystick;
        public Func<PoolType, Vector3, Transform?, SceneObject?>? GetItemFromPool;
        public Action<SceneObject, PoolType>? ReturnItemToPool;
        public Action? OnDiamondChanged;
        public GetAudioDelegate? GetAudioSource;
        public PlayAudioDelegate? PlayAudio;
        public Func<AudioType, float>? GetRandomPitchValue;
        public Action<MovementStatus>? OnPlayerMovementStatusChanged;
        public Func<MovementStatus>? PlayerMovementStatus;
        public Func<ParticleManager?>? ParticleManager;
        public Func<MaterialManager?>? MaterialManager;
        public Func<SpriteManager?>? SpriteManager;
        public Action<SettingButtonType, float>? OnAudioSliderChanged;
        public Action? OnTimeScaleChanged;
    }
}
