/*
 * Checks an object pool that is driven through the ActionManager slots GetItemFromPool and
 * ReturnItemToPool. All tests but the last call NewPool, which builds a small PoolManager and a
 * Counter fed by the template's events, and then compare queue, containers and sizes with what was
 * handed out. The last test loads the game scene and lets the gun draw on that scene's own pool.
 * The slots are usable once NewPool has returned or the main scene is loaded, so neither may be
 * called earlier.
 */
using Game.Tests.Settings;

namespace Game.Tests.Pool;

using Game.Extensions;

/// <summary>The object pool on a small scene of its own, and serving the gun's shots in the game scene.</summary>
public sealed class PoolManagerTests : SceneTouchFixture
{
    /// <summary>Counts the pool moments a copy goes through.</summary>
    private sealed class Counter
    {
        public int Created;
        public int Handed;
        public int Returned;
    }

    private static (PoolManager Pool, Counter Counts) NewPool(int size, params PoolType[] types)
    {
        // The listeners sit on the template, yet the counts cover the copies made from it: three
        // copies give Created 3. One Counter is therefore shared by the whole pool.
        var counts = new Counter();
        var template = SceneObject.CreateTemplate("Thing");
        var poolable = template.AddComponent<PoolableObject>();
        poolable.onObjectCreated!.AddListener(() => counts.Created++);
        poolable.onObjectGetFromPool!.AddListener(() => counts.Handed++);
        poolable.onObjectReturnToPool!.AddListener(() => counts.Returned++);

        var go = new SceneObject("Pools");
        // Kept inactive during setup, because the pool makes its copies from the list when it
        // wakes and the list is still empty here.
        go.SetActive(false);
        var pool = go.AddComponent<PoolManager>();
        foreach (var type in types)
        {
            // One entry for each type, all with the same template and size. Naming a type twice
            // gives two entries; naming none leaves the list empty.
            pool.pools.Add(new Game.Framework.Pool { type = type, prefab = template, size = size });
        }

        // Activation makes the copies at once: callers read the queue straight after this without
        // stepping a frame.
        go.SetActive(true);
        return (pool, counts);
    }

    [Fact]
    public void StartMakesTheConfiguredCopiesInactiveUnderTheirContainer()
    {
        var (pool, counts) = NewPool(3, PoolType.Default);
        var container = Assert.Single(pool.poolParents);
        Assert.Equal("Default", container.Name);
        Assert.Same(pool.Transform, container.Transform.Parent);
        Assert.Equal(3, container.Transform.ChildCount);
        Assert.All(Enumerable.Range(0, 3).Select(i => container.Transform.GetChild(i).SceneObject), c => Assert.False(c.ActiveSelf));
        Assert.Equal(3, counts.Created);
        Assert.Equal(3, pool.poolDictionary["Default"].Count);
    }

    [Fact]
    public void RequestsHandOutTheCopiesInOrderAndThenGrow()
    {
        var (pool, counts) = NewPool(3, PoolType.Default);
        // The order is copied before the first request, since handing out takes copies from this
        // queue.
        var made = pool.poolDictionary["Default"].ToList();
        var parent = new SceneObject("Parent").Transform;
        // The parent stands off the origin to tell world from local placement: copy 0 must end at
        // (0, 2, 3), where a local position would put it at (10, 2, 3).
        parent.Position = new Vector3(10f, 0f, 0f);

        var handed = Enumerable.Range(0, 4).Select(i => ActionManager.GetItemFromPool!(PoolType.Default, new Vector3(i, 2f, 3f), parent)!).ToList();
        Assert.Equal(made, handed.Take(3));
        // The fourth request finds all three copies out, so a new one is made: size and Created
        // both go from 3 to 4.
        Assert.DoesNotContain(handed[3], made);
        Assert.Equal(4, pool.pools[0].size);
        Assert.Equal(4, counts.Created);
        Assert.Equal(4, counts.Handed);

        for (int i = 0; i < 4; i++)
        {
            var item = handed[i];
            Assert.Equal("Default :" + item.InstanceId, item.Name);
            Assert.True(item.ActiveSelf);
            Assert.Equal(new Vector3(i, 2f, 3f), item.Transform.Position);
            Assert.Same(parent, item.Transform.Parent);
        }
    }

