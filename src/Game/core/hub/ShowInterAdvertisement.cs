namespace Game.Core;

/// <summary>Asks for an interstitial: the first callback says whether one is about to show, the second runs when it closed.</summary>
public delegate void ShowInterAdvertisement(Action<bool> onInterstitialComplete, Action onAdvertisementComplete);
