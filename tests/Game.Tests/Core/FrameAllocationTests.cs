namespace Game.Tests.Core;

using Game.Extensions;

/// <summary>
/// Steady frames of each phase of an attempt allocate nothing: the pre-start screen, walking with
/// the stick held, the gun phase, the end panel once the coins have landed; and, once one attempt
/// has been played (what play makes once exists), the next attempt's walking while pick-ups fill
/// and send rings, its gun phase while the gun loads, fires and throws them, and its last coins
/// landing, with the built-in player's own turns in those two attempts' phases counted apart and held
/// to nothing too. Measured with the runtime's allocation counter; the only frames left out are those that
/// send or answer the connectivity check (a real HTTP GET every 5 s of real time: the request, its
/// operation and the runtime's HTTP client allocate for each one), an earlier test's check included.
/// </summary>
public sealed class FrameAllocationTests : GameFixture
{
    private const int Frames = 900;

    // Every ad load is filled: an unfilled one is tried again seconds later, and that new load (an
    // ad being made, not a steady frame) would land in a measured window now and then.
    public FrameAllocationTests() => Sandbox.Ads.SandboxAdNetwork.ApplyOverrides(["ads.fill=1"]);

    /// <summary>
    /// Bytes allocated over <paramref name="frames"/> frames, after as many again to let the code
    /// settle (the first calls compile and tier up), leaving out the frames in which a connectivity
    /// check was sent or answered.
    /// </summary>
    private readonly List<string> _allocating = new();

    private void AssertNothingAllocatedOver(int frames) => AssertNothing(AllocatedOver(frames));

    private long AllocatedOver(int frames)
    {
        Host.RunFrames(frames);
        return AllocatedWhile(frames, null, null);
    }

    // Bytes the built-in player's own turns allocated in the last measured stretch, every frame's.
    private long _playerBytes;

    /// <summary>
    /// Bytes the game's frames allocate for up to <paramref name="frames"/> frames while
    /// <paramref name="go"/> holds (its first check comes before the first frame), with
    /// <paramref name="beforeFrame"/> (the built-in player's turn) run before each one and counted
    /// apart in <see cref="_playerBytes"/>; the frames of connectivity checks are left out as above.
    /// </summary>
    private long AllocatedWhile(int frames, Func<bool>? go, Action? beforeFrame)
    {
        long allocated = 0;
        int checkFrames = 0;
        _playerBytes = 0;
        for (int i = 0; i < frames && (go?.Invoke() ?? true); i++)
        {
            long turn = GC.GetAllocatedBytesForCurrentThread();
            beforeFrame?.Invoke();
            _playerBytes += GC.GetAllocatedBytesForCurrentThread() - turn;
            int waiting = KorvaneNetworkConnection.ChecksWaiting;
            float? lastCheck = KorvaneNetworkConnection.LastCheckAt;
            long seqBefore = Sandbox.Analytics.EventLog.LastSequence;
            int answered = Engine.Web.WebRequestOperation.AnsweredCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // Any answer counts too: a check sent by an earlier test's world can be answered now, and
            // that answer only ends its operation (the world it belonged to is gone).
            if (KorvaneNetworkConnection.ChecksWaiting != waiting || KorvaneNetworkConnection.LastCheckAt != lastCheck
                || Engine.Web.WebRequestOperation.AnsweredCount != answered)
            {
                checkFrames++;
                continue;
            }

            allocated += bytes;
            if (bytes != 0 && _allocating.Count < 10)
            {
                // Which frames allocated, and what was in flight, for the failure message.
                _allocating.Add($"frame {i}: {bytes} B (web requests in flight {Engine.Web.WebRequestOperation.InFlight}, main-thread work pending {Engine.Hosting.MainThread.Pending}, events {Sandbox.Analytics.EventLog.LastSequence - seqBefore})");
            }
        }

        // At most a check every 5 s (300 frames), each sent in one frame and answered in another, and
        // the answer to one an earlier world sent.
        Assert.InRange(checkFrames, 0, (2 * ((frames / 300) + 1)) + 1);
        return allocated;
    }

    /// <summary>
    /// The built-in player plays one whole attempt of level 1 (what play makes once, the ring
    /// copies, the sound sources, the tween lanes, the physics world's buffers, exists from then
    /// on), and level 1 is loaded again as a retry would load it; the player is returned to go on
    /// playing there. The play control is touched for it, so the player's pre-start (its purchases
    /// and its rewarded ad, events of their own) is not part of the measured attempt.
    /// </summary>
    private AutoPlayer AfterOneAttempt(bool start = true)
    {
        var bot = new AutoPlayer(Host.Input);
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        var first = MainScene.Last;
        for (int i = 0; i < 60 * 120 && ReferenceEquals(first, MainScene.Last); i++)
        {
            bot.BeforeFrame();
            Host.Step();
        }

        Assert.NotSame(first, MainScene.Last);
        ActionManager.ClearActionManagerData();
        LoadLevel(1);

        // Its first look at the new scene sends the ended attempt's line (once an attempt, with the load).
        bot.BeforeFrame();
        if (start)
        {
            Assert.True(UiTouch.Tap(Host, MainScene.Last!.Play));

            // The start's own work: the level_started event, the panel going; the player, still taking
            // in the new level, notes the upgrades bought before it.
            for (int i = 0; i < 3; i++)
            {
                bot.BeforeFrame();
                Host.Step();
            }

            Assert.True(GameManager.Instance.ExecuteGame);
        }

        return bot;
    }

