using System.Globalization;
using Engine.InputSystem;
using Engine.UI;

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
    private List<Bullet> _bullets = new();

    public AutoPlayer(ScriptedInputSource input) => _input = input;

    /// <summary>Raised when an attempt's end button is touched.</summary>
    public event Action<AttemptReport>? AttemptFinished;

    /// <summary>Extra steps before the normal play (advertisement screens); return true when it used the frame.</summary>
    public Func<ScriptedInputSource, bool>? Interrupt { get; set; }

    /// <summary>Counts shown advertisements for the report (set by the host).</summary>
    public Func<(int Interstitials, int Rewarded)>? AdCounter { get; set; }

    public bool ReportAds { get; set; }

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
            _scene = scene;
            _sceneStart = Time.GameTime;
            _steering = false;
            _holding = false;
            _reported = false;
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

        if (Interrupt?.Invoke(_input) == true)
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

            Tap(scene.Next.SceneObject.ActiveInHierarchy ? scene.Next : scene.Retry);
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

    private void Tap(Component target)
    {
        Canvas.ForceUpdateCanvases();
        var rect = target.SceneObject.RectTransform!.GetScreenRect();
        _input.PressPointer(rect.Center);
        _cooldown = 2;
    }

    private void Report(MainScene.Handles scene, string result)
    {
        _attempt++;
        var enemy = EngineObject.FindObjectOfType<Enemy>(true);
        var stack = AmmoStackController.Instance;
        var gun = EngineObject.FindObjectOfType<Gun>(true);
        var magazine = Magazine.Instance;
        int collected = magazine ? magazine!.CollectedCount : 0;
        var ads = AdCounter?.Invoke() ?? (0, 0);
        AttemptFinished?.Invoke(new AttemptReport(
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
            ads.Interstitials,
            ads.Rewarded,
            Time.GameTime - _sceneStart));
    }
}
