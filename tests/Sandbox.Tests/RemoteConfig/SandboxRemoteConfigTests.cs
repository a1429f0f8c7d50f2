/*
 * Exercises the sandbox's dependency check and remote config by starting a task and stepping a
 * headless host until its main-thread continuation runs. The services keep static state, so
 * construction and disposal both reset it, and each test starts with a=1 and b=true as served
 * values. Overrides choose outcomes and delays and are applied before the operation they should
 * affect. A fetched value becomes readable only after a later activation, so tests fetch, activate
 * and then read.
 */
using Engine;
using Engine.Hosting;
using Sandbox.Network;
using Sandbox.RemoteConfig;

namespace Sandbox.Tests.RemoteConfig;

/// <summary>The sandbox cloud services as an app meets them: later answers on the main thread, from the settings.</summary>
public sealed class SandboxRemoteConfigTests : SandboxFixture
{
    private readonly HeadlessHost _host;

    public SandboxRemoteConfigTests()
        : base("sandbox-cloud-tests")
    {
        Screen.Device = DeviceProfile.Phone;
        SandboxRemoteConfig.ServedDefaults = [new("a", "1"), new("b", "true")];
        SandboxRemoteConfig.Reset();
        SandboxNetwork.Reset();
        _host = new HeadlessHost(0.02f);
    }

    public override void Dispose()
    {
        // Served defaults are static and would outlive the test, so they are emptied before the
        // reset. The base disposal comes last because it deletes the data folder.
        SandboxRemoteConfig.ServedDefaults = [];
        SandboxRemoteConfig.Reset();
        SandboxNetwork.Reset();
        base.Dispose();
    }

    private static CloudRemoteConfig Config => CloudRemoteConfig.DefaultInstance;

    /// <summary>
    /// Puts the settings prefix before each key=value pair, so tests can write just "fetch=never".
    /// Call it before starting the operation it should change.
    /// </summary>
    private static void Set(params string[] pairs) => SandboxRemoteConfig.ApplyOverrides(pairs.Select(p => SandboxRemoteConfigSettings.OverridePrefix + p));

    /// <summary>Real seconds until the task's continuation ran (it runs on the main thread, during a frame).</summary>
    private float SecondsUntilContinued(CloudTask task)
    {
        // Time is counted from this call, not from the task's start, so call it right after
        // starting the task. The continuation runs during a frame, so the result can exceed the
        // configured delay a little, and callers assert a range.
        bool ran = false;
        task.ContinueWithOnMainThread(_ => ran = true);
        float start = Time.RealTime;
        Assert.True(_host.RunUntil(() => ran, 5000));
        return Time.RealTime - start;
    }

    [Theory]
    [InlineData("available", DependencyStatus.Available)]
    [InlineData("missing", DependencyStatus.UnavailableMissing)]
    [InlineData("update-required", DependencyStatus.UnavailableUpdateRequired)]
    public void TheDependencyCheckAnswersTheSettingAfterItsDelay(string word, DependencyStatus expected)
    {
        Set("dependencies=" + word, "checkDelay=0.5");
        var task = CloudApp.CheckAndFixDependenciesAsync();
        Assert.Equal(CloudTaskStatus.Running, task.Status);
        Assert.InRange(SecondsUntilContinued(task), 0.5f, 0.6f);
        Assert.Equal(expected, task.Result);
    }

    [Fact]
    public void ASuccessfulFetchTakesEffectOnlyOnActivation_InTheServedOrder_WithDefaultsBehind()
    {
        // Key a has both a default and a served value, while c has only a default. Serving z=last
        // and a=9 over a=1 and b=true gives a=9, b=true, z=last.
        Config.SetDefaultsAsync(new Dictionary<string, object> { ["c"] = 3, ["a"] = 0 });
        SandboxRemoteConfig.Serve(["z=last", "a=9"]);
        var fetch = Config.FetchAsync(TimeSpan.Zero);
        Assert.InRange(SecondsUntilContinued(fetch), 0.4f, 0.5f);
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, Config.Info.LastFetchStatus);
        // The fetch has succeeded, yet a still reads its default 0, because fetched values wait
        // for activation.
        Assert.Equal("0", Config.GetValue("a").StringValue);

        var activate = Config.ActivateAsync();
        SecondsUntilContinued(activate);
        Assert.True(activate.Result);
        // Fetched keys come first: a keeps its place although its value was replaced, and z is
        // appended after b. The default-only key c follows them.
        Assert.Equal(["a", "b", "z", "c"], Config.Keys);
        // The flag is true for a fetched value and false for a default or an unknown key. The
        // integer default 3 reads back as the string "3".
        Assert.Equal(new RemoteValue("9", true), Config.GetValue("a"));
        Assert.Equal(new RemoteValue("3", false), Config.GetValue("c"));
        Assert.Equal(new RemoteValue(string.Empty, false), Config.GetValue("nothing"));
        Assert.Contains("3 values fetched and activated", SandboxRemoteConfig.Status, StringComparison.Ordinal);

