using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

using Game.Extensions;

/// <summary>
/// Bytes allocated on the game thread per frame in each phase of autoplayed attempts headless
/// (before the start, walking, the gun phase, the end panel), with the frames that allocate at all,
/// and apart from them the frames of scene loads (the frame that loads the scene and the next one,
/// whose start-up callbacks build the level) and of connectivity checks (the frames that send or
/// answer one), with their mean wall time and the live heap after the run. The built-in player's own bytes (its frame before the game's) are counted apart, per
/// attempt, and the attempts after the first give the steady speed (game seconds per wall second,
/// the player included). <c>dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll allocations [attempts]</c>.
/// </summary>
public static class AllocationProbe
{
    private static readonly string[] Phases = ["prestart", "walking", "gun", "end", "load", "check"];

    public static void Run(int attempts)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gear-allocations", Guid.NewGuid().ToString("N"));
        GameSession.StartFresh(dir);

        // As the headless program runs: network answers on fixed frames, so a run repeats.
        Engine.Web.WebRequest.AnswerAfterFrames = Engine.Web.WebRequest.HeadlessAnswerFrames;
        var host = new HeadlessHost();
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        var bot = new AutoPlayer(host.Input);
        int done = 0;
        double gameSeconds = 0;
        var steady = new Stopwatch();
        bot.AttemptFinished += r =>
        {
            done++;
            if (done == 1)
            {
                steady.Start();
            }
            else
            {
                gameSeconds += r.GameSeconds;
            }
        };
        var bytes = new long[Phases.Length];
        var frames = new long[Phases.Length];
        var allocating = new long[Phases.Length];
        long botBytes = 0;
        bool loadedLastFrame = true;
        var frameClock = new Stopwatch();
        var loadTime = TimeSpan.Zero;
        for (int f = 0; f < 60 * 120 * attempts && done < attempts; f++)
        {
            long beforeBot = GC.GetAllocatedBytesForCurrentThread();
            bot.BeforeFrame();
            botBytes += GC.GetAllocatedBytesForCurrentThread() - beforeBot;
            var gm = GameManager.Current;
            var gun = GunController.Instance;
            var scene = MainScene.Last;
            int waiting = KorvaneNetworkConnection.ChecksWaiting;
            float? lastCheck = KorvaneNetworkConnection.LastCheckAt;
            int phase = gm is null || !gm.IsGameStarted ? 0 : gm.ExecuteGame ? (gun && gun!.isOnGunPhase ? 2 : 1) : 3;
            long before = GC.GetAllocatedBytesForCurrentThread();
            frameClock.Restart();
            host.Step();
            frameClock.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bool loaded = !ReferenceEquals(scene, MainScene.Last);
            if (loaded || loadedLastFrame)
            {
                phase = 4;
                loadTime += frameClock.Elapsed;
            }
            else if (KorvaneNetworkConnection.ChecksWaiting != waiting || KorvaneNetworkConnection.LastCheckAt != lastCheck)
            {
                phase = 5;
            }

            loadedLastFrame = loaded;
            bytes[phase] += allocated;
            frames[phase]++;
            allocating[phase] += allocated > 0 ? 1 : 0;
        }

        steady.Stop();
        Engine.Web.WebRequest.AnswerAfterFrames = 0;
        for (int p = 0; p < Phases.Length; p++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Phases[p],-9} {frames[p],7} frames {(frames[p] > 0 ? bytes[p] / (double)frames[p] : 0),10:0.0} B/frame, {bytes[p],10} B in all, {allocating[p],6} frames allocate"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"player   {done} attempts {(done > 0 ? botBytes / (double)done : 0),10:0} B/attempt, {botBytes,10} B in all"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steady   attempts 2 to {done}: {gameSeconds:0.0} game s in {steady.Elapsed.TotalSeconds:0.000} s, speed {(steady.Elapsed.TotalSeconds > 0 ? gameSeconds / steady.Elapsed.TotalSeconds : 0):0}"));

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory   {GC.GetTotalMemory(true) / 1024.0:0} KB live after the run, scene load frames {loadTime.TotalMilliseconds / Math.Max(1, frames[4]):0.00} ms each"));

        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
