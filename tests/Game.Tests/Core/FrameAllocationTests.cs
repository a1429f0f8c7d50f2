namespace Game.Tests.Core;

using Game.Extensions;

/// <summary>
/// Steady frames of each phase of an attempt allocate nothing: the pre-start screen, walking with
/// the stick held, the gun phase, and the end panel once the coins have landed. Measured with the
/// runtime's allocation counter over many frames; only frames that make objects or load a scene may
/// allocate, and the frames that send or answer the connectivity check (a real HTTP GET every 5 s of
/// real time: the request, its operation and the runtime's HTTP client allocate for each one).
/// </summary>
public sealed class FrameAllocationTests : GameFixture
{
    private const int Frames = 900;

    /// <summary>At most a check every 5 s (300 frames), each sent in one frame and answered in another.</summary>
    private const int MostCheckFrames = 2 * ((Frames / 300) + 1);

    // Every ad load is filled: an unfilled one is tried again seconds later, and that new load (an
    // ad being made, not a steady frame) would land in a measured window now and then.
    public FrameAllocationTests() => Sandbox.Ads.SandboxAdNetwork.ApplyOverrides(["ads.fill=1"]);

    /// <summary>
    /// Bytes allocated over <paramref name="frames"/> frames, after as many again to let the code
    /// settle (the first calls compile and tier up), leaving out the frames in which a connectivity
    /// check was sent or answered.
    /// </summary>
    private readonly List<string> _allocating = new();

    private void AssertNothingAllocatedOver(int frames)
    {
        long allocated = AllocatedOver(frames);
        Assert.True(allocated == 0, $"{allocated} B allocated; " + string.Join("; ", _allocating));
    }

    private long AllocatedOver(int frames)
    {
        Host.RunFrames(frames);
        long allocated = 0;
        int checkFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            int waiting = KorvaneNetworkConnection.ChecksWaiting;
            float? lastCheck = KorvaneNetworkConnection.LastCheckAt;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (KorvaneNetworkConnection.ChecksWaiting != waiting || KorvaneNetworkConnection.LastCheckAt != lastCheck)
            {
                checkFrames++;
                continue;
            }

            allocated += bytes;
            if (bytes != 0 && _allocating.Count < 10)
            {
                // Which frames allocated, and what was in flight, for the failure message.
                _allocating.Add($"frame {i}: {bytes} B (web requests in flight {Engine.Web.WebRequestOperation.InFlight}, main-thread work pending {Engine.Hosting.MainThread.Pending})");
            }
        }

        Assert.InRange(checkFrames, 0, MostCheckFrames);
        return allocated;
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
