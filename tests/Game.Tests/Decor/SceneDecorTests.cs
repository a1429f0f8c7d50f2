/*
 * Checks the visible extras of the main scene: moving decorations, the marker over the player and
 * the gun's aim line. Tests load the scene through the shared fixture, bring it to a given moment
 * by taps or by raising game events, and compare object state before and after some time has
 * passed.
 */
using Game.Tests.Settings;

namespace Game.Tests.Decor;

using Game.Extensions;

/// <summary>The game scene's decorations and the gun's aim line, as a player sees them.</summary>
public sealed class SceneDecorTests : SceneTouchFixture
{
    [Fact]
    public void TheDecorationsKeepMovingWhileTheSimplePanelHoldsTheGame()
    {
        LoadMain(SettingsPanelVariant.Simple);
        var coin = Find("StatusSafeArea/StatusBar/Money/CoinIcon").Transform;
        var play = Find("SafeArea/PlayButton").Transform;
        var flag = SceneObject.Find("Flag")!.Transform;
        Host.RunSeconds(2f); // past the flag's first half-swing, which runs on game time
        OpenSettings();
        Assert.Equal(0f, Time.TimeScale);

        var (coinTurn, playSize, flagTurn) = (coin.LocalRotation, play.LocalScale, flag.LocalRotation);
        // Game time stands still here, so a change in these values shows that the animations run
        // on unscaled time.
        Host.RunSeconds(0.4f);
        Assert.NotEqual(coinTurn, coin.LocalRotation);
        Assert.NotEqual(playSize, play.LocalScale);
        Assert.NotEqual(flagTurn, flag.LocalRotation);
    }

    [Fact]
    public void TheMarkerOverThePlayerGoesWhenTheLevelStarts()
    {
        LoadMain();
        // The reference is taken while the marker is showing and used again once it is hidden.
        var marker = SceneObject.Find("Marker")!;
        Assert.True(marker.ActiveInHierarchy);
        Tap(MainScene.Last!.Play);
        Assert.False(marker.ActiveInHierarchy);
    }

    [Fact]
    public void TheAimLineGrowsFromTheMuzzleToTheBossInTheGunPhaseAndShrinksAtTheEnd()
    {
        LoadMain();
        var aim = EngineObject.FindObjectOfType<GunAimLine>()!;
        Assert.False(aim.line.Enabled);
        Tap(MainScene.Last!.Play);
        // Raises the gun phase directly, without playing the walk that leads to it.
        ActionManager.OnGunPhase!();
        // The small margin lets the growth finish before the widths are read.
        Host.RunSeconds(GunAimLine.GrowSeconds + 0.05f);

        Assert.True(aim.line.Enabled);
        Assert.True(aim.line.StartWidth > 0.1f && aim.line.EndWidth > 0.02f, $"{aim.line.StartWidth} {aim.line.EndWidth}");
        var boss = EnemyController.Instance!.GetCurrentEnemy()!.GetShootPoint();
        Assert.Equal(aim.firePoint.Position, aim.line.GetPosition(0));
        // The start must match the muzzle exactly, while the end may lie up to half a unit from
        // the boss's shoot point.
        Assert.True(Vector3.Distance(boss.Position, aim.line.GetPosition(1)) < 0.5f);

        GameManager.Instance.GameWin!();
        Host.RunSeconds(0.3f);
        Assert.False(aim.line.Enabled);
        Assert.Equal(0f, aim.line.StartWidth, 3);
    }
}
