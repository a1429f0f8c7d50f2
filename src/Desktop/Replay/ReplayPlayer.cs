/*
 * Drives a run from a recorded replay file instead of from live input, time and network, and
 * judges whether the run matches. Prepare sets up the state and takes over web requests; Begin
 * then hooks the player into the loop and reads the first frame. The frame callbacks share one
 * FrameRecord: BeginFrame, Poll and InputRead feed the game from it, and EndFrame checks the
 * results against it before reading the next frame over it. Differences and unreadable data are
 * kept in fields rather than thrown, which ends the run through WantsFrame. End turns those fields
 * into a verdict and exit code, and Dispose puts back the console, culture and web exchange
 * settings.
 */
using System.Globalization;
using Desktop.CommandLine;
using Desktop.Window;
using Engine;
using Engine.Hosting;
using Engine.InputSystem;
using Engine.Storage;
using Engine.Web;

namespace Desktop.Replay;

/// <summary>
/// Plays a recording back: the run starts from the recorded files and settings, each frame gets the
/// recorded frame time, input, focus changes and web answers (no request leaves the machine), and
/// after each frame the attempt lines and state checks are compared with the recorded ones. The
/// first difference stops the replay with the frame and what differs; at the end the state and the
/// stored files are compared too.
/// </summary>
internal sealed class ReplayPlayer : RunSession, IFrameTap, IWebExchange, IInputSource
{
    private readonly ReplayFile _file;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    /// <summary>
    /// The frame about to be played or being played. ReadNext refills this same object, so its
    /// contents hold only until the end of EndFrame.
    /// </summary>
    private readonly FrameRecord _frame = new();
    /// <summary>
    /// Requests this run has sent and the recording has not yet answered, keyed by their number
    /// counted from _webBase.
    /// </summary>
    private readonly Dictionary<int, WebRequestOperation> _sent = new();
    /// <summary>
    /// Attempt lines raised since the last comparison; CompareLines empties it.
    /// </summary>
    private readonly List<string> _produced = new();
    private readonly CheckSchedule _schedule = new();
    private StateProbe? _probe;
    private AttemptWatch? _watch;
    private CultureInfo? _culture;
    private CultureInfo? _uiCulture;
    private int _webBase;
    private bool _errorsToConsole = true;
    /// <summary>
    /// True while _frame holds a frame that was read but not yet played.
    /// </summary>
    private bool _pending;
    private int _played;
    private int _checks;
    private int _lines;
    private string? _difference;
    /// <summary>
    /// Why the replay cannot go on, as opposed to _difference, which says that it ran and did not
    /// match. The two lead to different exit codes in End.
    /// </summary>
    private string? _unplayable;

    public ReplayPlayer(ReplayFile file, TextWriter output, TextWriter error)
    {
        _file = file;
        _output = output;
        _error = error;
    }

    /// <summary>The line that stopped the replay at a difference (null while it matches).</summary>
    public string? Difference => _difference;

    /// <summary>Frames played so far.</summary>
    public int Played => _played;

    /// <summary>
    /// Turns false when the frames run out, at the first difference, or when the recording proves
    /// unplayable; End tells these cases apart.
    /// </summary>
    public override bool WantsFrame => _pending && _difference is null && _unplayable is null;

    /// <summary>
    /// Returns null when the run is ready, or the error line to show.
    /// </summary>
    public override string? Prepare(DesktopOptions options)
    {
        string folder = DataFolder.Path;
        if (StoredFiles.Restore(folder, _file.Header.Files) is { } problem)
        {
            return $"error: {_file.Path}: the stored files cannot be restored: {problem}.";
        }

        RunState.StartFresh();
        World.Current.Clock.StartUtc = new DateTime(_file.Header.ClockStart, DateTimeKind.Utc);
        // Saved before the recorded culture is set, because Dispose restores from these and takes
        // a null _culture to mean there is nothing to restore.
        _culture = CultureInfo.CurrentCulture;
        _uiCulture = CultureInfo.CurrentUICulture;
        try
        {
            var recorded = CultureInfo.GetCultureInfo(_file.Header.Culture);
            CultureInfo.CurrentCulture = recorded;
            CultureInfo.CurrentUICulture = recorded;
        }
        catch (CultureNotFoundException)
        {
            return $"error: {_file.Path}: it was recorded in the culture '{_file.Header.Culture}', which this machine does not have.";
        }

        // Request numbers are matched relative to this count, so requests sent earlier in the
        // process do not shift them: with 5 already sent, operation 6 is filed as request 1.
        _webBase = WebRequestOperation.SentCount;
        WebRequest.Exchange = this;

        // The game's own error lines stay in the replay's log: a replay says one thing, its verdict.
        _errorsToConsole = Debug.ErrorsToConsole;
        Debug.ErrorsToConsole = false;
        return null;
    }

