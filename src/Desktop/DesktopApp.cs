using Desktop.Audio;
using Desktop.CommandLine;
using Desktop.Hosting;
using Desktop.Replay;
using Desktop.Window;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Desktop;

/// <summary>
/// A run of the executable: read the command line, set up the engine (data folder, device, seed,
/// log, sound), start the game, run it in the window or headless, and report.
/// Exit codes: 0 done, 1 no window could be opened, the data folder is in use by another copy, or
/// the run failed, 2 bad command line, 130 stopped by Ctrl+C (after finishing the frame, reporting
/// and closing the log); a replay adds 1 it differs from its recording, 2 it cannot be played.
/// </summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadOptions = 2;
    public const int ExitInterrupted = 130;

    // Held from set-up to the end of the run: one copy of the game per data folder.
    private static DataFolderLock? _folderLock;

    // --trace: the run's trace, from before the first scene loads to the end of the run.
    private static Trace.RunTrace? _trace;

    /// <summary>Makes the window (created when a window run starts, after the data folder is known).</summary>
    public static Func<DesktopOptions, IGameWindow> WindowFactory { get; set; } =
        o => new GameWindow(new WindowOptions { ScreenshotFolder = Path.Combine(DataFolder.Path, "screenshots"), Overlay = o.Overlay });

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Ok)
        {
            error.WriteLine($"error: {parsed.Error} See --help.");
            return ExitBadOptions;
        }

        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            CommandLineParser.WriteHelp(output, options.HelpFor);
            return ExitOk;
        }

        if (options.ShowVersion)
        {
            output.WriteLine($"{CommandLineParser.Title} {CommandLineParser.Version}");
            return ExitOk;
        }

        if (options.Sweep is { } sweep)
        {
            return Sweep.SweepRunner.Run(sweep, output, error);
        }

        if (options.ShowEvents)
        {
            return Timeline.EventsCommand.RunFromConsole(options, output, error);
        }

        if (!options.Headless && !DisplayCheck.Available)
        {
            error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitFailed;
        }

        if (options.ReplayPath is not null)
        {
            return ReplayCommand.Run(options, output, error);
        }

        // Every window session is recorded; a headless one when --record asks.
        RunSession? recorder = null;
        if (!options.Headless || options.RecordPath is not null)
        {
            (recorder, options) = SessionRecorder.For(options);
        }

        return RunGame(options, recorder, output, error);
    }

    /// <summary>Tests: called before every frame of a plain headless run, to play it by script.</summary>
    internal static Action<HeadlessHost>? HeadlessFrameHook { get; set; }

    /// <summary>
    /// Sets up, runs and reports one run; the session (a recording or a replay) is disposed at the
    /// end. <paramref name="heldLock"/>: the data folder's lock when the caller took it already (a
    /// replay takes it before it empties the folder); it is released at the end like the run's own.
    /// </summary>
    internal static int RunGame(DesktopOptions options, RunSession? session, TextWriter output, TextWriter error, DataFolderLock? heldLock = null)
    {
        using var owned = session;
        if (SetUp(options, error, session, heldLock) is int refused)
        {
            return refused;
        }

        if (!TryConfigure(options, error, out string firstScene))
        {
            EndRunOnFolder();
            return ExitBadOptions;
        }

        if (options.TracePath is { } tracePath)
        {
            _trace = Trace.RunTrace.Start(tracePath, out string? traceProblem);
            if (_trace is null)
            {
                error.WriteLine(traceProblem);
                EndRunOnFolder();
                return ExitFailed;
            }
        }

        var stats = new FrameStats();
        using var interrupt = Interrupt.Listen();
        int code;
        string? traceFailure = null;
        try
        {
            code = options.Headless ? RunHeadless(firstScene, options, stats, output, error, interrupt, session) : RunWindow(firstScene, options, stats, output, error, interrupt, session);
            if (interrupt.Requested && code == ExitOk)
            {
                code = ExitInterrupted;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            error.WriteLine($"The run stopped on an error: {e.Message}");
            code = ExitFailed;
        }
        finally
        {
            AudioSystem.Device.Dispose();
            AudioSystem.Device = new NullAudioDevice();
            Sandbox.Network.SandboxNetwork.Shutdown();
            traceFailure = _trace?.Finish();
            _trace = null;
        }

        if (traceFailure is not null)
        {
            error.WriteLine(traceFailure);
            code = code == ExitOk ? ExitFailed : code;
        }

        Debug.Log($"Stopped after {stats.Frames} frames.");
        if (options.Stats)
        {
            output.WriteLine(stats.Report());
        }

        EndRunOnFolder();
        return code;
    }

    // The run's log file and the folder lock are let go, and the log stops writing to a file: a later
    // line (of the next in-process run, say) must not reopen the log in a folder this run no longer holds.
    private static void EndRunOnFolder()
    {
        Debug.FileEnabled = false;
        Debug.CloseFile();
        ReleaseDataFolder();
    }

    internal static void ReleaseDataFolder()
    {
        _folderLock?.Dispose();
        _folderLock = null;
    }

    /// <summary>Null when set up, else the exit code (with the reason written).</summary>
    private static int? SetUp(DesktopOptions options, TextWriter error, RunSession? session, DataFolderLock? heldLock)
    {
        Debug.Verbose = options.Verbose;
        Overlay.LiveTunables.Reset();
        if (options.DataDir is not null)
        {
            DataFolder.Override(options.DataDir);
        }

        try
        {
            _ = DataFolder.Path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            heldLock?.Dispose();
            error.WriteLine($"error: the data folder {DataFolderSource(options)} cannot be used: {e.Message}");
            return ExitBadOptions;
        }

        // Before anything is written there: a second copy on the same folder would overwrite the
        // first one's progress.
        int? refused = null;
        _folderLock = heldLock ?? LockDataFolder(DataFolder.Path, error, out refused);
        if (_folderLock is null)
        {
            return refused;
        }

        Debug.FileEnabled = true;
        StoredFile.RemoveLeftovers(DataFolder.Path);
        if (session?.Prepare(options) is { } unplayable)
        {
            error.WriteLine(unplayable);
            EndRunOnFolder();
            return ExitBadOptions;
        }

        if (options.AdOverrides.Count > 0)
        {
            Sandbox.Ads.SandboxAdNetwork.ApplyOverrides(options.AdOverrides.Select(p => Sandbox.Ads.SandboxAdSettings.OverridePrefix + p));
        }

        if (options.ReviewOverrides.Count > 0)
        {
            Sandbox.Review.SandboxReview.ApplyOverrides(options.ReviewOverrides.Select(p => Sandbox.Review.SandboxReviewSettings.OverridePrefix + p));
        }
        Screen.Device = options.Device;
        if (options.Seed is int seed)
        {
            // One seed repeats the run: the shared generator and, unless its settings seed them, the ad fills.
            RandomSource.InitState(seed);
            Sandbox.Ads.SandboxAdNetwork.RunSeed = seed;
        }

        Debug.Log($"Starting {(options.Headless ? "headless" : "in a window")}: device {options.Device.Name}, data folder {DataFolder.Path}"
            + (options.Seed is int s ? $", seed {s}" : string.Empty));
        return null;
    }

    /// <summary>The folder's lock, or null with the line written and the exit code: 1 in use by another copy, 2 a folder that cannot be locked.</summary>
    internal static DataFolderLock? LockDataFolder(string folder, TextWriter error, out int? refused)
    {
        var held = DataFolderLock.TryAcquire(folder, out bool inUse, out string? problem);
        refused = held is not null ? null : inUse ? ExitFailed : ExitBadOptions;
        if (held is null)
        {
            error.WriteLine(inUse
                ? $"error: the data folder '{folder}' is in use by another copy of the game; close that one or give this one another --data-dir."
                : $"error: the data folder '{folder}' cannot be used: {problem?.TrimEnd('.')}.");
        }

        return held;
    }

    // Where the data folder came from, with the value given, so a bad one can be found.
    private static string DataFolderSource(DesktopOptions options) =>
        options.DataDir is { } dir ? $"'{dir}' (--data-dir)"
        : Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable) is { } env ? $"'{env}' ({DataFolder.EnvironmentVariable})"
        : "of the user";

    /// <summary>Registers the scenes; false (with the reason written) when the first scene is unknown.</summary>
    private static bool TryConfigure(DesktopOptions options, TextWriter error, out string first)
    {
        first = GameStartup.Configure(options);
        if (!SceneManagerCore.IsRegistered(first))
        {
            error.WriteLine($"error: there is no scene named '{first}'; the scenes are {string.Join(", ", SceneManagerCore.SceneNames)}. See --help.");
            return false;
        }

        return true;
    }

    // With a trace, the loop's frames are traced from the first one and the first scene's load is on it.
    internal static void LoadFirstScene(GameLoop loop, string scene)
    {
        if (_trace is { } trace)
        {
            trace.Attach(loop);
            trace.LoadSceneNow(scene);
        }
        else
        {
            World.Current.Scenes.LoadSceneNow(scene);
        }
    }

    private static int RunHeadless(string firstScene, DesktopOptions options, FrameStats stats, TextWriter output, TextWriter error, Interrupt interrupt, RunSession? session)
    {
        // Headless frames take microseconds and follow no wall clock, so network answers are held
        // to fixed frames too: otherwise one seed plays differently on a busy machine.
        Engine.Web.WebRequest.AnswerAfterFrames = Engine.Web.WebRequest.HeadlessAnswerFrames;
        try
        {
            return RunHeadlessFrames(firstScene, options, stats, output, error, interrupt, session);
        }
        finally
        {
            Engine.Web.WebRequest.AnswerAfterFrames = 0;
        }
    }

    private static int RunHeadlessFrames(string firstScene, DesktopOptions options, FrameStats stats, TextWriter output, TextWriter error, Interrupt interrupt, RunSession? session)
    {
        AudioSystem.Device = AudioSetup.Open(wantSound: false);
        var host = new HeadlessHost();
        LoadFirstScene(host.Loop, firstScene);
        session?.Begin(host.Loop, options, null);
        if (options.Autoplay)
        {
            var run = new Autoplay.AutoplayRun(host, options.Attempts ?? int.MaxValue, output, session?.Watch, PlayerFor(options)) { Interrupted = () => interrupt.Requested, FrameLimit = options.Frames };
            var report = Report.BalanceReport.For(options.ReportPath, run.Bot);
            run.Run(step =>
            {
                var scene = World.Current.Scenes.ActiveScene;
                long b = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                step();
                double elapsed = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                stats.Add(elapsed, elapsed, 0, GC.GetAllocatedBytesForCurrentThread() - b, !ReferenceEquals(scene, World.Current.Scenes.ActiveScene));
            });
            stats.AddPlayer(run.PlayerBytes);
            stats.PlayerAttempts(run.Bot.AttemptsFinished);
            int ended = session?.End(ExitOk) ?? ExitOk;
            World.Current.SendQuit();
            int reported = Report.BalanceReport.Finish(report, options.ReportPath, error, run.IncompleteSummary);
            if (run.Stalled)
            {
                // The player could not go on: the run failed, whatever it printed before.
                return ExitFailed;
            }

            return reported != ExitOk ? reported : ended;
        }

        // A replay runs to its recording's end.
        int limit = options.Frames ?? (options.ReplayPath is not null ? int.MaxValue : DesktopOptions.DefaultHeadlessFrames);
        while (stats.Frames < limit && !Application.QuitRequested && !interrupt.Requested && (session?.WantsFrame ?? true))
        {
            HeadlessFrameHook?.Invoke(host);
            var scene = World.Current.Scenes.ActiveScene;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            stats.Add(ms, ms, 0, GC.GetAllocatedBytesForCurrentThread() - bytes, !ReferenceEquals(scene, World.Current.Scenes.ActiveScene));
        }

        int code = session?.End(ExitOk) ?? ExitOk;
        World.Current.SendQuit();
        return code;
    }

    // The novice's hand follows the run's seed, so a seeded run repeats.
    internal static PlayerProfile PlayerFor(DesktopOptions options) => PlayerProfile.For(options.PlayerKind, options.Seed ?? Random.Shared.Next());

    // Open, run the frames while the run wants them, close.
    private static int RunWindow(string firstScene, DesktopOptions options, FrameStats stats, TextWriter output, TextWriter error, Interrupt interrupt, RunSession? session)
    {
        using var run = new WindowRun(options, stats, output, error, interrupt, session);
        if (run.Open(firstScene) is int failed)
        {
            return failed;
        }

        while (run.KeepRunning())
        {
            run.Frame();
        }

        return run.Close();
    }
}
