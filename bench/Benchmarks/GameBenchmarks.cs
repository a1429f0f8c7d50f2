using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Storage;

namespace Benchmarks;

using Game.Extensions;

/// <summary>
/// The game headless: one frame in the pre-start screen, one frame of walking with no pick-up
/// (bytes per frame in steady state), and one whole autoplayed attempt of the densest level
/// (its mean time against the attempt's game seconds gives the simulation speed).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GameBenchmarks
{
    private HeadlessHost _host = null!;
    private AutoPlayer _bot = null!;

    /// <summary>Game seconds of the last measured attempt (printed at cleanup).</summary>
    private double _gameSeconds;

    private string _dataDir = null!;

    private void Fresh(int level)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "gear-bench", Guid.NewGuid().ToString("N"));
        GameSession.StartFresh(_dataDir);
        PrefManager.SetLevel(level);
        _host = new HeadlessHost();
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        _host.RunFrames(5);
    }

    [GlobalSetup(Target = nameof(PreStartFrame))]
    public void SetupPreStart() => Fresh(5);

    [Benchmark]
    public void PreStartFrame() => _host.Step();

    [GlobalSetup(Target = nameof(WalkingFrame))]
    public void SetupWalking()
    {
        Fresh(5);
        GameManager.Instance.GameStart!();
        GameContent.Managers.Level.activeLevelController!.SceneObject.GetComponentInChildren<BulletStackController>()!.SceneObject.SetActive(false);
        ActionManager.ActiveJoystick!().SetDirectionForTests(new System.Numerics.Vector2(0.6f, 0.8f));
        GameContent.Managers.Level.activeLevelController!.SceneObject.Transform.Position = new System.Numerics.Vector3(0f, 0f, 0f);
        TimeController.Instance!.counterTime = 1e9f;
        _host.RunFrames(30);
    }

    /// <summary>Walking with the stick held (the timer never runs out and no bullet is in reach).</summary>
    [Benchmark]
    public void WalkingFrame() => _host.Step();

    [IterationSetup(Target = nameof(DensestLevelAttempt))]
    public void SetupAttempt()
    {
        Fresh(5);
        _bot = new AutoPlayer(_host.Input);
    }

    [Benchmark]
    public int DensestLevelAttempt()
    {
        bool done = false;
        _bot.AttemptFinished += r =>
        {
            done = true;
            _gameSeconds = r.GameSeconds;
        };
        int frames = 0;
        while (!done && frames < 60 * 120)
        {
            _bot.BeforeFrame();
            _host.Step();
            frames++;
        }

        return frames;
    }

    [GlobalCleanup(Target = nameof(DensestLevelAttempt))]
    public void Report() => Console.WriteLine($"// densest level attempt: {_gameSeconds:0.0} game seconds");
}
