using System.Diagnostics;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Sandbox.Analytics;

namespace Desktop.Trace;

/// <summary>
/// --trace FILE: the run as a trace a browser's trace viewer opens. The main thread's track holds
/// one "frame" per frame with its stretches inside (input, each fixed step, update, render, end of
/// frame, a scene load), the scene loads outside frames, and a mark for every garbage collection
/// (seen at the end of the frame it happened in); each analytics back end has a track of the events
/// it received, and the ad network one of its ads' lifecycle. Times are wall-clock microseconds
/// from the start of the trace. A frame's stretches are kept until its end and written after it,
/// so every track is in time order in the file.
/// </summary>
public sealed class RunTrace : IFrameProbe, IDisposable
{
    public const int MainTrack = 1;
    public const int AdsTrack = 2;

    /// <summary>The analytics back ends' tracks, in the order they are shown.</summary>
    public static readonly IReadOnlyList<(EventLog Log, int Track)> AnalyticsTracks =
        [(SocialAppEvents.Log, 10), (CloudAnalytics.Log, 11), (Attribution.Log, 12), (GameAnalytics.Log, 13)];

    private static readonly JsonEncodedText FrameCategory = JsonEncodedText.Encode("frame");
    private static readonly JsonEncodedText GcCategory = JsonEncodedText.Encode("gc");
    private static readonly JsonEncodedText SceneCategory = JsonEncodedText.Encode("scene");
    private static readonly JsonEncodedText GcName = JsonEncodedText.Encode("garbage collection");
    private static readonly JsonEncodedText FrameKey = JsonEncodedText.Encode("frame");
    private static readonly JsonEncodedText GameTimeKey = JsonEncodedText.Encode("game_time");
    private static readonly JsonEncodedText TimeScaleKey = JsonEncodedText.Encode("time_scale");
    private static readonly JsonEncodedText GenerationKey = JsonEncodedText.Encode("generation");
    private static readonly JsonEncodedText CollectionsKey = JsonEncodedText.Encode("collections");
    private static readonly JsonEncodedText PauseKey = JsonEncodedText.Encode("pause_ms");
    private static readonly JsonEncodedText[] StageNames =
    [
        JsonEncodedText.Encode("frame"), JsonEncodedText.Encode("input"), JsonEncodedText.Encode("fixed step"),
        JsonEncodedText.Encode("update"), JsonEncodedText.Encode("render"), JsonEncodedText.Encode("end of frame"),
        JsonEncodedText.Encode("scene load"),
    ];

    private readonly TraceWriter _writer;
    private readonly string _path;
    private readonly long _origin = Stopwatch.GetTimestamp();
    private readonly (FrameStage Stage, long Start)[] _open = new (FrameStage, long)[4];
    private readonly List<(FrameStage Stage, long Start, long End, JsonEncodedText Scene)> _stretches = new();
    private readonly Dictionary<string, JsonEncodedText> _sceneNames = new(StringComparer.Ordinal);
    private readonly List<(EventLog Log, Action<RecordedEvent> Handler)> _analytics = new();
    private readonly List<string> _onScreen = new();
    private int _depth;
    private int _frames;
    private int _gen0 = GC.CollectionCount(0);
    private int _gen1 = GC.CollectionCount(1);
    private int _gen2 = GC.CollectionCount(2);
    private TimeSpan _paused = GC.GetTotalPauseDuration();
    private GameLoop? _loop;

    private RunTrace(string path, Stream stream)
    {
        _path = path;
        _writer = new TraceWriter(stream);
        _writer.NameTrack(MainTrack, "main thread", 0);
        _writer.NameTrack(AdsTrack, "ads", 1);
        foreach (var (log, track) in AnalyticsTracks)
        {
            _writer.NameTrack(track, "analytics: " + log.Backend, track);
        }
    }

    /// <summary>Frames traced so far.</summary>
    public int Frames => _frames;

    /// <summary>Why the trace could not be written (null while it is fine).</summary>
    public string? Failure { get; private set; }

    /// <summary>Creates the file; null with the reason when it cannot be created.</summary>
    public static RunTrace? Start(string path, out string? failure)
    {
        ArgumentNullException.ThrowIfNull(path);
        failure = null;
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            return new RunTrace(path, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = $"The trace cannot be written to '{path}': {e.Message}";
            return null;
        }
    }

    /// <summary>Listens to the loop's frames, the analytics back ends and the ad network.</summary>
    public void Attach(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        _loop = loop;
        loop.Probe = this;
        foreach (var (log, track) in AnalyticsTracks)
        {
            void Received(RecordedEvent e) => Write(() => _writer.Instant(e.Name, "analytics", track, Now(), Parameters(e)));
            log.Received += Received;
            _analytics.Add((log, Received));
        }

        void Ad(RecordedEvent e) => Write(() => AdEvent(e));
        Sandbox.Ads.SandboxAdNetwork.Log.Received += Ad;
        _analytics.Add((Sandbox.Ads.SandboxAdNetwork.Log, Ad));
    }