        // Nothing was fetched since the last activation, so this one completes with false.
        var again = Config.ActivateAsync();
        SecondsUntilContinued(again);
        Assert.False(again.Result);
    }

    /// <summary>
    /// Only a network error faults the task. Server errors and throttling run to completion, so a
    /// caller that checks just the task status would miss them and must read Config.Info too.
    /// </summary>
    [Theory]
    [InlineData("network-error", CloudTaskStatus.Faulted, FetchFailureReason.Error)]
    [InlineData("server-error", CloudTaskStatus.RanToCompletion, FetchFailureReason.Error)]
    [InlineData("throttled", CloudTaskStatus.RanToCompletion, FetchFailureReason.Throttled)]
    public void AFailedFetchSaysHowInItsTaskAndItsInformation(string outcome, CloudTaskStatus status, FetchFailureReason reason)
    {
        Set("fetch=" + outcome);
        var fetch = Config.FetchAsync(TimeSpan.Zero);
        SecondsUntilContinued(fetch);
        Assert.Equal(status, fetch.Status);
        Assert.Equal(LastFetchStatus.Failure, Config.Info.LastFetchStatus);
        Assert.Equal(reason, Config.Info.LastFetchFailureReason);
        var activate = Config.ActivateAsync();
        SecondsUntilContinued(activate);
        Assert.False(activate.Result);
        // No defaults were set and nothing was activated, so the served a and b must not show up
        // here.
        Assert.Empty(Config.Keys);
    }

    [Fact]
    public void AFetchWhileTheSandboxNetworkIsOfflineIsANetworkError()
    {
        SandboxNetwork.SetOnline(false);
        var fetch = Config.FetchAsync(TimeSpan.Zero);
        SecondsUntilContinued(fetch);
        Assert.Equal(CloudTaskStatus.Faulted, fetch.Status);
        Assert.Contains("offline", SandboxRemoteConfig.Status, StringComparison.Ordinal);
    }

    [Fact]
    public void ANeverFetchNeverEnds_AndAnswersFromBeforeAResetAreDropped()
    {
        Set("fetch=never");
        var never = Config.FetchAsync(TimeSpan.Zero);
        _host.RunSeconds(30f);
        Assert.Equal(CloudTaskStatus.Running, never.Status);

        SandboxRemoteConfig.Reset();
        Set("fetchDelay=1");
        var dropped = Config.FetchAsync(TimeSpan.Zero);
        SandboxRemoteConfig.Reset();
        // Two seconds outlast the one-second delay, so an answer still queued would have arrived.
        // A dropped task stays Running, and code waiting on it is not resumed.
        _host.RunSeconds(2f);
        Assert.Equal(CloudTaskStatus.Running, dropped.Status);
    }

    [Fact]
    public void AFetchWithACacheExpirationReusesARecentSuccessWithoutAskingTheServer()
    {
        SecondsUntilContinued(Config.FetchAsync(TimeSpan.Zero));
        // Set after the first success, so asking the server again would record a failure. The
        // near-zero wait and the Success status show that the cached result was used.
        Set("fetch=server-error");
        var cached = Config.FetchAsync(TimeSpan.FromHours(1));
        Assert.InRange(SecondsUntilContinued(cached), 0f, 0.05f);
        Assert.True(cached.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, Config.Info.LastFetchStatus);
    }

    [Fact]
    public void TheSettingsFileIsWrittenWithTheServedDefaults_AndServedValuesForARunGoOverIt()
    {
        var s = SandboxRemoteConfig.Settings;
        var path = Path.Combine(DataDir, "sandbox", SandboxRemoteConfigSettings.FileName);
        Assert.Equal(s.ToJson() + "\n", File.ReadAllText(path));
        Assert.Contains("\"a\": \"1\"", File.ReadAllText(path), StringComparison.Ordinal);

        // b is replaced in place and "new=" is valid with an empty value. "=x" has no key and
        // "junk" has no equals sign, so these two are logged and skipped.
        SandboxRemoteConfig.Serve(["b=false", "new=", "=x", "junk"]);
        Assert.Equal([new("a", "1"), new("b", "false"), new("new", string.Empty)], s.Values);
        Assert.Equal(2, Debug.Recent.Count(e => e.Message.Contains("is not KEY=VALUE", StringComparison.Ordinal)));
        // Values served for a run change the settings in memory but not the file.
        Assert.DoesNotContain("new", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void TheCaptionTellsThePlayerWhatTheServicesDo_AndGoesWithTheNextScene()
    {
        Engine.Scenes.SceneManagerCore.Register("Next", 500, () => { });
        var check = CloudApp.CheckAndFixDependenciesAsync();
        _host.Step();
        var caption = EngineObject.FindObjectsOfType<Engine.UI.Text>(true).Single(t => t.text.StartsWith("Sandbox cloud", StringComparison.Ordinal));
        Assert.True(caption.SceneObject.ActiveInHierarchy);
        Assert.Contains("checking dependencies", caption.text, StringComparison.Ordinal);
        SecondsUntilContinued(check);
        SecondsUntilContinued(Config.FetchAsync(TimeSpan.Zero));
        SecondsUntilContinued(Config.ActivateAsync());
        // The count covers the served a and b. The text object found earlier is read again, so the
        // caption is updated in place.
        Assert.Contains("2 values fetched and activated", caption.text, StringComparison.Ordinal);
        World.Current.Scenes.LoadSceneNow("Next");
        Assert.False(caption.SceneObject.ActiveInHierarchy);
    }
}
