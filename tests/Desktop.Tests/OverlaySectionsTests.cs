/*
 * Plays the real main scene on a headless host and checks the lines the overlay's sections write
 * about it. StartGame sets up the session, remote values and sandbox ads and loads the scene;
 * RunUntil then steps frames until a condition holds, and Tap plays the finger. Line and Write ask
 * a section for its text at that moment. Because the game runs on, times are matched as narrow
 * ranges rather than exact values.
 */
using Desktop.Overlay;
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Engine.UI;
using Sandbox.Ads;

namespace Desktop.Tests;

/// <summary>What the overlay's sections say about a running game (headless: the text, not the pixels).</summary>
public sealed class OverlaySectionsTests() : GameSessionFixture("overlay-tests")
{
    /// <summary>
    /// Fed by RunUntil before each step; the events section reads from it.
    /// </summary>
    private readonly LifecycleFeed _lifecycle = new();
    /// <summary>
    /// Set by StartGame, which has to come before RunUntil or Tap.
    /// </summary>
    private HeadlessHost _host = null!;

    private void StartGame(params string[] ads) => StartGame(SettingsPanelVariant.Framework, [], ads);

    /// <summary>
    /// The order matters: the session starts fresh first, then the panel variant, remote values,
    /// screen and ad settings are put in place, and only then is the scene loaded, so its objects
    /// start up with them.
    /// </summary>
    private void StartGame(SettingsPanelVariant settings, (string Key, string Value)[] remote, params string[] ads)
    {
        GameSession.StartFresh(Data);
        RunSettings.SettingsPanel = settings;
        var values = new RemoteParameters();
        values.remoteParams.AddRange(remote.Select(r => new RemoteKey { key = r.Key, value = r.Value }));
        KorvRemoteConfig.Instance.Initialize(values, RemoteValueSource.Fetched);
        Screen.Device = DeviceProfile.Phone;
        // Callers write the short form: "fill=0" becomes "ads.fill=0".
        SandboxAdNetwork.ApplyOverrides(ads.Select(a => "ads." + a));
        _host = new HeadlessHost();
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
    }

    // The window watches the lifecycle before every frame; so do these steps.
    private bool RunUntil(Func<bool> done, int frames = 3000)
    {
        // The condition is tested before each frame and once more after the last, so a state
        // reached in the final frame still counts. With a condition that is always false, this
        // simply runs the given number of frames.
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            _lifecycle.Watch();
            _host.Step();
        }

