/*
 * Exercises the play rules by loading the main scene without a display and reaching its objects
 * through their static instances. LoadMain comes first in the scene tests, since it creates the
 * objects they use; delegates are replaced or subscribed to after it. Bullets are handed to the
 * magazine directly, the gun phase is opened through ActionManager or by the countdown running
 * out, and the pointer or the space key fires. Effects that take time, such as shots, coin flights
 * and tweens, show only after the host has run frames, so the waits belong to the rules being
 * checked. The number formatting tests need no scene.
 */
using Engine.Curves;

namespace Game.Tests.Gameplay;

using Game.Extensions;

/// <summary>Rules of the magazine, gun, enemy, timer and upgrades, in the real scene.</summary>
public sealed class GameplayTests : GameFixture
{
    /// <summary>
    /// Runs two frames after the load so that the new objects have started before a test touches
    /// them. A second call in one test builds the scene again, and references taken earlier then
    /// point to the old one.
    /// </summary>
    private void LoadMain()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Read on each use, so it follows a reload.
    /// </summary>
    private static Magazine Mag => Magazine.Instance!;

    /// <summary>
    /// Makes a bullet that only the test can collect, by calling OnInteractEnter. Left near the
    /// magazine, it could be picked up by a frame that runs in between.
    /// </summary>
    private static Bullet LooseBullet(float power = 1f)
    {
        var b = Templates.Prefabs.GetBullet(BulletType.Bullet1);
        b.attackPower = power;
        b.Transform.Position = new Vector3(0f, -30f, 0f); // far from the pick-up sphere
        return b;
    }

    [Fact]
    public void TheLastSlotSendsTheRingAndANewEmptyRingOfTheSameSizeIsMadeAtOnce()
    {
        LoadMain();
        var ring = Mag.CurrentBulletSlotManager!;
        int capacity = ring.slots.Count;
        Assert.Equal(Templates.SlotCounts[0], capacity);
        // No frame runs after the loop, so the checks below see what the last bullet's own call
        // did.
        for (int i = 0; i < capacity; i++)
        {
            LooseBullet().OnInteractEnter(Mag);
        }

        var stack = AmmoStackController.Instance!;
        Assert.Same(ring, Assert.Single(stack.StackedBulletSlotManagers));
        Assert.NotSame(ring, Mag.CurrentBulletSlotManager);
        Assert.Equal(0, Mag.CurrentBulletSlotManager!.GetBulletCount());
        Assert.Equal(GearType.Gear1, Mag.CurrentBulletSlotManager.GetGearType());
        // The full ring leaves the magazine, or it would go on moving with it.
        Assert.Null(ring.Transform.Parent);
    }

    [Fact]
    public void BulletsGoToSlotsInMarkerOrderAndACollectedBulletIsIgnored()
    {
        LoadMain();
        var ring = Mag.CurrentBulletSlotManager!;
        var a = LooseBullet();
        var b = LooseBullet();
        a.OnInteractEnter(Mag);
        // If the repeat counted, this bullet would take a second slot and push the next one to the
        // third.
        a.OnInteractEnter(Mag);
        b.OnInteractEnter(Mag);
        Assert.Equal(new[] { a, b }, ring.bullets);
        Assert.Same(ring.slots[0].Transform, a.Transform.Parent);
        Assert.Same(ring.slots[1].Transform, b.Transform.Parent);
        // A bullet gets its slot as parent at once but slides to the centre over a short time,
        // hence the wait before the position check.
        Host.RunSeconds(0.3f);
        Assert.True(a.Transform.LocalPosition.Length() < 1e-3f);
    }

    [Fact]
    public void GunPhaseSendsAPartlyFilledRingButNeverAnEmptyOne()
    {
        LoadMain();
        var stack = AmmoStackController.Instance!;
        // Nothing has been collected yet, so this call must stack nothing. The same call is made
        // again below with five bullets in the ring.
        ActionManager.OnGunPhase!();
        Assert.Empty(stack.StackedBulletSlotManagers);
        for (int i = 0; i < 5; i++)
        {
            LooseBullet().OnInteractEnter(Mag);
        }

        ActionManager.OnGunPhase!();
        Assert.Equal(5, Assert.Single(stack.StackedBulletSlotManagers).GetBulletCount());
    }

