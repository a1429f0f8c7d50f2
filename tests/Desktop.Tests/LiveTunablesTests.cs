/*
 * Drives the developer overlay inside a headless run through a queue of steps. The frame hook
 * tries the step at the front once a frame and removes it when it returns true, so a step that
 * returns false waits and is tried again. Touch and Key add pairs of steps, one to press and one
 * to release, and a step may add more steps while it runs. The first run is recorded; the second
 * replays the recording into another data folder with neither hook nor overlay.
 */
using System.Numerics;
using Desktop.Overlay;
using Engine;
using Engine.Hosting;

namespace Desktop.Tests;

/// <summary>Remote values changed live on the overlay's remote page: served, fetched, kept, and replayed.</summary>
public sealed class LiveTunablesTests() : DesktopRunFixture("live-tunables-tests")
{
    /// <summary>
    /// Null until the first step creates it, inside the run; Refresh may be called only after that.
    /// </summary>
    private DevOverlay? _overlay;

    public override void Dispose()
    {
        // The hook and the input filter are static and would carry over into the next test, so
        // they are cleared before the overlay is disposed of.
        DesktopApp.HeadlessFrameHook = null;
        Input.Filter = null;
        _overlay?.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AValueChangedByTouchReachesTheGameAfterFetchNowIsKeptAndTheSessionReplaysEqual()
    {
        string data = Path.Combine(Dir, "data");
        string replay = Path.Combine(Dir, "live.replay");
        var seen = new List<string>();
        var steps = new Queue<Func<HeadlessHost, bool>>();
        // Presses the middle of the chosen part in one frame and lets go in a later one, so the
        // game sees both states.
        void Touch(Func<PlacedLine, bool> which, Func<PlacedLine, Engine.Rect> part)
        {
            steps.Enqueue(host =>
            {
                // The layout is taken when the step runs, not when it is queued, because earlier
                // steps may have changed the page.
                var line = Refresh().Lines.First(which);
                var r = part(line);
                // Overlay rectangles count y from the top and the pointer from the bottom. On a
                // screen 1000 high, a rectangle at y 100 with height 40 is pressed at 1000 - 100 -
                // 20 = 880.
                host.Input.PressPointer(new Vector2(r.X + (r.Width / 2), Screen.Height - r.Y - (r.Height / 2)));
                return true;
            });
            steps.Enqueue(host =>
            {
                host.Input.ReleasePointer();
                return true;
            });
        }

        void Key(KeyCode key)
        {
            steps.Enqueue(host =>
            {
                host.Input.SetKey(key, true);
                return true;
            });
            steps.Enqueue(host =>
            {
                host.Input.SetKey(key, false);
                return true;
            });
        }

        static bool Row(PlacedLine l, string key) => l.Text.StartsWith(key + " = ", StringComparison.Ordinal);
        static Engine.Rect Whole(PlacedLine l) => new(l.X, l.Y, l.Width, l.Height);

        // Once the game scene has read its values: the remote page, + on interstitial_time, fetch now.
        steps.Enqueue(_ =>
        {
            // Keeps this step at the front until the remote values exist and three seconds have
            // passed.
            if (RemoteManager.Current is null || Time.RealTime < 3f)
            {
                return false;
            }

            _overlay = new DevOverlay { Visible = true };
            Input.Filter = _overlay;
            Refresh();
            // Turns at most four pages to find the remote section; the limit keeps a missing page
            // from looping forever.
            for (int i = 0; i < 4 && !_overlay.Shows(_overlay.Sections.OfType<RemoteSection>().Single()); i++)
            {
                _overlay.NextPage();
                Refresh();
            }

            return true;
        });
        // Two touches of + take the value from 70 to 72.
        Touch(l => Row(l, "interstitial_time"), l => l.Plus!.Value);
        Touch(l => Row(l, "interstitial_time"), l => l.Plus!.Value);
        Touch(l => l.Control?.Id == "remote:fetch", Whole);
        steps.Enqueue(_ =>
        {
            // The fetch takes effect some frames later, so this waits for the old value to go. If
            // it never does, the run ends at its frame limit with steps left over, and the check
            // for an empty queue fails.
            if (RemoteManager.Current!.InterstitialTime == 70)
            {
                return false;
            }

            seen.Add($"interstitial_time {RemoteManager.Current.InterstitialTime}");
            return true;
        });

        // The keyboard: Tab from the top to the panel switch, Space flips it, Tab on to "fetch now", Enter.
        steps.Enqueue(_ =>
        {
            // Esc first: the last touch left the focus on "fetch now".
            Key(KeyCode.Escape);
            // Controls are listed in the order Tab visits them. With nothing focused, the control
            // at index 5 takes 6 Tabs, and from there the one at index 8 takes 3 more.
            var controls = Refresh().Controls.Select(l => l.Control!.Id).ToList();
            int to = controls.IndexOf("remote:coffee_break_panel_status") + 1;
            for (int i = 0; i < to; i++)
            {
                Key(KeyCode.Tab);
            }

            Key(KeyCode.Space);
            for (int i = to; i < controls.IndexOf("remote:fetch") + 1; i++)
            {
                Key(KeyCode.Tab);
            }

            Key(KeyCode.Return);
            // Queued from inside a running step, so it lands behind the key presses above and
            // looks at the value only after Enter.
            steps.Enqueue(_ =>
            {
                if (!RemoteManager.Current!.CoffeeBreakPanelStatus)
                {
                    return false;
                }

                seen.Add("coffee_break_panel_status true");
                return true;
            });
            Touch(l => l.Control?.Id == "remote:keep", Whole);
            return true;
        });
        DesktopApp.HeadlessFrameHook = host =>
        {
            // The step is only peeked at while it runs. What it queues goes to the back, so the
            // Dequeue still removes the step itself.
            if (steps.TryPeek(out var step) && step(host))
            {
                steps.Dequeue();
            }
        };

        var (code, _, error) = Run("--headless", "--frames", "1500", "--seed", "4", "--data-dir", data, "--record", replay);

        Assert.True(code == 0, error);
        // Shows that the script reached its end within the 1500 frames.
        Assert.Empty(steps);
        Assert.Equal(["interstitial_time 72", "coffee_break_panel_status true"], seen);
        string settings = File.ReadAllText(Path.Combine(data, "sandbox", "remote-config.json"));
        Assert.Contains("\"interstitial_time\": \"72\"", settings, StringComparison.Ordinal);
        Assert.Contains("\"coffee_break_panel_status\": \"true\"", settings, StringComparison.Ordinal);
        Assert.Contains("\"72\"", File.ReadAllText(Path.Combine(data, KorvaneCore.REMOTE_CONFIG_FILE)), StringComparison.Ordinal);

        // The replay has no overlay: the recorded changes alone bring the same fetch and the same files.
        DesktopApp.HeadlessFrameHook = null;
        Input.Filter = null;
        // A new data folder, so the value found there can't be left over from the first run.
        string again = Path.Combine(Dir, "again");
        var (replayed, output, replayError) = Run("--replay", replay, "--headless", "--data-dir", again);

        Assert.True(replayed == 0, output + replayError);
        Assert.Contains("The replay matches its recording", output, StringComparison.Ordinal);
        Assert.Contains("\"72\"", File.ReadAllText(Path.Combine(again, KorvaneCore.REMOTE_CONFIG_FILE)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Lays the overlay out for the current screen, passing the height of the strip above the safe
    /// area.
    /// </summary>
    private OverlayLayout Refresh() => _overlay!.Refresh(Screen.Width, Screen.Height, Screen.Height - Screen.SafeArea.YMax, 0.5f);
}
