using Engine.Audio;

/// <summary>Asks for an interstitial: the first callback says whether one is about to show, the second runs when it closed.</summary>
public delegate void ShowInterAdvertisement(Action<bool> onInterstitialComplete, Action onAdvertisementComplete);

/// <summary>Asks for a rewarded advertisement (or a ticket standing in for one).</summary>
public delegate void ShowRWAdvertisement(Action<bool> advertisementReadyStatus, Action<RewardedAdResult, EventSourceType> onAdvertisementComplete, bool useADTicketIfAvailable);

/// <summary>True asks for the game to stop; false releases one such request.</summary>
public delegate void TimeScaleStatusDelegate(bool stopTimeScale);

public delegate AudioSource? GetAudioDelegate(AudioType type, bool playOnAwake, Transform? parent, bool returnPoolOnComplete);

public delegate AudioSource? PlayAudioDelegate(AudioType type, bool returnToPool, Transform? parent);
