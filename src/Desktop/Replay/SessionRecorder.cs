using System.Globalization;
using Desktop.CommandLine;
using Desktop.Window;
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Engine.Web;

namespace Desktop.Replay;

/// <summary>
/// Records a session as it is played: the stored files at its start, then every frame's time and
/// input, the focus changes, the web answers and when they were delivered, the attempt lines and a
/// state check every second of game time, written to the replay file as it goes (see
/// <see cref="ReplayFormat"/>). Off the hot path: a frame is a few bytes added to a reused buffer.
/// </summary>
internal sealed class SessionRecorder : RunSession, IFrameTap, IWebExchange
{
    /// <summary>Earlier recordings kept beside the last one ("last.replay.1" to ".3").</summary>
    public const int KeptEarlier = 3;

    public const string Folder = "replays";
    public const string LastName = "last.replay";
    public const KeyCode KeepKey = KeyCode.F9;

    private readonly string? _path;
    private readonly FrameRecord _now = new();
    private readonly FrameRecord _before = new();
    private readonly ByteWriter _end = new();
    private readonly List<string> _unkept = new();
    private readonly List<string> _lines = new();
    private readonly Action<bool> _focus;
    private readonly Action<Overlay.LiveAction> _live;
    private List<StoredFileCopy> _startFiles = new();
    private ReplayWriter? _writer;
    private StateProbe? _probe;
    private AttemptWatch? _watch;
    private World? _world;
    private int _webBase;
    private int _sourceChanges;
    private readonly CheckSchedule _schedule = new();
    private bool _ended;

    private SessionRecorder(string? path)
    {
        _path = path;
        _focus = focused => _now.Focus.Add(focused);
        _live = action => _now.Live.Add(action);
    }

    /// <summary>Where attempt lines go as they come (the window prints them for a person's session).</summary>
    public TextWriter? AttemptOutput { get; set; }

    public override AttemptWatch? Watch => _watch;

    /// <summary>The file being written (null until the session begins).</summary>
    public string? FilePath => _writer?.Path;

    /// <summary>
    /// A recorder for a run, and the run's options with a seed: a run without --seed gets one here,
    /// so the recording can repeat what the shared generator and the ad network draw.
    /// </summary>
    public static (SessionRecorder Recorder, DesktopOptions Options) For(DesktopOptions options)
    {
        var recorder = new SessionRecorder(options.RecordPath);
        return (recorder, options.Seed is null ? options with { Seed = Random.Shared.Next() } : options);
    }

    public override string? Prepare(DesktopOptions options)
    {
        RunState.StartFresh();
        _startFiles = StoredFiles.Capture(DataFolder.Path, _unkept);
        foreach (string problem in _unkept)
        {
            Debug.LogWarning($"Recording: {problem}; this session's replay will not play.");
        }

        // Before the start-up sends its first request, so every request is numbered from the run's start.
        _webBase = WebRequestOperation.SentCount;
        _sourceChanges = Input.SourceChanges;
        WebRequest.Exchange = this;
        return null;
    }

    public override void Begin(GameLoop loop, DesktopOptions options, (int Width, int Height)? window)
    {
        _world = World.Current;
        var header = new ReplayHeader
        {
            Game = CommandLineParser.Version,
            Recorded = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            Host = window is null ? "headless" : "window",
            ClockStart = _world.Clock.StartUtc.Ticks,
            Seed = options.Seed ?? RandomSource.Seed ?? 0,
            AdSeed = Sandbox.Ads.SandboxAdNetwork.EffectiveSeed,
            Device = Screen.Device.Name,
            Window = window is { } w ? [w.Width, w.Height] : null,
            NetworkKey = window is not null,
            Autoplay = options.Autoplay,
            Culture = CultureInfo.CurrentCulture.Name,
            Language = Application.SystemLanguage.ToString(),
            Scene = options.Scene,
            Ads = [.. options.AdOverrides],
            Review = [.. options.ReviewOverrides],
            Remote = [.. options.RemoteValues],
            RemoteService = [.. options.RemoteServiceOverrides],
            Offline = options.Offline,
            Probe = options.ProbeAddress,
            Movement = options.Movement.ToString(),
            SettingsPanel = options.SettingsPanel.ToString(),
            Secrets = ReplayHeader.SecretsSet(),
            Unkept = [.. _unkept],
            Files = [.. _startFiles],
        };

        string path = _path ?? System.IO.Path.Combine(DataFolder.Path, Folder, LastName);
        _writer = ReplayWriter.Open(path, _path is null ? KeptEarlier : 0, header.ToJson());
        if (_writer.Failure is null)
        {
            Debug.Log($"Recording this session to {path}.");
        }

        _world.FocusSent += _focus;
        Overlay.LiveTunables.Applied += _live;
        _probe = new StateProbe();
        _watch = new AttemptWatch();
        _watch.Line += OnLine;
        loop.Tap = this;
    }

