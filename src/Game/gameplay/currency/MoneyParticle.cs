using System.Collections;
using Sandbox.Haptics;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>
/// The money flight: five coins fly on a curve from where money was earned to the counter; the
/// amount is credited when the first coin lands. Runs on real time. Coins drawn by the interface
/// fly as the canvas's last children, above its panels and their dimming (see <see cref="CoinFollower"/>).
/// The coins and their carriers come from the run's <see cref="CopyPool"/> and go back to it when
/// they land; a flight's routine and its record are reused too, so a flight makes no objects once
/// the first ones exist.
/// </summary>
public sealed class MoneyParticle : Singleton<MoneyParticle>
{
    public const int CoinCount = 5;

    private static readonly string[] CoinNames = ["0", "1", "2", "3", "4"];

    public CurrencyParticleStruct[] currencyParticles = Array.Empty<CurrencyParticleStruct>();
    public SceneObject? moneyParentObject;

    /// <summary>What a coin drawn by the interface flies as: a plain object the flight's tweens move, which the coin follows.</summary>
    public SceneObject? coinCarrierPrefab;

    /// <summary>One flight's amount, credited once: by its first coin, or when the scene goes first.</summary>
    internal sealed class Flight
    {
        public CurrencyType Currency;
        public int Amount;
        public bool Collected;
        public Action? OnFirstMoneyReached;

        // Coins launched and not landed, and whether more are to come: done with both at rest.
        public int CoinsFlying;
        public bool Launching;
    }

    /// <summary>Flights and their routines done with, for the next flight of the run (they outlive the scene's component).</summary>
    private sealed class Spares
    {
        public readonly Stack<Flight> Flights = new(4);
        public readonly Stack<CoinFlight> Runs = new(4);
    }

    [NonSerialized]
    private readonly List<Flight> pending = new(4);


    [NonSerialized]
    private readonly WaitForSecondsRealtime betweenCoins = new(0.1f);

    [NonSerialized]
    private readonly WaitForSecondsRealtime afterLastCoin = new(1.5f);

    /// <summary>Whether a flight has not credited its amount yet.</summary>
    public bool HasPendingFlights => pending.Count > 0;

    protected override void OnEnable()
    {
        moneyParentObject = new SceneObject("MoneyParent");

        // The coins of two flights at once, first under their parent, then (on the interface) under this canvas.
        moneyParentObject.Transform.EnsureChildCapacity(2 * CoinCount);
        Transform.EnsureChildCapacity(Transform.ChildCount + (2 * CoinCount));
    }

    /// <summary>
    /// A flight cut short (the scene reloads before the first coin lands) still credits its amount,
    /// so money earned is never lost to a quick tap on Next.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var f in pending)
        {
            if (!f.Collected)
            {
                // Marks the flight as settled, so a coin callback that still runs afterwards adds
                // nothing.
                f.Collected = true;
                KorvUtil.ChangeCurrency(f.Currency, f.Amount);
            }
        }

