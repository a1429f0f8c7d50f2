/*
 * Checks the text, tone and presence of the lines that two overlay sections write while a headless
 * game moves through outages and configuration runs. A test calls Start first, because that
 * creates the host the other helpers step; it then advances the game with Frame, directly or
 * through RunUntil, PressKey and Tap, and reads a section back through Write, Line, Text or
 * Values. The sections take no arguments and report on static game state, so what a test sees
 * depends on the options given to Start and the frames run since. The sandbox's online switch is
 * part of that state and is restored in Dispose.
 */
using Desktop.CommandLine;
using Desktop.Overlay;
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Engine.UI;
using Engine.Web;
using Sandbox.Ads;
using Sandbox.Network;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Desktop.Tests;

using Game.Extensions;

/// <summary>
/// The overlay's connectivity and remote-configuration sections from real states: the sandbox
/// network switched by its key, and the start-up run with the options a developer gives. Every
/// frame waits (in wall time) for the web requests it sent, so each answer lands on the next frame.
/// </summary>
public sealed class OverlayServiceSectionsTests() : GameSessionFixture("overlay-service-tests")
{
    /// <summary>
    /// Null until Start assigns it. A second Start in one test replaces it, so later frames step
    /// the new run's host.
    /// </summary>
    private HeadlessHost _host = null!;

    public override void Dispose()
    {
        // The switch is static: a test that ends offline, as the one with --offline does, would
        // otherwise pass an offline network on to the next test.
        SandboxNetwork.SetOnline(true);
        base.Dispose();
    }

    /// <summary>A fresh process on the data folder, configured from a command line as the executable does; the first scene loaded.</summary>
    private void Start(params string[] args)
    {
        // Only the process state is new here. The files under Data stay, which is how a second
        // Start finds the values the first one cached.
        GameSession.StartFresh(Data);
        Screen.Device = DeviceProfile.Phone;
        var parsed = CommandLineParser.Parse(args);
        // Passing the error as the message shows why a mistyped option in a test was refused, and
        // the check comes before Options is used as non-null.
        Assert.True(parsed.Error is null, parsed.Error);
        string first = GameStartup.Configure(parsed.Options!);
        _host = new HeadlessHost();
        World.Current.Scenes.LoadSceneNow(first);
        SandboxNetwork.AttachOverlay();
    }

    /// <summary>
    /// Steps the game once, then sleeps in 1 ms slices until no request is in flight. Game time
    /// stands still meanwhile, so a frame count means the same on a slow machine; the limit turns a
    /// hung request into a failure.
    /// </summary>
    private void Frame()
    {
        _host.Step();
        var watch = Stopwatch.StartNew();
        while (WebRequestOperation.InFlight > 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "a web request did not answer within 10 seconds");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a condition already
    /// true costs no frame, and with 5 frames the effect of the fifth still counts. Running out
    /// returns false rather than failing, so callers assert the result.
    /// </summary>
    private bool RunUntil(Func<bool> done, int frames = 3000)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            Frame();
        }

