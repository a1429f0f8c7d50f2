/*
 * Exercises the connectivity probe against a sandbox network at two levels: single checks through
 * Check, and the repeating loop with its error panel in the loaded game scene. The probe's last
 * result and server time are static, so the order of steps within a test matters: a time can only
 * be shown to survive a failure after an earlier check has set it. Scene tests begin with
 * LoadMain, so the listener's first check is over before they take a request count as a baseline.
 * They then let real time pass and compare the count, the panel or the time scale.
 */
using System.Globalization;
using Sandbox.Network;

namespace Game.Tests.Services;

/// <summary>The connectivity probe, the game's listening loop and its "connection lost" panel, against the sandbox network.</summary>
public sealed class ConnectivityTests : StartupFixture
{
    /// <summary>
    /// Each pair is written as "name=value" without the prefix, which is put in front here;
    /// "status=404" becomes the prefix followed by "status=404".
    /// </summary>
    private static void Network(params string[] pairs) => SandboxNetwork.ApplyOverrides(pairs.Select(p => SandboxNetworkSettings.OverridePrefix + p));

    /// <summary>
    /// Gives null when the callback has not come by the end of the extra step. Assert.True and
    /// Assert.False both fail on a null bool, so a check that never answers cannot pass for either
    /// result.
    /// </summary>
    private bool? Check()
    {
        bool? answer = null;
        KorvaneNetworkConnection.CheckInternetConnection(ok => answer = ok);
        WaitForWeb();
        Host.Step();
        return answer;
    }

    private static NetworkErrorPanel Panel => EngineObject.FindObjectOfType<NetworkErrorPanel>()!;

    private static KorvaneNetworkListener Listener => EngineObject.FindObjectOfType<KorvaneNetworkListener>()!;

