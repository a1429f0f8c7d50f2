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
/// </summary>
public sealed class MoneyParticle : Singleton<MoneyParticle>
{
    public const int CoinCount = 5;

    public CurrencyParticleStruct[] currencyParticles = Array.Empty<CurrencyParticleStruct>();
    public SceneObject? moneyParentObject;

    private sealed class Flight
    {
        public CurrencyType Currency;
        public int Amount;
        public bool Collected;
    }

    [NonSerialized]
    private readonly List<Flight> pending = new();

    /// <summary>Whether a flight has not credited its amount yet.</summary>
    public bool HasPendingFlights => pending.Count > 0;

    protected override void OnEnable() => moneyParentObject = new SceneObject("MoneyParent");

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
                f.Collected = true;
                KorvUtil.ChangeCurrency(f.Currency, f.Amount);
            }
        }

        pending.Clear();
    }

    public void StartCurrencyFly(CurrencyType currencyType, int addCurrency, Vector3 currencyStartPos, float scaleFactor, bool convertToUI, Action? onComplete)
        => StartRoutine(CurrencyFlyIE(currencyType, addCurrency, currencyStartPos, scaleFactor, convertToUI, onComplete, null));

    public IEnumerator CurrencyFlyIE(CurrencyType currencyType, int addCurrency, Vector3 currencyStartPos, float scaleFactor, bool convertToUI, Action? onComplete, Action? OnFirstMoneyReached)
    {
        var canvas = CanvasManager.Instance;
        var uiCamera = ObjectManager.Instance?.OrthoCamera;
        var target = ActionManager.GetCurrencyPlaceTR!(currencyType);
        var entry = HelpfulExt.Find(currencyParticles, c => c.currenyType == currencyType);
        if (entry?.particlePrefab is null || !target)
        {
            yield break;
        }

        var flight = new Flight { Currency = currencyType, Amount = addCurrency };
        pending.Add(flight);
        var wait = new WaitForSecondsRealtime(0.1f);
        for (int i = 0; i < CoinCount; i++)
        {
            // A coin drawn by the interface flies as a carrier it follows, so it can be the canvas's
            // last child: above its panels and their dimming.
            bool drawnByInterface = entry.particlePrefab.RectTransform is not null && canvas;
            var coin = drawnByInterface ? new SceneObject("CoinCarrier") : Instantiate(entry.particlePrefab, moneyParentObject!.Transform);
            coin.Transform.SetParent(moneyParentObject!.Transform, false);
            coin.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            coin.Transform.Position = currencyStartPos;
            coin.Transform.LocalScale = Vector3.One * (0.7f * scaleFactor);

            Vector3 s = currencyStartPos;
            if (convertToUI && canvas && uiCamera)
            {
                s = coin.Transform.Set3DObjectToUI(uiCamera!, canvas!.Transform, Vector3.One * (0.7f * scaleFactor));
            }

            SceneObject? face = null;
            if (drawnByInterface)
            {
                face = Instantiate(entry.particlePrefab, canvas!.Transform);
                var follower = face.AddComponent<CoinFollower>();
                follower.carrier = coin.Transform;
                follower.Follow();
            }

            var t = target!.Position;
            var path = new[]
            {
                s,
                s + new Vector3(0.5f, -0.5f, 0f),
                ((s + t) / 2f) + new Vector3(0.5f, 0f, 0f),
                t,
            };

            coin.Transform.TweenScale(Vector3.One * scaleFactor, 0.75f).SetUpdate(true);
            coin.Transform.TweenRotate(Vector3.Zero, 0.75f).SetUpdate(true);
            coin.Transform.TweenPath(path, 1f, PathType.CatmullRom, 10)
                .SetEase(Ease.InOutSine)
                .SetUpdate(true)
                .OnComplete(() =>
                {
                    Haptics.SoftImpact();
                    if (!flight.Collected)
                    {
                        flight.Collected = true;
                        pending.Remove(flight);
                        KorvUtil.ChangeCurrency(currencyType, addCurrency);
                        OnFirstMoneyReached?.Invoke();
                    }

                    Destroy(coin);
                    if (face)
                    {
                        Destroy(face);
                    }
                });
            yield return wait;
        }

        yield return new WaitForSecondsRealtime(1.5f);
        onComplete?.Invoke();
        yield return null;
    }
}