        return done();
    }

    /// <summary>
    /// Holds the key for one frame and runs another with it released, so a later press of the same
    /// key is a new one. Two frames pass in all.
    /// </summary>
    private void PressKey(KeyCode key)
    {
        _host.Input.SetKey(key, true);
        Frame();
        _host.Input.SetKey(key, false);
        Frame();
    }

    /// <summary>
    /// Canvases are updated first because the tap lands on the centre of the control's screen
    /// rectangle, which may be out of date for a panel that has just opened.
    /// </summary>
    private void Tap(Component control)
    {
        Canvas.ForceUpdateCanvases();
        _host.Input.PressPointer(control.SceneObject.RectTransform!.GetScreenRect().Center);
        Frame();
        _host.Input.ReleasePointer();
        Frame();
    }

    private static List<OverlayLine> Write(IOverlaySection section)
    {
        var text = new OverlayText();
        section.Write(text);
        return text.Lines.ToList();
    }

    /// <summary>
    /// The tab ends the label, so a longer label with the same beginning does not match. Single
    /// throws when the line is missing or doubled, so each lookup also checks that there is exactly
    /// one.
    /// </summary>
    private static OverlayLine Line(IOverlaySection section, string label) => Write(section).Single(l => l.Text.StartsWith(label + "\t", StringComparison.Ordinal));

    private static string Text(IOverlaySection section, string label) => Line(section, label).Text;

    [Fact]
    public void TheConnectivitySectionFollowsTheSandboxNetworkOffAndBackOnByItsKey()
    {
        Start("--scene", "Main");
        var section = new ConnectivitySection();
        var game = new GameSection();
        Assert.True(RunUntil(() => KorvaneNetworkConnection.LastCheckAt is not null));
        // RunUntil stops as soon as a check is on record, so its age is still below one second.
        Assert.Matches(@"^last check\t0\.\d s ago · HasInternet true$", Text(section, "last check"));
        Assert.Equal(OverlayTone.Good, Line(section, "last check").Tone);
        Assert.Matches(@"^Today\t\d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC$", Text(section, "Today"));
        Assert.Equal("listener\tchecks every 5 s", Text(section, "listener"));
        Assert.Equal("sandbox\tonline · F8 takes it offline", Text(section, "sandbox"));
        string today = Text(section, "Today");

        // The key cuts the network at once; the listener finds out at its next check.
        PressKey(SandboxNetwork.ToggleKey);
        Assert.False(SandboxNetwork.Online);
        Assert.Equal("sandbox\toffline · F8 brings it back", Text(section, "sandbox"));
        Assert.Equal(OverlayTone.Bad, Line(section, "sandbox").Tone);
        // With a check every 5 s, or 300 frames at 60 a second, 600 frames leave room for the next
        // check and its answer.
        Assert.True(RunUntil(() => !KorvaneNetworkConnection.HasInternet, 600));
        Assert.Matches(@"^last check\t0\.\d s ago · HasInternet false$", Text(section, "last check"));
        Assert.Equal(OverlayTone.Bad, Line(section, "last check").Tone);
        Assert.Equal("listener\tstopped until a retry finds the network", Text(section, "listener"));
        // A failed check must neither clear nor move the date that the last good answer gave.
        Assert.Equal(today, Text(section, "Today"));
        Assert.True(RunUntil(() => EngineObject.FindObjectOfType<NetworkErrorPanel>()!.IsOpen, 5));
        Assert.Equal("time scale\t0 · 1 stop: network-error panel", Text(game, "time scale"));

        // Back on by the key, then the panel's retry.
        PressKey(SandboxNetwork.ToggleKey);
        Assert.Equal("sandbox\tonline · F8 takes it offline", Text(section, "sandbox"));
        // Switching the network on does not end the outage by itself: the listener has stopped, so
        // the next check has to come from the panel's button.
        Tap(EngineObject.FindObjectOfType<NetworkErrorPanel>()!.retryConnectionButton);
        Assert.True(RunUntil(() => KorvaneNetworkConnection.HasInternet, 5));

        // The listener starts again with a check of its own.
        Assert.Matches(@"^last check\t0\.\d s ago · HasInternet true( · checking…)?$", Text(section, "last check"));
        Assert.True(RunUntil(() => Text(section, "listener") == "listener\tchecks every 5 s", 5));
        Assert.Equal("time scale\t1 · no stops", Text(game, "time scale"));
    }

    [Fact]
    public void BeforeTheFirstAnswerTheSectionSaysSo_AndNamesAProbeThatIsNotTheSandbox()
    {
        Start("--offline", "--probe", "http://127.0.0.1:9/");
        var section = new ConnectivitySection();
        Assert.Equal("last check\tnone yet", Text(section, "last check"));

        // The start-up's check goes out with its first frame and is answered on a later one.
        _host.Step();
        // The host was stepped directly because Frame would have waited for the answer; this way
        // the section is read while the request is still out.
        Assert.Equal("last check\tnone yet · checking…", Text(section, "last check"));
        Assert.Equal("Today\tnot known yet (no check has reached a server)", Text(section, "Today"));
        Assert.Equal("probe\thttp://127.0.0.1:9/ (not the sandbox)", Text(section, "probe"));
        Assert.Equal("sandbox\toffline · F8 brings it back", Text(section, "sandbox"));
        Assert.DoesNotContain(Write(section), l => l.Text.StartsWith("listener\t", StringComparison.Ordinal));
        Assert.True(RunUntil(() => KorvaneNetworkConnection.LastCheckAt is not null, 5));
        Assert.Matches(@"^last check\t0\.\d s ago · HasInternet false$", Text(section, "last check"));
    }

    [Fact]
    public void TheRemoteSectionSaysWhereEachValueCameFrom_FetchedThenCachedOnTheNextRun()
    {
        // The console serves nothing but what --remote adds; a value that does not read is no value.
        Directory.CreateDirectory(Path.Combine(Data, "sandbox"));
        File.WriteAllText(Path.Combine(Data, "sandbox", "remote-config.json"), """{ "values": {} }""");
        Start("--remote", "interstitial_time=20,coffee_break_panel_status=true,interstitial_start_count=soon");
        var section = new RemoteSection();
        Assert.Equal("the game reads its values when its scene starts", Write(section)[1].Text);
        Assert.True(RunUntil(() => RemoteManager.Current is not null), "the game scene never started");

        // The store counts the keys it holds, readable or not: "soon" is one of the three, yet the
        // value in force for that key is the default 3.
        Assert.Equal("store\t3 keys, fetched", Text(section, "store"));
        var values = Values(section);
        Assert.Equal(RemoteTunables.All.Count, values.Count);
        Assert.Contains("fetched\tinterstitial_time = 20", values);
        Assert.Contains("fetched\tcoffee_break_panel_status = true", values);
        Assert.Contains("default\tinterstitial_start_count = 3", values);
        Assert.Contains("default\trate_us_request = 45", values);
        Assert.Contains("default\tinterstitial_fill_time = 3", values);
        Assert.Contains("default\tapp_open_token = tn3wbx", values);
        // Two of the three served values could be read, so all but two lines are defaults.
        Assert.Equal(RemoteTunables.ServedDefaults.Count - 2, values.Count(v => v.StartsWith("default\t", StringComparison.Ordinal)));
        Assert.Equal(OverlayTone.Dim, Write(section).First(l => l.Text.StartsWith("default\t", StringComparison.Ordinal)).Tone);

        // The next run's fetch fails: what this run cached is in force, the rest stays default.
        Start("--remote-service", "fetch=server-error");
        Assert.True(RunUntil(() => RemoteManager.Current is not null), "the game scene never started");
        // This run gets no --remote, so the 20 and the true below can only come from what the
        // first run left in the data folder.
        Assert.Equal("store\t3 keys, cached", Text(section, "store"));
        values = Values(section);
        Assert.Contains("cached\tinterstitial_time = 20", values);
        Assert.Contains("cached\tcoffee_break_panel_status = true", values);
        Assert.Contains("default\tinterstitial_start_count = 3", values);
        Assert.Equal(2, values.Count(v => v.StartsWith("cached\t", StringComparison.Ordinal)));
        Assert.Equal(OverlayTone.Warn, Write(section).First(l => l.Text.StartsWith("cached\t", StringComparison.Ordinal)).Tone);
    }

    [Fact]
    public void StraightIntoTheGameEveryValueIsItsDefault()
    {
        Start("--scene", "Main");
        var section = new RemoteSection();
        Assert.True(RunUntil(() => RemoteManager.Current is not null));
        // Loading Main directly leaves the store unfilled, so no line may claim to be fetched or
        // cached.
        Assert.Equal("store\tempty: every value is its default", Text(section, "store"));
        Assert.All(Values(section), l => Assert.StartsWith("default\t", l, StringComparison.Ordinal));
        Assert.Equal(RemoteTunables.All.Count, Values(section).Count);
    }

    // The lines of the values in force (each a control of the live values), without the buttons and the cloud's line.
    private static List<string> Values(RemoteSection section)
        => Write(section).Where(l => l.Control is { Kind: not OverlayControlKind.Button } c && c.Id.StartsWith("remote:", StringComparison.Ordinal)).Select(l => l.Text).ToList();
}
