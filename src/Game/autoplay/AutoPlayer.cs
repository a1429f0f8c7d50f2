using System.Globalization;
using Engine.InputSystem;
using Engine.UI;
using Sandbox.Ads;
using Sandbox.Review;

namespace Game.Autoplay;

using Game.Content;
using Game.Core;
using Game.Extensions;
using Game.Framework;
using Game.Gameplay;
using Game.Services;

/// <summary>
/// Plays the game through the input path a person uses, touching the controls where they are drawn:
/// once the upgrade cards are set up it touches the cheapest card whose price it can pay, again
/// while it can pay one; then, once per attempt, a card that offers a rewarded ad, and watches the
/// ad to the end; then the play control. It steers the joystick toward the nearest loose bullet,
/// holds the screen in the gun phase, and touches Next or Retry on the end panel. On a coffee break
/// it goes through the tutorial (taking the multiplied gift) and takes the rewarded button on every
/// other break; the store's rating dialog gets five stars; on a "no connection" panel it taps Retry
/// every two seconds. The press on the play control stays down and steers, as a person's does. Its
/// <see cref="PlayerProfile"/> gives it the reactions and the aim of an expert or of a novice. Call
/// <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed class AutoPlayer
{
    // Frames (about a second) a person spends reading a tutorial panel.
    private const int ReadingFrames = 60;
    private const int RetryEveryFrames = 120;
    private const int AfterAdFrames = 10;
    private const int EndRetapFrames = 90;

    private readonly ScriptedInputSource _input;
    private readonly PlayerProfile _profile;
    private int _cooldown;
    private bool _steering;
    private bool _holding;
    private MainScene.Handles? _scene;

    // What the player steers to: the loose bullets it saw, kept and thinned as it collects them,
    // not the scene searched again every frame.
    private readonly List<Bullet> _bullets = new();
    private int _lookAgainWait;

    // Frames until the end button may be touched (again): a touch that something covered before it
    // lifted reached nothing, and a person touches again when the panel stays.
    private int _endTapWait;

    // Frames the player takes before its next move (its reaction, a hesitation).
    private int _think;
    private bool _endSeen;
    private bool _gunSeen;
    private bool _adCloseSeen;

    // The steering finger: where it went down, the frames it keeps its aim, the frames it stays lifted.
    private Vector2 _steerOrigin;
    private int _aimWait;
    private int _liftWait;

    private readonly AttemptWatch _watch;
    private NetworkErrorPanel? _networkPanel;
    private int _retryWait;

    private bool _adCardTouched;
    private int _cardTouches;

    // A person gives up on cards that do not respond and plays.
    private const int MaxCardTouchesPerAttempt = 40;

    private bool _coffeeOpen;
    private bool _coffeeHandled;
    private int _coffeeSeen;
    private Button? _tutorialRead;
    private bool _reviewRead;
    private bool _adOnScreen;

    /// <param name="input">The scripted input the player touches through.</param>
    /// <param name="watch">What reports the attempts: a recorded session's own, so what is printed is what is recorded; by default one of the player's.</param>
    /// <param name="profile">The player's hand: the expert's by default.</param>
    public AutoPlayer(ScriptedInputSource input, AttemptWatch? watch = null, PlayerProfile? profile = null)
    {
        _input = input;
        _profile = profile ?? PlayerProfile.Expert;
        _watch = watch ?? new AttemptWatch();
        _watch.Reported += r => AttemptFinished?.Invoke(r);
    }

    public PlayerProfile Profile => _profile;

    /// <summary>Raised when an attempt's line goes out: at the next scene (so it counts the interstitial its end button brought) or at the end of the run.</summary>
    public event Action<AttemptReport>? AttemptFinished;

    /// <summary>Whether the report lines carry the advertisement counts.</summary>
    public bool ReportAds { get; set; } = true;

    public int AttemptsFinished => _watch.Attempts;

    public void BeforeFrame()
    {
        // The state after the frame before, as a recording looks at it; looking twice at one state changes nothing.
        _watch.AfterFrame();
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
            _scene = scene;
            _steering = false;
            _holding = false;
            _endTapWait = 0;
            _endSeen = false;
            _gunSeen = false;
            _liftWait = 0;
            _aimWait = 0;
            _think = _profile.ReactionFrames();
            _adCardTouched = false;
            _cardTouches = 0;
            _bullets.Clear();
            _lookAgainWait = 0;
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

        if (_think > 0)
        {
            _think--;
            return;
        }

        if (HandleReviewDialog() || HandleAdvertisement() || HandleCoffeeBreak(scene))
        {
            return;
        }

        var gm = GameManager.Instance;
        if (scene.Next.SceneObject.ActiveInHierarchy || scene.Retry.SceneObject.ActiveInHierarchy)
        {
            if (LetGo())
            {
                _cooldown = 2;
                return;
            }

            // A person watches the coins land before moving on.
            var coins = MoneyParticle.Instance;
            if (coins && coins!.HasPendingFlights)
            {
                return;
            }

            if (!_endSeen)
            {
                _endSeen = true;
                _think = _profile.ReactionFrames();
                return;
            }

            // The button takes one touch only, so touching again is safe.
            if (--_endTapWait <= 0)
            {
                _endTapWait = EndRetapFrames;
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

                // A person takes in the gun before holding the screen.
                if (!_gunSeen)
                {
                    _gunSeen = true;
                    _think = _profile.HesitationBeforeFireFrames();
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

    /// <summary>What the player sees now, in a few words, for a line that says where a run stopped.</summary>
    public string DescribeScreen()
    {
        var ad = SandboxAdNetwork.Screen;
        string what;
        if (StartupScene.Last is { } startup && startup.NetworkPanel && startup.NetworkPanel.IsOpen)
        {
            what = "the start-up screen's \"no connection\" panel was up";
        }
        else if (ad.Covered)
        {
            what = string.Create(CultureInfo.InvariantCulture, $"{(ad.Kind == AdKind.Rewarded ? "a rewarded video" : "an interstitial")} covered the screen ({(ad.CanClose ? "closable" : $"{ad.SecondsLeft:0.#} s left")})");
        }
        else if (SandboxReview.Screen.Visible)
        {
            what = "the store's rating dialog was up";
        }
        else if (MainScene.Last is not { } scene || !scene.Play)
        {
            what = "the game scene was not up";
        }
        else if (scene.CoffeeBreak?.Panel is { } panel && panel && panel.IsOpen)
        {
            what = "the coffee-break panel was open";
        }
        else if (_networkPanel is { } network && network && network.IsOpen)
        {
            what = "the \"connection lost\" panel was up";
        }
        else if (scene.Next.SceneObject.ActiveInHierarchy || scene.Retry.SceneObject.ActiveInHierarchy)
        {
            what = $"the {(scene.Next.SceneObject.ActiveInHierarchy ? "win" : "fail")} panel was up";
        }
        else if (!GameManager.Instance.IsGameStarted)
        {
            what = "the upgrade screen was up";
        }
        else
        {
            what = GunController.Instance is { isOnGunPhase: true } ? "the gun phase was on" : "the collecting phase was on";
        }

        return Time.TimeScale <= 0f ? what + ", with the game's time stopped" : what;
    }

    /// <summary>Sends the pending attempt's line (the host calls it at the end of a run).</summary>
    public void Flush()
    {
        _watch.AfterFrame();
        _watch.Flush();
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
            if (_adOnScreen)
            {
                // A person takes a moment after an ad, and its reward lands in that moment.
                _adOnScreen = false;
                _adCloseSeen = false;
                _cooldown = AfterAdFrames;
                return true;
            }

            return false;
        }

        _adOnScreen = true;

        if (LetGo())
        {
            return true;
        }

        bool watched = ad.Kind != AdKind.Rewarded || ad.RewardGranted;
        if (ad.CanClose && watched)
        {
            // A person sees the close button come before touching it.
            if (!_adCloseSeen)
            {
                _adCloseSeen = true;
                _think = _profile.ReactionFrames();
                return true;
            }

            _input.PressPointer(ad.CloseButtonCenter);
            _cooldown = 2;
        }

        return true;
    }

    // A coffee-break panel that has just opened (the watch counts the breaks).
    private void WatchCoffeeBreak(MainScene.Handles scene)
    {
        var panel = scene.CoffeeBreak?.Panel;
        bool open = panel && panel!.IsOpen;
        bool opened = open && !_coffeeOpen;
        _coffeeOpen = open;
        if (opened)
        {
            // A person takes in the panel before choosing.
            _coffeeSeen++;
            _coffeeHandled = false;
            _cooldown = Math.Max(_cooldown, ReadingFrames / 2);
        }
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

        if (LetGo())
        {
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

        if (LetGo())
        {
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

        if (magazine!.GetComponent<PlayerRunnerMovementController>() is { } runner)
        {
            SteerRunner(runner);
            return;
        }

        float radius = 150f * Screen.Width / 1080f;
        if (_liftWait > 0)
        {
            _liftWait--;
            return;
        }

        if (!_steering)
        {
            _steerOrigin = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
            _input.PressPointer(_steerOrigin);
            _steering = true;
            return;
        }

        // Between looks at the field the finger keeps its aim.
        if (--_aimWait > 0)
        {
            return;
        }

        _aimWait = _profile.AimFrames();
        if (_profile.LiftFrames() is int lift and > 0)
        {
            _input.ReleasePointer();
            _steering = false;
            _liftWait = lift;
            return;
        }

        var p = magazine!.Transform.Position;

        LooseBullets();

        // The three nearest loose bullets, nearest first; the player goes for one of them.
        Bullet? b0 = null, b1 = null, b2 = null;
        float d0 = float.MaxValue, d1 = float.MaxValue, d2 = float.MaxValue;
        foreach (var b in _bullets)
        {
            if (!b || b.isCollected)
            {
                continue;
            }

            var bp = b.Transform.Position;
            float d = ((bp.X - p.X) * (bp.X - p.X)) + ((bp.Z - p.Z) * (bp.Z - p.Z));
            if (d < d0)
            {
                (b2, d2, b1, d1) = (b1, d1, b0, d0);
                (b0, d0) = (b, d);
            }
            else if (d < d1)
            {
                (b2, d2) = (b1, d1);
                (b1, d1) = (b, d);
            }
            else if (d < d2)
            {
                (b2, d2) = (b, d);
            }
        }

        var best = _profile.TargetRank() switch
        {
            2 when b2 is not null => b2,
            >= 1 when b1 is not null => b1,
            _ => b0,
        };

        var dir = Vector2.Zero;
        if (best is not null)
        {
            var bp = best.Transform.Position;
            var v = new Vector2(bp.X - p.X, bp.Z - p.Z);
            if (v.LengthSquared() > 1e-6f)
            {
                dir = Vector2.Normalize(v);
                float error = _profile.AimErrorDegrees() * MathF.PI / 180f;
                if (error != 0f)
                {
                    float c = MathF.Cos(error), sn = MathF.Sin(error);
                    dir = new Vector2((dir.X * c) - (dir.Y * sn), (dir.X * sn) + (dir.Y * c));
                }
            }
        }

        _input.MovePointer(_steerOrigin + (dir * radius));
    }

    /// <summary>The upgrade screen: buy what the money pays for, try one rewarded upgrade, then play.</summary>
    private void BeforeStart(MainScene.Handles scene)
    {
        // The cards show their level, price and state only once the upgrade system has set them up.
        if (scene.Upgrades.Count == 0 || !scene.Upgrades.TrueForAll(u => u.button))
        {
            return;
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
            pick = CheapestOfferingAnAd(scene.Upgrades);
            _adCardTouched = pick is not null;
        }

        if (pick is not null && _cardTouches < MaxCardTouchesPerAttempt)
        {
            _cardTouches++;
            Tap(pick.buttonSprite);
            _think = _profile.ReactionFrames();
            return;
        }

        // The finger that starts the level stays down and steers from there.
        _steerOrigin = UiTouch.WhereDrawn(scene.Play).Center;
        _input.PressPointer(_steerOrigin);
        _steering = true;
        _aimWait = _profile.ReactionFrames();
    }

    // The first of the cheapest cards that offer a rewarded ad (a card showing no price counts as dearest).
    private static UpgradeButton? CheapestOfferingAnAd(List<UpgradeButton> cards)
    {
        UpgradeButton? pick = null;
        int pickPrice = 0;
        foreach (var card in cards)
        {
            if (Touchable(card) && card.adIcon.ActiveInHierarchy)
            {
                int price = ShownPrice(card) ?? int.MaxValue;
                if (pick is null || price < pickPrice)
                {
                    pick = card;
                    pickPrice = price;
                }
            }
        }

        return pick;
    }

    // A card a person can touch: shown, not locked, not at its maximum.
    private static bool Touchable(UpgradeButton card)
        => card.buttonSprite.SceneObject.ActiveInHierarchy && card.button.IsInteractable() && !card.maxText.SceneObject.ActiveInHierarchy;

    private static int? ShownPrice(UpgradeButton card)
        => int.TryParse(card.priceText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : null;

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

    /// <summary>
    /// The runner goes forward by itself; a drag steers it sideways at the speed the finger moves.
    /// Sweep each band of loose bullets ahead from end to end, moving the finger so the player drifts
    /// toward the target, and lift and put it down again before it leaves the screen.
    /// </summary>
    private void SteerRunner(PlayerRunnerMovementController runner)
    {
        var origin = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
        if (!_steering)
        {
            _input.PressPointer(origin);
            _steering = true;
            return;
        }

        LooseBullets();

        // The next band of bullets ahead (those about as near as the nearest): go to its nearer end,
        // so the gear sweeps the whole band on the way to the other end.
        var p = runner.Transform.Position;
        const float sideways = 10f;
        const float reach = 1.2f; // the gear picks up bullets this far away
        float bandZ = float.MaxValue;
        foreach (var b in _bullets)
        {
            if (b && !b.isCollected && b.Transform.Position.Z > p.Z - reach)
            {
                bandZ = MathF.Min(bandZ, b.Transform.Position.Z);
            }
        }

        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var b in _bullets)
        {
            if (b && !b.isCollected && b.Transform.Position.Z > p.Z - reach && b.Transform.Position.Z <= bandZ + 1f)
            {
                minX = MathF.Min(minX, b.Transform.Position.X);
                maxX = MathF.Max(maxX, b.Transform.Position.X);
            }
        }

        float targetX = minX > maxX ? p.X : MathF.Abs(p.X - minX) <= MathF.Abs(p.X - maxX) ? minX : maxX;

        float sensitivity = MathF.Max(0.01f, runner.movementSettings.Sensitivity);
        float wanted = Math.Clamp((targetX - p.X) * 6f, -sideways, sideways);

        // The drag gives sensitivity x the finger's lead over a point that closes 10 % of it each frame.
        float lead = runner.diff.X / sensitivity;
        float step = (wanted / sensitivity) - ((1f - PlayerRunnerMovementController.ChaseFraction) * lead);
        float pixelsPerUnit = runner.ortho ? Screen.Height / (2f * runner.ortho!.OrthographicSize) : 1f;
        var next = _input.PointerPosition + new Vector2(step * pixelsPerUnit, 0f);
        if (next.X < Screen.Width * 0.1f || next.X > Screen.Width * 0.9f)
        {
            _input.ReleasePointer();
            _steering = false;
            return;
        }

        _input.MovePointer(next);
    }

    /// <summary>
    /// The loose bullets the player goes for: seen once, in the scene's order, then thinned as they
    /// are collected. Once none is left it looks at the field again now and then (loose bullets do
    /// not come back in play), not in every frame.
    /// </summary>
    private void LooseBullets()
    {
        _bullets.RemoveAll(Gone);
        if (_bullets.Count > 0 || --_lookAgainWait > 0)
        {
            return;
        }

        _lookAgainWait = LookAgainFrames;
        EngineObject.FindObjectsOfType(_bullets);
        _bullets.RemoveAll(Gone);
    }

    private const int LookAgainFrames = 30;

    private static readonly Predicate<Bullet> Gone = static b => !b || b.isCollected;

    // Lifts the finger that steers or fires; true when one was down.
    private bool LetGo()
    {
        if (!_steering && !_holding)
        {
            return false;
        }

        _input.ReleasePointer();
        _steering = _holding = false;
        return true;
    }

    private void Tap(Component target)
    {
        UiTouch.Press(_input, target);
        _cooldown = 2;
    }
}
