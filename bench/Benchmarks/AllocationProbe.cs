using System.Globalization;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

using Game.Extensions;

/// <summary>
/// Bytes allocated per frame in each phase of autoplayed attempts headless (before the start, walking,
/// the gun phase, the end panel, and the frames that reload the scene), with the share of frames that
/// allocate at all. <c>dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll allocations [attempts]</c>.
/// </summary>
public static class AllocationProbe
{
    public static void Run(int attempts)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gear-allocations", Guid.NewGuid().ToString("N"));
        GameSession.StartFresh(dir);
        var host = new HeadlessHost();
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        var bot = new AutoPlayer(host.Input);
        int done = 0;
        bot.AttemptFinished += _ => done++;
        string[] phases = ["prestart", "walking", "gun", "end", "reload"];
        var bytes = new long[phases.Length];
        var frames = new long[phases.Length];
        var allocating = new long[phases.Length];
        for (int f = 0; f < 60 * 120 * attempts && done < attempts; f++)
        {
            bot.BeforeFrame();
            var gm = GameManager.Instance;
            var gun = GunController.Instance;
            var scene = MainScene.Last;
            int phase = !gm.IsGameStarted ? 0 : gm.ExecuteGame ? (gun && gun!.isOnGunPhase ? 2 : 1) : 3;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!ReferenceEquals(scene, MainScene.Last))
            {
                phase = 4;
            }

            bytes[phase] += allocated;
            frames[phase]++;
            allocating[phase] += allocated > 0 ? 1 : 0;
        }

        for (int p = 0; p < phases.Length; p++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{phases[p],-9} {frames[p],7} frames {(frames[p] > 0 ? bytes[p] / (double)frames[p] : 0),10:0} B/frame, {allocating[p],6} frames allocate"));
        }

        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
