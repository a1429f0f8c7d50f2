/*
 * Runs the real start-up scene frame by frame and checks when, and how often, it hands over to the
 * game. The hand-over needs both the end of the logo and a settled configuration, whether fetched,
 * failed or timed out, so the cases vary which comes last. A case first arranges the cache file,
 * the sandbox cloud and the network, then calls LoadStartup, then advances frames with the
 * fixture's helpers. Results are read from the shared store, RemoteManager, the cache file, the
 * log and the list of loaded scenes. Many cases keep running after the hand-over, because a second
 * load would show up only later.
 */
using Sandbox.Analytics;
using Sandbox.Network;
using Sandbox.RemoteConfig;

namespace Game.Tests.Services;

/// <summary>The start-up scene: logo, connectivity, cached and fetched remote configuration, then the game once.</summary>
public sealed class StartupTests : StartupFixture
{
    [Fact]
    public void ConfigurationBeforeTheLogo_TheGameLoadsOnTheLogosLastFrame_Once()
    {
        LoadStartup();
        // No cache exists on this first run, so the count can leave zero only through the fetch.
        Assert.True(RunUntil(() => KorvRemoteConfig.Instance.Count > 0));
        Assert.False(Startup.Logo.Completed);
        Assert.Equal(StartupScene.SceneName, ActiveScene);
        // The fallback of -1 shows that 45 came from the store and not from the reader's default.
        Assert.Equal(45, KorvRemoteConfig.Instance.GetInt("rate_us_request", -1));

        Assert.True(RunUntil(() => Startup.Logo.Completed));
        // No frame runs between the logo's completion and this check, so the load has to happen
        // within the same frame.
        Assert.Equal(KorvUtil.MAIN_SCENE, ActiveScene);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.True(KorvaneCore.Instance!.isLogoAnimated);

        // Eight more seconds give a stray second load time to appear in the list.
        RunRealSeconds(8f);
        Assert.Equal([StartupScene.SceneName, KorvUtil.MAIN_SCENE], Loads);
        Assert.True(KorvaneCore.Instance, "the core survives into the game");
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void LogoBeforeConfiguration_TheGameLoadsWhenTheConfigurationSettles_Once()
    {
        // Five seconds of delay put the answer after the logo's end, reversing the order of the
        // case above.
        Cloud("fetchDelay=5");
        LoadStartup();
        Assert.True(RunUntil(() => Startup.Logo.Completed));
        Assert.Equal(StartupScene.SceneName, ActiveScene);

        // A player kept waiting is told so under the logo.
        RunRealSeconds(1f);
        Assert.True(Startup.Logo.waiting.SceneObject.ActiveInHierarchy);
        Assert.Equal(StartupScene.SceneName, ActiveScene);

        Assert.True(RunUntil(() => ActiveScene == KorvUtil.MAIN_SCENE));
        Assert.Contains("activated", SandboxRemoteConfig.Status, StringComparison.Ordinal);
        RunRealSeconds(8f);
        Assert.Equal(1, MainLoads(Loads));
    }

    /// <summary>
    /// The initialized flag is cleared first, so finding it set at the end is this run's doing. It
    /// must still be clear after five frames, which places the step later than the scene's opening.
    /// </summary>
    [Fact]
    public void TheServicesReadyStepStartsTheAnalyticsAndAsksForTrackingBeforeTheGame()
    {
        SocialAppEvents.Reset(initialized: false);
        LoadStartup();
        Frames(5);
        Assert.False(SocialAppEvents.IsInitialized);
        RunStartupToTheGame();
        Frame();
        Assert.True(SocialAppEvents.IsInitialized);
        Assert.True(GameAnalytics.IsInitialized);
        Assert.Equal(1, Lines(LogLevel.Info, "tracking authorization answered"));
    }

    [Fact]
    public void FirstRunStartsOnDefaultsAndCachesTheFetchInTheFixedFormat()
    {
        // The number and the boolean are given as bare JSON values; the cache must hold them as
        // the texts "20" and "true".
        WriteCloudSettings("""{ "values": { "interstitial_time": 20, "coffee_break_panel_status": true, "app_open_token": "" } }""");
        LoadStartup();
        Frames(3);
        Assert.False(KorvaneCore.Instance!.isOldUser);
        // After three frames there was no cache to read and the fetch has not settled, so the
        // store is still empty.
        Assert.Equal(0, KorvRemoteConfig.Instance.Count);

        RunStartupToTheGame();
        Assert.Equal(20, RemoteManager.Instance.InterstitialTime);
        Assert.True(RemoteManager.Instance.CoffeeBreakPanelStatus);
        Assert.Equal(string.Empty, RemoteManager.Instance.AppOpenToken);
        // This key is not among the served values, so 45 is the built-in default.
        Assert.Equal(45, RemoteManager.Instance.RateUsRequest);
        // The whole file is compared as text: four-space indentation, key before value, "\n" line
        // ends and the order in which the values were served. A change in the writer's layout
        // fails here even if the JSON means the same.
        Assert.Equal(
            "{\n    \"tag\": \"NO_TAG\",\n    \"remoteParams\": [\n"
            + "        {\n            \"key\": \"interstitial_time\",\n            \"value\": \"20\"\n        },\n"
            + "        {\n            \"key\": \"coffee_break_panel_status\",\n            \"value\": \"true\"\n        },\n"
            + "        {\n            \"key\": \"app_open_token\",\n            \"value\": \"\"\n        }\n    ]\n}",
            File.ReadAllText(CacheFile));
    }

    [Fact]
    public void ByDefaultTheSandboxServesEveryKeyWithItsDefault_SoTheFirstRunCachesAllOfThem()
    {
        LoadStartup();
        RunStartupToTheGame();
        var cached = Engine.Json.JsonUtility.FromJson<RemoteParameters>(File.ReadAllText(CacheFile));
        // Both sides are compared as sequences, so the order of the cached keys counts as well as
        // their values.
        Assert.Equal(RemoteTunables.ServedDefaults.Select(kv => (kv.Key, kv.Value)), cached.remoteParams.Select(p => (p.key, p.value)));

        // Served defaults and the built-in defaults agree, reader by reader.
        var served = RemoteManager.Instance;
        // Emptying the store leaves the second manager nothing to read but its built-in defaults.
        // The first manager was taken beforehand and keeps what the fetch gave it.
        KorvRemoteConfig.Instance.Initialize(new RemoteParameters());
        var builtIn = new SceneObject("Fresh").AddComponent<RemoteManager>();
        builtIn.Init();
        // Reflection picks the instance properties declared on RemoteManager itself, leaving out
        // inherited ones and the static Instance. A newly added tunable is therefore compared
        // without a change here.
        foreach (var p in typeof(RemoteManager).GetProperties().Where(p => p.Name != nameof(RemoteManager.Instance) && p.DeclaringType == typeof(RemoteManager) && p.GetMethod!.IsStatic is false))
        {
            Assert.Equal(p.GetValue(builtIn), p.GetValue(served));
        }
    }

    [Fact]
    public void ReturningRun_TheCacheIsInForceAtOnceAndTheFetchReplacesItWhole()
    {
        // The cache repeats interstitial_time as 33 and then 34, so the later entry must win on
        // this path too.
        File.WriteAllText(CacheFile, """{"tag":"NO_TAG","remoteParams":[{"key":"interstitial_time","value":"33"},{"key":"coffee_break_panel_status","value":"true"},{"key":"interstitial_time","value":"34"}]}""");
        WriteCloudSettings("""{ "values": { "interstitial_time": "20", "rate_us_request": "90" } }""");
        LoadStartup();
        Frames(3);
        Assert.True(KorvaneCore.Instance!.isOldUser);
        Assert.Equal(34, KorvRemoteConfig.Instance.GetInt("interstitial_time", 70));
        Assert.True(KorvRemoteConfig.Instance.GetBool("coffee_break_panel_status", false));

        RunStartupToTheGame();
        Assert.Equal(20, RemoteManager.Instance.InterstitialTime);
        Assert.Equal(90, RemoteManager.Instance.RateUsRequest);
        // The cache said true and the fetch does not mention the key, so the value returns to its
        // default: a fetch replaces the cached set and is not laid over it.
        Assert.False(RemoteManager.Instance.CoffeeBreakPanelStatus);
        Assert.DoesNotContain("coffee_break_panel_status", File.ReadAllText(CacheFile), StringComparison.Ordinal);
        Assert.Contains("\"value\": \"90\"", File.ReadAllText(CacheFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// A successful but empty answer still counts as an answer. It clears the cached 33 from the
    /// store, so the default 70 applies, yet it is not written out, and the next run would find the
    /// old cache again.
    /// </summary>
    [Fact]
    public void AnEmptyFetchEmptiesTheStoreAndLeavesTheCachedFileAlone()
    {
        const string cache = """{"tag":"NO_TAG","remoteParams":[{"key":"interstitial_time","value":"33"}]}""";
        File.WriteAllText(CacheFile, cache);
        Cloud("fetch=empty");
        LoadStartup();
        Frames(3);
        Assert.Equal(33, KorvRemoteConfig.Instance.GetInt("interstitial_time", 70));

        RunStartupToTheGame();
        Assert.Equal(0, KorvRemoteConfig.Instance.Count);
        Assert.Equal(70, RemoteManager.Instance.InterstitialTime);
        Assert.Equal(cache, File.ReadAllText(CacheFile));
    }

    /// <summary>
    /// The failures differ in where they arise, a faulted task, a failed fetch status or missing
    /// dependencies, but all must end alike: cached values in force, one log line, and no wait
    /// beyond the logo.
    /// </summary>
    [Theory]
    [InlineData("fetch=network-error", "incomplete: Status 'Faulted'")]
    [InlineData("fetch=server-error", "was not fetched (last fetch status Failure (Error))")]
    [InlineData("fetch=throttled", "was not fetched (last fetch status Failure (Throttled))")]
    [InlineData("dependencies=missing", "UnavailableMissing")]
    public void AFetchWithoutSuccessGoesOnWithTheCachedValuesOnceTheLogoHasEnded(string setting, string logged)
    {
        File.WriteAllText(CacheFile, """{"tag":"NO_TAG","remoteParams":[{"key":"interstitial_time","value":"33"}]}""");
        // The cloud offers 20 while the cache holds 33, so reading 33 later proves that nothing
        // from the failed fetch got through.
        Serve("interstitial_time=20");
        Cloud(setting);
        LoadStartup();
        Assert.True(RunUntil(() => Startup.Logo.Completed));
        Assert.Equal(KorvUtil.MAIN_SCENE, ActiveScene);
        Assert.Equal(33, RemoteManager.Instance.InterstitialTime);
        Assert.Equal(1, Debug.Recent.Count(e => e.Level != LogLevel.Info && e.Message.Contains(logged, StringComparison.Ordinal)));
        // Apart from the sandbox's own lines, the failure may produce one warning or error in
        // total, so a second report of the same fault fails the case.
        Assert.Equal(1, Debug.Recent.Count(e => e.Level != LogLevel.Info && !e.Message.StartsWith("Sandbox", StringComparison.Ordinal)));
        Assert.Contains("33", File.ReadAllText(CacheFile), StringComparison.Ordinal);
        // Twelve seconds run past the ten-second fetch limit, so a timeout still armed after the
        // failure would be caught loading the game again.
        RunRealSeconds(12f);
        Assert.Equal(1, MainLoads(Loads));
    }

    [Fact]
    public void AFetchThatNeverAnswersGivesUpAfterTheTimeLimitOnTheDefaultsOfAFirstRun()
    {
        Cloud("fetch=never");
        LoadStartup();
        Assert.True(RunUntil(() => Startup.Logo.Completed));
        Assert.Equal(StartupScene.SceneName, ActiveScene);

        RunStartupToTheGame();
        // The hand-over must fall within one second after the limit, neither before it nor much
        // later.
        Assert.InRange(Time.RealTime, FirebaseInitializer.Instance.fetchTimeLimit, FirebaseInitializer.Instance.fetchTimeLimit + 1f);
        Assert.Equal(70, RemoteManager.Instance.InterstitialTime);
        // A timeout writes no cache, so the next start would again count as a first run.
        Assert.False(File.Exists(CacheFile));
        Assert.Equal(1, Lines(LogLevel.Warning, "no answer within 10 seconds"));
    }

    [Fact]
    public void WhileTheFetchIsWaitedForABarFillsTowardItsTimeLimitAndTheGearTurns()
    {
        Cloud("fetch=never");
        LoadStartup();
        Assert.True(RunUntil(() => Startup.Logo.Completed));
        RunRealSeconds(1f);
        var bar = Startup.Logo.waitBar!;
        Assert.True(Startup.Logo.waiting.SceneObject.ActiveInHierarchy);
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        float first = bar.FillAmount;
        float angle = Startup.Logo.gear.Transform.LocalEulerAngles.Z;

        RunRealSeconds(3f);
        // Three seconds of a ten-second limit should add about 3 / 10 = 0.3 to the fill; the range
        // allows for frame rounding.
        Assert.InRange(bar.FillAmount - first, 0.25f, 0.35f);
        Assert.NotEqual(angle, Startup.Logo.gear.Transform.LocalEulerAngles.Z, 1);

        // At the limit the start-up goes on, and the bar goes with the wait.
        RunStartupToTheGame();
        Assert.Equal(KorvUtil.MAIN_SCENE, ActiveScene);
    }

    [Fact]
    public void AnAnswerAfterTheTimeLimitIsIgnored()
    {
        // Fifteen seconds is past the ten-second limit, so the answer comes when the game is
        // already running.
        Cloud("fetchDelay=15");
        Serve("interstitial_time=20");
        int ready = 0;
        // The handler is attached before the scene loads, so that no early raise could be missed.
        FirebaseInitializer.Instance.OnFirebaseInitialized += _ => ready++;
        LoadStartup();
        RunStartupToTheGame();
        Assert.Equal(70, RemoteManager.Instance.InterstitialTime);

        // Waiting for the cloud's own status makes sure the late answer really arrived; otherwise
        // the checks below would pass with nothing to ignore.
        Assert.True(RunUntil(() => SandboxRemoteConfig.Status.Contains("served", StringComparison.Ordinal), 1200));
        RunRealSeconds(2f);
        Assert.Equal(0, ready);
        Assert.Equal(0, KorvRemoteConfig.Instance.Count);
        Assert.False(File.Exists(CacheFile));
        Assert.Equal(1, MainLoads(Loads));
    }

    [Fact]
    public void NoConnection_ThePanelWaitsForARetryThatFindsOne_AndInitializationRunsOnceAfterIt()
    {
        Offline();
        LoadStartup();
        // The connectivity probe goes out in one frame and its answer is handled in the next,
        // hence two frames.
        Frames(2);
        var panel = Startup.NetworkPanel;
        Assert.True(panel.IsOpen);
        Assert.True(panel.dimeBG.ActiveSelf);
        Assert.False(KorvaneNetworkConnection.HasInternet);

        // The logo may end meanwhile; nothing else moves.
        Assert.True(RunUntil(() => Startup.Logo.Completed));
        RunRealSeconds(3f);
        Assert.Equal(StartupScene.SceneName, ActiveScene);
        Assert.Equal(string.Empty, SandboxRemoteConfig.Status);

        // A retry still without a connection: the toast, the panel stays, the button comes back.
        Tap(Startup.Retry);
        // Tap spends one frame on the press and one on the release that sends the check; this
        // third frame handles the answer.
        Frame();
        Assert.True(Startup.Toast.toastMessageGO.ActiveSelf);
        Assert.Equal(KorvUtil.INTERNET_CONNECTION_FAILED, Startup.Toast.toastMessageText.text);
        Assert.True(panel.IsOpen);
        Assert.True(Startup.Retry.IsInteractable());

        Online();
        Tap(Startup.Retry);
        Frame();
        Assert.False(panel.IsOpen);
        RunStartupToTheGame();
        // One line in the whole run shows that neither the failed retry nor the successful one
        // started the initialization twice.
        Assert.Equal(1, Lines(LogLevel.Info, "Sandbox cloud: checking dependencies"));
        Assert.Equal(1, MainLoads(Loads));
    }

    /// <summary>
    /// Uses bare Host.Step calls in place of Tap, whose frames wait for web requests, so the button
    /// is seen before the answer is handled. WaitForWeb and one further step then deliver it.
    /// </summary>
    [Fact]
    public void TheRetryButtonIsOffWhileItsCheckRuns()
    {
        Offline();
        LoadStartup();
        Frames(2);
        // The layout is brought up to date first, so the press lands where the button is really
        // drawn.
        Canvas.ForceUpdateCanvases();
        var at = Startup.Retry.SceneObject.RectTransform!.GetScreenRect().Center;
        Host.Input.PressPointer(at);
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();
        Assert.False(Startup.Retry.IsInteractable());
        Assert.Equal("CHECKING…", Startup.NetworkPanel.retryCaption!.text);
        WaitForWeb();
        Host.Step();
        Assert.True(Startup.Retry.IsInteractable());
        Assert.Equal(NetworkPanels.RetryCaption, Startup.NetworkPanel.retryCaption.text);
    }

    /// <summary>
    /// The core outlives its scene, so loading the start-up again brings a second one. That one
    /// must give way: one core and one ControllerFirebase remain, and the dependency check is
    /// logged once over both loads.
    /// </summary>
    [Fact]
    public void ASecondStartupSceneKeepsTheFirstCoreAndNeverRunsItsOwn()
    {
        LoadStartup();
        RunStartupToTheGame();
        var first = KorvaneCore.Instance;
        LoadStartup();
        Frames(200);
        Assert.Same(first, KorvaneCore.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<KorvaneCore>());
        Assert.Single(EngineObject.FindObjectsOfType<ControllerFirebase>());
        Assert.Equal(1, Lines(LogLevel.Info, "Sandbox cloud: checking dependencies"));
    }

    [Fact]
    public void TheBuiltInPlayerRetriesThePanelsUntilTheNetworkIsBack_AndThenPlays()
    {
        var reports = new List<AttemptReport>();
        var bot = new AutoPlayer(Host.Input);
        bot.AttemptFinished += reports.Add;
        // The player decides its input before each frame, and Frame then waits for any probe it
        // caused, so the run does not depend on the machine's speed.
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                bot.BeforeFrame();
                Frame();
            }
        }

        Offline();
        LoadStartup();
        Play(300);
        Assert.Equal(StartupScene.SceneName, ActiveScene);
        Assert.True(Startup.Toast.toastMessageText.text == KorvUtil.INTERNET_CONNECTION_FAILED, "the retries were tapped");

        Online();
        Play(200);
        Assert.Equal(KorvUtil.MAIN_SCENE, ActiveScene);

        // Cut in the middle of the game: the game pauses behind its panel, the player retries.
        Offline();
        // While still offline the player's retries keep failing, so the panel must be open at the
        // end of these frames however often it was tapped.
        Play(400);
        var panel = EngineObject.FindObjectOfType<NetworkErrorPanel>()!;
        Assert.True(panel.IsOpen);
        Online();
        Play(200);
        Assert.False(panel.IsOpen);
        // Stops at the first finished attempt, or after 3,600 frames, in which case the check
        // below fails on an empty list.
        for (int i = 0; i < 60 * 60 && reports.Count == 0; i++)
        {
            bot.BeforeFrame();
            Frame();
        }

        Assert.Equal("win", Assert.Single(reports).Result);
    }

    /// <summary>
    /// The answer is set before the scene loads and should change only its own log line: the store
    /// is filled, the game loads once, and app_open is the single recorded event in each case.
    /// </summary>
    [Theory]
    [InlineData(TrackingAnswer.NotDetermined)]
    [InlineData(TrackingAnswer.Restricted)]
    [InlineData(TrackingAnswer.Denied)]
    [InlineData(TrackingAnswer.Authorized)]
    public void EveryTrackingAnswerLeavesTheStartupAsItIs(TrackingAnswer answer)
    {
        GameAnalytics.Settings.Tracking = answer;
        LoadStartup();
        RunStartupToTheGame();
        RunRealSeconds(1f);
        Assert.True(Debug.RecentContains($"tracking authorization answered {answer}"));
        Assert.Equal(RemoteTunables.All.Count, KorvRemoteConfig.Instance.Count);
        Assert.Equal(1, MainLoads(Loads));
        Assert.Equal(0, Errors);
        Assert.Equal(["app_open"], EventLog.ReadFile(GameAnalytics.Log.FilePath).Select(e => e.Event));
    }
}
