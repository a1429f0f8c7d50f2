using Sandbox.Ads;
using Sandbox.Review;

namespace Game.Autoplay;

using Game.Content;
using Game.Core;
using Game.Extensions;
using Game.Gameplay;

/// <summary>
/// Writes the attempt lines of a session whoever plays it (a person, the built-in player, a
/// replay), in the autoplay's format, from what the game shows: an attempt ends once its end panel
/// is up, the coins have landed and nothing covers the screen; its line goes out when the next
/// scene starts (so it counts the interstitial its end button brought) or when the session ends.
/// Polled after every frame. The built-in player reports through one too (the recording's, when
/// the session is recorded), so the lines a session prints are the lines its replay compares.
/// </summary>
public sealed class AttemptWatch : IDisposable
{
    private readonly AttemptTally _tally = new();
    private MainScene.Handles? _scene;
    private double _sceneStart;
    private bool _reported;
    private bool _started;
    private int _attempt;
    private int _levelsAtRunStart = -1;
    private int _upgradesBeforeStart;

    /// <summary>An attempt's line, in the autoplay's JSON form.</summary>
    public event Action<string>? Line;

    /// <summary>An attempt that went out, complete (raised just before its <see cref="Line"/>).</summary>
    public event Action<AttemptReport>? Reported;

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
            _tally.SceneChanged();
        }

        _tally.WatchCoffeeBreak(scene);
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
        if (!ended || _reported || SandboxAdNetwork.Screen.Covered || SandboxReview.Screen.Visible || _tally.CoffeeOpen)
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
    public string? PendingLine => _tally.Waiting?.ToJsonLine(withAds: true);

    /// <summary>Sends the pending attempt's line (at the next scene, and when the session ends).</summary>
    public void Flush()
    {
        if (_tally.Send() is { } r)
        {
            Reported?.Invoke(r);
            Line?.Invoke(r.ToJsonLine(withAds: true));
        }
    }

    private static int? UpgradeLevels()
    {
        var magazine = Magazine.Instance;
        return magazine && magazine!.SaveSystem.PeekMagazineData() is { } d ? d.sizeLevel + d.speedLevel + d.timeLevel + d.damageLevel : null;
    }

    private void Report(string result)
    {
        Flush();
        _tally.Ended(AttemptReport.Take(++_attempt, result, _upgradesBeforeStart, Time.GameTime - _sceneStart));
    }

    public void Dispose() => _tally.Dispose();
}
