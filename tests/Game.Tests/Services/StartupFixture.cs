using Engine.Web;
using Sandbox.Network;
using Sandbox.RemoteConfig;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Game.Tests.Services;

/// <summary>
/// The start-up and connectivity through the real scenes and the sandbox services. The
/// connectivity probe is a real request to the sandbox's loopback endpoint; every frame here waits
/// (in wall time) for the requests it sent, so an answer always lands on the next frame and the
/// cases run the same on a slow machine and a fast one.
/// </summary>
public abstract class StartupFixture : GameFixture
{
    protected StartupFixture()
    {
        World.Current.Scenes.SceneLoaded += s => Loads.Add(s.Name);
    }

    /// <summary>Names of the scenes loaded so far, in order.</summary>
    protected List<string> Loads { get; } = new();

    protected string CacheFile => Path.Combine(DataDir, KorvaneCore.REMOTE_CONFIG_FILE);

    protected static string ActiveScene => SceneManager.ActiveScene.Name;

    protected static StartupScene.Handles Startup => StartupScene.Last!;

    protected static int MainLoads(IEnumerable<string> loads) => loads.Count(n => n == KorvUtil.MAIN_SCENE);

    /// <summary>Writes the sandbox cloud's settings file before anything reads it.</summary>
    protected void WriteCloudSettings(string json)
    {
        var path = Path.Combine(DataDir, "sandbox", SandboxRemoteConfigSettings.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        SandboxRemoteConfig.Reset();
    }

    protected static void Cloud(params string[] pairs) => SandboxRemoteConfig.ApplyOverrides(pairs.Select(p => SandboxRemoteConfigSettings.OverridePrefix + p));

    protected static void Serve(params string[] pairs) => SandboxRemoteConfig.Serve(pairs);

    /// <summary>Loads the start-up scene as the executable does.</summary>
    protected void LoadStartup() => World.Current.Scenes.LoadSceneNow(StartupScene.SceneName);

    /// <summary>One frame, then a wait for the web requests it sent, so their answers come with the next frame.</summary>
    protected void Frame()
    {
        Host.Step();
        WaitForWeb();
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    protected void RunRealSeconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Host.FrameDelta));

    /// <summary>Frames until the condition holds (checked before each frame); false when the frames ran out.</summary>
    protected bool RunUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    /// <summary>Runs the start-up until the game scene has loaded; fails the test when it does not.</summary>
    protected void RunStartupToTheGame(int maxFrames = 3000)
        => Assert.True(RunUntil(() => ActiveScene == KorvUtil.MAIN_SCENE, maxFrames), $"still in {ActiveScene}; cloud: {SandboxRemoteConfig.Status}");

    protected static void WaitForWeb()
    {
        var watch = Stopwatch.StartNew();
        while (WebRequestOperation.InFlight > 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "a web request did not answer within 10 seconds");
            Thread.Sleep(1);
        }
    }

    /// <summary>A touch on the control where it is drawn, as a finger gives it.</summary>
    protected void Tap(Component target)
    {
        Canvas.ForceUpdateCanvases();
        var rect = target.SceneObject.RectTransform!.GetScreenRect();
        Host.Input.PressPointer(rect.Center);
        Frame();
        Host.Input.ReleasePointer();
        Frame();
    }

    protected static void Offline() => SandboxNetwork.SetOnline(false);

    protected static void Online() => SandboxNetwork.SetOnline(true);

    protected static int Lines(LogLevel level, string text) => Debug.Recent.Count(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    protected static int Errors => Debug.Recent.Count(e => e.Level == LogLevel.Error);
}
