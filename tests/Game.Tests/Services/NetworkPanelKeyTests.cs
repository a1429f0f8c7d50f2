/*
 * Sends real key presses to the game scene and checks how the lost-connection panel answers them.
 * Each test loads the scene, cuts the sandbox network and runs past the listener's waiting time,
 * so the listener itself opens the panel. The network is then restored before Enter is pressed,
 * because the retry only closes the panel when it finds a connection.
 */
namespace Game.Tests.Services;

/// <summary>The "connection lost" panel from the keyboard: Enter touches its Retry (over an end panel too), Esc neither closes it nor pauses under it.</summary>
public sealed class NetworkPanelKeyTests : StartupFixture
{
    /// <summary>
    /// Holds the key for one frame and releases it for the next, so a later press counts as a new
    /// one.
    /// </summary>
    private void Press(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        Frame();
        Host.Input.SetKey(key, false);
        Frame();
    }

    [Fact]
    public void EnterRetriesTheLostConnectionAndEscLeavesThePanelOpen()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Frames(3);
        var listener = EngineObject.FindObjectOfType<KorvaneNetworkListener>()!;
        var panel = EngineObject.FindObjectOfType<NetworkErrorPanel>()!;
        Offline();
        RunRealSeconds(listener.listeningWaitTime + 0.5f);
        Assert.True(panel.IsOpen);

        Press(KeyCode.Escape);
        Assert.True(panel.IsOpen);
        Assert.False(EngineObject.FindObjectOfType<PausePanel>()!.IsOpen);

        Online();
        Press(KeyCode.Return);
        Frame();
        Assert.False(panel.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AConnectionLostOverTheFailPanelIsOnTopAndEnterRetriesItNotTheLevel()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Frames(3);
        var scene = MainScene.Last!;
        GameManager.Instance.GameStart!();
        GameManager.Instance.GameFail!();
        Frames(2);
        Assert.True(scene.Retry.SceneObject.ActiveInHierarchy);

        var listener = EngineObject.FindObjectOfType<KorvaneNetworkListener>()!;
        var panel = EngineObject.FindObjectOfType<NetworkErrorPanel>()!;
        Offline();
        RunRealSeconds(listener.listeningWaitTime + 0.5f);
        Assert.True(panel.IsOpen);

        Online();
        Press(KeyCode.Return);
        Frames(10);
        Assert.False(panel.IsOpen);
        // The same scene handles show that Enter did not reload the level through the fail panel's
        // own Retry.
        Assert.Same(scene, MainScene.Last);
        Assert.True(scene.Retry.SceneObject.ActiveInHierarchy);
    }
}
