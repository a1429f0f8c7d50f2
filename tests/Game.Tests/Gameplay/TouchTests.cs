/*
 * Runs the main scene and touches its cards, play control, next button and ad close button, then
 * checks levels, money, stored files, logged events and ads. The constructor sets up quick ads
 * before a test body runs. Tests put money, run settings or a progress file in place before
 * LoadMain, and those needing a particular saved level through the magazine's save system load,
 * save and load again. Scene then gives the handles of the latest load. The numeric value of
 * UpgradeType serves as the index into both the level array and the event names, so these orders
 * must agree.
 */
using Engine.Storage;
using Sandbox.Ads;
using Sandbox.Analytics;
using TestSupport;

namespace Game.Tests.Gameplay;

using Game.Extensions;

/// <summary>
/// Every card and button of the game touched where it is drawn, through the scripted input source
/// and the event system, as a finger touches it.
/// </summary>
public sealed class TouchTests : GameFixture
{
    /// <summary>
    /// Indexed by (int)type, so the order must stay size, speed, time, damage, matching UpgradeType
    /// and the cards in Scene.Upgrades.
    /// </summary>
    private static readonly string[] UpgradeEvents = ["size_upgrade_button", "speed_upgrade_button", "time_upgrade_button", "damage_upgrade_button"];

    public TouchTests()
    {
        // Quick, always-filled sandbox ads, so a rewarded video or an interstitial is ready soon after the scene loads.
        SandboxAdNetwork.ApplyOverrides(["ads.fill=1", "ads.loadDelay=0.3", "ads.initDelay=0.2", "ads.length=2"]);
    }

    /// <summary>
    /// Looked up anew on each use, so it moves on to the new scene after a reload. A test that
    /// needs the old handles must keep them in a local.
    /// </summary>
    private static MainScene.Handles Scene => MainScene.Last!;

