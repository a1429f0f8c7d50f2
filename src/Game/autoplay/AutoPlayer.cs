using System.Globalization;
using Engine.InputSystem;
using Engine.UI;
using Sandbox.Ads;

/// <summary>What one finished attempt did, as the headless report prints it.</summary>
public sealed record AttemptReport(int Attempt, int Level, string Result, int Collected, int Rings, int Shots, float Damage, float EnemyHealth, int Payout, int Money, int TryCount, int Interstitials, int Rewarded, double GameSeconds)
{
    public string ToJsonLine(bool withAds) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"attempt\":{Attempt},\"level\":{Level},\"result\":\"{Result}\",\"collected\":{Collected},\"rings\":{Rings},\"shots\":{Shots},\"damage\":{Damage:0.0###},\"enemy_health\":{EnemyHealth:0.0###},\"payout\":{Payout},\"money\":{Money},\"try_count\":{TryCount}{(withAds ? $",\"interstitials\":{Interstitials},\"rewarded\":{Rewarded}" : string.Empty)},\"game_seconds\":{GameSeconds:0.0##}}}");
}

/// <summary>
/// Plays the game through the input path a person uses: taps the cheapest affordable upgrade and
/// then the play control, steers the joystick toward the nearest loose bullet, holds the screen in
/// the gun phase, and taps Next or Retry on the end panel. Call <see cref="BeforeFrame"/> before
/// every frame.
/// </summary>
public sealed class AutoPlayer
{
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
            _bullets = new List<Bullet>();
            _input.ReleaseAll();
        }

        if (_cooldown > 0)
        {
            _cooldown--;
            if (_cooldown == 0 && _input.PointerDown && !_steering && !_holding)
            {
                _input.ReleasePointer();
            }

            return;
        }

        if (HandleAdvertisement())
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
            var cheapest = scene.Upgrades
                .Where(u => u.button && u.button.IsInteractable() && !u.IsMax() && u.GetPrice() <= PrefManager.GetMoney)
                .OrderBy(u => u.GetPrice())
                .FirstOrDefault();
            Tap(cheapest is not null ? cheapest.button : scene.Play);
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
            AttemptFinished?.Invoke(r with { Interstitials = _interstitials, Rewarded = _rewarded });
            _interstitials = 0;
            _rewarded = 0;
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

        if (_bullets.Count == 0 || _bullets.TrueForAll(b => !b || b.isCollected))
        {
            _bullets = EngineObject.FindObjectsOfType<Bullet>();
        }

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

    private void Tap(Component target)
    {
        Canvas.ForceUpdateCanvases();
        var rect = target.SceneObject.RectTransform!.GetScreenRect();
        _input.PressPointer(rect.Center);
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
            PrefManager.GetLevelTryCount,
            0,
            0,
            Time.GameTime - _sceneStart);
    }
}