    private void PlayUntil(AutoPlayer bot, Func<bool> done)
    {
        for (int i = 0; i < 60 * 60 && !done(); i++)
        {
            bot.BeforeFrame();
            Host.Step();
        }

        Assert.True(done());
    }

    private void AssertNothing(long allocated) => Assert.True(allocated == 0, $"{allocated} B allocated; " + string.Join("; ", _allocating));

    [Fact]
    public void WalkingFramesAllocateNothingWhilePickUpsFillAndSendRings()
    {
        var bot = AfterOneAttempt();
        var gun = GunController.Instance!;
        long allocated = AllocatedWhile(60 * 60, () => !gun.isOnGunPhase, bot.BeforeFrame);
        Assert.True(AmmoStackController.Instance!.StackedBulletSlotManagers.Count >= 2, "rings were filled and sent");
        AssertNothing(allocated);
        Assert.True(_playerBytes == 0, $"the built-in player's turns allocated {_playerBytes} B");
    }

    [Fact]
    public void GunFramesAllocateNothingWhileTheGunLoadsFiresAndThrowsRings()
    {
        var bot = AfterOneAttempt();
        PlayUntil(bot, () => GunController.Instance!.isOnGunPhase);
        var stack = AmmoStackController.Instance!;
        int rings = stack.StackedBulletSlotManagers.Count;
        var gunner = EngineObject.FindObjectOfType<Gun>()!;

        // Up to the shots before the one that kills the boss (its win is an event of its own).
        var boss = EnemyController.Instance!.GetCurrentEnemy()!;
        long allocated = AllocatedWhile(60 * 60, () => boss.currentHealth > 3f, bot.BeforeFrame);
        Assert.True(rings >= 3 && rings - stack.StackedBulletSlotManagers.Count >= 2 && gunner.ShotsFired > 20, $"{rings} rings, {stack.StackedBulletSlotManagers.Count} left, {gunner.ShotsFired} shots");
        AssertNothing(allocated);
        Assert.True(_playerBytes == 0, $"the built-in player's turns allocated {_playerBytes} B");
    }

    [Fact]
    public void EndPanelFramesAllocateNothingWhileTheLastCoinsLand()
    {
        AfterOneAttempt(start: false);
        StartWalkingWhereNothingLies();

        // The boss dies: the level is won and its payout flies to the counter.
        EnemyController.Instance!.GetCurrentEnemy()!.GetDamage(1000f);

        // The first coin has credited the money; the other four are still on their way.
        Assert.True(Host.RunUntil(() => !MoneyParticle.Instance!.HasPendingFlights, 60 * 20));
        var coins = EngineObject.FindObjectsOfType<FlyingCoin>();
        Assert.NotEmpty(coins);
        AssertNothing(AllocatedWhile(120, null, null));
        Assert.All(coins, c => Assert.False(c.SceneObject.ActiveInHierarchy));
    }

    private void LoadLevel(int level)
    {
        PrefManager.SetLevel(level);
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(60); // the first frames build the scene and run first updates
    }

    private void StartWalkingWhereNothingLies()
    {
        GameManager.Instance.GameStart!();
        var level = GameContent.Managers.Level.activeLevelController!;
        level.SceneObject.GetComponentInChildren<BulletStackController>()!.SceneObject.SetActive(false);
        ActionManager.ActiveJoystick!().SetDirectionForTests(new Vector2(0.6f, 0.8f));
        Host.RunFrames(60);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void PreStartScreenFramesAllocateNothing(int level)
    {
        LoadLevel(level);
        AssertNothingAllocatedOver(Frames);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void WalkingFramesAllocateNothingWhileTheCountdownRuns(int level)
    {
        LoadLevel(level);
        StartWalkingWhereNothingLies();
        TimeController.Instance!.currentTime = 100f; // the countdown ticks and redraws its label every second, but does not end
        AssertNothingAllocatedOver(Frames);
    }

    [Fact]
    public void GunPhaseFramesAllocateNothingBetweenShots()
    {
        LoadLevel(1);
        StartWalkingWhereNothingLies();
        Magazine.Instance!.CurrentBulletSlotManager!.bullets.Add(PrefabManagerBullet());
        TimeController.Instance!.currentTime = 0.01f;
        Host.RunFrames(120); // the camera moves to the gun
        Assert.True(GunController.Instance!.isOnGunPhase);
        AssertNothingAllocatedOver(Frames);
    }

    [Fact]
    public void EndPanelFramesAllocateNothingOnceTheCoinsLanded()
    {
        LoadLevel(1);
        StartWalkingWhereNothingLies();
        GameManager.Instance.GameWin!();
        Assert.True(Host.RunUntil(() => !MoneyParticle.Instance!.HasPendingFlights, 60 * 20));
        Host.RunFrames(60);
        AssertNothingAllocatedOver(Frames);
    }

    private static Bullet PrefabManagerBullet() => GameContent.Managers.Prefabs.GetBullet(BulletType.Bullet1);
}