    /// <summary>The game scene, its first frames run and the listener's first check answered.</summary>
    private void LoadMain()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Frames(3);
    }

    /// <summary>
    /// The status code plays no part in the result: even a 500 proves that a server was reached,
    /// and its reply still supplies the time.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(404)]
    [InlineData(500)]
    public void AnyAnswerCountsAsAConnectionAndSetsTheServerTime(int status)
    {
        Network($"status={status}");
        // Before any successful check the time is DateTime.MaxValue, so the range test below can
        // only pass if this check has set it.
        Assert.Equal(DateTime.MaxValue, KorvaneNetworkConnection.Today);
        // An HTTP date carries whole seconds only, so the time read may lie up to a second behind
        // the clock; two seconds of slack on both sides cover that.
        var before = DateTime.UtcNow.AddSeconds(-2);
        Assert.True(Check());
        Assert.True(KorvaneNetworkConnection.HasInternet);
        Assert.Equal(DateTimeKind.Utc, KorvaneNetworkConnection.Today.Kind);
        Assert.InRange(KorvaneNetworkConnection.Today, before, DateTime.UtcNow.AddSeconds(2));
    }

    [Fact]
    public void NoServerReachedIsNoConnectionAndKeepsTheLastTime()
    {
        Assert.True(Check());
        var known = KorvaneNetworkConnection.Today;
        Offline();
        Assert.False(SandboxNetwork.Listening);
        Assert.False(Check());
        Assert.False(KorvaneNetworkConnection.HasInternet);
        Assert.Equal(known, KorvaneNetworkConnection.Today);

        // The network is back on for this check, so the failure comes from the malformed address
        // alone. It has to arrive as an ordinary false answer, not as an exception.
        KorvaneNetworkConnection.ProbeAddress = "not a web address";
        Online();
        Assert.False(Check());
    }

    [Theory]
    [InlineData("missing", "without a \"date\" header")]
    [InlineData("unreadable", "that is not a date ('sometime soon')")]
    public void AnAnswerWithoutAReadableDateIsAConnection_TheTimeStays_AndOneLineSaysSo(string date, string logged)
    {
        Assert.True(Check());
        var known = KorvaneNetworkConnection.Today;
        Network($"date={date}");
        // Three checks meet the same bad header, yet the log count below must be 1, so the warning
        // is not repeated for each reply.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Check());
        }

        Assert.Equal(known, KorvaneNetworkConnection.Today);
        Assert.Equal(1, Lines(LogLevel.Warning, logged));
    }

    [Fact]
    public void TheServerTimeAsksOnlyUntilACheckHasSucceeded()
    {
        Offline();
        (bool Ok, DateTime Time)? answer = null;
        // With no earlier success there is no time to fall back on, so the callback gets false
        // together with DateTime.MaxValue.
        KorvaneNetworkConnection.GetInternetTime((ok, t) => answer = (ok, t));
        Frame();
        Frame();
        Assert.Equal((false, DateTime.MaxValue), answer);

        Online();
        answer = null;
        KorvaneNetworkConnection.GetInternetTime((ok, t) => answer = (ok, t));
        Frame();
        Frame();
        Assert.True(answer!.Value.Ok);
        var first = answer.Value.Time;

        // No frame runs between this third call and its asserts: the callback must fire inside the
        // call, with the time already known and no new request.
        int asked = SandboxNetwork.AnsweredRequests;
        KorvaneNetworkConnection.GetInternetTime((ok, t) => answer = (ok, t));
        Assert.Equal((true, first), answer);
        Assert.Equal(asked, SandboxNetwork.AnsweredRequests);
    }

    [Fact]
    public void TheListenerChecksAgainAfterEachPauseOfRealTime_EvenWithTheGamePaused()
    {
        LoadMain();
        Assert.True(Listener.hasInternetConnection);
        int start = SandboxNetwork.AnsweredRequests;
        // A wait on scaled time would never end at a scale of 0, so the three further checks show
        // that the loop waits on real time.
        Time.TimeScale = 0f;
        // Three whole waits bring three checks; the extra half second leaves room for the last to
        // be answered without reaching a fourth.
        RunRealSeconds(Listener.listeningWaitTime * 3f + 0.5f);
        Assert.Equal(start + 3, SandboxNetwork.AnsweredRequests);
    }

    [Fact]
    public void LosingFocusStopsTheLoop_RegainingItChecksAtOnce_OneLoopOnly()
    {
        LoadMain();
        int start = SandboxNetwork.AnsweredRequests;
        World.Current.SendFocus(false);
        RunRealSeconds(Listener.listeningWaitTime * 3f);
        Assert.Equal(start, SandboxNetwork.AnsweredRequests);

        World.Current.SendFocus(true);
        Frame();
        Assert.Equal(start + 1, SandboxNetwork.AnsweredRequests);

        // Gaining focus again restarts the loop rather than adding one.
        World.Current.SendFocus(true);
        Frame();
        int restarted = SandboxNetwork.AnsweredRequests;
        // One loop makes two checks in this span. A second loop left running beside it would add
        // its own and push the count past restarted + 2.
        RunRealSeconds(Listener.listeningWaitTime * 2f + 0.5f);
        Assert.Equal(restarted + 2, SandboxNetwork.AnsweredRequests);
    }

    [Fact]
    public void AfterAFailedCheckFocusDoesNotRestartTheLoop_OnlyTheRetryDoes()
    {
        LoadMain();
        Offline();
        // Long enough for the next scheduled check to run and fail, which opens the panel.
        RunRealSeconds(Listener.listeningWaitTime + 0.5f);
        Assert.False(Listener.hasInternetConnection);
        Assert.True(Panel.IsOpen);

        Online();
        int start = SandboxNetwork.AnsweredRequests;
        // The same loss and return of focus brings an immediate check while the loop is healthy.
        // After a failed check it must bring none, even though the network is back.
        World.Current.SendFocus(false);
        World.Current.SendFocus(true);
        RunRealSeconds(Listener.listeningWaitTime * 2f);
        Assert.Equal(start, SandboxNetwork.AnsweredRequests);
    }

    [Fact]
    public void LostConnectionPausesTheGame_ARetryWithoutOneToasts_ARetryWithOneLetsItRunAgain()
    {
        LoadMain();
        Offline();
        RunRealSeconds(Listener.listeningWaitTime + 0.5f);
        var panel = Panel;
        Assert.True(panel.IsOpen);
        Assert.True(panel.dimeBG.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // The panel grows in on real time while the game stands still.
        RunRealSeconds(0.5f);
        Assert.Equal(panel.panelDefaultScale, panel.panelGO.Transform.LocalScale);

        // Still offline, so this retry fails: the panel stays, the toast appears, and the button
        // must remain usable for another try.
        Tap(panel.retryConnectionButton);
        Frame();
        Assert.True(panel.IsOpen);
        var toast = EngineObject.FindObjectOfType<ToastMessage>()!;
        Assert.True(toast.toastMessageGO.ActiveSelf);
        Assert.Equal(KorvUtil.INTERNET_CONNECTION_FAILED, toast.toastMessageText.text);
        Assert.True(panel.retryConnectionButton.IsInteractable());
        Assert.Equal(0f, Time.TimeScale);

        Online();
        int start = SandboxNetwork.AnsweredRequests;
        Tap(panel.retryConnectionButton);
        Frame();
        Assert.False(panel.IsOpen);
        Assert.False(panel.dimeBG.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // The loop runs again: its first check right after the success, then one per pause.
        Frame();
        Assert.True(Listener.hasInternetConnection);
        RunRealSeconds(Listener.listeningWaitTime + 0.5f);
        // The three are the retry's own check, the loop's first check after it, and one more after
        // a full wait.
        Assert.Equal(start + 3, SandboxNetwork.AnsweredRequests);
    }

    [Fact]
    public void TheFailedRetrysToastRisesBelowTheConnectionLostCardAndTheOfflineBadgeClearOfTheCards()
    {
        LoadMain();
        SandboxNetwork.AttachOverlay();
        Frame();
        // The network is cut with the key rather than through Offline, after the overlay has been
        // attached and given a frame.
        Host.Input.SetKey(SandboxNetwork.ToggleKey, true);
        Frame();
        Host.Input.SetKey(SandboxNetwork.ToggleKey, false);
        RunRealSeconds(Listener.listeningWaitTime + 0.5f);
        var panel = Panel;
        Assert.True(panel.IsOpen);
        RunRealSeconds(0.5f);
        Canvas.ForceUpdateCanvases();
        // Screen Y grows upwards here, so Y is the card's lower edge and YMax a rectangle's upper
        // one.
        float cardBottom = panel.panelGO.RectTransform!.GetScreenRect().Y;

        Tap(panel.retryConnectionButton);
        Frame();
        var toast = EngineObject.FindObjectOfType<ToastMessage>()!;
        Assert.True(toast.toastMessageGO.ActiveSelf);
        // The toast moves, so its position is tested on every frame it is visible, for at most 40
        // frames; the layout is refreshed before each reading.
        for (int i = 0; i < 40 && toast.toastMessageGO.ActiveSelf; i++)
        {
            Canvas.ForceUpdateCanvases();
            var at = toast.toastMessageGO.RectTransform!.GetScreenRect();
            Assert.True(at.YMax <= cardBottom, $"frame {i}: the toast reaches {at.YMax}, the card starts at {cardBottom}");
            Frame();
        }

        // The red badge keeps to the banner strip, below every upgrade card.
        var badge = EngineObject.FindObjectsOfType<Transform>(true).First(t => t.SceneObject.Name == "Badge" && t.Root.SceneObject.Name == "SandboxNetworkCanvas").SceneObject;
        Assert.True(badge.ActiveInHierarchy);
        // The lowest of the cards' lower edges; a badge below it is clear of them all.
        float cardsBottom = MainScene.Last!.Upgrades.Min(u => u.buttonSprite.SceneObject.RectTransform!.GetScreenRect().Y);
        Assert.True(badge.RectTransform!.GetScreenRect().YMax < cardsBottom, "the offline badge touches the cards");
    }

    [Fact]
    public void AnAdThatClosesBehindTheLostConnectionPanelLeavesTheGameStillUntilTheRetryThenItRuns()
    {
        LoadMain();

        // An ad (or any counted stop) holds the game when the connection goes.
        ActionManager.ChangeTimeScaleStatus!(true);
        Offline();
        RunRealSeconds(Listener.listeningWaitTime + 0.5f);
        var panel = Panel;
        Assert.True(panel.IsOpen);

        // Ending the ad's stop alone must not set time going while the panel is open; the scale
        // returns to 1 only after the successful retry.
        ActionManager.ChangeTimeScaleStatus!(false);
        Assert.Equal(0f, Time.TimeScale);

        Online();
        Tap(panel.retryConnectionButton);
        Frame();
        Assert.False(panel.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ThePanelTakesThePressesMeantForTheGameUnderIt()
    {
        LoadMain();
        Offline();
        RunRealSeconds(Listener.listeningWaitTime + 0.5f);
        Assert.True(Panel.IsOpen);
        // The tap goes to the place on screen where Play is drawn, so the panel on top has to
        // catch it for the game to stay unstarted.
        Tap(MainScene.Last!.Play);
        Assert.False(GameManager.Instance.IsGameStarted);
    }

    [Fact]
    public void TheSwitchKeyCutsAndRestoresTheNetworkAndTheBadgeSaysSo()
    {
        SandboxNetwork.AttachOverlay();
        Frame();
        // Passing true includes inactive objects, without which the badge, hidden while online,
        // would not be found.
        var badge = EngineObject.FindObjectsOfType<Transform>(true).First(t => t.SceneObject.Name == "Badge").SceneObject;
        Assert.False(badge.ActiveSelf);

        Host.Input.SetKey(SandboxNetwork.ToggleKey, true);
        Frame();
        Host.Input.SetKey(SandboxNetwork.ToggleKey, false);
        Frame();
        Assert.False(SandboxNetwork.Online);
        Assert.True(badge.ActiveSelf);
        Assert.Contains("OFFLINE", badge.GetComponentInChildren<Text>()!.text, StringComparison.Ordinal);
        Assert.False(Check());

        // The key was released for a frame beforehand, so this counts as a new press and switches
        // the network back on.
        Host.Input.SetKey(SandboxNetwork.ToggleKey, true);
        Frame();
        Host.Input.SetKey(SandboxNetwork.ToggleKey, false);
        Frame();
        Assert.True(SandboxNetwork.Online);
        Assert.True(Check());
        // The badge is only required to be gone after this wait, not at the moment the network
        // returns.
        RunRealSeconds(2.5f);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void TheProbeCanBePointedAtAnotherPage()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port with
        // nobody answering, so the probe fails although the sandbox network itself is on.
        using var other = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        other.Start();
        int port = ((System.Net.IPEndPoint)other.LocalEndpoint).Port;
        other.Stop();
        KorvaneNetworkConnection.ProbeAddress = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/");
        Assert.False(Check());
        // Setting null brings back the sandbox's own probe address, and the next check succeeds
        // again.
        KorvaneNetworkConnection.ProbeAddress = null;
        Assert.Equal(SandboxNetwork.ProbeAddress, KorvaneNetworkConnection.ProbeAddress);
        Assert.True(Check());
    }
}