    float IFrameTap.BeginFrame(float realDeltaSeconds)
    {
        _now.Delta = realDeltaSeconds;
        if (Input.SourceChanges != _sourceChanges)
        {
            _sourceChanges = Input.SourceChanges;
            _now.SourceSet = true;
        }

        return realDeltaSeconds;
    }

    void IFrameTap.InputRead() => Input.CopyState(_now.Input);

    void IFrameTap.EndFrame()
    {
        _watch!.AfterFrame();
        if (_schedule.Due())
        {
            _now.HasCheck = true;
            _now.Check = StateCheck.Take(_probe!);
        }

        _writer!.Add(_now, _before);
        FrameCodec.CopyInput(_now, _before);
        _now.ClearEvents();
    }

    bool IWebExchange.TakeOver(WebRequestOperation operation) => false;

    void IWebExchange.Answered(WebRequestOperation operation)
    {
        // A request sent before this recording began (an earlier run in the same process) is not
        // this session's: its number would be negative, which no replay can read or answer.
        if (operation.Number < _webBase)
        {
            return;
        }

        var answer = new WebAnswer(operation.Result, operation.ResponseCode, operation.Error, new Dictionary<string, string>(operation.ResponseHeaders, StringComparer.OrdinalIgnoreCase), operation.Data, operation.Text);
        _now.Answers.Add(new RecordedAnswer(operation.Number - _webBase, RunState.PathOf(operation.Request.Url), answer));
    }

    private void OnLine(string line)
    {
        _now.Lines.Add(line);
        AttemptOutput?.WriteLine(line);
        AttemptOutput?.Flush();
    }

    public override void AfterWindowFrame(GameWindow window)
    {
        if (window.Host is not { } host || !host.Input.WentDown(KeepKey))
        {
            return;
        }

        // Named by the machine's clock, for the person who keeps it; a second F9 within the second gets a number.
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = System.IO.Path.Combine(DataFolder.Path, Folder, $"replay-{stamp}.replay");
        for (int n = 2; File.Exists(target); n++)
        {
            target = System.IO.Path.Combine(DataFolder.Path, Folder, $"replay-{stamp}-{n}.replay");
        }

        string? problem = _writer is null ? "no replay is being recorded" : _writer.KeepCopy(target, EndContent(flushWatch: false));
        string line = problem is null ? $"Replay kept: {System.IO.Path.GetFullPath(target)}" : $"The replay could not be kept: {problem}";
        Debug.Log(line);
        host.ShowNotice(problem is null ? $"Replay kept: {System.IO.Path.GetFileName(target)}" : "The replay could not be kept");
        window.Options.Notice?.Invoke(line);
    }

    public override int End(int code)
    {
        if (!_ended && _writer is not null)
        {
            _ended = true;
            _writer.Finish(EndContent(flushWatch: true));
        }

        return code;
    }

    // The end: frames, the state after the last one, the attempt lines that go out at the end, the stored files.
    private ReadOnlySpan<byte> EndContent(bool flushWatch)
    {
        _lines.Clear();
        if (flushWatch)
        {
            // Lines that went out after the last frame (the built-in player's last one) belong to the end, as in the replay.
            _lines.AddRange(_now.Lines);
            _now.Lines.Clear();
            _watch!.Line -= OnLine;
            _watch.Line += EndLine;
            _watch.Flush();
        }
        else if (_watch!.PendingLine is { } pending)
        {
            // A kept copy ends here: the line the replay sends at its end is the one waiting now.
            _lines.Add(pending);
        }

        _end.Clear();
        _end.UInt32((uint)_writer!.Frames);
        StateCheck.Take(_probe!).Write(_end);
        _end.VarUInt((ulong)_lines.Count);
        foreach (string line in _lines)
        {
            _end.Text(line);
        }

        var problems = new List<string>();
        var files = StoredFiles.Capture(DataFolder.Path, problems);
        _end.VarUInt((ulong)files.Count);
        foreach (var file in files)
        {
            _end.Text(file.Path);
            _end.Bytes(file.Data);
        }

        return _end.Written;
    }

    private void EndLine(string line)
    {
        _lines.Add(line);
        AttemptOutput?.WriteLine(line);
        AttemptOutput?.Flush();
    }

    public override void Dispose()
    {
        _writer?.Dispose();
        _probe?.Dispose();
        _watch?.Dispose();
        if (_world is not null)
        {
            _world.FocusSent -= _focus;
        }

        Overlay.LiveTunables.Applied -= _live;

        if (ReferenceEquals(WebRequest.Exchange, this))
        {
            WebRequest.Exchange = null;
        }
    }
}