    private void LoadMain()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(3);
    }

    /// <summary>
    /// Returns a fresh array, so a result taken before a touch keeps the old levels for comparison.
    /// </summary>
    private static int[] Levels() => Scene.Upgrades.Select(u => u.GetLevel()).ToArray();

    /// <summary>The card drawn for an upgrade (what a person sees and touches).</summary>
    private static Transform Card(UpgradeType type) => Scene.Upgrades.Single(u => u.upgradeType == type).buttonSprite;

    /// <summary>
    /// Single throws when a type has no card or more than one, so a wrongly built scene fails here.
    /// </summary>
    private static UpgradeButton Upgrade(UpgradeType type) => Scene.Upgrades.Single(u => u.upgradeType == type);

    /// <summary>
    /// Fails when the tap does not reach the card. Tests that expect a card to ignore the finger
    /// call UiTouch.Tap directly instead.
    /// </summary>
    private void TouchCard(UpgradeType type) => Assert.True(UiTouch.Tap(Host, Card(type)), $"the {type} card is not under the finger");

    /// <summary>
    /// Reads the names back from the log file and drops unrelated events. The filter also matches
    /// names with the "_rw" ending that ad-paid upgrades use.
    /// </summary>
    private static IEnumerable<string> CustomEvents() => EventLog.ReadFile(SocialAppEvents.Log.FilePath).Select(e => e.Event).Where(n => n.Contains("upgrade_button", StringComparison.Ordinal));

    [Theory]
    [InlineData(UpgradeType.GearSize)]
    [InlineData(UpgradeType.Speed)]
    [InlineData(UpgradeType.Time)]
    [InlineData(UpgradeType.Damage)]
    public void EachAffordableCardBuysOnlyItsOwnUpgrade(UpgradeType type)
    {
        PrefManager.SetMoney(100_000);
        LoadMain();
        var before = Levels();
        // Read before the touch, because a purchase moves the card on to the next level's price.
        int price = Upgrade(type).GetPrice();

        TouchCard(type);

        var expected = before.ToArray();
        expected[(int)type]++;
        Assert.Equal(expected, Levels());
        Assert.Equal(100_000 - price, PrefManager.GetMoney);
        Assert.Equal(Upgrade(type).GetPrice().ToString(System.Globalization.CultureInfo.InvariantCulture), Upgrade(type).priceText.text);
        // Levels count from 0 but are shown from 1, so the first purchase gives level 1 and the
        // label "Lv. 2".
        Assert.Equal("Lv. 2", Upgrade(type).levelText.text);
        // Comparing the whole list also catches a second event or one from another card.
        Assert.Equal(new[] { UpgradeEvents[(int)type] }, CustomEvents());
    }

    [Fact]
    public void ABuyingTouchReadsNoFileAndStoresTheMoneyAndItsNoteThenTheRecordThenDropsTheNote()
    {
        var disk = new FaultyFileSystem();
        // The recording file system has to be in place before the money is set and the scene
        // loads, so that all the storage work passes through it.
        using var seam = FileSystem.Use(disk);
        PrefManager.SetMoney(100_000);
        LoadMain();
        // Loading does file work of its own; these counts let the checks below skip it and see
        // just what the touch caused.
        int reads = disk.Reads.Count, lookups = disk.Lookups.Count, writes = disk.Writes.Count;

        TouchCard(UpgradeType.Speed);

        Assert.Equal(1, Upgrade(UpgradeType.Speed).GetLevel());
        Assert.Empty(disk.Reads.Skip(reads));
        // Even asking whether the record exists counts as a lookup, so the purchase must work from
        // what is already in memory.
        Assert.DoesNotContain(disk.Lookups.Skip(lookups), p => p.EndsWith("MagazineData.json", StringComparison.Ordinal));
        // Writes go to a temporary path first, so the expected names carry the suffix.
        string prefs = Path.GetFullPath(Preferences.FilePath) + AtomicFile.TempSuffix;
        string record = Path.Combine(Path.GetFullPath(DataDir), "MagazineData.json") + AtomicFile.TempSuffix;
        // The order is the point: money and note, then the record, then the preferences again
        // without the note. Were the record written first, a stop in between could leave an
        // upgrade that was never paid for.
        Assert.Equal([prefs, record, prefs], disk.Writes.Skip(writes));
    }

    [Fact]
    public void TheCardsApplyTheirOwnUpgradeToThisAttempt()
    {
        PrefManager.SetMoney(100_000);
        LoadMain();
        int slots = Magazine.Instance!.CurrentBulletSlotManager!.slots.Count;
        TouchCard(UpgradeType.GearSize);
        TouchCard(UpgradeType.Time);
        TouchCard(UpgradeType.Damage);
        // The slot manager is fetched again, since buying a size puts a different ring on the
        // magazine.
        Assert.True(Magazine.Instance.CurrentBulletSlotManager!.slots.Count > slots);
        // The timer is 15 plus the time level, so one purchase gives 16.
        Assert.Equal("16", TimeController.Instance!.timerText.text);
        Assert.Equal(1, ActionManager.DamageLevel!());
    }

    [Theory]
    [InlineData(UpgradeType.GearSize)]
    [InlineData(UpgradeType.Speed)]
    [InlineData(UpgradeType.Time)]
    [InlineData(UpgradeType.Damage)]
    public void ACardShortOfMoneyOffersTheRewardedAdLocksItselfAndUpgradesWhenWatched(UpgradeType type)
    {
        LoadMain();
        // No money was set, so the card depends on an ad; without a loaded video the touch would
        // bring up no ad.
        Assert.True(Host.RunUntil(() => AppLovinMAXManager.Instance.IsRewardedVideoAvailable(), 600), "no rewarded video was loaded");
        var card = Upgrade(type);
        Assert.True(card.adIcon.ActiveSelf);
        Assert.False(card.priceTransform.ActiveSelf);
        var before = Levels();

        TouchCard(type);

        var ad = SandboxAdNetwork.Screen;
        Assert.Equal(AdKind.Rewarded, ad.Kind);
        // The game stands still while the ad covers it.
        Assert.Equal(0f, Time.TimeScale);
        // Only the touched card is locked: for Speed the expected row is true, false, true, true.
        Assert.Equal(
            Scene.Upgrades.Select(u => u.upgradeType != type).ToArray(),
            Scene.Upgrades.Select(u => u.button.Interactable).ToArray());
        // Opening the ad is not enough; the level may rise only once the video has been watched.
        Assert.Equal(before, Levels());

        // The reward is granted before the ad is closed, so the test waits for it and then touches
        // the close button.
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.RewardGranted, 600), "the rewarded video never granted its reward");
        UiTouch.Tap(Host, SandboxAdNetwork.Screen.CloseButton);
        Host.RunFrames(2);

        // The close button sits over the status bar's settings button: the touch that closes the ad is the ad's alone.
        Assert.False(SandboxAdNetwork.Screen.Covered);
        Assert.False(SettingsMenuButton.IsPanelOpen);
        var expected = before.ToArray();
        expected[(int)type]++;
        Assert.Equal(expected, Levels());
        Assert.Equal(0, PrefManager.GetMoney);

        // The card asks the new level's price, which a purchase with money would take.
        Assert.Equal(card.GetPrice().ToString(System.Globalization.CultureInfo.InvariantCulture), card.priceText.text);
        Assert.All(Scene.Upgrades, u => Assert.True(u.button.Interactable));
        Assert.Equal(1f, Time.TimeScale);
        // The ending "_rw" sets an upgrade paid by an ad apart from one paid with money.
        Assert.Equal(new[] { UpgradeEvents[(int)type] + "_rw" }, CustomEvents());
    }

    [Fact]
    public void ASizeCardAtItsMaximumTakesNoTouchAndTheOtherCardsStillBuy()
    {
        PrefManager.SetMoney(100_000);
        LoadMain();
        // The first load provides the save system, and the second is needed because saved levels
        // are read when the scene loads. The arguments run size, speed, time, damage.
        Magazine.Instance!.SaveSystem.SaveData(new MagazineData(8, 0, 0, 0));
        LoadMain();
        var size = Upgrade(UpgradeType.GearSize);
        Assert.True(size.maxText.SceneObject.ActiveSelf);
        Assert.False(size.levelText.SceneObject.ActiveSelf);

        // It sells nothing, so it shows neither a price nor "FREE", though the money would pay.
        Assert.False(size.priceTransform.ActiveInHierarchy);
        Assert.False(size.adIcon.ActiveInHierarchy);

        // The tap's result is ignored on purpose: the card is expected not to take it, and the
        // checks below show that nothing changed.
        UiTouch.Tap(Host, Card(UpgradeType.GearSize));
        Assert.Equal(new[] { 8, 0, 0, 0 }, Levels());
        Assert.Equal(100_000, PrefManager.GetMoney);
        Assert.False(SandboxAdNetwork.Screen.Covered);

        int price = Upgrade(UpgradeType.Speed).GetPrice();
        TouchCard(UpgradeType.Speed);
        TouchCard(UpgradeType.Damage);
        Assert.Equal(new[] { 8, 1, 0, 1 }, Levels());
        // Strictly less, because the damage card was paid for as well as speed.
        Assert.True(PrefManager.GetMoney < 100_000 - price);
        Assert.True(size.maxText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASizeBoughtByTouchPlaysOnRingsMadeWithTheLevel()
    {
        PrefManager.SetMoney(100_000);
        LoadMain();
        var prefabs = KorvaneManagers.Instance.PrefabManager!;
        var pool = CopyPool.Instance;
        var second = prefabs.GetGearPrefab(GearType.Gear2);
        // Counts the rings built while loading. The purchase must leave this number unchanged,
        // which shows that it took a ready ring instead of building one.
        int made = pool.Made(second);
        Assert.True(made > 1, $"the level made {made} rings of the next size");

        TouchCard(UpgradeType.GearSize);

        // The new ring is one of them, and the purchase built no rings of any size.
        Assert.Equal(GearType.Gear2, Magazine.Instance!.CurrentBulletSlotManager!.GetGearType());
        Assert.Equal(made, pool.Made(second));
        Assert.Equal(0, pool.Made(prefabs.GetGearPrefab(GearType.Gear3)));

        // The next scene makes the size after it.
        LoadMain();
        // The stored size level is now 1, so this load prepares Gear3, which had no copies before.
        Assert.True(pool.Made(prefabs.GetGearPrefab(GearType.Gear3)) > 1);
    }

    [Fact]
    public void BuyingTheLastSizeLevelByTouchLocksTheSizeCardForGood()
    {
        PrefManager.SetMoney(100_000);
        LoadMain();
        // Level 7 is one short of the last size level, 8.
        Magazine.Instance!.SaveSystem.SaveData(new MagazineData(7, 0, 0, 0));
        LoadMain();
        TouchCard(UpgradeType.GearSize);
        Assert.Equal(8, Upgrade(UpgradeType.GearSize).GetLevel());
        // Gear names run one ahead of the level: level 8 wears Gear9.
        Assert.Equal(GearType.Gear9, Magazine.Instance.CurrentBulletSlotManager!.GetGearType());
        int money = PrefManager.GetMoney;
        // There is money left, so an unchanged balance and level show that the maximum stops the
        // sale.
        UiTouch.Tap(Host, Card(UpgradeType.GearSize));
        Assert.Equal(money, PrefManager.GetMoney);
        Assert.Equal(8, Upgrade(UpgradeType.GearSize).GetLevel());
    }

    [Fact]
    public void LevelsPastThePriceCurvesEndAreKeptShownAndStillSellByTouch()
    {
        // A player's progress from before the cap was lifted: speed, time and damage past level 20.
        File.WriteAllText(Path.Combine(DataDir, "MagazineData.json"), """{"name":[{"sizeLevel":2,"speedLevel":24,"timeLevel":30,"damageLevel":20}]}""");
        PrefManager.SetMoney(100_000);
        // The scene is loaded after the file is written, since that is when the levels are read.
        LoadMain();

        Assert.Equal(new[] { 2, 24, 30, 20 }, Levels());
        // 15 plus time level 30 gives 45; the purchase below makes it 46.
        Assert.Equal("45", TimeController.Instance!.timerText.text);
        foreach (var type in new[] { UpgradeType.Speed, UpgradeType.Time, UpgradeType.Damage })
        {
            var card = Upgrade(type);
            Assert.False(card.maxText.SceneObject.ActiveInHierarchy, $"{type} shows its maximum");
            Assert.True(card.priceTransform.ActiveInHierarchy, $"{type} shows no price");
            // Past the end of the curve the price stays at maxPrice, and the same amount is
            // charged below.
            Assert.Equal(card.maxPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), card.priceText.text);
        }

        Assert.Equal("Lv. 31", Upgrade(UpgradeType.Time).levelText.text);
        TouchCard(UpgradeType.Time);
        Assert.Equal(31, Upgrade(UpgradeType.Time).GetLevel());
        Assert.Equal("46", TimeController.Instance.timerText.text);
        Assert.Equal(100_000 - Upgrade(UpgradeType.Time).maxPrice, PrefManager.GetMoney);
        // The match is on raw text, so it depends on the space the game writes after the colon;
        // the file written above has none.
        Assert.Contains("\"timeLevel\": 31", File.ReadAllText(Path.Combine(DataDir, "MagazineData.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void PlayStartsTheLevelOnThePressAndHidesTheCards()
    {
        LoadMain();
        Assert.True(UiTouch.IsUnderFinger(Scene.Play));
        // Pressed without lifting, since the level must start on the press and not wait for a full
        // tap.
        UiTouch.Press(Host.Input, Scene.Play);
        Host.Step();
        Assert.True(GameManager.Instance.ExecuteGame);
        Assert.False(Scene.Play.SceneObject.ActiveSelf);
        Assert.False(Card(UpgradeType.Speed).SceneObject.ActiveInHierarchy);
        // Lifts the finger so that the pointer is not left held down.
        Host.Input.ReleasePointer();
        Host.Step();
    }

    [Theory]
    [InlineData(MovementVariant.Joystick)]
    [InlineData(MovementVariant.Runner)]
    public void ThePressThatStartsTheLevelSteersWhenTheFingerDragsWithoutLifting(MovementVariant movement)
    {
        // Set before loading, so the scene starts with the movement under test.
        RunSettings.Movement = movement;
        LoadMain();
        var player = Magazine.Instance!.Transform;
        var finger = UiTouch.WhereDrawn(Scene.Play).Center;
        Host.Input.PressPointer(finger);
        Host.Step();
        Assert.True(GameManager.Instance.ExecuteGame);

        // Held still, the finger steers nothing yet: the runner goes straight on, the joystick stands.
        float x0 = player.Position.X;
        Host.RunFrames(5);
        Assert.Equal(x0, player.Position.X, 2);

        // Then it drags right, still down since the press on the play control.
        for (int i = 0; i < 30; i++)
        {
            // Thirty steps of 1% drag the finger across 30% of the screen's width, whatever the
            // device's size.
            finger.X += Screen.Width * 0.01f;
            Host.Input.MovePointer(finger);
            Host.Step();
        }

        Assert.True(player.Position.X > x0 + 0.5f, $"the player went from x {x0} to {player.Position.X}");
        Host.Input.ReleasePointer();
        Host.Step();
    }

    [Theory]
    [InlineData(SystemLanguage.English, "HOLD TO FIRE")]
    [InlineData(SystemLanguage.Turkish, "ATEŞ İÇİN BASILI TUT")]
    public void TheGunPhaseSaysToHoldUntilTheFirstShot(SystemLanguage language, string hint)
    {
        // The language is chosen before the scene loads, so the hint is expected in it from the
        // start.
        Application.SystemLanguage = language;
        LoadMain();
        var holdToFire = Scene.Canvas.Transform.Find("SafeArea/HoldToFire")!.SceneObject;
        Assert.True(UiTouch.Tap(Host, Scene.Play));
        Assert.False(holdToFire.ActiveInHierarchy);

        // The countdown ends with a ring on the magazine: the gun phase, and the hint.
        var bullet = Templates.Prefabs.GetBullet(BulletType.Bullet1);
        bullet.Transform.Position = new Vector3(0f, -30f, 0f);
        // Collects the bullet by calling its handler directly, so the player need not walk to one.
        // Its position far below keeps it away from the field.
        bullet.OnInteractEnter(Magazine.Instance!);
        Assert.True(Host.RunUntil(() => GunController.Instance!.isOnGunPhase, 60 * 20));
        // One more step gives the hint time to appear after the phase changes.
        Host.Step();
        Assert.True(holdToFire.ActiveInHierarchy);
        Assert.Equal(hint, holdToFire.GetComponentInChildren<Text>()!.text);

        // Held past the first shot, it goes.
        Host.Input.PressPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f));
        // Waits on the shot count, not on a fixed time, because the hint must last until a bullet
        // has really left the gun.
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectOfType<Gun>()!.ShotsFired > 0, 120));
        Host.Step();
        Assert.False(holdToFire.ActiveInHierarchy);
        Host.Input.ReleasePointer();
        Host.Step();
    }

    [Fact]
    public void NextAfterTheThresholdShowsAnInterstitialWhoseCloseButtonGoesOn()
    {
        // Three counted tries bring the player to the threshold from which Next shows an
        // interstitial.
        for (int i = 0; i < 3; i++)
        {
            PrefManager.IncrementTryCount();
        }

        LoadMain();
        Assert.True(Host.RunUntil(() => AppLovinMAXManager.Instance.IsInterstitialReady, 600), "no interstitial was loaded");
        Assert.True(UiTouch.Tap(Host, Scene.Play));
        GameManager.Instance.GameWin!();
        Host.Step();
        // Keeps the handles of the finished level, so a change of scene can be detected after
        // Scene has moved on.
        var before = Scene;
        Assert.True(UiTouch.Tap(Host, before.Next));

        Assert.Equal(AdKind.Interstitial, SandboxAdNetwork.Screen.Kind);
        Assert.False(SandboxAdNetwork.Screen.CanClose);
        Host.RunSeconds(0.5f);
        // The next level must not load behind the ad while it is still open.
        Assert.Same(before, MainScene.Last);
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.Screen.CanClose, 600));
        UiTouch.Tap(Host, SandboxAdNetwork.Screen.CloseButton);
        // Leaves time for the next scene to load after the ad closes.
        Host.RunSeconds(0.3f);

        Assert.False(SandboxAdNetwork.Screen.Covered);
        Assert.NotSame(before, MainScene.Last);
        Assert.Equal(2, PrefManager.GetLevel);
    }
}
