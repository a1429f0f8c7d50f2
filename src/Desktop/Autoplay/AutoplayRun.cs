using System.Globalization;
using Engine;
using Engine.Hosting;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Desktop.Autoplay;

/// <summary>
/// The headless autoplay contract: plays a number of attempts through the scripted input path,
/// prints one JSON line per finished attempt when its end button is touched, and a summary line at exit.
/// A run whose next attempt does not finish within its budget has stalled: it stops there, says why
/// in one line, and counts as failed (see <see cref="Incomplete"/>).
/// </summary>
public sealed class AutoplayRun
{
    /// <summary>Frames allowed for one attempt, from the end of the one before (ten minutes of game time).</summary>
    public const int FrameBudgetPerAttempt = 60 * 60 * 10;

    private readonly TextWriter _output;
    private readonly int _attempts;
    private readonly AutoPlayer _bot;
    private int _wins;
    private int _fails;
    private double _gameSeconds;
    private readonly SortedDictionary<int, (int Attempts, int Wins)> _byLevel = new();

    /// <param name="watch">What reports the attempts (a recorded session's own), else the player's own.</param>
    /// <param name="player">The built-in player's hand (the expert's by default).</param>
    public AutoplayRun(HeadlessHost host, int attempts, TextWriter output, AttemptWatch? watch = null, PlayerProfile? player = null)
    {
        _output = output;
        _attempts = attempts;
        Host = host;
        _bot = new AutoPlayer(host.Input, watch, player);
        _bot.AttemptFinished += OnAttempt;
    }

    public HeadlessHost Host { get; }

    public AutoPlayer Bot => _bot;

    public bool Done => _bot.AttemptsFinished >= _attempts;

    /// <summary>Frames after which the run ends whatever the attempts (--frames); null: the attempts' own budget.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Polled between frames: true ends the run early (Ctrl+C), with the summary still printed.</summary>
    public Func<bool> Interrupted { get; init; } = static () => false;

    /// <summary>Frames one attempt may take before the run counts as stalled.</summary>
    public int AttemptBudget { get; init; } = FrameBudgetPerAttempt;



    /// <summary>
    /// Why the run ended before its attempts were played (one sentence), or null when it played them
    /// all. Set by <see cref="Run"/>; a stall also makes <see cref="Stalled"/> true.
    /// </summary>
    public string? Incomplete { get; private set; }

    /// <summary>Whether the run stopped because an attempt did not finish within its budget: a failed run.</summary>
    public bool Stalled { get; private set; }

    /// <summary>One sentence for a report of this run: how many attempts of how many, and why it ended; null when complete.</summary>
    public string? IncompleteSummary => Incomplete is null ? null
        : _attempts == int.MaxValue ? $"Incomplete: the run played {_bot.AttemptsFinished} attempts; {Incomplete}."
        : $"Incomplete: {_bot.AttemptsFinished} of {_attempts} attempts were played; {Incomplete}.";

    /// <summary>Bytes the player's own turns allocated (counted apart from the game's frames, for --stats).</summary>
    public long PlayerBytes { get; private set; }

    // The player's turn before a frame, its bytes counted apart.
    private void PlayerTurn()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _bot.BeforeFrame();
        PlayerBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Runs until the attempts are played (or the frame budget runs out); returns the frames run.</summary>
    public int Run(Action<Action>? measureFrame = null)
    {
        var wall = Stopwatch.StartNew();
        int frames = 0;
        int attemptFrames = 0;
        int finished = 0;
        bool interrupted = false;
        while (!Done && (FrameLimit is not int limitFrames || frames < limitFrames) && !Application.QuitRequested)
        {
            if (Interrupted())
            {
                interrupted = true;
                break;
            }

            if (_bot.AttemptsFinished != finished)
            {
                finished = _bot.AttemptsFinished;
                attemptFrames = 0;
            }
            else if (attemptFrames >= AttemptBudget)
            {
                Stalled = true;
                Incomplete = string.Create(CultureInfo.InvariantCulture,
                    $"attempt {finished + 1} did not finish within {AttemptBudget} frames ({AttemptBudget / 60f:0.#} s of play); {_bot.DescribeScreen()}");
                break;
            }

            attemptFrames++;
            PlayerTurn();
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
            PlayerTurn();
            Host.Step();
            frames++;
        }

        _bot.Flush();
        double seconds = wall.Elapsed.TotalSeconds;
        if (interrupted)
        {
            Incomplete = $"interrupted after {frames} frames";
            Debug.Log($"Autoplay interrupted after {frames} frames with {_bot.AttemptsFinished} attempts finished.");
        }
        else if (Stalled)
        {
            Debug.LogError($"Autoplay stopped after {frames} frames with {_bot.AttemptsFinished} of {_attempts} attempts finished: {Incomplete}.");
        }
        else if (!Done && FrameLimit is int limit && frames >= limit)
        {
            Incomplete = $"it reached its {limit} frames (--frames)";
            Debug.Log($"Autoplay reached its {limit} frames with {_bot.AttemptsFinished} attempts finished.");
        }
        else if (!Done)
        {
            Incomplete = "the game asked to quit";
            Debug.Log($"Autoplay ended after {frames} frames with {_bot.AttemptsFinished} of {_attempts} attempts finished: the game asked to quit.");
        }

        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"attempts\":{_bot.AttemptsFinished},\"wins\":{_wins},\"fails\":{_fails},\"level\":{PrefManager.GetLevel},\"money\":{PrefManager.GetMoney},\"frames\":{frames},\"wall_seconds\":{seconds:0.###},\"speed\":{(seconds > 0 ? _gameSeconds / seconds : 0):0.#},\"by_level\":[{ByLevel()}]}}"));
        return frames;
    }

    // Per level played: its attempts, its wins and their share. On a fresh data folder a level's
    // attempts are also the tries it took, since a win moves the player on.
    private string ByLevel()
    {
        var b = new System.Text.StringBuilder();
        foreach (var (level, (attempts, wins)) in _byLevel)
        {
            if (b.Length > 0)
            {
                b.Append(',');
            }

            b.Append(CultureInfo.InvariantCulture, $"{{\"level\":{level},\"attempts\":{attempts},\"wins\":{wins},\"win_rate\":{wins / (double)attempts:0.###}}}");
        }

        return b.ToString();
    }

    private void OnAttempt(AttemptReport r)
    {
        bool won = r.Result == "win";
        if (won)
        {
            _wins++;
        }
        else
        {
            _fails++;
        }

        var (attempts, wins) = _byLevel.GetValueOrDefault(r.Level);
        _byLevel[r.Level] = (attempts + 1, wins + (won ? 1 : 0));

        _gameSeconds += r.GameSeconds;
        _output.WriteLine(r.ToJsonLine(_bot.ReportAds));
        _output.Flush();
    }
}