    [Fact]
    public void ReturningTwiceQueuesTheCopyOnceAndSaysSo()
    {
        var (pool, counts) = NewPool(1, PoolType.Default);
        var item = ActionManager.GetItemFromPool!(PoolType.Default, Vector3.Zero, null)!;
        ActionManager.ReturnItemToPool!(item, PoolType.Default);
        ActionManager.ReturnItemToPool!(item, PoolType.Default);

        Assert.Single(pool.poolDictionary["Default"], item);
        Assert.False(item.ActiveSelf);
        Assert.Same(pool.poolParents[0].Transform, item.Transform.Parent);
        // The return event fires for both calls, although the queue takes the copy once; the
        // second call also logs an error.
        Assert.Equal(2, counts.Returned);
        Assert.Contains(Debug.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("Pool Contains :" + item.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void AskingForATypeWithoutAPoolSaysSoAndHandsOutNothing()
    {
        NewPool(2);
        Assert.Null(ActionManager.GetItemFromPool!(PoolType.Default, Vector3.Zero, null));
        Assert.Contains(Debug.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("Pool with tag Defaultdoesnt exist", StringComparison.Ordinal));
    }

    [Fact]
    public void ATypeConfiguredTwiceIsReportedAndTheFirstPoolServes()
    {
        var (pool, _) = NewPool(2, PoolType.Default, PoolType.Default);
        // The second entry is turned down, which leaves one queue with 2 copies instead of 4.
        Assert.Single(pool.poolDictionary);
        Assert.Equal(2, pool.poolDictionary["Default"].Count);
        Assert.Contains(Debug.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("configured twice", StringComparison.Ordinal));
        ActionManager.GetItemFromPool!(PoolType.Default, Vector3.Zero, null);
        ActionManager.GetItemFromPool!(PoolType.Default, Vector3.Zero, null);
        ActionManager.GetItemFromPool!(PoolType.Default, Vector3.Zero, null);
        // Two copies serve the first two requests; the third makes the pool grow, and the first
        // entry's size records it, 2 to 3.
        Assert.Equal(3, pool.pools[0].size);
    }

    [Fact]
    public void ThePoolJoinsTheSlotsAndTheLastAnswerCounts()
    {
        var other = new SceneObject("Other");
        // A delegate with several handlers returns the last one's result. This handler has to be
        // added before NewPool, so that the pool's answer comes after it and counts.
        ActionManager.GetItemFromPool += (_, _, _) => other;
        NewPool(1, PoolType.Default);
        var item = ActionManager.GetItemFromPool!(PoolType.Default, Vector3.Zero, null);
        Assert.NotSame(other, item);
        Assert.StartsWith("Default :", item!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGunsShotsComeFromThePoolAndGoBackToIt()
    {
        LoadMain();
        var pool = EngineObject.FindObjectOfType<PoolManager>()!;
        Assert.Equal(3, pool.poolDictionary["Default"].Count);
        var magazine = Magazine.Instance!;
        var bullets = EngineObject.FindObjectsOfType<Bullet>();
        Tap(MainScene.Last!.Play);
        foreach (var b in bullets.Take(20))
        {
            // The magazine is put on each bullet in turn, with three frames for the game to notice
            // the contact.
            magazine.Transform.Position = b.Transform.Position;
            Host.RunFrames(3);
        }

        Host.RunUntil(() => GunController.Instance!.isOnGunPhase, 60 * 30);
        Host.Input.PressPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f));
        var seen = new HashSet<SceneObject>();
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            foreach (var shot in EngineObject.FindObjectsOfType<ShootableBullet>())
            {
                // Shots are looked up after each frame because one may appear and go back within
                // the burst. The set holds an object once however often it is fired again.
                seen.Add(shot.SceneObject);
            }
        }

        Host.Input.ReleasePointer();
        // Shots still in the air need this second to land; the checks below expect all copies back
        // in the queue.
        Host.RunSeconds(1f);
        var gun = EngineObject.FindObjectOfType<Gun>()!;
        Assert.True(gun.ShotsFired >= 10, $"shots {gun.ShotsFired}");
        Assert.All(seen, s => Assert.StartsWith("Default :", s.Name, StringComparison.Ordinal));
        Assert.Equal(pool.pools[0].size, seen.Count); // every copy the pool made, and no other
        Assert.True(seen.Count < gun.ShotsFired, "copies are reused");
        Assert.Equal(seen.Count, pool.poolDictionary["Default"].Count); // all back once landed

        // Level 1's bullets hit for 1 each: every shot landed exactly once.
        Assert.Equal(gun.ShotsFired, (int)MathF.Round(EnemyController.Instance!.GetCurrentEnemy()!.GetTotalHit()));
    }
}