    [Fact]
    public void SizeChangeDropsTheBulletsAndWidensThePickUp()
    {
        LoadMain();
        var bullet = LooseBullet();
        bullet.OnInteractEnter(Mag);
        var old = Mag.CurrentBulletSlotManager!;
        // Levels count from 0 and gears from 1, so level 3 is Gear4.
        Mag.SetGearSizeLevel(3);
        // The step lets pending destruction finish. The bullet is then compared with == because
        // the engine's operator treats a destroyed object as null, while the C# reference itself
        // is still set.
        Host.Step();

        // The old ring is out of play (back in the pool, empty) and its bullet is gone.
        Assert.True(bullet == null);
        Assert.False(old.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, old.GetBulletCount());
        Assert.Equal(GearType.Gear4, Mag.CurrentBulletSlotManager!.GetGearType());
        // The pick-up sphere takes its radius from the ring, so a bigger ring also collects from
        // farther away.
        Assert.Equal(Mag.CurrentBulletSlotManager.colliderRadius, Mag.sphereColl!.Radius);
    }

    [Fact]
    public void ARingThrownInOneAttemptServesTheNextAsANewRingWould()
    {
        LoadMain();
        var ring = Mag.CurrentBulletSlotManager!;
        for (int i = 0; i < ring.slots.Count; i++)
        {
            LooseBullet().OnInteractEnter(Mag);
        }

        // Thrown off the gun: it rides a body pushed along +x.
        float x = ring.Transform.Position.X;
        ring.ThrowAway();
        Host.RunSeconds(0.3f);
        // The carrier is kept so that the end of the test can recognise it when it is handed out
        // again.
        var carrier = ring.Transform.Parent!.SceneObject.GetComponent<ThrownRing>()!;
        Assert.True(ring.Transform.Position.X > x + 1f, $"x went from {x} to {ring.Transform.Position.X}");
        // The moving body sits on the carrier and not on the ring. A body left on the ring would
        // follow it into its next use.
        Assert.Null(ring.SceneObject.GetComponent<Engine.Physics.RigidBody>());

        // Loading again ends the attempt and must put the carrier, with its ring, out of play.
        LoadMain();
        Assert.False(carrier.SceneObject.ActiveInHierarchy);

        // The magazine's new ring, or one taken after it, is the thrown one; set it up where the magazine's goes.
        var prefabs = GameContent.Managers.Prefabs;
        var taken = new List<BulletSlotManager> { Mag.CurrentBulletSlotManager! };
        // Other rings may be handed out before the thrown one, so rings are taken until it turns
        // up. The limit of 50 makes a ring that does not come back fail the check instead of
        // looping on.
        while (!taken.Contains(ring) && taken.Count < 50)
        {
            taken.Add(prefabs.GetBulletSlotManager(GearType.Gear1, Mag.Transform.Position, Quaternion.Identity, Mag.Transform));
        }

        Assert.Contains(ring, taken);
        ring.Init(Mag);
        // Instantiated straight from the prefab, so it has no past and serves as the measure for
        // the reused ring.
        var fresh = EngineObject.Instantiate(prefabs.GetGearPrefab(GearType.Gear1), Mag.Transform.Position, Quaternion.Identity, Mag.Transform).GetComponent<BulletSlotManager>()!;
        fresh.Init(Mag);
        Assert.Equal(0, ring.GetBulletCount());
        Assert.Same(Mag.Transform, ring.Transform.Parent);
        Assert.Null(ring.SceneObject.GetComponent<Engine.Physics.Collider>());
        Assert.Equal(fresh.slots.Count, ring.slots.Count);
        for (int i = 0; i < fresh.slots.Count; i++)
        {
            Assert.True(Vector3.Distance(fresh.slots[i].Transform.LocalPosition, ring.slots[i].Transform.LocalPosition) < 1e-4f, $"slot {i}");
            // An equal number of children shows that no bullet of the last attempt is still in a
            // slot.
            Assert.Equal(0, ring.slots[i].Transform.ChildCount - fresh.slots[i].Transform.ChildCount);
        }

        // Its carrier is at rest again for the next throw.
        var next = prefabs.GetThrownRing(Vector3.Zero, Quaternion.Identity);
        Assert.Same(carrier, next);
        // The carrier was pushed along +x earlier; a speed left over would send the next ring off
        // at once.
        Assert.Equal(Vector3.Zero, next.body.Velocity);
        Assert.Equal(0, next.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0, 1.0f, 15f)]
    [InlineData(4, 1.2f, 19f)]
    public void SpeedAndTimeLevels(int level, float multiplier, float seconds)
    {
        LoadMain();
        // The cases fit 0.05 of speed and one second per level: level 4 gives 1 + 4 x 0.05 = 1.2
        // and 15 + 4 = 19 seconds.
        Mag.InitSpeed(level);
        Mag.InitTime(level);
        Assert.Equal(multiplier, Mag.playerMovementController!.speedMultiplier, 5);
        Assert.Equal(seconds, TimeController.Instance!.counterTime);
    }