    public override void Opened(GameWindow window)
    {
        // The game hears the recorded focus changes, not this window's.
        window.Options.FollowFocus = false;

        // The recording holds the input the game read; the overlay only shows.
        if (window.Overlay is { } overlay)
        {
            overlay.TakesInput = false;
        }

        window.Host?.ShowNotice($"Replay: {Path.GetFileName(_file.Path)}");
    }

    public override void Begin(GameLoop loop, DesktopOptions options, (int Width, int Height)? window)
    {
        if (_file.Header.NetworkKey)
        {
            Sandbox.Network.SandboxNetwork.AttachOverlay();
        }

        // An unequal seed does not throw: it sets _unplayable, so WantsFrame stays false and End
        // reports the reason.
        if (Sandbox.Ads.SandboxAdNetwork.EffectiveSeed != _file.Header.AdSeed)
        {
            _unplayable = $"error: {_file.Path}: the ad network's seed of the recording ({_file.Header.AdSeed?.ToString(CultureInfo.InvariantCulture) ?? "none"}) cannot be restored.";
        }

        _probe = new StateProbe();
        _watch = new AttemptWatch();
        _watch.Line += line =>
        {
            _produced.Add(line);
            _output.WriteLine(line);
            _output.Flush();
        };
        loop.Tap = this;
        // The first frame must be read here, since WantsFrame is false until a frame is pending.
        ReadNext();
    }

    /// <summary>
    /// Returns the recorded frame time and ignores the measured one, so the speed of this machine
    /// does not change what the game sees.
    /// </summary>
    float IFrameTap.BeginFrame(float realDeltaSeconds)
    {
        // A frame marked SourceSet assigns the source again even if this player already holds it;
        // otherwise that happens only when something else has become the source.
        if (_frame.SourceSet || !ReferenceEquals(Input.Source, this))
        {
            Input.Source = this;
        }

        foreach (bool focused in _frame.Focus)
        {
            World.Current.SendFocus(focused);
        }

        foreach (var recorded in _frame.Answers)
        {
            // Removing the request as it is looked up means each one is answered once; a second
            // answer for the same number counts as a difference.
            if (!_sent.Remove(recorded.Request, out var operation))
            {
                Stop($"the recording got an answer to web request {recorded.Request} ({recorded.Path}), which this run has not sent");
                continue;
            }

            string path = RunState.PathOf(operation.Request.Url);
            if (path != recorded.Path)
            {
                Stop($"web request {recorded.Request} asks for {path}, where the recording asked for {recorded.Path}");
                continue;
            }

            // The action captures the answer itself, so it does not depend on what _frame holds by
            // the time it runs.
            var answer = recorded.Answer;
            MainThread.PostFromOutside(() => operation.Answer(answer));
        }

        return _frame.Delta;
    }

    void IInputSource.Poll(InputState state) => state.CopyFrom(_frame.Input);

    // The overlay's live changes, where the recording's overlay made them: as the frame's input was read.
    void IFrameTap.InputRead()
    {
        foreach (var live in _frame.Live)
        {
            Overlay.LiveTunables.Apply(live);
        }
    }

    void IFrameTap.EndFrame()
    {
        // The watch goes first, so the lines it raises for this frame are in _produced when they
        // are compared.
        _watch!.AfterFrame();
        CompareLines(_frame.Lines);
        // Asked once on every frame, whether or not the recording has a check there. A recorded
        // check is compared by hash even if none is due here; one due here but not recorded is
        // itself a difference.
        bool due = _schedule.Due();
        if (_frame.HasCheck && _difference is null)
        {
            _checks++;
            var now = StateCheck.Take(_probe!);
            if (now.Hash() != _frame.Check.Hash())
            {
                // Passes the recorded game time, as this run's own clock may be part of what
                // differs.
                Stop(now.Differences(_frame.Check), _frame.Check.GameTime);
            }
        }
        else if (due && _difference is null)
        {
            Stop(string.Create(CultureInfo.InvariantCulture,
                $"a state check falls due here in this run and not in the recording (the money, the level or the whole second of game time changed): money {PrefManager.GetMoney}, level {PrefManager.GetLevel}"));
        }

        // Counted after the comparisons, so a difference found during the first frame is reported
        // with position 0.
        _played++;
        ReadNext();
    }

    /// <summary>
    /// Returning true claims the request; it then waits in _sent until BeginFrame reaches its
    /// recorded answer.
    /// </summary>
    bool IWebExchange.TakeOver(WebRequestOperation operation)
    {
        _sent[operation.Number - _webBase] = operation;
        return true;
    }

    void IWebExchange.Answered(WebRequestOperation operation)
    {
    }

