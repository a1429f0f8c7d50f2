using System.Globalization;
using Engine;
using Engine.Hosting;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Desktop.Autoplay;

/// <summary>
/// The headless autoplay contract: plays a number of attempts through the scripted input path,
/// prints one JSON line per finished attempt when its end button is touched, and a summary line at exit.
/// </summary>
public sealed class AutoplayRun
{
    /// <summary>Frames allowed per attempt before the run gives up (ten minutes of game time).</summary>
    public const int FrameBudgetPerAttempt = 60 * 60 * 10;

    private readonly TextWriter _output;
    private readonly int _attempts;
    private readonly AutoPlayer _bot;
    private int _wins;
    private int _fails;
    private double _gameSeconds;

    /// <param name="watch">What reports the attempts (a recorded session's own), else the player's own.</param>
    public AutoplayRun(HeadlessHost host, int attempts, TextWriter output, AttemptWatch? watch = null)
    {
        _output = output;
        _attempts = attempts;
        Host = host;
        _bot = new AutoPlayer(host.Input, watch);
        _bot.AttemptFinished += OnAttempt;
    }

    public HeadlessHost Host { get; }

    public AutoPlayer Bot => _bot;

    public bool Done => _bot.AttemptsFinished >= _attempts;

    /// <summary>Frames after which the run ends whatever the attempts (--frames); null: the attempts' own budget.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Polled between frames: true ends the run early (Ctrl+C), with the summary still printed.</summary>
    public Func<bool> Interrupted { get; init; } = static () => false;

    /// <summary>Runs until the attempts are played (or the frame budget runs out); returns the frames run.</summary>
    public int Run(Action<Action>? measureFrame = null)
    {
        var wall = Stopwatch.StartNew();
        long budget = FrameLimit ?? (long)FrameBudgetPerAttempt * Math.Max(1, _attempts);
        int frames = 0;
        bool interrupted = false;
        while (!Done && frames < budget && !Application.QuitRequested)
        {
            if (Interrupted())
            {
                interrupted = true;
                break;
            }

            _bot.BeforeFrame();
            if (measureFrame is null)
            {
                Host.Step();
            }
            else
            {
                measureFrame(Host.Step);
            }

            frames++;
        }

        // Let the last end button's delayed action land, so the stored level is the one the next run plays.
        var lastScene = MainScene.Last;
        for (int i = 0; Done && i < 60 * 60 && ReferenceEquals(lastScene, MainScene.Last); i++)
        {
            _bot.BeforeFrame();
            Host.Step();
            frames++;
        }

        _bot.Flush();
        double seconds = wall.Elapsed.TotalSeconds;
        if (interrupted)
        {
            Debug.Log($"Autoplay interrupted after {frames} frames with {_bot.AttemptsFinished} attempts finished.");
        }
        else if (!Done && FrameLimit is int limit && frames >= limit)
        {
            Debug.Log($"Autoplay reached its {limit} frames with {_bot.AttemptsFinished} attempts finished.");
        }
        else if (!Done)
        {
            Debug.LogError($"Autoplay stopped after {frames} frames with {_bot.AttemptsFinished} of {_attempts} attempts finished.");
        }

        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"attempts\":{_bot.AttemptsFinished},\"wins\":{_wins},\"fails\":{_fails},\"level\":{PrefManager.GetLevel},\"money\":{PrefManager.GetMoney},\"frames\":{frames},\"wall_seconds\":{seconds:0.###},\"speed\":{(seconds > 0 ? _gameSeconds / seconds : 0):0.#}}}"));
        return frames;
    }

    private void OnAttempt(AttemptReport r)
    {
        if (r.Result == "win")
        {
            _wins++;
        }
        else
        {
            _fails++;
        }

        _gameSeconds += r.GameSeconds;
        _output.WriteLine(r.ToJsonLine(_bot.ReportAds));
        _output.Flush();
    }
}
