namespace Sandbox.Ads;

/// <summary>What the simulated viewer does with a rewarded ad when the network closes ads by itself.</summary>
public enum RewardOutcome
{
    /// <summary>Watches to the end, takes the reward, then closes.</summary>
    Watch = 0,

    /// <summary>Closes the ad early, before the reward.</summary>
    Skip = 1,
}
