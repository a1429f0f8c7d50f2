using System.Globalization;
using Engine.InputSystem;
using Engine.UI;
using Sandbox.Ads;
using Sandbox.Review;

/// <summary>What one finished attempt did, as the headless report prints it.</summary>
/// <remarks><see cref="Upgrades"/>: upgrades bought in this run (with money or for a rewarded ad) before the attempt started.</remarks>
public sealed record AttemptReport(int Attempt, int Level, string Result, int Collected, int Rings, int Shots, float Damage, float EnemyHealth, int Payout, int Money, int Upgrades, int TryCount, int Interstitials, int Rewarded, double GameSeconds, int CoffeeBreaks = 0, int CoffeeCoins = 0)
{
    public string ToJsonLine(bool withAds) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"attempt\":{Attempt},\"level\":{Level},\"result\":\"{Result}\",\"collected\":{Collected},\"rings\":{Rings},\"shots\":{Shots},\"damage\":{Damage:0.0###},\"enemy_health\":{EnemyHealth:0.0###},\"payout\":{Payout},\"money\":{Money},\"upgrades\":{Upgrades},\"try_count\":{TryCount}{(withAds ? $",\"interstitials\":{Interstitials},\"rewarded\":{Rewarded}" : string.Empty)},\"coffee_breaks\":{CoffeeBreaks},\"coffee_coins\":{CoffeeCoins},\"game_seconds\":{GameSeconds:0.0##}}}");
}