        pending.Clear();
    }

    public void StartCurrencyFly(CurrencyType currencyType, int addCurrency, Vector3 currencyStartPos, float scaleFactor, bool convertToUI, Action? onComplete)
        => StartRoutine(CurrencyFlyIE(currencyType, addCurrency, currencyStartPos, scaleFactor, convertToUI, onComplete, null));

    /// <summary>The flight as a routine: the coins one by one 0.1 s apart, then 1.5 s, then <paramref name="onComplete"/>, then a frame.</summary>
    public IEnumerator CurrencyFlyIE(CurrencyType currencyType, int addCurrency, Vector3 currencyStartPos, float scaleFactor, bool convertToUI, Action? onComplete, Action? OnFirstMoneyReached)
    {
        var runs = GameServices.Get<Spares>().Runs;
        var run = runs.Count > 0 ? runs.Pop() : new CoinFlight();
        run.Begin(this, currencyType, addCurrency, currencyStartPos, scaleFactor, convertToUI, onComplete, OnFirstMoneyReached);
        return run;
    }

    // The first template for the currency (a first-match search, as the utility library's).
    private SceneObject? TemplateFor(CurrencyType currencyType)
    {
        foreach (var c in currencyParticles)
        {
            if (c.currenyType == currencyType)
            {
                return c.particlePrefab;
            }
        }

        return null;
    }

    // A coin has reached the counter: a pulse; the first one of its flight credits the amount.
    internal void CoinLanded(FlyingCoin coin)
    {
        Haptics.SoftImpact();
        var flight = coin.Flight!;
        if (!flight.Collected)
        {
            flight.Collected = true;
            pending.Remove(flight);
            KorvUtil.ChangeCurrency(flight.Currency, flight.Amount);
            flight.OnFirstMoneyReached?.Invoke();
        }

        flight.CoinsFlying--;
        coin.GiveBack();
        LetGoIfDone(flight);
    }

    private static void LetGoIfDone(Flight flight)
    {
        if (flight.CoinsFlying == 0 && !flight.Launching)
        {
            flight.OnFirstMoneyReached = null;
            GameServices.Get<Spares>().Flights.Push(flight);
        }
    }

    /// <summary>One flight's routine, written out as steps so that it can be used again once it has ended.</summary>
    private sealed class CoinFlight : IEnumerator
    {
        private MoneyParticle owner = null!;
        private CurrencyType currency;
        private int amount;
        private Vector3 start;
        private float scaleFactor;
        private bool convertToUI;
        private Action? onComplete;
        private Action? onFirstMoneyReached;
        private int step;
        private int coin;
        private SceneObject? template;
        private Transform? target;
        private CanvasManager? canvas;
        private Camera? uiCamera;
        private Flight? flight;

        public object? Current { get; private set; }

        public void Begin(MoneyParticle owner, CurrencyType currency, int amount, Vector3 start, float scaleFactor, bool convertToUI, Action? onComplete, Action? onFirstMoneyReached)
        {
            this.owner = owner;
            this.currency = currency;
            this.amount = amount;
            this.start = start;
            this.scaleFactor = scaleFactor;
            this.convertToUI = convertToUI;
            this.onComplete = onComplete;
            this.onFirstMoneyReached = onFirstMoneyReached;
            step = 0;
            coin = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    canvas = CanvasManager.Instance;
                    uiCamera = ObjectManager.Instance?.OrthoCamera;
                    target = ActionManager.GetCurrencyPlaceTR!(currency);
                    template = owner.TemplateFor(currency);
                    if (template is null || !target)
                    {
                        return End();
                    }

                    var flights = GameServices.Get<Spares>().Flights;
                    flight = flights.Count > 0 ? flights.Pop() : new Flight();
                    flight.Currency = currency;
                    flight.Amount = amount;
                    flight.Collected = false;
                    flight.CoinsFlying = 0;
                    flight.Launching = true;
                    flight.OnFirstMoneyReached = onFirstMoneyReached;
                    owner.pending.Add(flight);
                    step = 1;
                    goto case 1;

                case 1:
                    if (coin < CoinCount)
                    {
                        Launch(coin++);
                        Current = owner.betweenCoins;
                        return true;
                    }

                    flight!.Launching = false;
                    LetGoIfDone(flight);
                    flight = null;
                    step = 2;
                    Current = owner.afterLastCoin;
                    return true;

                case 2:
                    onComplete?.Invoke();
                    step = 3;
                    Current = null;
                    return true;

                default:
                    return End();
            }
        }

        public void Reset() => throw new NotSupportedException();

        // Coin i: from the start (moved onto the interface when asked) on a curve to the counter. A
        // coin drawn by the interface flies as a carrier it follows, so it can be the canvas's last
        // child: above its panels and their dimming.
        private void Launch(int i)
        {
            bool drawnByInterface = template!.RectTransform is not null && canvas;
            var pool = CopyPool.Instance;
            var coinGo = !drawnByInterface ? pool.Take(template, owner.moneyParentObject!.Transform)
                : owner.coinCarrierPrefab is { } carrierPrefab ? pool.Take(carrierPrefab, owner.moneyParentObject!.Transform)
                : new SceneObject("CoinCarrier");
            coinGo.Transform.SetParent(owner.moneyParentObject!.Transform, false);
            coinGo.Name = CoinNames[i];
            var t = coinGo.Transform;
            t.Position = start;
            t.LocalScale = Vector3.One * (0.7f * scaleFactor);

            Vector3 s = start;
            if (convertToUI && canvas && uiCamera)
            {
                s = t.Set3DObjectToUI(uiCamera!, canvas!.Transform, Vector3.One * (0.7f * scaleFactor));
            }

            var flying = coinGo.GetComponent<FlyingCoin>() ?? coinGo.AddComponent<FlyingCoin>();
            flying.Flight = flight;
            if (drawnByInterface)
            {
                var face = pool.Take(template, canvas!.Transform);
                var follower = face.GetComponent<CoinFollower>() ?? face.AddComponent<CoinFollower>();
                follower.carrier = t;
                follower.Follow();
                flying.Face = follower;
            }

            var to = target!.Position;
            flight!.CoinsFlying++;
            t.TweenScale(Vector3.One * scaleFactor, 0.75f).SetUpdate(true);
            t.TweenRotate(Vector3.Zero, 0.75f).SetUpdate(true);
            t.TweenPath([s, s + new Vector3(0.5f, -0.5f, 0f), ((s + to) / 2f) + new Vector3(0.5f, 0f, 0f), to], 1f, PathType.CatmullRom, 10)
                .SetEase(Ease.InOutSine)
                .SetUpdate(true)
                .OnComplete(flying.Landed(owner));
        }

        // The run is over: it lets go of what it held and waits to be used again.
        private bool End()
        {
            onComplete = null;
            onFirstMoneyReached = null;
            template = null;
            target = null;
            canvas = null;
            uiCamera = null;
            flight = null;
            owner = null!;
            step = 4;
            GameServices.Get<Spares>().Runs.Push(this);
            return false;
        }
    }
}

/// <summary>A coin in flight (or the carrier an interface coin follows): its flight, the coin that follows it, and its landing, made once per coin.</summary>
public sealed class FlyingCoin : Behaviour, IPooledObject
{
    [NonSerialized]
    internal MoneyParticle.Flight? Flight;

    [NonSerialized]
    internal CoinFollower? Face;

    [NonSerialized]
    private Action? landed;

    [NonSerialized]
    private MoneyParticle? owner;

    internal Action Landed(MoneyParticle flightOwner)
    {
        owner = flightOwner;
        return landed ??= () => owner!.CoinLanded(this);
    }

    /// <summary>The flight is over for this coin: it and the coin that follows it go back (or, not from the pool, are destroyed).</summary>
    internal void GiveBack()
    {
        var face = Face;
        var pool = CopyPool.Instance;
        pool.Give(SceneObject);
        if (face)
        {
            face!.carrier = null;
            pool.Give(face.SceneObject);
        }
    }

    public void OnObjectInstantiate() => landed ??= () => owner!.CoinLanded(this);

    public void OnObjectGetFromPool()
    {
    }

    public void OnObjectReturnToPool()
    {
        Flight = null;
        Face = null;
        owner = null;
    }
}
