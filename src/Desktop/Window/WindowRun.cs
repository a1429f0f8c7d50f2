using Desktop.Audio;
using Desktop.CommandLine;
using Desktop.Hosting;
using Desktop.Replay;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.InputSystem;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Desktop.Window;

/// <summary>
/// One run of the game in the window, told as raylib's examples tell theirs: <see cref="Open"/>
/// (the window, the sound, the first scene, the built-in player and the recording), then
/// <see cref="Frame"/> while <see cref="KeepRunning"/>, then <see cref="Close"/> (the recording's
/// end, the report and the screenshot's check).
/// </summary>
internal sealed class WindowRun : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly FrameStats _stats;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly Interrupt _interrupt;
    private readonly RunSession? _session;
    private readonly ScriptedInputSource _botInput = new();
    private IGameWindow? _window;
    private GameWindow? _gameWindow;
    private GameLoop? _loop;
    private AutoPlayer? _bot;
    private Report.BalanceReport? _report;
    private bool _shotTaken;

    public WindowRun(DesktopOptions options, FrameStats stats, TextWriter output, TextWriter error, Interrupt interrupt, RunSession? session)
    {
        _options = options;
        _stats = stats;
        _output = output;
        _error = error;
        _interrupt = interrupt;
        _session = session;
    }

    /// <summary>Opens the window and starts the game in <paramref name="firstScene"/>; null when running, else the exit code (with the reason written).</summary>
    public int? Open(string firstScene)
    {
        var (width, height) = _options.WindowSize ?? WindowOptions.DefaultSize(_options.Device);
        _window = DesktopApp.WindowFactory(_options);
        _gameWindow = _window as GameWindow;
        if (_gameWindow is not null)
        {
            _gameWindow.Options.Notice ??= line =>
            {
                _output.WriteLine(line);
                _output.Flush();
            };
        }

        // A platform that fails inside raylib ends the process there; it still says why in one line and lets the folder go.
        RaylibLog.Fatal = line =>
        {
            _error.WriteLine(line);
            _error.Flush();
            Debug.Log(line);
            Debug.CloseFile();
            DesktopApp.ReleaseDataFolder();
        };

        if (!_window.TryOpen(width, height, "Gear Gun", out string? failure))
        {
            _error.WriteLine(failure);
            return DesktopApp.ExitFailed;
        }

        if (_gameWindow is not null)
        {
            _session?.Opened(_gameWindow);
        }

        AudioSystem.Device = AudioSetup.Open(wantSound: true);
        _loop = new GameLoop();
        DesktopApp.LoadFirstScene(_loop, firstScene);
        Sandbox.Network.SandboxNetwork.AttachOverlay();

        // An old file of that name would hide a failed save.
        if (_options.ScreenshotPath is { } old && File.Exists(old))
        {
            File.Delete(old);
        }

        _session?.Begin(_loop, _options, (width, height));
        StartThePlayers();
        return null;
    }

    /// <summary>Whether another frame is wanted: the window is open, nobody asked to stop, and neither the frames, the attempts nor the session are done.</summary>
    public bool KeepRunning() => !_window!.ShouldClose && !StopAsked && !FramesDone && !AttemptsDone && (_session?.WantsFrame ?? true);

    /// <summary>One frame: the built-in player's input, the game loop with its drawing (and the screenshot on the last frame), the figures.</summary>
    public void Frame()
    {
        if (_bot is not null && _stats.Frames > 0)
        {
            // The window's own input is replaced by the built-in player's once the window is attached.
            if (!ReferenceEquals(Input.Source, _botInput))
            {
                Input.Source = _botInput;
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            _bot.BeforeFrame();
            _stats.AddPlayer(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        bool last = _options.Frames is int total && _stats.Frames == total - 1;
        string? shot = last ? _options.ScreenshotPath : null;
        var scene = World.Current.Scenes.ActiveScene;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _window!.RunFrame(_loop!, shot);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _stats.Add(ms, _window.LastTickMs - _window.LastRenderMs, _window.LastRenderMs, GC.GetAllocatedBytesForCurrentThread() - bytes, !ReferenceEquals(scene, World.Current.Scenes.ActiveScene));
        _shotTaken |= shot is not null;
        if (_gameWindow is not null)
        {
            _session?.AfterWindowFrame(_gameWindow);
        }
    }

    /// <summary>Ends the run: the player's last line, the session's end, the report and the screenshot's check; the exit code.</summary>
    public int Close()
    {
        _bot?.Flush();
        if (_bot is not null)
        {
            _stats.PlayerAttempts(_bot.AttemptsFinished);
        }

        int ended = _session?.End(DesktopApp.ExitOk) ?? DesktopApp.ExitOk;
        World.Current.SendQuit();
        if (Report.BalanceReport.Finish(_report, _options.ReportPath, _error) != DesktopApp.ExitOk)
        {
            return DesktopApp.ExitFailed;
        }

        return CheckScreenshot() ?? ended;
    }

    public void Dispose() => _window?.Dispose();

    private bool StopAsked => Application.QuitRequested || _interrupt.Requested;

    private bool FramesDone => _options.Frames is int n && _stats.Frames >= n;

    private bool AttemptsDone => _bot is not null && _options.Attempts is int a && _bot.AttemptsFinished >= a;

    // The built-in player when asked for, the report that follows it, and a person's attempt lines.
    private void StartThePlayers()
    {
        _bot = _options.Autoplay ? new AutoPlayer(_botInput, _session?.Watch, DesktopApp.PlayerFor(_options)) : null;
        if (_bot is not null)
        {
            var bot = _bot;
            bot.AttemptFinished += r => _output.WriteLine(r.ToJsonLine(bot.ReportAds));
        }

        _report = Report.BalanceReport.For(_options.ReportPath, _bot);
        if (_session is SessionRecorder recorder && _bot is null)
        {
            // A person's session prints its attempt lines, as the built-in player prints its own.
            recorder.AttemptOutput = _output;
        }
    }

    // Null when the screenshot asked for was saved (or none was asked for), else the exit code.
    private int? CheckScreenshot()
    {
        if (_options.ScreenshotPath is not { } path)
        {
            return null;
        }

        if (!_shotTaken)
        {
            _error.WriteLine(_options.Frames is null
                ? "No screenshot was saved: give --frames N to choose the frame (F12 saves one while playing)."
                : "No screenshot was saved: the window closed before the last frame.");
        }
        else if (!File.Exists(path))
        {
            _error.WriteLine($"The screenshot could not be saved to '{path}'.");
            return DesktopApp.ExitFailed;
        }

        return null;
    }
}
