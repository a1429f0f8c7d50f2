using System.Globalization;
using Desktop.Replay;
using Engine;
using Engine.Hosting;

namespace Desktop.Tests.Replay;

/// <summary>
/// A session recorded headless as a person would play it (touches on the upgrade cards and the
/// play control, a level let run out, a win, interstitials, the window losing focus for a moment)
/// and played back.
/// </summary>
public sealed class ReplayTests() : DesktopRunFixture("replay-tests")
{
    public override void Dispose()
    {
        DesktopApp.HeadlessFrameHook = null;
        Enemy.PayoutScaleInUse = Enemy.PayoutScale;
        base.Dispose();
    }

    /// <summary>
    /// Records the scripted session: the built-in player touches the cards and the play control,
    /// but in the first level the finger stays off the screen, so the countdown runs out (a fail);
    /// the second it plays (a win); every end button brings an interstitial.
    /// </summary>
    private string RecordScriptedSession(int frames = 4200)
    {
        string file = Path.Combine(Dir, "scripted.replay");
        // The script counts its frames from the game scene's first, so the session's length does
        // not hang on how long the start-up takes.
        var script = new ScriptedSession(frames);
        DesktopApp.HeadlessFrameHook = script.BeforeFrame;
        var (code, output, error) = Run("--headless", "--frames", "1000000", "--seed", "11", "--data-dir", Path.Combine(Dir, "recorded"),
            "--record", file, "--remote", "interstitial_start_count=1", "--ads", "fill=1,loadDelay=0.5");
        DesktopApp.HeadlessFrameHook = null;

        // The script ended the run with a quit; a fresh world clears it for the runs after this one.
        World.Reset();
        Assert.True(code == 0, error);
        Assert.True(script.Failed && script.Won, $"the script did not fail and win (failed {script.Failed}, won {script.Won}):\n{output}\n{error}");
        return file;
    }

    private static List<(int Frame, StateCheck Check)> Checks(string file)
    {
        var replay = ReplayFile.Open(file);
        var frame = new FrameRecord();
        var checks = new List<(int, StateCheck)>();
        for (int i = 0; replay.TryReadFrame(frame); i++)
        {
            if (frame.HasCheck)
            {
                checks.Add((i, frame.Check));
            }
        }

        return checks;
    }

    [Fact]
    public void AScriptedSessionReplaysHeadlessWithEveryCheckAndLineEqual()
    {
        string file = RecordScriptedSession();
        var recorded = ReplayFile.Open(file);
        Assert.True(recorded.HasEnd);
        int checks = Checks(file).Count;
        Assert.True(checks > 40, $"only {checks} state checks");

        var (code, output, error) = Run("--replay", file, "--headless");

        Assert.True(code == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains("\"result\":\"fail\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"result\":\"win\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"interstitials\":1", StringComparison.Ordinal));
        Assert.Equal($"The replay matches its recording: {recorded.EndFrames} frames, {checks} state checks, {lines.Length - 1} attempt lines, and the stored files at the end.", lines[^1].TrimEnd());
        Assert.Equal("", error);
    }

    [Fact]
    public void AChangedPayoutStopsTheReplayAtTheFirstCheckAfterTheCoinsLand()
    {
        string file = RecordScriptedSession();

        // Money only rises when a payout's coins land: the first check that sees it is where a changed payout shows.
        var checks = Checks(file);
        int landed = checks.Zip(checks.Skip(1)).First(p => p.Second.Check.Money > p.First.Check.Money).Second.Frame;

        Enemy.PayoutScaleInUse = Enemy.PayoutScale + 1f;
        var (code, _, error) = Run("--replay", file, "--headless");

        Assert.Equal(1, code);
        Assert.True(error.StartsWith($"The replay differs from its recording at frame {landed} (", StringComparison.Ordinal), error);
        Assert.Contains(": money ", error, StringComparison.Ordinal);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void AnAttemptLeftOnItsEndPanelWhenTheRecordingEndsIsPrintedAndCounted()
    {
        // The player finishes the first level and touches nothing more: its line goes out with the recording's end.
        string file = Path.Combine(Dir, "left.replay");
        AutoPlayer? bot = null;
        DesktopApp.HeadlessFrameHook = host =>
        {
            bot ??= new AutoPlayer(host.Input);
            if (GameManager.Current is { IsGameFinish: true })
            {
                host.Input.ReleaseAll();
                return;
            }

            bot.BeforeFrame();
        };
        var (code, _, error) = Run("--headless", "--frames", "6000", "--seed", "5", "--data-dir", Path.Combine(Dir, "recorded"), "--record", file);
        DesktopApp.HeadlessFrameHook = null;
        Assert.True(code == 0, error);
        Assert.StartsWith("{\"attempt\":1,", Assert.Single(ReplayFile.Open(file).EndLines), StringComparison.Ordinal);

        (code, var output, error) = Run("--replay", file, "--headless");

        Assert.True(code == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("{\"attempt\":1,", lines[0], StringComparison.Ordinal);
        Assert.Matches("^The replay matches its recording: 6000 frames, \\d+ state checks, 1 attempt line, and the stored files at the end\\.$", lines[1].TrimEnd());
    }

    /// <summary>Plays by script through the input the built-in player uses, as a person would.</summary>
    private sealed class ScriptedSession(int frames)
    {
        private AutoPlayer? _bot;
        private MainScene.Handles? _firstLevel;
        private int _frame;
        private int _gameFrames;

        public bool Failed { get; private set; }

        public bool Won { get; private set; }

        public void BeforeFrame(HeadlessHost host)
        {
            _bot ??= new AutoPlayer(host.Input);
            _frame++;

            // The window loses the focus for half a second: the connection check stops and starts again.
            if (_frame == 400 || _frame == 430)
            {
                World.Current.SendFocus(_frame == 430);
            }

            var scene = MainScene.Last;
            var gm = GameManager.Current;
            if (scene is null || gm is null)
            {
                _bot.BeforeFrame();
                return;
            }

            if (++_gameFrames == frames)
            {
                Application.Quit();
            }

            _firstLevel ??= scene;
            if (gm.IsGameFinish)
            {
                Failed |= !scene.Next.SceneObject.ActiveInHierarchy;
                Won |= scene.Next.SceneObject.ActiveInHierarchy;
            }

            if (ReferenceEquals(scene, _firstLevel) && gm.ExecuteGame)
            {
                // The first level: the finger stays off the screen until the countdown runs out.
                host.Input.ReleaseAll();
                return;
            }

            _bot.BeforeFrame();
        }
    }
}
