using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>
/// A cold process playing the densest level again and again, as the headless executable does:
/// prints the time from process start to the first frame and each attempt's speed (game seconds
/// per wall second), so the first attempt can be set against the later ones. Run it as
/// <c>dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll startup [attempts]</c>; its
/// runtime settings are the executable's.
/// </summary>
public static class StartupProbe
{
    public static void Run(int attempts)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double toMain = (DateTime.UtcNow - started).TotalSeconds;
        var phase = Stopwatch.StartNew();
        var jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var dir = Path.Combine(Path.GetTempPath(), "gear-startup", Guid.NewGuid().ToString("N"));
        GameSession.StartFresh(dir);
        PrefManager.SetLevel(5); // past level 5 the layout repeats, so every attempt is the same work
        double session = phase.Elapsed.TotalSeconds;
        phase.Restart();
        var host = new HeadlessHost();
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        double load = phase.Elapsed.TotalSeconds;
        phase.Restart();
        host.Step();
        double first = phase.Elapsed.TotalSeconds;
        double startJit = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit0).TotalSeconds;
        double toFirstFrame = (DateTime.UtcNow - started).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"process start to Main {toMain:0.000} s, services and content {session:0.000} s, scene load {load:0.000} s, first frame {first:0.000} s (compiling {startJit:0.000} s of these three)"));
        var bot = new AutoPlayer(host.Input);
        var wall = Stopwatch.StartNew();
        var speeds = new List<double>();
        var jitMs = new List<double>();
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        bot.AttemptFinished += r =>
        {
            speeds.Add(r.GameSeconds / wall.Elapsed.TotalSeconds);
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            jitMs.Add((jit - jitBefore).TotalMilliseconds);
            jitBefore = jit;
            wall.Restart();
        };
        for (int f = 0; f < 60 * 120 * attempts && speeds.Count < attempts; f++)
        {
            bot.BeforeFrame();
            host.Step();
        }

        var later = speeds.Skip(1).Order().ToList();
        double median = later.Count > 0 ? later[later.Count / 2] : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"compiling on the main thread per attempt (ms): {string.Join(", ", jitMs.Select(s => s.ToString("0.0", CultureInfo.InvariantCulture)))}; methods compiled in all {System.Runtime.JitInfo.GetCompiledMethodCount()}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"to first frame {toFirstFrame:0.000} s; speed per attempt {string.Join(", ", speeds.Select(s => s.ToString("0", CultureInfo.InvariantCulture)))}; first {speeds.FirstOrDefault():0} against median of later {median:0} ({(speeds.Count > 0 && speeds[0] > 0 ? median / speeds[0] : 0):0.00}x)"));
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
