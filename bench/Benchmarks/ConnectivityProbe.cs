using System.Globalization;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>
/// What the connectivity check costs: the pre-start screen headless, its listener asking the sandbox
/// endpoint every 5 s of real time (300 frames). Prints the game thread's bytes in the frames that
/// send or answer a check and in every other frame, and the whole process's bytes per check (all
/// threads: the runtime's HTTP client, the request's work on the thread pool and the endpoint's
/// side), next to as many frames with the listener stopped.
/// <c>dotnet run -c Release --project bench/Benchmarks -- checks [count]</c>.
/// </summary>
public static class ConnectivityProbe
{
    private readonly record struct Window(int Checks, int CheckFrames, long CheckFrameBytes, long OtherFrameBytes, long ProcessBytes);

    public static void Run(int checks)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gear-checks", Guid.NewGuid().ToString("N"));
        GameSession.StartFresh(dir);
        var host = new HeadlessHost();
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        int frames = 300 * checks;
        host.RunFrames(1200);
        Measure(host, frames); // a first round compiles the paths and grows the pools

        var listening = Measure(host, frames);
        EngineObject.FindObjectOfType<KorvaneNetworkListener>()!.StopAllRoutines();
        host.RunUntil(() => KorvaneNetworkConnection.ChecksWaiting == 0, 6000);
        var stopped = Measure(host, frames);

        int n = Math.Max(1, listening.Checks);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            checks                          {listening.Checks} in {frames} frames ({listening.CheckFrames} frames send or answer one)
            game thread, per check          {listening.CheckFrameBytes / (double)n:0} B
            game thread, all other frames   {listening.OtherFrameBytes} B
            process, per check              {listening.ProcessBytes / (double)n:0} B (all the window's bytes over its checks)
            process, same frames unchecked  {stopped.ProcessBytes} B
            """));

        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static Window Measure(HeadlessHost host, int frames)
    {
        int sent = 0, checkFrames = 0;
        long checkBytes = 0, otherBytes = 0;
        long process = GC.GetTotalAllocatedBytes(precise: true);
        for (int f = 0; f < frames; f++)
        {
            int waiting = KorvaneNetworkConnection.ChecksWaiting;
            float? lastCheck = KorvaneNetworkConnection.LastCheckAt;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (KorvaneNetworkConnection.ChecksWaiting > waiting)
            {
                sent++;
            }

            if (KorvaneNetworkConnection.ChecksWaiting != waiting || KorvaneNetworkConnection.LastCheckAt != lastCheck)
            {
                checkFrames++;
                checkBytes += bytes;
            }
            else
            {
                otherBytes += bytes;
            }
        }

        // The answer of the last check may still be on its way.
        host.RunUntil(() => KorvaneNetworkConnection.ChecksWaiting == 0, 6000);
        return new Window(sent, checkFrames, checkBytes, otherBytes, GC.GetTotalAllocatedBytes(precise: true) - process);
    }
}