    /// <summary>
    /// Compares by position up to the longer list, so a missing or extra line is caught too: with
    /// two recorded lines and one produced, index 1 has a null on this run's side. The produced
    /// lines are cleared even when a difference is already known.
    /// </summary>
    private void CompareLines(List<string> recorded)
    {
        if (_difference is null)
        {
            for (int i = 0; i < Math.Max(recorded.Count, _produced.Count); i++)
            {
                string? now = i < _produced.Count ? _produced[i] : null;
                string? then = i < recorded.Count ? recorded[i] : null;
                if (now != then)
                {
                    Stop(now is null ? $"the recording has the attempt line {then} here, and this run has none"
                        : then is null ? $"this run has the attempt line {now}, which the recording does not have here"
                        : $"the attempt line is {now}, where the recording has {then}");
                    break;
                }
            }

            _lines += recorded.Count;
        }

        _produced.Clear();
    }

    /// <summary>
    /// Reaching the end of the frames just clears _pending; a damaged file also sets _unplayable,
    /// so End does not mistake it for a finished replay.
    /// </summary>
    private void ReadNext()
    {
        try
        {
            _pending = _file.TryReadFrame(_frame);
        }
        catch (ReplayFileException e)
        {
            _pending = false;
            _unplayable = $"error: {_file.Path}: {e.Message}";
        }
    }

    /// <summary>
    /// Keeps the first difference only, since later ones may merely follow from it. Callers can
    /// therefore carry on after calling this.
    /// </summary>
    private void Stop(string what, double? gameTime = null)
    {
        _difference ??= $"The replay differs from its recording at {ReplayFile.Where(_played, gameTime ?? Time.GameTime)}: {what}.";
    }

    /// <summary>
    /// The order of the cases matters: an unplayable file outranks a difference, and both outrank
    /// the code passed in. The end is compared only if the run ended well, no frame is left pending
    /// and the recording has an end.
    /// </summary>
    public override int End(int code)
    {
        if (_unplayable is not null)
        {
            _error.WriteLine(_unplayable);
            return DesktopApp.ExitBadOptions;
        }

        if (_difference is not null)
        {
            _error.WriteLine(_difference);
            return DesktopApp.ExitFailed;
        }

        if (code != DesktopApp.ExitOk)
        {
            return code;
        }

        string played = string.Create(CultureInfo.InvariantCulture, $"{Count(_played, "frame")}, {Count(_checks, "state check")}, {Count(_lines, "attempt line")}");
        if (_pending)
        {
            _output.WriteLine($"The replay matched its recording for the {played} it played; it stopped before the recording's end, so the end was not compared.");
            return code;
        }

        if (!_file.HasEnd)
        {
            _output.WriteLine($"The replay matched its recording: {played}. The recording has no end (the game stopped before closing it), so the stored files at the end were not compared.");
            return code;
        }

        // Flushing raises the lines the watch still holds, which must happen before they are
        // compared with the recording's end lines.
        _watch!.Flush();
        CompareLines(_file.EndLines);
        var now = StateCheck.Take(_probe!);
        if (_difference is null && now.Hash() != _file.EndCheck.Hash())
        {
            Stop("at the end, " + now.Differences(_file.EndCheck));
        }

        if (_difference is null && StoredFiles.Differences(StoredFiles.Capture(DataFolder.Path, new List<string>()), _file.EndFiles) is { Count: > 0 } files)
        {
            // Set directly rather than through Stop, whose text would tie the difference to a
            // frame.
            _difference = $"The replay's stored files at the end differ from the recording's: {string.Join("; ", files)}.";
        }

        if (_difference is not null)
        {
            _error.WriteLine(_difference);
            return DesktopApp.ExitFailed;
        }

        // Counted again: the lines that went out at the end were compared too.
        played = string.Create(CultureInfo.InvariantCulture, $"{Count(_played, "frame")}, {Count(_checks, "state check")}, {Count(_lines, "attempt line")}");
        _output.WriteLine($"The replay matches its recording: {played}, and the stored files at the end.");
        return code;
    }

    /// <summary>
    /// Adds an "s" except for exactly one: 1 gives "1 frame", 0 gives "0 frames".
    /// </summary>
    private static string Count(int n, string what) => string.Create(CultureInfo.InvariantCulture, $"{n} {what}{(n == 1 ? string.Empty : "s")}");

    public override void Dispose()
    {
        Debug.ErrorsToConsole = _errorsToConsole;
        _probe?.Dispose();
        _watch?.Dispose();
        // Clears the exchange only if it is still this player, so one installed by someone else is
        // left in place.
        if (ReferenceEquals(WebRequest.Exchange, this))
        {
            WebRequest.Exchange = null;
        }

        if (_culture is not null)
        {
            CultureInfo.CurrentCulture = _culture;
            CultureInfo.CurrentUICulture = _uiCulture!;
        }
    }
}