    [Fact]
    public void EnemyHealthIsTheLevelsBulletStrengthTimesFourFifthsTimesTheMultiplier()
    {
        LoadMain();
        var enemy = EnemyController.Instance!.GetCurrentEnemy()!;
        // Summed before the test adds any bullet, since a loose one would count too. The level's
        // bullets come to 40, so health is 32 times the multiplier.
        float strength = EngineObject.FindObjectsOfType<Bullet>().Sum(b => b.GetAttackPower());
        float multiplier = GameContent.Managers.Level.activeLevel!.GetHealthMultiplier();
        Assert.Equal(40f, strength, 3);
        Assert.Equal(strength * 0.8f * multiplier, enemy.maxHealth, 3);
        Assert.Equal("Lv. 1", enemy.levelText.Text);
    }

    /// <summary>
    /// The level factors that fit are 1.45 for level 1 and 2.35 for level 3. So 50 x 1.45 x 5 =
    /// 362.5 pays 362, and 10 x 2.35 x 5 = 117.5 pays 117. No damage pays nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 50f, 50f, 362)]
    [InlineData(3, 40f, 10f, 117)]
    [InlineData(2, 20f, 0f, 0)]
    public void PayoutIsDamageTimesLevelFactorTimesFiveCutTowardZero(int level, float health, float damage, int payout)
    {
        LoadMain();
        var enemy = EnemyController.Instance!.GetCurrentEnemy()!;
        enemy.Init(EnemyController.Instance, level, health);
        // Health is set directly so that the payout is computed alone, without what a hit sets
        // off.
        enemy.currentHealth = health - damage;
        enemy.GetMoney();
        Assert.Equal(payout, enemy.LastPayout);
        // The payout is known at once, but the money arrives only when the coins land.
        Host.RunSeconds(1.3f);
        Assert.Equal(payout, PrefManager.GetMoney);
    }

    [Fact]
    public void HealthBelowOneKillsAndWinsOnceAndLaterHitsAreIgnored()
    {
        LoadMain();
        GameManager.Instance.GameStart!();
        var enemy = EnemyController.Instance!.GetCurrentEnemy()!;
        int wins = 0;
        GameManager.Instance.GameWin += () => wins++;
        // Leaves 0.9 health, which is below 1 and so counts as dead.
        enemy.GetDamage(enemy.maxHealth - 0.9f);
        Assert.True(enemy.isDead);
        Assert.Equal(1, wins);
        Assert.Null(EnemyController.Instance.GetCurrentEnemy());
        enemy.GetDamage(5f);
        Assert.Equal(1, wins);
        // The later hit of 5 must not touch the health, which stays at the 0.9 of the killing
        // blow.
        Assert.Equal(0.9f, enemy.currentHealth, 3);
        Assert.True(enemy.animator.GetBool("isDead"));
    }