        return done();
    }

    private static List<OverlayLine> Write(IOverlaySection section)
    {
        var text = new OverlayText();
        section.Write(text);
        return text.Lines.ToList();
    }

    /// <summary>
    /// A label ends at the tab, so "level" can't match a longer label. Single throws when the line
    /// is missing or appears twice.
    /// </summary>
    private static string Line(IOverlaySection section, string label) => Write(section).Select(l => l.Text).Single(t => t.StartsWith(label + "\t", StringComparison.Ordinal));

    /// <summary>
    /// Lays out the canvases first so the rectangle is current, then holds the press for two frames
    /// and gives the release two more to take effect.
    /// </summary>
    private void Tap(Component control)
    {
        Canvas.ForceUpdateCanvases();
        _host.Input.PressPointer(control.SceneObject.RectTransform!.GetScreenRect().Center);
        RunUntil(() => false, 2);
        _host.Input.ReleasePointer();
        RunUntil(() => false, 2);
    }

    [Fact]
    public void TheAdsSectionShowsTheRetryTheAdapterWaitsForAndItsTime()
    {
        // With a fill of 0 no ad is ever delivered, so the adapter goes on to its retries.
        StartGame("fill=0", "loadDelay=0.1", "initDelay=0.1");
        var ads = new AdsSection();
        Assert.True(RunUntil(() => AppLovinMAXManager.Current?.PendingRetry(SandboxAdNetwork.InterstitialFormat) is not null));

        string first = Line(ads, "interstitial");
        // The countdown may already have run for a moment when it is read, so anything from 1.0 to
        // 2.0 s is accepted.
        Assert.Matches(@"^interstitial\tnot loaded · retry 1 in (1\.\d|2\.0) s · 1 loads · ", first);

        // The first retry waits 2 s, the second 4 s.
        Assert.True(RunUntil(() => AppLovinMAXManager.Current!.PendingRetry(SandboxAdNetwork.InterstitialFormat)?.Attempt == 2));
        Assert.Matches(@"^interstitial\tnot loaded · retry 2 in (3\.\d|4\.0) s · 2 loads · ", Line(ads, "interstitial"));
        Assert.Equal(OverlayTone.Warn, Write(ads).First(l => l.Text.StartsWith("interstitial", StringComparison.Ordinal)).Tone);
    }

    [Fact]
    public void TheGameSectionNamesTheAdHoldingTheTimeScaleAndThePhase()
    {
        StartGame("fill=1", "loadDelay=0.1", "initDelay=0.1", "length=3");
        var game = new GameSection();
        Assert.Equal("time scale\t1 · no stops", Line(game, "time scale"));
        Assert.Equal("phase\tbefore start", Line(game, "phase"));
        Assert.Equal($"level\t1 · money {PrefManager.GetMoney}", Line(game, "level"));
        Assert.StartsWith("upgrades\tsize 0 · speed 0 · time 0 · damage 0 (", Line(game, "upgrades"), StringComparison.Ordinal);

        // The ad has to be loaded before it is asked for; the wait also covers the start and load
        // delays set above.
        Assert.True(RunUntil(() => AppLovinMAXManager.Current?.IsInterstitialReady == true));
        ActionManager.ShowInterstitialAd!(_ => { }, () => { });
        Assert.True(RunUntil(() => SandboxAdNetwork.Screen.Covered));

        // The ad stops time by itself although the level hasn't begun, so the phase still reads
        // "before start".
        Assert.Equal("time scale\t0 · 1 stop: interstitial ad", Line(game, "time scale"));
        Assert.StartsWith("phase\tbefore start · interstitial on screen (", Line(game, "phase"), StringComparison.Ordinal);
        Assert.StartsWith("interstitial\tshowing", Line(new AdsSection(), "interstitial"), StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameSectionNamesTheCoffeeBreakPanelAndTheAdItShows()
    {
        // An interstitial time of 1 brings the coffee break on soon after play starts, instead of
        // after the 70 s seen in the timer test.
        StartGame(SettingsPanelVariant.Framework, [("interstitial_time", "1"), ("coffee_break_panel_status", "true")], "fill=1", "loadDelay=0.1", "initDelay=0.1", "length=3");
        var game = new GameSection();
        // Waits for the ad before tapping Play, so that the panel has one to show when its bar is
        // full.
        Assert.True(RunUntil(() => AppLovinMAXManager.Current?.IsInterstitialReady == true));
        Tap(MainScene.Last!.Play);

        var coffee = MainScene.Last!.CoffeeBreak.Panel;
        Assert.True(RunUntil(() => coffee.IsOpen, 300));
        Assert.Equal("time scale\t0 · 1 stop: coffee-break panel", Line(game, "time scale"));
        Assert.Equal(OverlayTone.Warn, Write(game)[0].Tone);

        // The bar fills, then the panel's interstitial takes a second stop.
        Assert.True(RunUntil(() => SandboxAdNetwork.Screen.Covered, 600));
        // Both stops are held at once, and the line names the two of them.
        Assert.Equal("time scale\t0 · 2 stops: interstitial ad, coffee-break panel", Line(game, "time scale"));
    }

    [Fact]
    public void TheGameSectionNamesTheSimpleSettingsPanelAsAStop()
    {
        StartGame(SettingsPanelVariant.Simple, []);
        var game = new GameSection();
        RunUntil(() => false, 3);
        Tap(EngineObject.FindObjectOfType<SettingsMenuButton>()!);
        Assert.True(SettingsMenuButton.IsPanelOpen);
        Assert.Equal("time scale\t0 · 1 stop: settings panel", Line(game, "time scale"));

        // Closing the panel must release its stop; otherwise time would stay at 0.
        SettingsMenuButton.ClosePanel();
        RunUntil(() => false, 2);
        Assert.Equal("time scale\t1 · no stops", Line(game, "time scale"));
    }

    [Fact]
    public void ThePacingSectionNamesWhatHoldsTheCoffeeBreakTimer()
    {
        StartGame("fill=0");
        var pacing = new PacingSection();
        RunUntil(() => false, 3);
        Tap(MainScene.Last!.Play);
        // Lets the timer count to 2 and then fails the level, so the number must stand still while
        // the reason appears.
        RunUntil(() => InterstitialListener.Instance!.interCounter >= 2, 400);
        // Matches the label without a tab, unlike Line, because this text has a space after it.
        string Timer() => Write(pacing).Select(l => l.Text).Single(t => t.StartsWith("coffee-break timer", StringComparison.Ordinal));
        Assert.Equal("coffee-break timer 2 of 70 s", Timer());

        GameManager.Instance.GameFail!();
        RunUntil(() => false, 2);
        Assert.Equal("coffee-break timer 2 of 70 s · held by a failed level", Timer());

        // A rewarded ad on the upgrade screen after the fail still leaves the fail as the reason.
        ActionManager.OnRWStatusChanged!(true);
        ActionManager.OnRWStatusChanged!(false);
        Assert.Equal("coffee-break timer 2 of 70 s · held by a failed level", Timer());
    }

    [Fact]
    public void TheEventsSectionListsAnalyticsAndLifecycleNewestFirst()
    {
        StartGame();
        var events = new EventsSection(_lifecycle);
        RunUntil(() => false, 5);
        Tap(MainScene.Last!.Play);
        Assert.True(GameManager.Current!.IsGameStarted);
        // The tap and its extra frames may use up some of the level's time, so 14.0 to 15.9 s is
        // accepted.
        Assert.Matches(@"^phase\tcollecting · 1[45]\.\d s left$", Line(new GameSection(), "phase"));

        var lines = Write(events).Select(l => l.Text).ToList();
        // The list is cut to its fixed length, and here there are enough events to fill it.
        Assert.Equal(EventsSection.Shown, lines.Count);

        // GameStart caused the four level_started events: it comes before them, so after them in the list.
        Assert.Matches(@"^\d+ gameanalytics\tlevel_started  level=1$", lines[0]);
        Assert.Matches(@"^\d+ attribution\tlevel_started  level=1$", lines[1]);
        Assert.Matches(@"^\d+ cloud\tlevel_started  level=1$", lines[2]);
        Assert.Matches(@"^\d+ social\tlevel_started  level=1$", lines[3]);
        Assert.Equal("game\tGameStart  level=1", lines[4]);
        // The feed itself keeps its entries oldest first, the reverse of what the section shows.
        Assert.Equal([nameof(GameManager.GameInit), nameof(GameManager.GameStart)], Enumerable.Range(0, _lifecycle.Count).Select(i => _lifecycle[i].Name));
        // The number at the start of a line is the event's sequence number, so newest first means
        // the numbers fall.
        var seqs = lines.Take(4).Select(l => long.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(seqs.OrderDescending(), seqs);
    }
}
