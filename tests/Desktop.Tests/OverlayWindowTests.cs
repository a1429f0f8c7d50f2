/*
 * Opens a hidden real window with the overlay on, shows a sandbox interstitial and closes it by a
 * scripted touch on a point the overlay's panel covers. RunUntil drives window and game loop
 * together until a condition holds or its time runs out.
 */
using Desktop.Window;
using Engine;
using Engine.Hosting;
using Engine.InputSystem;
using Engine.Storage;
using Sandbox.Ads;

namespace Desktop.Tests;

/// <summary>The developer overlay in a real window: drawn over the game, and a finger goes through it.</summary>
public sealed class OverlayWindowTests() : GameSessionFixture("overlay-window-tests")
{
    [WindowFact]
    public void ATouchOnTheOverlayReachesTheAdCloseButtonUnderIt()
    {
        GameSession.StartFresh(Data);
        Screen.Device = DeviceProfile.Phone;
        SandboxAdNetwork.ApplyOverrides(["ads.fill=1", "ads.loadDelay=0.1", "ads.initDelay=0.1", "ads.length=0.5"]);
        using var window = new GameWindow(new WindowOptions { Hidden = true, VSync = false, Overlay = true });
        Assert.True(window.TryOpen(540, 960, "overlay test", out string? failure), failure);
        var loop = new GameLoop();
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        window.RunFrame(loop, null);
        var finger = new ScriptedInputSource();
        Input.Source = finger;

        // The adapter loads its first interstitial a few real seconds after the network starts.
        Assert.True(RunUntil(window, loop, () => AppLovinMAXManager.Current?.IsInterstitialReady == true, 30), "no interstitial loaded");
        bool closed = false;
        ActionManager.ShowInterstitialAd!(_ => { }, () => closed = true);
        Assert.True(RunUntil(window, loop, () => SandboxAdNetwork.Screen.CanClose, 10), "the interstitial never became closable");

        var close = SandboxAdNetwork.Screen.CloseButtonCenter;
        var overlay = window.Overlay!;
        Assert.True(overlay.Visible);
        Assert.True(overlay.FramesDrawn > 0);
        // Without this the touch could miss the panel and the test would prove nothing about
        // passing through it.
        Assert.True(overlay.Layout!.PanelOnScreen(Screen.Height).Contains(close), $"the close button {close} is not under the overlay's panel");

        finger.PressPointer(close);
        window.RunFrame(loop, null);
        // The release is taken in by the first frame that RunUntil runs next.
        finger.ReleasePointer();
        Assert.True(RunUntil(window, loop, () => !SandboxAdNetwork.Screen.Covered, 5), "the touch on the overlay did not close the ad");
        Assert.True(RunUntil(window, loop, () => closed, 5));
    }

    /// <summary>
    /// Limited by wall time, not by a frame count, because the ads load in real seconds and frames
    /// run without VSync.
    /// </summary>
    private static bool RunUntil(GameWindow window, GameLoop loop, Func<bool> done, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (done())
            {
                return true;
            }

            window.RunFrame(loop, null);
        }

        return done();
    }
}
