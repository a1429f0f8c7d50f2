namespace Game.Tests.Gameplay;

/// <summary>
/// Where the gun phase puts things on screen, on every device profile: the boss's level label and
/// health bar stay on screen and below the status bar for the whole walk, and the gun stays in view
/// above the banner area.
/// </summary>
public sealed class GunPhaseFramingTests : GameFixture
{
    public static TheoryData<string> Devices => new() { "phone", "tall-phone", "tablet" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void TheBossLabelAndHealthBarStayClearOfTheStatusBarAndTheGunStaysInView(string device)
    {
        Assert.True(DeviceProfile.TryParse(device, out var profile));
        Screen.Device = profile;
        try
        {
            World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
            Host.RunFrames(2);
            GameManager.Instance.GameStart!();
            ActionManager.OnGunPhase!();

            var camera = MainScene.Last!.MainCamera;
            var enemy = EnemyController.Instance!.GetCurrentEnemy()!;
            var label = enemy.levelText.Transform;
            var bar = enemy.GetComponentInChildren<HealthBarController>()!.Transform;
            var gun = GunController.Instance!.gun.Transform;
            Canvas.ForceUpdateCanvases();
            float statusBottom = SceneObject.Find("StatusBar")!.RectTransform!.GetScreenRect().YMin;

            // From the moment the camera has settled until the boss has walked all the way.
            Host.RunSeconds(1.5f);
            for (int second = 0; second <= Enemy.WalkSeconds; second += 4)
            {
                var top = camera.WorldToScreenPoint(label.Position + new Vector3(0f, 0.5f, 0f));
                Assert.InRange(top.Y, 0f, statusBottom - 20f);
                foreach (float side in new[] { -1.2f, 1.2f })
                {
                    var end = camera.WorldToScreenPoint(bar.Position + new Vector3(side * Templates.BossScale, 0f, 0f));
                    Assert.InRange(end.X, 0f, Screen.Width);
                    Assert.InRange(end.Y, 0f, statusBottom - 20f);
                }

                var gunBase = camera.WorldToScreenPoint(gun.Position);
                Assert.InRange(gunBase.X, 0f, Screen.Width);
                Assert.InRange(gunBase.Y, Screen.Height * 0.1f, Screen.Height * 0.5f);
                Host.RunSeconds(4f);
            }
        }
        finally
        {
            Screen.Device = DeviceProfile.Phone;
        }
    }
}
