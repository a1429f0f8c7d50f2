/*
 * Takes the main scene through start, win, next, fail and retry, and checks level numbers, scene
 * reloads and the analytics logs. LoadMain builds the scene and runs a few frames before its
 * controls are used. The buttons are touched through Tap, while wins and fails are raised directly
 * on GameManager. A reload replaces MainScene.Last, so a reference kept from before shows whether
 * a new scene has arrived.
 */
using Engine.UI;
using Sandbox.Analytics;

namespace Game.Tests.Core;

/// <summary>The level flow through the real scene and the same input path a player uses.</summary>
public sealed class GameFlowTests : GameFixture
{
    private void LoadMain()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(3);
    }

    /// <summary>
    /// Fails at once when the touch does not reach the target, so a covered or hidden control is
    /// reported here by name and not by a later assert.
    /// </summary>
    private void Tap(Component target) => Assert.True(UiTouch.Tap(Host, target), $"{target.SceneObject.Name} is not under the finger");

    [Fact]
    public void MainBuildsTheStoredLevelAndThePlayControlStartsIt()
    {
        PrefManager.SetLevel(2);
        LoadMain();
        var levels = GameContent.Managers.Level;
        Assert.NotNull(levels.activeLevelController);
        Assert.Equal(2, levels.activeLevelController!.LevelID);
        Assert.False(GameManager.Instance.IsGameStarted);
        Assert.DoesNotContain(Debug.Recent, e => e.Level == LogLevel.Error);

        Tap(MainScene.Last!.Play);
        Assert.True(GameManager.Instance.ExecuteGame);
        Assert.False(MainScene.Last.Play.SceneObject.ActiveSelf);
        Assert.Equal("level_started", EventLog.ReadFile(SocialAppEvents.Log.FilePath)[^1].Event);
    }

    [Fact]
    public void WinThenNextReloadsTheNextLevelAndFailThenRetryKeepsIt()
    {
        LoadMain();
        Tap(MainScene.Last!.Play);
        GameManager.Instance.GameWin!();
        Host.RunFrames(2);
        Assert.True(MainScene.Last.Next.SceneObject.ActiveInHierarchy);
        var before = MainScene.Last;
        Tap(before.Next);
        // The new scene does not replace the old one within the tap itself, so time has to pass
        // before MainScene.Last is compared.
        Host.RunSeconds(0.3f);
        Assert.NotSame(before, MainScene.Last);
        Assert.Equal(2, PrefManager.GetLevel);
        Assert.Equal(2, GameContent.Managers.Level.activeLevelController!.LevelID);

        Tap(MainScene.Last!.Play);
        GameManager.Instance.GameFail!();
        Host.RunFrames(2);
        var second = MainScene.Last;
        Tap(second.Retry);
        Host.RunSeconds(0.3f);
        Assert.NotSame(second, MainScene.Last);
        Assert.Equal(2, PrefManager.GetLevel);

        foreach (var log in new[] { SocialAppEvents.Log, CloudAnalytics.Log, Attribution.Log, GameAnalytics.Log })
        {
            // The prefix filter drops unrelated events, leaving four entries that all four logs
            // must hold in the same order.
            var names = EventLog.ReadFile(log.FilePath).Select(e => e.Event).Where(n => n.StartsWith("level_", StringComparison.Ordinal)).ToList();
            Assert.Equal(new[] { "level_started", "level_completed", "level_started", "level_failed" }, names);
        }
    }
}