    /// <summary>Loads a scene at once (outside a frame), as one stretch of the main thread's track.</summary>
    public void LoadSceneNow(string scene)
    {
        long start = Stopwatch.GetTimestamp();
        World.Current.Scenes.LoadSceneNow(scene);
        long end = Stopwatch.GetTimestamp();
        Write(() => _writer.Complete(SceneName(), SceneCategory, MainTrack, Micros(start), Micros(end) - Micros(start)));
    }

    public void Begin(FrameStage stage)
    {
        if (_depth < _open.Length)
        {
            _open[_depth] = (stage, Stopwatch.GetTimestamp());
        }

        _depth++;
    }

    public void End(FrameStage stage)
    {
        long end = Stopwatch.GetTimestamp();
        _depth--;
        if (_depth < 0 || _depth >= _open.Length || _open[_depth].Stage != stage)
        {
            // Begin and End come in pairs from the loop; anything else is not traced.
            _depth = Math.Max(0, _depth);
            return;
        }

        long start = _open[_depth].Start;
        if (stage != FrameStage.Frame)
        {
            _stretches.Add((stage, start, end, stage == FrameStage.SceneLoad ? SceneName() : default));
            return;
        }

        if (Failure is null)
        {
            try
            {
                WriteFrame(start, end);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failed(e);
            }
        }

        _stretches.Clear();
        _frames++;
    }

    /// <summary>Stops listening and closes the file; the reason when it could not all be written.</summary>
    public string? Finish()
    {
        if (_loop is { } loop && ReferenceEquals(loop.Probe, this))
        {
            loop.Probe = null;
        }

        _loop = null;
        foreach (var (log, handler) in _analytics)
        {
            log.Received -= handler;
        }

        _analytics.Clear();
        Write(() =>
        {
            for (; _onScreen.Count > 0; _onScreen.RemoveAt(_onScreen.Count - 1))
            {
                _writer.End(AdsTrack, Now());
            }
        });
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failed(e);
        }

        return Failure;
    }

    public void Dispose() => Finish();

    private void WriteFrame(long start, long end)
    {
        var clock = World.Current.Clock;
        _writer.Complete(StageNames[0], FrameCategory, MainTrack, Micros(start), Micros(end) - Micros(start),
            new TraceNumbers(FrameKey, _frames, GameTimeKey, Math.Round(clock.FrameGameTime, 6), TimeScaleKey, clock.TimeScale));
        foreach (var (stage, from, to, scene) in _stretches)
        {
            bool load = stage == FrameStage.SceneLoad;
            _writer.Complete(load ? scene : StageNames[(int)stage], load ? SceneCategory : FrameCategory, MainTrack, Micros(from), Micros(to) - Micros(from));
        }

        Collections(end);

        // The writer keeps its text in memory until flushed: hand it on every frame, to the disk every second or so.
        _writer.Flush(toFile: _frames % 60 == 59);
    }

    private void Collections(long at)
    {
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        if (gen0 == _gen0 && gen1 == _gen1 && gen2 == _gen2)
        {
            return;
        }

        var paused = GC.GetTotalPauseDuration();
        int generation = gen2 != _gen2 ? 2 : gen1 != _gen1 ? 1 : 0;
        _writer.Instant(GcName, GcCategory, MainTrack, Micros(at),
            new TraceNumbers(GenerationKey, generation, CollectionsKey, gen0 - _gen0, PauseKey, Math.Round((paused - _paused).TotalMilliseconds, 3)));
        (_gen0, _gen1, _gen2, _paused) = (gen0, gen1, gen2, paused);
    }

    // A full-screen ad's time on screen is a stretch from "displayed" to "hidden", with the marks inside it.
    private void AdEvent(RecordedEvent e)
    {
        double now = Now();
        if (e.Name.EndsWith(" hidden", StringComparison.Ordinal) && _onScreen.Remove(e.Name[..^" hidden".Length]))
        {
            _writer.End(AdsTrack, now);
        }

        _writer.Instant(e.Name, "ads", AdsTrack, now, Parameters(e));
        if (e.Name.EndsWith(" displayed", StringComparison.Ordinal))
        {
            string format = e.Name[..^" displayed".Length];
            _onScreen.Add(format);
            _writer.Begin(format + " on screen", "ads", AdsTrack, now);
        }
    }

    private static IEnumerable<KeyValuePair<string, object?>> Parameters(RecordedEvent e)
    {
        yield return new("seq", e.Sequence);
        if (e.Sub > 0)
        {
            yield return new("sub", e.Sub);
        }

        foreach (var p in e.Parameters)
        {
            yield return p;
        }
    }

    private JsonEncodedText SceneName()
    {
        string name = World.Current.Scenes.ActiveScene.Name;
        if (!_sceneNames.TryGetValue(name, out var encoded))
        {
            encoded = JsonEncodedText.Encode("load " + name);
            _sceneNames[name] = encoded;
        }

        return encoded;
    }

    // A disk that refuses the trace stops the trace, never the game; the reason is told at the end.
    private void Write(Action write)
    {
        if (Failure is not null)
        {
            return;
        }

        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
        }
    }

    private void Failed(Exception e) => Failure ??= $"The trace could not be written to '{_path}': {e.Message}";

    private double Now() => Micros(Stopwatch.GetTimestamp());

    private double Micros(long timestamp) => (timestamp - _origin) * 1_000_000.0 / Stopwatch.Frequency;
}
