using System.Globalization;
using Engine;
using Sandbox.Ads;

namespace Desktop.Overlay;

/// <summary>The game: time scale and what holds it at 0, level, money, upgrade levels, the phase.</summary>
public sealed class GameSection : IOverlaySection
{
    /// <summary>
    /// The stops the overlay can name: each a name and whether it holds now. The stop count comes from
    /// the time-scale controller; stops beyond the named ones are shown as unnamed.
    /// </summary>
    public static readonly List<(string Name, Func<bool> Holds)> StopHolders =
    [
        ("interstitial ad", static () => SandboxAdNetwork.Screen.Kind == AdKind.Interstitial),
        ("rewarded ad", static () => SandboxAdNetwork.Screen.Kind == AdKind.Rewarded),
    ];

    private readonly List<string> _holding = new();

    public string Title => "Game";

    public void Write(OverlayText text)
    {
        ArgumentNullException.ThrowIfNull(text);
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
        if (ad.Covered)
        {
            phase += string.Create(CultureInfo.InvariantCulture, $" · {(ad.Kind == AdKind.Rewarded ? "rewarded ad" : "interstitial")} on screen ({ad.SecondsLeft:0} s)");
        }

        text.Line("phase\t" + phase, tone);
    }

    private void WriteTimeScale(OverlayText text)
    {
        var controller = EngineObject.FindObjectOfType<TimeScaleController>();
        int stops = controller ? controller!.StopRequestCount : 0;
        _holding.Clear();
        foreach (var (name, holds) in StopHolders)
        {
            if (holds())
            {
                _holding.Add(name);
            }
        }

        if (stops > _holding.Count)
        {
            _holding.Add(stops - _holding.Count == 1 ? "1 unnamed" : $"{stops - _holding.Count} unnamed");
        }

        string scale = string.Create(CultureInfo.InvariantCulture, $"time scale\t{Time.TimeScale:0.##}");
        if (stops == 0)
        {
            text.Line(scale + (controller ? " · no stops" : " · no time-scale controller"), Time.TimeScale == 0f ? OverlayTone.Bad : OverlayTone.Normal);
            return;
        }

        text.Line(string.Create(CultureInfo.InvariantCulture, $"{scale} · {stops} stop{(stops == 1 ? string.Empty : "s")}: {string.Join(", ", _holding)}"), OverlayTone.Warn);
    }

    private static (string Phase, OverlayTone Tone) Phase(GameManager gm)
    {
        if (!gm.IsGameStarted)
        {
            return ("before start", OverlayTone.Normal);
        }

        if (gm.IsGameFinish)
        {
            var scene = MainScene.Last;
            bool won = scene is not null && scene.Next && scene.Next.SceneObject.ActiveInHierarchy;
            return (won ? "won · end panel" : "failed · end panel", won ? OverlayTone.Good : OverlayTone.Bad);
        }

        var gun = GunController.Instance;
        if (gun && gun!.isOnGunPhase)
        {
            return ("gun phase", OverlayTone.Normal);
        }

        var timer = TimeController.Instance;
        return (timer ? string.Create(CultureInfo.InvariantCulture, $"collecting · {MathF.Max(0f, timer!.currentTime):0.0} s left") : "collecting", OverlayTone.Normal);
    }
}
