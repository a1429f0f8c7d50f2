using System.Globalization;

namespace Game.Autoplay;

using Game.Extensions;
using Game.Framework;
using Game.Gameplay;

/// <summary>What one finished attempt did, as the headless report prints it.</summary>
/// <remarks><see cref="Upgrades"/>: upgrades bought in this run (with money or for a rewarded ad) before the attempt started.</remarks>
public sealed record AttemptReport(int Attempt, int Level, string Result, int Collected, int Rings, int Shots, float Damage, float EnemyHealth, int Payout, int Money, int Upgrades, int TryCount, int Interstitials, int Rewarded, double GameSeconds, int CoffeeBreaks = 0, int CoffeeCoins = 0)
{
    public string ToJsonLine(bool withAds) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"attempt\":{Attempt},\"level\":{Level},\"result\":\"{Result}\",\"collected\":{Collected},\"rings\":{Rings},\"shots\":{Shots},\"damage\":{Damage:0.0#},\"enemy_health\":{EnemyHealth:0.0#},\"payout\":{Payout},\"money\":{Money},\"upgrades\":{Upgrades},\"try_count\":{TryCount}{(withAds ? $",\"interstitials\":{Interstitials},\"rewarded\":{Rewarded}" : string.Empty)},\"coffee_breaks\":{CoffeeBreaks},\"coffee_coins\":{CoffeeCoins},\"game_seconds\":{GameSeconds:0.0##}}}");

    /// <summary>
    /// The attempt that has just ended, read from the scene as it stands; the advertisement and
    /// coffee-break counts come later, from the <see cref="AttemptTally"/>, when its line goes out.
    /// </summary>
    public static AttemptReport Take(int attempt, string result, int upgrades, double gameSeconds)
    {
        var enemy = EngineObject.FindObjectOfType<Enemy>(true);
        var stack = AmmoStackController.Instance;
        var gun = EngineObject.FindObjectOfType<Gun>(true);
        var magazine = Magazine.Instance;
        return new AttemptReport(
            attempt,
            PrefManager.GetLevel,
            result,
            magazine ? magazine!.CollectedCount : 0,
            stack ? stack!.TotalStacked : 0,
            gun?.ShotsFired ?? 0,
            enemy ? enemy!.GetTotalHit() : 0f,
            enemy ? enemy!.maxHealth : 0f,
            enemy ? enemy!.LastPayout : 0,
            PrefManager.GetMoney,
            upgrades,
            PrefManager.GetLevelTryCount,
            0,
            0,
            gameSeconds);
    }
}
