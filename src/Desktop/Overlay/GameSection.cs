/*
 * Writes the overlay's lines about the running game: the time scale with what stops it, then the
 * stored level, money and upgrades, then the current phase. Write goes top to bottom and ends
 * early when the scene has no GameManager, after the time-scale line is already out. Values are
 * read afresh from the game's objects on each refresh, and StopHolders supplies the names set
 * against the controller's stop count.
 */
using System.Globalization;
using Engine;
using Sandbox.Ads;

namespace Desktop.Overlay;

using Game.Extensions;

/// <summary>The game: time scale and what holds it at 0, level, money, upgrade levels, the phase.</summary>
public sealed class GameSection : IOverlaySection
{
    /// <summary>
    /// What can hold the time scale at 0, each with whether it holds now. Each asked the time-scale
    /// controller for a stop; the count comes from there, and stops beyond the named ones are shown
    /// as unnamed.
    /// </summary>
    public static readonly List<StopHolder> StopHolders =
    [
        new("interstitial ad", static () => SandboxAdNetwork.Screen.Kind == AdKind.Interstitial),
        new("rewarded ad", static () => SandboxAdNetwork.Screen.Kind == AdKind.Rewarded),
        new("coffee-break panel", static () => CoffeeBreak() is { IsOpen: true } c && c.remoteManager?.CoffeeBreakPanelStatus == true),
        new("coffee break", static () => CoffeeBreak() is { IsOpen: true } c && c.remoteManager?.CoffeeBreakPanelStatus != true),
        new("network-error panel", static () => EngineObject.FindObjectOfType<NetworkErrorPanel>(includeInactive: true) is { HoldsTime: true }),
        new("settings panel", static () => EngineObject.FindObjectOfType<SettingPanelController>(includeInactive: true) is { HoldsTime: true }),
        new("pause panel", static () => EngineObject.FindObjectOfType<PausePanel>(includeInactive: true) is { IsOpen: true }),
    ];

    /// <summary>
    /// Scratch list for one WriteTimeScale call, reused between refreshes; it is cleared there
    /// before it is filled.
    /// </summary>
    private readonly List<string> _holding = new();

    public string Title => "Game";

    public void Write(OverlayText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Comes before the game check, so a held time scale shows even in a scene without a
        // GameManager.
        WriteTimeScale(text);
        var gm = GameManager.Current;
        if (gm is null)
        {
            text.Line("no game in this scene", OverlayTone.Dim);
            return;
        }

        text.Line(string.Create(CultureInfo.InvariantCulture, $"level\t{PrefManager.GetLevel} · money {PrefManager.GetMoney}"));
        var magazine = Magazine.Instance;
        if (magazine)
        {
            var d = magazine!.SaveSystem.GetMagazineData(new MagazineData());
            text.Line(string.Create(CultureInfo.InvariantCulture, $"upgrades\tsize {d.sizeLevel} · speed {d.speedLevel} · time {d.timeLevel} · damage {d.damageLevel} (stored; a card shows Lv. +1)"));
        }

        var (phase, tone) = Phase(gm);
        var ad = SandboxAdNetwork.Screen;
        // An ad adds to the phase text but leaves its tone alone; a kind other than Rewarded reads
        // as "interstitial".
        if (ad.Covered)
        {
            phase += string.Create(CultureInfo.InvariantCulture, $" · {(ad.Kind == AdKind.Rewarded ? "rewarded ad" : "interstitial")} on screen ({ad.SecondsLeft:0} s)");
        }

        text.Line("phase\t" + phase, tone);
    }

    private void WriteTimeScale(OverlayText text)
    {
        var controller = EngineObject.FindObjectOfType<TimeScaleController>();
        // Without a controller the count is 0, so no holder is listed even if its test is true.
        int stops = controller ? controller!.StopRequestCount : 0;
        _holding.Clear();
        foreach (var holder in StopHolders)
        {
            if (holder.Holds())
            {
                _holding.Add(holder.Name);
            }
        }

        // Taken before the unnamed entry is added: with 3 stops and 2 holders found, the list
        // gains "1 unnamed". With fewer stops than holders nothing is added, and the names found
        // all stay.
        int named = _holding.Count;
        if (stops > named)
        {
            _holding.Add(stops - named == 1 ? "1 unnamed" : $"{stops - named} unnamed");
        }

        string line = string.Create(CultureInfo.InvariantCulture, $"time scale\t{Time.TimeScale:0.##}");
        line += stops > 0 ? string.Create(CultureInfo.InvariantCulture, $" · {stops} stop{(stops == 1 ? string.Empty : "s")}: {string.Join(", ", _holding)}")
            : controller ? " · no stops" : " · no time-scale controller";
        // Counted stops give Warn. A scale of 0 with no stop counted gives Bad, since nothing
        // listed accounts for it.
        var tone = stops > 0 ? OverlayTone.Warn : Time.TimeScale == 0f ? OverlayTone.Bad : OverlayTone.Normal;
        text.Line(line, tone);
    }

    /// <summary>
    /// Inactive objects are found too, so callers must test IsOpen themselves. The two coffee-break
    /// holders then split on CoffeeBreakPanelStatus, a null remoteManager falling to the plain
    /// "coffee break".
    /// </summary>
    private static InterstitialCoffeeBreak? CoffeeBreak() => EngineObject.FindObjectOfType<InterstitialCoffeeBreak>(includeInactive: true);

    /// <summary>
    /// The first match wins: a finished game reports its end even if isOnGunPhase is still true.
    /// </summary>
    private static (string Phase, OverlayTone Tone) Phase(GameManager gm)
    {
        if (!gm.IsGameStarted)
        {
            return ("before start", OverlayTone.Normal);
        }

        if (gm.IsGameFinish)
        {
            var scene = MainScene.Last;
            // The win is read from the scene's active Next object; a missing scene or Next counts
            // as failed.
            bool won = scene is not null && scene.Next && scene.Next.SceneObject.ActiveInHierarchy;
            return (won ? "won · end panel" : "failed · end panel", won ? OverlayTone.Good : OverlayTone.Bad);
        }

        var gun = GunController.Instance;
        if (gun && gun!.isOnGunPhase)
        {
            return ("gun phase", OverlayTone.Normal);
        }

        var timer = TimeController.Instance;
        // Clamped so that a timer past its end, say -0.3, shows 0.0 s left.
        return (timer ? string.Create(CultureInfo.InvariantCulture, $"collecting · {MathF.Max(0f, timer!.currentTime):0.0} s left") : "collecting", OverlayTone.Normal);
    }
}

/// <summary>Something that can hold the time scale at 0: its name, whether it holds now, and whether it holds through a counted stop.</summary>
public readonly record struct StopHolder(string Name, Func<bool> Holds);
