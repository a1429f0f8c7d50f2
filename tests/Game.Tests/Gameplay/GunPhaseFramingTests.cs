namespace Game.Tests.Gameplay;

using Game.Extensions;

/// <summary>
/// Where the boss and the interface put things on screen, on every device profile. While the player
/// collects, walking all the way to the far end of the field, nothing of the boss is drawn over or
/// under the status bar. In the gun phase the boss's level label and health bar stay on screen and
/// below the status bar (and below the "Ad break" bar) for the whole walk, and the gun stays in view
/// above the banner area. The stack counter keeps under the money pill on wide screens too.
/// </summary>
public sealed class GunPhaseFramingTests : GameFixture
{
    public static TheoryData<string> Devices => new() { "phone", "tall-phone", "tablet" };

    public static TheoryData<string, int> DevicesAndGearSizes => new()
    {
        { "phone", 0 }, { "tall-phone", 0 }, { "tablet", 0 },
        { "phone", 8 }, { "tall-phone", 8 }, { "tablet", 8 },
    };

    [Theory]
    [MemberData(nameof(DevicesAndGearSizes))]
    public void NothingOfTheBossShowsByTheStatusBarWhileThePlayerWalksToTheFarEnd(string device, int gearSize)
    {
        UseDevice(device, () =>
        {
            // The biggest gear widens the camera, which then sees further up the field.
            StartWithGearSize(gearSize);

            var camera = MainScene.Last!.MainCamera;
            var player = SceneObject.FindWithTag("Player")[0].Transform;
            var boss = EnemyController.Instance!.GetCurrentEnemy()!;
            float statusBottom = StatusBarBottom();

            // Hold the joystick straight up: the player runs up the field to its far wall.
            var finger = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
            Host.Input.PressPointer(finger);
            Host.Step();
            Host.Input.MovePointer(finger + new Vector2(0f, Screen.Height * 0.08f));
            for (int step = 0; step < 40; step++)
            {
                Host.RunSeconds(0.2f);
                foreach (var part in boss.GetComponentsInChildren<Renderer>())
                {
                    if (part.IsVisibleTo(camera) && OnScreen(camera, part.Bounds) is { } box)
                    {
                        Assert.True(box.YMax < statusBottom, $"{part.SceneObject.Name} reaches {box.YMax:F0} px, the status bar begins at {statusBottom:F0} (player at z {player.Position.Z:F1})");
                    }
                }
            }

            Host.Input.ReleasePointer();
            Assert.True(player.Position.Z > 30f, $"the player only reached z {player.Position.Z:F1}");
        });
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void TheBossLabelAndHealthBarStayClearOfTheStatusBarAndTheGunStaysInView(string device)
    {
        UseDevice(device, () =>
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
            float statusBottom = StatusBarBottom();

            // The "Ad break" bar moves up beside the stack counter in the gun phase, over neither.
            var adBreak = MainScene.Last.CoffeeBreak.LoadingBar.SceneObject.RectTransform!.GetScreenRect();
            var stackCount = SceneObject.Find("StackCount")!.RectTransform!.GetScreenRect();
            Assert.False(Overlap(adBreak, stackCount), $"{adBreak} overlaps the stack counter {stackCount}");
            Assert.True(adBreak.YMax < statusBottom, $"{adBreak} reaches into the status bar");

            // From the moment the camera has settled until the boss has walked all the way.
            Host.RunSeconds(1.5f);
            for (int second = 0; second <= Enemy.WalkSeconds; second += 4)
            {
                var top = camera.WorldToScreenPoint(label.Position + new Vector3(0f, 0.5f, 0f));
                Assert.InRange(top.Y, 0f, statusBottom - 20f);
                Assert.True(top.Y < adBreak.YMin, $"the label's top at {top.Y:F0} is under the \"Ad break\" bar from {adBreak.YMin:F0}");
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
        });
    }

    [Theory]
    [MemberData(nameof(DevicesAndGearSizes))]
    public void TheRingOnTheGunStaysBelowTheBossForItsWholeWalk(string device, int gearSize)
    {
        UseDevice(device, () =>
        {
            StartWithGearSize(gearSize);
            var ring = Magazine.Instance!.CurrentBulletSlotManager!;
            var bullet = Templates.Prefabs.GetBullet(BulletType.Bullet1);
            bullet.Transform.Position = new Vector3(0f, -30f, 0f);
            bullet.OnInteractEnter(Magazine.Instance!);
            ActionManager.OnGunPhase!();
            Host.RunSeconds(0.5f);

            // The ring goes onto the gun and stays there while the boss walks up the field.
            GunController.Instance!.gun.GetSlotsToGun(ring, Gun.ReloadTime);
            Host.RunSeconds(1f);
            var camera = MainScene.Last!.MainCamera;
            var body = EnemyController.Instance!.GetCurrentEnemy()!.enemyMesh;
            for (int second = 0; second <= Enemy.WalkSeconds; second += 4)
            {
                float ringTop = ring.GetComponentsInChildren<Renderer>().Select(r => OnScreen(camera, r.Bounds)).Max(b => b?.YMax ?? float.MinValue);
                float bossBottom = body.SceneObject.GetComponentsInChildren<Renderer>().Select(r => OnScreen(camera, r.Bounds)).Min(b => b?.YMin ?? float.MaxValue);
                Assert.True(ringTop > float.MinValue && bossBottom < float.MaxValue, $"after {second} s the ring or the boss is not on screen");
                Assert.True(ringTop < bossBottom, $"after {second} s the ring's top at {ringTop:F0} px is over the boss's lowest point at {bossBottom:F0}");
                Host.RunSeconds(4f);
            }
        });
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void TheStackCounterSitsUnderTheMoneyPill(string device)
    {
        UseDevice(device, () =>
        {
            World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
            Host.RunFrames(2);
            Assert.True(UiTouch.Tap(Host, MainScene.Last!.Play));
            Canvas.ForceUpdateCanvases();
            var money = SceneObject.Find("Money")!.RectTransform!.GetScreenRect();
            var counter = SceneObject.Find("StackCount")!.RectTransform!.GetScreenRect();
            Assert.Equal(money.XMin, counter.XMin, 1f);
            Assert.InRange(money.YMin - counter.YMax, 0f, money.Height);
        });
    }

    // A stored gear size is read when the scene loads, so the scene is loaded again after saving it.
    private void StartWithGearSize(int gearSize)
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(2);
        Magazine.Instance!.SaveSystem.SaveData(new MagazineData(gearSize, 0, 0, 0));
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(3);
        Assert.True(UiTouch.Tap(Host, MainScene.Last!.Play));
    }

    private static void UseDevice(string device, Action test)
    {
        Assert.True(DeviceProfile.TryParse(device, out var profile));
        Screen.Device = profile;
        try
        {
            test();
        }
        finally
        {
            Screen.Device = DeviceProfile.Phone;
        }
    }

    private static float StatusBarBottom()
    {
        Canvas.ForceUpdateCanvases();
        return SceneObject.Find("StatusBar")!.RectTransform!.GetScreenRect().YMin;
    }

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>The screen rectangle (pixels, y up) a box in the world covers, when it covers some of the screen.</summary>
    private static Rect? OnScreen(Camera camera, Bounds bounds)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        var (lo, hi) = (bounds.Min, bounds.Max);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = camera.WorldToScreenPoint(corner);
            if (p.Z <= 0f)
            {
                continue;
            }

            (xMin, xMax, yMin, yMax) = (MathF.Min(xMin, p.X), MathF.Max(xMax, p.X), MathF.Min(yMin, p.Y), MathF.Max(yMax, p.Y));
        }

        // A box drawn at no size, or wholly off the screen, covers nothing.
        bool covers = xMax - xMin >= 1f && yMax - yMin >= 1f && xMax > 0f && xMin < Screen.Width && yMax > 0f && yMin < Screen.Height;
        return covers ? new Rect(xMin, yMin, xMax - xMin, yMax - yMin) : null;
    }
}
