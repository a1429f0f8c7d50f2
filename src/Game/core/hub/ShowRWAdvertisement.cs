namespace Game.Core;

/// <summary>Asks for a rewarded advertisement (or a ticket standing in for one).</summary>
public delegate void ShowRWAdvertisement(Action<bool> advertisementReadyStatus, Action<RewardedAdResult, EventSourceType> onAdvertisementComplete, bool useADTicketIfAvailable);
