using Sandbox.Ads;

namespace Game.Autoplay;

using Game.Content;
using Game.Services;

/// <summary>
/// What an attempt's line counts besides its play: the interstitials and rewarded ads shown and the
/// coffee breaks taken (with the coins they paid) until the line goes out. The line waits for the
/// next scene, so it counts the interstitial its end button brought. The built-in player and the
/// session watcher keep one each.
/// </summary>
public sealed class AttemptTally : IDisposable
{
    private readonly Action<string, AdInfo> _interstitial;
    private readonly Action<string, AdInfo> _rewarded;
    private int _interstitials;
    private int _rewardedAds;
    private int _coffeeBreaks;
    private int _coffeeCoins;
    private AttemptReport? _ended;

    public AttemptTally()
    {
        _interstitial = (_, _) => _interstitials++;
        _rewarded = (_, _) => _rewardedAds++;
        SandboxAdNetwork.OnInterstitialDisplayed += _interstitial;
        SandboxAdNetwork.OnRewardedDisplayed += _rewarded;
    }

    /// <summary>Whether the coffee-break panel was open at the last look.</summary>
    public bool CoffeeOpen { get; private set; }

    /// <summary>The ended attempt with what has been counted so far; null when no attempt waits for its line.</summary>
    public AttemptReport? Waiting => _ended is { } r ? Complete(r) : null;

    /// <summary>A new scene: a panel seen open belonged to the old one.</summary>
    public void SceneChanged() => CoffeeOpen = false;

    /// <summary>Looks at the coffee-break panel; a break counts once it is over. True when a panel has just opened.</summary>
    public bool WatchCoffeeBreak(MainScene.Handles scene)
    {
        var panel = scene.CoffeeBreak?.Panel;
        bool open = panel && panel!.IsOpen;
        if (CoffeeOpen && !open)
        {
            _coffeeBreaks++;
            _coffeeCoins += panel ? panel!.LastPaidGift : 0;
        }

        bool opened = !CoffeeOpen && open;
        CoffeeOpen = open;
        return opened;
    }

    /// <summary>Keeps the ended attempt until its line goes out.</summary>
    public void Ended(AttemptReport report) => _ended = report;

    /// <summary>The waiting attempt, complete, and the counts start over; null when none waits.</summary>
    public AttemptReport? Send()
    {
        if (_ended is not { } r)
        {
            return null;
        }

        _ended = null;
        var complete = Complete(r);
        _interstitials = 0;
        _rewardedAds = 0;
        _coffeeBreaks = 0;
        _coffeeCoins = 0;
        return complete;
    }

    public void Dispose()
    {
        SandboxAdNetwork.OnInterstitialDisplayed -= _interstitial;
        SandboxAdNetwork.OnRewardedDisplayed -= _rewarded;
    }

    private AttemptReport Complete(AttemptReport r)
        => r with { Interstitials = _interstitials, Rewarded = _rewardedAds, CoffeeBreaks = _coffeeBreaks, CoffeeCoins = _coffeeCoins };
}
