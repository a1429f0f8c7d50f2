using Engine;
using Sandbox.Ads;
using Sandbox.Review;

namespace Desktop.Replay;

/// <summary>
/// Writes the attempt lines of a session whoever plays it (a person, the built-in player, a
/// replay), in the autoplay's format, from what the game shows: an attempt ends once its end panel
/// is up, the coins have landed and nothing covers the screen; its line goes out when the next
/// scene starts (so it counts the interstitial its end button brought) or when the session ends.
/// Polled after every frame.
/// </summary>
internal sealed class AttemptWatch : IDisposable
{
    private readonly Action<string, AdInfo> _interstitial;
    private readonly Action<string, AdInfo> _rewarded;
    private MainScene.Handles? _scene;
    private double _sceneStart;
    private bool _reported;
    private bool _started;
    private int _attempt;
    private int _levelsAtRunStart = -1;
    private int _upgradesBeforeStart;
    private int _interstitials;
    private int _rewardedAds;
    private bool _coffeeOpen;
    private int _coffeeBreaks;
    private int _coffeeCoins;
    private AttemptReport? _pending;

    public AttemptWatch()
    {
        _interstitial = (_, _) => _interstitials++;
        _rewarded = (_, _) => _rewardedAds++;
        SandboxAdNetwork.OnInterstitialDisplayed += _interstitial;
        SandboxAdNetwork.OnRewardedDisplayed += _rewarded;
    }

    /// <summary>An attempt's line, in the autoplay's JSON form.</summary>
    public event Action<string>? Line;

    public int Attempts => _attempt;

    public void AfterFrame()
    {
        var scene = MainScene.Last;
        if (scene is null || !scene.Play)
        {
            return;
        }

        if (!ReferenceEquals(scene, _scene))
        {
            Flush();
            _scene = scene;
            _sceneStart = Time.GameTime;
            _reported = false;
            _started = false;
            _coffeeOpen = false;
        }

        WatchCoffeeBreak(scene);
        var gm = GameManager.Current;
        if (gm is null)
        {
            return;
        }

        if (_levelsAtRunStart < 0 && UpgradeLevels() is int levels)
        {
            _levelsAtRunStart = levels;
        }

        if (gm.IsGameStarted && !_started)
        {
            _started = true;
            _upgradesBeforeStart = (UpgradeLevels() ?? 0) - Math.Max(0, _levelsAtRunStart);
        }

        bool ended = scene.Next.SceneObject.ActiveInHierarchy || scene.Retry.SceneObject.ActiveInHierarchy;
        if (!ended || _reported || SandboxAdNetwork.Screen.Covered || SandboxReview.Screen.Visible || _coffeeOpen)
        {
            return;
        }

        if (MoneyParticle.Instance is { } coins && coins && coins.HasPendingFlights)
        {
            return;
        }

        _reported = true;
        Report(gm.IsGameFinish && scene.Next.SceneObject.ActiveInHierarchy ? "win" : "fail");
    }

    /// <summary>The line the ended attempt will send, as it stands now (null when no attempt is waiting to send it).</summary>
    public string? PendingLine => _pending is { } r ? Complete(r) : null;

    /// <summary>Sends the pending attempt's line (at the next scene, and when the session ends).</summary>
    public void Flush()
    {
        if (_pending is { } r)
        {
            _pending = null;
            Line?.Invoke(Complete(r));
            _interstitials = 0;
            _rewardedAds = 0;
            _coffeeBreaks = 0;
            _coffeeCoins = 0;
        }
    }

    private string Complete(AttemptReport r)
        => (r with { Interstitials = _interstitials, Rewarded = _rewardedAds, CoffeeBreaks = _coffeeBreaks, CoffeeCoins = _coffeeCoins }).ToJsonLine(withAds: true);

    private void WatchCoffeeBreak(MainScene.Handles scene)
    {
        var panel = scene.CoffeeBreak?.Panel;
        bool open = panel && panel!.IsOpen;
        if (_coffeeOpen && !open)
        {
            _coffeeBreaks++;
            _coffeeCoins += panel ? panel!.LastPaidGift : 0;
        }

        _coffeeOpen = open;
    }

    private static int? UpgradeLevels()
    {
        var magazine = Magazine.Instance;
        return magazine && magazine!.SaveSystem.PeekMagazineData() is { } d ? d.sizeLevel + d.speedLevel + d.timeLevel + d.damageLevel : null;
    }

    private void Report(string result)
    {
        Flush();
        _attempt++;
        var enemy = EngineObject.FindObjectOfType<Enemy>(true);
        var stack = AmmoStackController.Instance;
        var gun = EngineObject.FindObjectOfType<Gun>(true);
        var magazine = Magazine.Instance;
        _pending = new AttemptReport(
            _attempt,
            PrefManager.GetLevel,
            result,
            magazine ? magazine!.CollectedCount : 0,
            stack ? stack!.TotalStacked : 0,
            gun?.ShotsFired ?? 0,
            enemy ? enemy!.GetTotalHit() : 0f,
            enemy ? enemy!.maxHealth : 0f,
            enemy ? enemy!.LastPayout : 0,
            PrefManager.GetMoney,
            _upgradesBeforeStart,
            PrefManager.GetLevelTryCount,
            0,
            0,
            Time.GameTime - _sceneStart);
    }

    public void Dispose()
    {
        SandboxAdNetwork.OnInterstitialDisplayed -= _interstitial;
        SandboxAdNetwork.OnRewardedDisplayed -= _rewarded;
    }
}