    [Fact]
    public void ShakesReturnTheEnemyToItsStartEvenWhenHitsOverlap()
    {
        LoadMain();
        var enemy = EnemyController.Instance!.GetCurrentEnemy()!;
        var start = enemy.Transform.Position;
        // The hits come one frame apart, so each shake begins while the enemy is still displaced.
        // A shake that took that place as its origin would leave the enemy shifted.
        enemy.GetDamage(0.1f);
        Host.Step();
        enemy.GetDamage(0.1f);
        Host.Step();
        enemy.GetDamage(0.1f);
        Host.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(start, enemy.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void ShotDamageRisesTenPercentPerDamageLevel()
    {
        LoadMain();
        GameManager.Instance.GameStart!();
        for (int i = 0; i < 3; i++)
        {
            LooseBullet(2f).OnInteractEnter(Mag);
        }

        // Replaces the level source after the load, so no purchase is needed. Level 3 makes each
        // shot 2 x 1.3 = 2.6, and three shots 7.8.
        ActionManager.DamageLevel = () => 3;
        ActionManager.OnGunPhase!();
        var enemy = EnemyController.Instance!.GetCurrentEnemy()!;
        // The pointer stays down for the whole run, long enough for all three bullets to be fired
        // and to land.
        Host.Input.PressPointer(new Vector2(500, 900));
        Host.RunSeconds(2f);
        Assert.Equal(3, EngineObject.FindObjectOfType<Gun>()!.ShotsFired);
        Assert.Equal(3 * 2.6f, enemy.GetTotalHit(), 3);
    }

    [Fact]
    public void SpaceHoldsFireLikeThePointer()
    {
        LoadMain();
        GameManager.Instance.GameStart!();
        for (int i = 0; i < 3; i++)
        {
            LooseBullet().OnInteractEnter(Mag);
        }

        ActionManager.OnGunPhase!();
        Host.Input.SetKey(KeyCode.Space, true);
        Host.RunSeconds(0.35f);
        var gun = EngineObject.FindObjectOfType<Gun>()!;
        Assert.True(GunController.Instance!.isHolding);
        // Counted before the key is let go, with no frame in between, so any later shot would show
        // in the last check.
        int shots = gun.ShotsFired;
        Assert.True(shots >= 1);
        Host.Input.SetKey(KeyCode.Space, false);
        Host.RunSeconds(0.5f);
        Assert.False(GunController.Instance.isHolding);
        Assert.Equal(shots, gun.ShotsFired);
    }

    [Fact]
    public void EmptyStackInTheGunPhaseFailsTheLevel()
    {
        LoadMain();
        GameManager.Instance.GameStart!();
        // Nothing was collected, so the phase opens with an empty stack and the first press has
        // nothing to fire.
        ActionManager.OnGunPhase!();
        Host.Input.PressPointer(new Vector2(500, 900));
        Host.Step();
        Assert.True(GameManager.Instance.IsGameFinish);
    }

    /// <summary>
    /// Touches play, collects three bullets of strength 1 and opens the gun phase against an enemy of
    /// the given health on level 1, then holds the screen until the stack is spent and the coins have landed.
    /// </summary>
    private Enemy FireThreeBulletsAt(float health, out List<string> outcomes)
    {
        LoadMain();
        var events = new List<string>();
        // A lambda may not capture an out parameter, so the handlers fill a local list and the
        // caller gets the same object.
        outcomes = events;
        // Goes through the Play button, so the start and the end panels follow the same path as
        // for a player.
        Assert.True(UiTouch.Tap(Host, MainScene.Last!.Play));
        GameManager.Instance.GameWin += () => events.Add("win");
        GameManager.Instance.GameFail += () => events.Add("fail");
        for (int i = 0; i < 3; i++)
        {
            LooseBullet().OnInteractEnter(Mag);
        }

        var enemy = EnemyController.Instance!.GetCurrentEnemy()!;
        // Both values change together, replacing the health worked out from the level, so the
        // enemy starts full at the wanted figure.
        enemy.maxHealth = enemy.currentHealth = health;
        ActionManager.OnGunPhase!();
        Host.Input.PressPointer(new Vector2(500, 900));
        Host.RunSeconds(3f);
        Host.Input.ReleasePointer();
        // One more frame lets the game see the release.
        Host.Step();
        return enemy;
    }

    [Fact]
    public void ALevelWhoseLastBulletKillsTheBossIsWonAndPaidOnce()
    {
        // Two hits leave 1.5 and the third leaves 0.5, which is below 1, so the last bullet kills.
        // The stack is empty by then, and that must not add a fail to the win.
        var enemy = FireThreeBulletsAt(3.5f, out var outcomes);
        Assert.Equal(new[] { "win" }, outcomes);
        Assert.True(enemy.isDead);
        Assert.True(MainScene.Last!.Next.SceneObject.ActiveInHierarchy);
        Assert.False(MainScene.Last.Retry.SceneObject.ActiveInHierarchy);
        // 3 x 1.45 x 5 = 21.75, cut to 21.
        Assert.Equal((int)(3f * 1.45f * 5f), PrefManager.GetMoney);
    }

    [Fact]
    public void AFailWaitsForTheBulletsInFlightAndPaysTheirDamageOnce()
    {
        // Three hits of 1 leave 7 of the 10 health. The total of 3 shows that the bullets still
        // flying when the stack ran out were counted before the payout.
        var enemy = FireThreeBulletsAt(10f, out var outcomes);
        Assert.Equal(new[] { "fail" }, outcomes);
        Assert.False(enemy.isDead);
        Assert.Equal(3f, enemy.GetTotalHit(), 3);
        Assert.True(MainScene.Last!.Retry.SceneObject.ActiveInHierarchy);
        Assert.Equal((int)(3f * 1.45f * 5f), enemy.LastPayout);
        Assert.Equal(enemy.LastPayout, PrefManager.GetMoney);
    }

    [Fact]
    public void ADeathAfterAFailPaysNothingMore()
    {
        LoadMain();
        Assert.True(UiTouch.Tap(Host, MainScene.Last!.Play));
        var enemy = EnemyController.Instance!.GetCurrentEnemy()!;
        enemy.GetDamage(2f);
        GameManager.Instance.GameFail!();
        Host.RunSeconds(1.3f);
        // 2 x 1.45 x 5 = 14.5, cut to 14.
        Assert.Equal(14, PrefManager.GetMoney);
        // The enemy can still die after the level has failed, but that must bring neither a second
        // payout nor the win panel.
        enemy.GetDamage(enemy.maxHealth);
        Assert.True(enemy.isDead);
        Host.RunSeconds(1.3f);
        Assert.Equal(14, PrefManager.GetMoney);
        Assert.False(MainScene.Last.Next.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ReleasingBeforeTheLastBulletLandsDoesNotLoseIt()
    {
        LoadMain();
        Assert.True(UiTouch.Tap(Host, MainScene.Last!.Play));
        LooseBullet().OnInteractEnter(Mag);
        var enemy = EnemyController.Instance!.GetCurrentEnemy()!;
        // One hit of 1 leaves 0.5, which kills. The single bullet decides the level.
        enemy.maxHealth = enemy.currentHealth = 1.5f;
        ActionManager.OnGunPhase!();
        var gun = EngineObject.FindObjectOfType<Gun>()!;
        Host.Input.PressPointer(new Vector2(500, 900));
        // Waits for the shot itself, not for a fixed time, and gives up after 120 frames.
        Assert.True(Host.RunUntil(() => gun.ShotsFired == 1, 120));
        Host.RunSeconds(0.25f);
        Host.Input.ReleasePointer();
        Host.Step();
        // Pressing again on an empty stack would fail the level, as another test shows, but the
        // bullet in flight has to be waited for.
        Host.Input.PressPointer(new Vector2(500, 900));
        Host.RunSeconds(2.5f);
        Assert.True(enemy.isDead);
        Assert.True(MainScene.Last.Next.SceneObject.ActiveInHierarchy);
        // 1 x 1.45 x 5 = 7.25, cut to 7.
        Assert.Equal((int)(1f * 1.45f * 5f), PrefManager.GetMoney);
    }

    [Fact]
    public void CountdownWithNothingCollectedFailsAndShowsZero()
    {
        LoadMain();
        GameManager.Instance.GameStart!();
        bool gunPhase = false;
        ActionManager.OnGunPhase += () => gunPhase = true;
        // The countdown is 15 seconds at time level 0, so this runs just past its end.
        Host.RunSeconds(15.2f);
        Assert.True(GameManager.Instance.IsGameFinish);
        // With no bullets the level fails directly, without opening the gun phase first.
        Assert.False(gunPhase);
        Assert.Equal("0", TimeController.Instance!.timerText.text);
    }

    [Fact]
    public void CountdownWithBulletsOpensTheGunPhaseAndHidesTheTimer()
    {
        LoadMain();
        Assert.Equal("15", TimeController.Instance!.timerText.text);
        GameManager.Instance.GameStart!();
        for (int i = 0; i < 3; i++)
        {
            LooseBullet().OnInteractEnter(Mag);
        }

        // Here the end of the countdown opens the gun phase itself, and the partly filled ring is
        // sent to the stack.
        Host.RunSeconds(15.2f);
        Assert.True(GunController.Instance!.isOnGunPhase);
        Assert.False(TimeController.Instance.timerText.SceneObject.ActiveSelf);
        Assert.Equal(3, Assert.Single(AmmoStackController.Instance!.StackedBulletSlotManagers).GetBulletCount());
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(4, 500)]
    [InlineData(12, 1000)]
    public void PriceFollowsTheCurve(int level, int price)
    {
        LoadMain();
        var button = MainScene.Last!.Upgrades[1];
        // With a straight curve the price is the maximum times (level + 1) / maxLevel. Level 0
        // gives 1000 x 1/10 = 100 and level 4 gives 500; level 12 would give 1300 but is held at
        // 1000.
        button.priceCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        button.maxLevel = 10;
        button.maxPrice = 1000;
        // The second value is the speed level, which is the one this button reads.
        Mag.SaveSystem.SaveData(new MagazineData(0, level, 0, 0));
        Assert.Equal(price, button.GetPrice());
    }

    [Fact]
    public void BuyingWithExactMoneyLeavesZeroAndEveryButtonTurnsToAds()
    {
        LoadMain();
        var speed = MainScene.Last!.Upgrades[1];
        PrefManager.SetMoney(speed.GetPrice());
        // The icon is already off here without a frame having run, so changing the money updates
        // the buttons directly.
        Assert.False(speed.adIcon.ActiveSelf);
        int before = speed.GetLevel();
        speed.OnButtonClick();
        Assert.Equal(0, PrefManager.GetMoney);
        Assert.Equal(before + 1, speed.GetLevel());
        // With nothing left, no upgrade can be paid for, so the buttons offer an ad. Those at
        // their maximum have nothing to sell and are left out.
        Assert.All(MainScene.Last.Upgrades.Where(u => !u.IsMax()), u => Assert.True(u.adIcon.ActiveSelf));
        Assert.Equal(1.0f, Mag.playerMovementController!.speedMultiplier, 5); // takes effect next level
    }

    [Fact]
    public void MoneyLevelAndUpgradesSurviveARestartOfTheProcess()
    {
        LoadMain();
        PrefManager.SetMoney(10_000);
        var damage = MainScene.Last!.Upgrades[3];
        damage.OnButtonClick();
        damage.OnButtonClick();
        PrefManager.SetLevel(4);
        // Read after both purchases, so it includes what they cost.
        int money = PrefManager.GetMoney;

        GameSession.StartFresh(DataDir); // a new process on the same data folder
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(2);
        Assert.Equal(money, PrefManager.GetMoney);
        Assert.Equal(4, GameContent.Managers.Level.activeLevelController!.LevelID);
        // The button is looked up again, because the one used above belongs to the scene before
        // the restart.
        Assert.Equal(2, MainScene.Last!.Upgrades[3].GetLevel());
        // The shots take their damage from this delegate, so the stored level must reach it as
        // well as the button.
        Assert.Equal(2, ActionManager.DamageLevel!());
    }

    [Fact]
    public void SizeButtonReachesItsCapAtTheNinthRing()
    {
        LoadMain();
        var size = MainScene.Last!.Upgrades[0];
        // Starts one level below the cap, so that a single purchase reaches it.
        Mag.SaveSystem.SaveData(new MagazineData(7, 0, 0, 0));
        PrefManager.SetMoney(1_000_000);
        size.OnButtonClick();
        Assert.Equal(8, size.GetLevel());
        Assert.Equal(GearType.Gear9, Mag.CurrentBulletSlotManager!.GetGearType());
        Assert.True(size.maxText.SceneObject.ActiveSelf);
        Assert.False(size.button.Interactable);
        // A change of money refreshes the buttons, and that must not turn the capped one back into
        // one for sale.
        PrefManager.ChangeMoney(-5);
        Assert.True(size.maxText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShortOfMoneyAskForARewardedAdAndAFailedAdShowsTheToast()
    {
        LoadMain();
        var damage = MainScene.Last!.Upgrades[3];
        string? toast = null;
        ActionManager.ShowToastMessage += t => toast = t;
        RewardedAdResult answer = RewardedAdResult.Skipped;
        // Answers within the call, so the checks after each click need no frames. The lambda
        // captures the variable and not its value, so setting "answer" later changes the next
        // result.
        ActionManager.ShowRewardedAd = (ready, done, useTicket) =>
        {
            Assert.True(useTicket);
            ready(true);
            done(answer, EventSourceType.Advertisement);
        };
        int before = damage.GetLevel();
        // The balance is 0 in a fresh folder, so the click leads to the ad instead of a purchase.
        damage.OnButtonClick();
        Assert.Equal(KorvUtil.TOAST_MESSAGE_AD_FAIL, toast);
        Assert.Equal(before, damage.GetLevel());
        // A failed ad must leave the button usable, or the second try below could not be made.
        Assert.True(damage.button.Interactable);
        answer = RewardedAdResult.Succeeded;
        damage.OnButtonClick();
        Assert.Equal(before + 1, damage.GetLevel());
        Assert.Equal(before + 1, ActionManager.DamageLevel!());
    }

    [Fact]
    public void CameraOffsetWidensAlongItsOwnDirection()
    {
        LoadMain();
        var cam = CameraMovement.Instance!;
        // This offset is about 14.142 long. Size 2 lengthens it by 0.6, and 0.6 x 0.7071 = 0.424
        // falls to each axis, so the viewing angle stays the same.
        cam.offset = new Vector3(0f, 10f, -10f);
        cam.SetOffsetAccordingToSize(2);
        Assert.Equal(10.424f, cam.offset.Y, 2);
        Assert.Equal(-10.424f, cam.offset.Z, 2);
    }

    /// <summary>
    /// Digits past the second decimal are cut and not rounded, so 1239999 gives 1.23M. Trailing
    /// zeros are dropped, and a negative number shows as 0.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1234567, "1.23M")]
    [InlineData(1239999, "1.23M")]
    [InlineData(1000000, "1M")]
    [InlineData(0, "0")]
    [InlineData(-5, "0")]
    public void NumbersShortenWithSuffixes(int value, string expected)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The decimal sign follows the current culture, so it is fixed for the check and restored
        // even when the check fails.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, CalcUtils.FormatNumber(value));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Values above zero are cut as whole numbers are, so 999.999 gives 999.99. Zero and negative
    /// ones keep two decimals and get no suffix, unlike the int form, which shows them as 0.
    /// </summary>
    [Theory]
    [InlineData(1500f, "1.5K")]
    [InlineData(999.999f, "999.99")]
    [InlineData(1234567f, "1.23M")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0f, "0.00")]
    [InlineData(-1500f, "-1500.00")]
    [InlineData(-0.25f, "-0.25")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NaN, "NaN")]
    public void FractionalNumbersFallBackToTwoDecimalsWhereTheyHaveNoSuffix(float value, string expected)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, CalcUtils.FormatNumber(value));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void CoinFlightCreditsOnceWhenTheFirstCoinLandsAndSurvivesAQuickReload()
    {
        LoadMain();
        var coins = MoneyParticle.Instance!;
        coins.StartCurrencyFly(CurrencyType.Gold, 72, Vector3.Zero, 100f, true, null);
        // At 0.8 seconds the coins are still flying and nothing is credited; by 1.2 seconds the
        // first has landed with the whole amount.
        Host.RunSeconds(0.8f);
        Assert.Equal(0, PrefManager.GetMoney);
        Host.RunSeconds(0.4f);
        Assert.Equal(72, PrefManager.GetMoney);
        // The coins that land later must not credit the amount again.
        Host.RunSeconds(2f);
        Assert.Equal(72, PrefManager.GetMoney);

        coins.StartCurrencyFly(CurrencyType.Gold, 10, Vector3.Zero, 100f, true, null);
        // Restarts with 10 still in flight. They must be credited at the reload and not lost with
        // the coins, which makes 72 + 10 = 82.
        GameManager.Instance.RestartLevel();
        Host.Step();
        Assert.Equal(82, PrefManager.GetMoney);
    }

    /// <summary>
    /// With 2.5 health the second hit leaves 0.5 and wins, while 10 health outlasts the three
    /// bullets and fails.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(10f, false)]
    public void TheEndPanelShowsThePayoutAndTheCoinsAndTheCounterAreDrawnOverItsDimming(float health, bool win)
    {
        LoadMain();
        Assert.True(UiTouch.Tap(Host, MainScene.Last!.Play));
        for (int i = 0; i < 3; i++)
        {
            LooseBullet().OnInteractEnter(Mag);
        }

        var enemy = EnemyController.Instance!.GetCurrentEnemy()!;
        enemy.maxHealth = enemy.currentHealth = health;
        ActionManager.OnGunPhase!();
        Host.Input.PressPointer(new Vector2(500, 900));
        var panel = win ? MainScene.Last.Next : MainScene.Last.Retry;
        // Waits for both the panel and the payout, whichever comes last, for at most 600 frames.
        Assert.True(Host.RunUntil(() => panel.SceneObject.ActiveInHierarchy && enemy.LastPayout > 0, 600));
        Host.Input.ReleasePointer();
        // Kept short so that the coins are still flying when the draw list is built.
        Host.RunSeconds(0.3f);

        // The payout, as the boss paid it, beside the coin sign.
        var payout = panel.SceneObject.Transform.Parent!.GetComponentInChildren<GameEndPayout>()!;
        Assert.Equal("+" + enemy.LastPayout, payout.amountText.text);

        // Drawn after the panel's dimming: the flying coins and the money counter they fly to.
        var list = new UIDrawList();
        // Entries are painted in list order, so whatever stands after the dimming rectangle
        // appears on top of it.
        UISystem.Instance.BuildDrawList(list);
        var items = list.AsSpan().ToArray();
        // The dimming is recognised by the colour of the image two levels above the panel's
        // parent, so this lookup depends on how the end panels are nested.
        var dimColor = panel.SceneObject.Transform.Parent.Parent!.Parent!.SceneObject.GetComponent<Image>()!.Color;
        int dim = Array.FindIndex(items, c => c.Kind == UIDrawKind.Rectangle && c.Color == dimColor);
        Assert.True(dim >= 0, "no dimming drawn");
        var coinFace = SpriteArt.CoinFace.Texture;
        // The money counter has a coin sign of its own, so at least two are needed to show that a
        // flying one is drawn as well.
        Assert.True(items.Skip(dim + 1).Count(c => c.Texture == coinFace) >= 2, "no coin over the dimming besides the counter's");
        // The counter is recognised by its text, which begins with a dollar sign.
        Assert.Contains(items.Skip(dim + 1), c => c.Text is { } t && t.StartsWith('$'));
    }
}