/// <summary>
/// Plays the game through the input path a person uses, touching the controls where they are drawn:
/// once the upgrade cards are set up it touches the cheapest card whose price it can pay, again
/// while it can pay one; then, once per attempt, a card that offers a rewarded ad, and watches the
/// ad to the end; then the play control. It steers the joystick toward the nearest loose bullet,
/// holds the screen in the gun phase, and touches Next or Retry on the end panel. On a coffee break
/// it goes through the tutorial (taking the multiplied gift) and takes the rewarded button on every
/// other break; the store's rating dialog gets five stars; on a "no connection" panel it taps Retry
/// every two seconds. Call <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed class AutoPlayer
{
    // Frames (about a second) a person spends reading a tutorial panel.
    private const int ReadingFrames = 60;
    private const int RetryEveryFrames = 120;

    private readonly ScriptedInputSource _input;
    private int _cooldown;
    private bool _steering;
    private bool _holding;
    private int _attempt;
    private double _sceneStart;
    private MainScene.Handles? _scene;
    private bool _reported;
    private bool _endTapped;
    private List<Bullet> _bullets = new();

    private int _interstitials;
    private int _rewarded;
    private AttemptReport? _pending;
    private NetworkErrorPanel? _networkPanel;
    private int _retryWait;

    // Upgrade levels summed when the run first saw the cards, and the upgrades bought before this attempt started.
    private int _levelsAtRunStart = -1;
    private int _upgradesBeforeStart;
    private bool _adCardTouched;
    private int _cardTouches;

    // A person gives up on cards that do not respond and plays.
    private const int MaxCardTouchesPerAttempt = 40;

    private bool _coffeeOpen;
    private bool _coffeeHandled;
    private int _coffeeSeen;
    private int _coffeeBreaks;
    private int _coffeeCoins;
    private Button? _tutorialRead;
    private bool _reviewRead;

    public AutoPlayer(ScriptedInputSource input)
    {
        _input = input;
        SandboxAdNetwork.OnInterstitialDisplayed += (_, _) => _interstitials++;
        SandboxAdNetwork.OnRewardedDisplayed += (_, _) => _rewarded++;
    }

    /// <summary>Raised when an attempt's end button is touched.</summary>
    public event Action<AttemptReport>? AttemptFinished;

    /// <summary>Whether the report lines carry the advertisement counts.</summary>
    public bool ReportAds { get; set; } = true;

    public int AttemptsFinished => _attempt;

    public void BeforeFrame()
    {
        if (RetryConnection())
        {
            return;
        }

        var scene = MainScene.Last;
        if (scene is null || !scene.Play)
        {
            return;
        }

        if (!ReferenceEquals(scene, _scene))
        {
            // The attempt's line goes out once its scene is over, so it counts the interstitial its end button brought.
            Flush();
            _scene = scene;
            _sceneStart = Time.GameTime;
            _steering = false;
            _holding = false;
            _reported = false;
            _endTapped = false;
            _adCardTouched = false;
            _cardTouches = 0;
            _bullets = new List<Bullet>();
            _networkPanel = EngineObject.FindObjectOfType<NetworkErrorPanel>();
            _input.ReleaseAll();
            _coffeeOpen = false;
        }

        WatchCoffeeBreak(scene);
        if (_cooldown > 0)
        {
            _cooldown--;
            if (_cooldown == 0 && _input.PointerDown && !_steering && !_holding)
            {
                _input.ReleasePointer();
            }

            return;
        }

        if (HandleReviewDialog() || HandleAdvertisement() || HandleCoffeeBreak(scene))
        {
            return;
        }

        var gm = GameManager.Instance;
        if (scene.Next.SceneObject.ActiveInHierarchy || scene.Retry.SceneObject.ActiveInHierarchy)
        {
            if (_holding || _steering)
            {
                _input.ReleasePointer();
                _holding = _steering = false;
                _cooldown = 2;
                return;
            }

            // A person watches the coins land before moving on.
            var coins = MoneyParticle.Instance;
            if (coins && coins!.HasPendingFlights)
            {
                return;
            }

            if (!_reported)
            {
                _reported = true;
                Report(scene, gm.IsGameFinish && scene.Next.SceneObject.ActiveInHierarchy ? "win" : "fail");
            }

            // One touch, as a person gives: a second one would start a second reload.
            if (!_endTapped)
            {
                _endTapped = true;
                Tap(scene.Next.SceneObject.ActiveInHierarchy ? scene.Next : scene.Retry);
            }

            return;
        }

        if (!gm.IsGameStarted)
        {
            BeforeStart(scene);
            return;
        }

        var gun = GunController.Instance;
        if (gun && gun!.isOnGunPhase)
        {
            if (!_holding && gm.ExecuteGame)
            {
                if (_steering)
                {
                    _input.ReleasePointer();
                    _steering = false;
                    _cooldown = 1;
                    return;
                }

                _input.PressPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f));
                _holding = true;
            }

            return;
        }

        if (gm.ExecuteGame)
        {
            Steer();
        }
    }

    /// <summary>Sends the pending attempt's line (the host calls it at the end of a run too).</summary>
    public void Flush()
    {
        if (_pending is { } r)
        {
            _pending = null;
            AttemptFinished?.Invoke(r with { Interstitials = _interstitials, Rewarded = _rewarded, CoffeeBreaks = _coffeeBreaks, CoffeeCoins = _coffeeCoins });
            _interstitials = 0;
            _rewarded = 0;
            _coffeeBreaks = 0;
            _coffeeCoins = 0;
        }
    }

    /// <summary>
    /// An advertisement covers the screen: wait for its close button (a rewarded video is watched to the
    /// end, as that is what grants the reward), then tap it. Returns true while an ad is being handled.
    /// </summary>
    private bool HandleAdvertisement()
    {
        var ad = SandboxAdNetwork.Screen;
        if (!ad.Covered)
        {
            return false;
        }

        if (_steering || _holding)
        {
            _input.ReleasePointer();
            _steering = _holding = false;
            return true;
        }

        bool watched = ad.Kind != AdKind.Rewarded || ad.RewardGranted;
        if (ad.CanClose && watched)
        {
            _input.PressPointer(ad.CloseButtonCenter);
            _cooldown = 2;
        }

        return true;
    }

    // A coffee break counts once it is over, with the coins its payout carried.
    private void WatchCoffeeBreak(MainScene.Handles scene)
    {
        var panel = scene.CoffeeBreak?.Panel;
        bool open = panel && panel!.IsOpen;
        if (_coffeeOpen && !open)
        {
            _coffeeBreaks++;
            _coffeeCoins += panel ? panel!.LastPaidGift : 0;
        }

        if (!_coffeeOpen && open)
        {
            // A person takes in the panel before choosing.
            _coffeeSeen++;
            _coffeeHandled = false;
            _cooldown = Math.Max(_cooldown, ReadingFrames / 2);
        }

        _coffeeOpen = open;
    }

    /// <summary>
    /// The coffee-break panel is up: let go of the screen, go through the tutorial (the multiplied
    /// gift), and on every other break take the rewarded button once. True while the panel is up.
    /// </summary>
    private bool HandleCoffeeBreak(MainScene.Handles scene)
    {
        var cb = scene.CoffeeBreak;
        if (cb is null || !cb.Panel || !cb.Panel.IsOpen)
        {
            return false;
        }

        if (_steering || _holding)
        {
            _input.ReleasePointer();
            _steering = _holding = false;
            _cooldown = 1;
            return true;
        }

        var tutorial = cb.TutorialFirst.SceneObject.ActiveInHierarchy ? cb.TutorialFirst
            : cb.TutorialRewarded.SceneObject.ActiveInHierarchy ? cb.TutorialRewarded
            : null;
        if (tutorial is not null && tutorial != _tutorialRead)
        {
            // A person reads a tutorial panel before touching it.
            _tutorialRead = tutorial;
            _cooldown = ReadingFrames;
        }
        else if (tutorial is not null)
        {
            Tap(tutorial);
            _coffeeHandled |= tutorial == cb.TutorialRewarded;
        }
        else if (!_coffeeHandled && _coffeeSeen % 2 == 1 && cb.RWButton.SceneObject.ActiveInHierarchy
            && cb.RWButton.rwButton is { } button && button.IsInteractable())
        {
            Tap(cb.RWButton);
            _coffeeHandled = true;
        }

        return true;
    }

    /// <summary>The store's rating dialog covers the game: five stars, then Submit. True while it is up.</summary>
    private bool HandleReviewDialog()
    {
        var dialog = SandboxReview.Screen;
        if (!dialog.Visible)
        {
            _reviewRead = false;
            return false;
        }

        if (_steering || _holding)
        {
            _input.ReleasePointer();
            _steering = _holding = false;
            _cooldown = 1;
            return true;
        }

        if (!_reviewRead)
        {
            _reviewRead = true;
            _cooldown = ReadingFrames;
            return true;
        }

        _input.PressPointer(dialog.Rating < 5 ? dialog.StarCenter(5) : dialog.Submit.Center);
        _cooldown = 2;
        return true;
    }

    private void Steer()
    {
        var magazine = Magazine.Instance;
        if (!magazine)
        {
            return;
        }

        var origin = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
        float radius = 150f * Screen.Width / 1080f;
        if (!_steering)
        {
            _input.PressPointer(origin);
            _steering = true;
            return;
        }

        var p = magazine!.Transform.Position;
        Bullet? best = null;
        float bestD = float.MaxValue;
        // A person sees the loose bullets once; the list is read again only when it is used up.
        if (_bullets.Count == 0 || _bullets.TrueForAll(b => !b || b.isCollected))
        {
            _bullets = EngineObject.FindObjectsOfType<Bullet>();
        }

        foreach (var b in _bullets)
        {
            if (!b || b.isCollected)
            {
                continue;
            }

            var bp = b.Transform.Position;
            float d = ((bp.X - p.X) * (bp.X - p.X)) + ((bp.Z - p.Z) * (bp.Z - p.Z));
            if (d < bestD)
            {
                bestD = d;
                best = b;
            }
        }

        var dir = Vector2.Zero;
        if (best is not null)
        {
            var bp = best.Transform.Position;
            var v = new Vector2(bp.X - p.X, bp.Z - p.Z);
            if (v.LengthSquared() > 1e-6f)
            {
                dir = Vector2.Normalize(v);
            }
        }

        _input.MovePointer(origin + (dir * radius));
    }

    /// <summary>The upgrade screen: buy what the money pays for, try one rewarded upgrade, then play.</summary>
    private void BeforeStart(MainScene.Handles scene)
    {
        // The cards show their level, price and state only once the upgrade system has set them up.
        if (scene.Upgrades.Count == 0 || !scene.Upgrades.TrueForAll(u => u.button))
        {
            return;
        }

        if (_levelsAtRunStart < 0)
        {
            _levelsAtRunStart = UpgradeLevels();
        }

        int money = PrefManager.GetMoney;
        UpgradeButton? pick = null;
        int pickPrice = int.MaxValue;
        foreach (var card in scene.Upgrades)
        {
            if (Touchable(card) && card.priceTransform.ActiveInHierarchy && ShownPrice(card) is int price && price <= money && price < pickPrice)
            {
                pick = card;
                pickPrice = price;
            }
        }

        if (pick is null && !_adCardTouched)
        {
            // Short of money for every card: take the cheapest one for a rewarded ad.
            pick = scene.Upgrades.Where(c => Touchable(c) && c.adIcon.ActiveInHierarchy).MinBy(c => ShownPrice(c) ?? int.MaxValue);
            _adCardTouched = pick is not null;
        }

        if (pick is not null && _cardTouches < MaxCardTouchesPerAttempt)
        {
            _cardTouches++;
            Tap(pick.buttonSprite);
            return;
        }

        _upgradesBeforeStart = UpgradeLevels() - _levelsAtRunStart;
        Tap(scene.Play);
    }

    // A card a person can touch: shown, not locked, not at its maximum.
    private static bool Touchable(UpgradeButton card)
        => card.buttonSprite.SceneObject.ActiveInHierarchy && card.button.IsInteractable() && !card.maxText.SceneObject.ActiveInHierarchy;

    private static int? ShownPrice(UpgradeButton card)
        => int.TryParse(card.priceText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : null;

    private static int UpgradeLevels()
    {
        var magazine = Magazine.Instance;
        if (!magazine)
        {
            return 0;
        }

        var d = magazine!.SaveSystem.GetMagazineData(new MagazineData());
        return d.sizeLevel + d.speedLevel + d.timeLevel + d.damageLevel;
    }

    /// <summary>
    /// A "no connection" panel covers the screen: let go of whatever was held and tap its Retry
    /// every two seconds, as a person would. Returns true while a panel is up.
    /// </summary>
    private bool RetryConnection()
    {
        var retry = StartupScene.Last is { } startup && startup.NetworkPanel && startup.NetworkPanel.IsOpen ? startup.Retry
            : _networkPanel is { } panel && panel && panel.IsOpen ? panel.retryConnectionButton
            : null;
        if (retry is null)
        {
            _retryWait = 0;
            return false;
        }

        if (_input.PointerDown)
        {
            _input.ReleasePointer();
            _steering = _holding = false;
            return true;
        }

        if (--_retryWait > 0 || !retry.IsInteractable())
        {
            return true;
        }

        _retryWait = RetryEveryFrames;
        Canvas.ForceUpdateCanvases();
        _input.PressPointer(retry.SceneObject.RectTransform!.GetScreenRect().Center);
        return true;
    }

    private void Tap(Component target)
    {
        UiTouch.Press(_input, target);
        _cooldown = 2;
    }

    private void Report(MainScene.Handles scene, string result)
    {
        Flush();
        _attempt++;
        var enemy = EngineObject.FindObjectOfType<Enemy>(true);
        var stack = AmmoStackController.Instance;
        var gun = EngineObject.FindObjectOfType<Gun>(true);
        var magazine = Magazine.Instance;
        int collected = magazine ? magazine!.CollectedCount : 0;
        _pending = new AttemptReport(
            _attempt,
            PrefManager.GetLevel,
            result,
            collected,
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
}
