/*
 * Runs the game on a fault-injecting file system and checks what reaches memory, the disk and the
 * error log. The fixture prepares the data folder first, then the constructor swaps the disk in,
 * so faults take effect only once a test adds them. A test plants its fault or stored values,
 * loads the main scene or lets the autoplay player run, and then reads the result from the
 * preferences, the record file or the recent log. Restart tests call StartFresh on the same folder
 * and load again, so only what was stored carries over.
 */
using Engine.Storage;
using Sandbox.Analytics;
using TestSupport;

namespace Game.Tests.Framework;

using Game.Extensions;

/// <summary>
/// The game on a disk that says no: analytics files, record files and the preference store that
/// cannot be read or written, out-of-range stored numbers, and a process that dies mid-purchase.
/// Play goes on, nothing is lost, nothing is paid twice.
/// </summary>
public sealed class StorageFaultTests : GameFixture
{
    private readonly FaultyFileSystem _disk = new();
    private readonly IDisposable _use;

    /// <summary>
    /// The base constructor has already run, so DataDir exists as a value and the fresh session was
    /// started before this disk took over.
    /// </summary>
    public StorageFaultTests() => _use = FileSystem.Use(_disk);

    private string RecordFile => Path.Combine(DataDir, "MagazineData.json");

    public override void Dispose()
    {
        // The disk is given back before the base class drops its folder override, so that a later
        // test does not run on this one's faults.
        _use.Dispose();
        base.Dispose();
    }

    private void LoadMain()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(2);
    }

    /// <summary>Plays whole attempts with the autoplay player; the reports of those that finished.</summary>
    private List<AttemptReport> Play(int attempts)
    {
        var reports = new List<AttemptReport>();
        var bot = new AutoPlayer(Host.Input);
        bot.AttemptFinished += reports.Add;
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        // The bound is 7,200 frames per attempt, 14,400 for two. A stalled game therefore ends the
        // loop with a short list, which the caller's count check reports, instead of hanging the
        // run.
        for (int i = 0; i < 60 * 120 * attempts && reports.Count < attempts; i++)
        {
            // The player acts before the step so that its input is seen in that same frame.
            bot.BeforeFrame();
            Host.Step();
        }

        return reports;
    }

    /// <summary>
    /// Looks the button up in the latest scene on each call, because a button held from before a
    /// reload belongs to the old scene. The enum value is the index, and a scene must have been
    /// loaded.
    /// </summary>
    private static UpgradeButton Upgrade(UpgradeType type) => MainScene.Last!.Upgrades[(int)type];

    private static List<LogEntry> Errors() => Debug.Recent.Where(e => e.Level == LogLevel.Error).ToList();

    /// <summary>
    /// A .NET stack frame prints as "   at Type.Method", so this text in a message means a whole
    /// exception was logged instead of a short line.
    /// </summary>
    private static void NoStackTraces() => Assert.DoesNotContain(Debug.Recent, e => e.Message.Contains("   at ", StringComparison.Ordinal));

    [Theory]
    [InlineData("folder")]
    [InlineData(nameof(DiskFault.NoWritePermission))]
    [InlineData(nameof(DiskFault.DiskFull))]
    public void AnAnalyticsFileThatCannotBeWrittenStopsNothing(string fault)
    {
        if (fault == "folder")
        {
            // A directory standing where the file should be makes the real file system refuse the
            // open; the other cases use simulated faults.
            Directory.CreateDirectory(CloudAnalytics.Log.FilePath);
        }
        else
        {
            _disk.Add(CloudAnalytics.Log.FilePath, Enum.Parse<DiskFault>(fault));
        }

        var reports = Play(2);

        Assert.Equal(2, reports.Count);
        // Two attempts record many events, yet the failing file may be reported only once.
        Assert.Single(Errors(), e => e.Message.Contains("cloud.jsonl", StringComparison.Ordinal));
        // The in-memory list still fills when the file cannot be written, so it gives the number
        // of starts that the files of the other back ends must match.
        int starts = CloudAnalytics.Log.Recent.Count(e => e.Name == "level_started");
        Assert.True(starts >= 2, $"{starts} level starts reached the failing back end");
        foreach (var log in new[] { SocialAppEvents.Log, Attribution.Log, GameAnalytics.Log })
        {
            Assert.Equal(starts, EventLog.ReadFile(log.FilePath).Count(e => e.Event == "level_started"));
        }

        NoStackTraces();
    }

    [Fact]
    public void ABackEndThatThrowsIsLoggedOnceAndTheOthersAndTheLevelStartGoOn()
    {
        static void Broken(RecordedEvent e) => throw new InvalidOperationException("the SDK is broken");
        // The handler throws from inside the attribution log for each of the three events below,
        // while only one error may be logged.
        Attribution.Log.Received += Broken;
        try
        {
            LoadMain();
            GameManager.Instance.GameStart!.Invoke();
            FB_Init.Instance.CustomEvent("inter_callback", 1, null);
            // The negative amount is what makes this event a "cash_spent" in the expected list.
            FB_Init.Instance.TransactionEvent(-5, 10, 1, "none");

            Assert.True(TimeController.Instance!.isCounting, "the level-start handlers after analytics ran");
            Assert.Single(Errors(), e => e.Message.Contains("attribution back end failed", StringComparison.Ordinal));
            foreach (var log in new[] { SocialAppEvents.Log, CloudAnalytics.Log, GameAnalytics.Log })
            {
                // The order matters as well as the names; "app_open" is left out because it does
                // not come from the calls above.
                Assert.Equal(["level_started", "inter_callback", "cash_spent"], log.Recent.Select(e => e.Name).Where(n => n != "app_open"));
            }
        }
        finally
        {
            // The log is static, so a handler left on it would break the tests that follow.
            Attribution.Log.Received -= Broken;
        }
    }

    [Theory]
    [InlineData("folder")]
    [InlineData(nameof(DiskFault.NoReadPermission))]
    [InlineData(nameof(DiskFault.NoWritePermission))]
    [InlineData(nameof(DiskFault.DiskFull))]
    [InlineData(nameof(DiskFault.FlushFails))]
    public void ARecordFileThatCannotBeReadOrWrittenKeepsTheUpgradesInMemory(string fault)
    {
        if (fault == "folder")
        {
            Directory.CreateDirectory(RecordFile);
        }
        else
        {
            File.WriteAllText(RecordFile, """{"name":[{"sizeLevel":0,"speedLevel":2,"timeLevel":0,"damageLevel":0}]}""");
            var f = Enum.Parse<DiskFault>(fault);
            // A save goes through the temporary file before it replaces the record, so both paths
            // get the fault.
            _disk.Add(RecordFile, f).Add(RecordFile + AtomicFile.TempSuffix, f);
        }

        LoadMain();
        PrefManager.SetMoney(100_000);
        var speed = Upgrade(UpgradeType.Speed);
        // Taken from the running game, not assumed to be the stored 2, since in some cases the
        // file cannot be read at all.
        int before = speed.GetLevel();
        speed.OnButtonClick();
        speed.OnButtonClick();

        Assert.Equal(before + 2, speed.GetLevel());
        // The failure must be reported, but loading and two purchases together may log no more
        // than two errors.
        Assert.InRange(Errors().Count, 1, 2);
        NoStackTraces();

        // The disk takes files again: the next save writes what is in memory.
        _disk.Heal();
        // Healing lifts simulated faults only; the real directory of the "folder" case has to be
        // removed by hand.
        if (Directory.Exists(RecordFile))
        {
            Directory.Delete(RecordFile);
        }

        // Buying another upgrade saves the whole record, which must carry the two speed levels
        // whose own saves failed.
        Upgrade(UpgradeType.Damage).OnButtonClick();
        Assert.Contains($"\"speedLevel\": {before + 2}", File.ReadAllText(RecordFile), StringComparison.Ordinal);
        Assert.Contains("\"damageLevel\": 1", File.ReadAllText(RecordFile), StringComparison.Ordinal);
    }

    [Fact]
    public void AnAttemptIsPlayedToItsEndWhenNoFileOfTheDataFolderCanBeWritten()
    {
        _disk.Add(DataDir, DiskFault.DiskFull);

        var report = Assert.Single(Play(1));

        Assert.Equal("win", report.Result);
        // The data folder started empty, so the balance is exactly this payout, held in memory
        // although it could not be stored.
        Assert.Equal(report.Payout, PrefManager.GetMoney);
        NoStackTraces();
    }

    [Fact]
    public void UpgradeLevelsTheGameCannotPlayAreCorrectedAndHighOnesAreKept()
    {
        File.WriteAllText(RecordFile, """{"name":[{"sizeLevel":1000,"speedLevel":-3,"timeLevel":5000,"damageLevel":2147483647}]}""");

        LoadMain();

        // No ring past the ninth, no level below 0; a long countdown and a high damage are played as stored.
        Assert.Equal(GearType.Gear9, Magazine.Instance!.CurrentBulletSlotManager!.GetGearType());
        // Each time level adds one second, so 5,000 levels give the base time plus 5,000.
        Assert.Equal(TimeController.BaseSeconds + 5000, TimeController.Instance!.counterTime);
        Assert.Equal(int.MaxValue, ActionManager.DamageLevel!());
        Assert.Equal(0, Upgrade(UpgradeType.Speed).GetLevel());
        // The file is read without any purchase in between: loading itself writes the corrected
        // levels back, 1000 as 8 and -3 as 0.
        string stored = File.ReadAllText(RecordFile);
        Assert.Contains("\"sizeLevel\": 8", stored, StringComparison.Ordinal);
        Assert.Contains("\"speedLevel\": 0", stored, StringComparison.Ordinal);
        Assert.Contains("\"timeLevel\": 5000", stored, StringComparison.Ordinal);
        Assert.Contains("\"damageLevel\": 2147483647", stored, StringComparison.Ordinal);
        Assert.True(Debug.RecentContains("out of range"));

        // A level the record cannot raise sells nothing; the others still sell.
        PrefManager.SetMoney(1_000_000);
        var damage = Upgrade(UpgradeType.Damage);
        Assert.True(damage.IsMax());
        Assert.False(damage.button.Interactable);
        damage.OnButtonClick();
        Assert.Equal(1_000_000, PrefManager.GetMoney);
        Assert.Equal(int.MaxValue, damage.GetLevel());
        // The label shows the level plus one. That sum does not fit an int, so it must be computed
        // in a wider type or it would turn negative.
        Assert.Equal("Lv. 2147483648", damage.levelText.text);
        var time = Upgrade(UpgradeType.Time);
        time.OnButtonClick();
        Assert.Equal(5001, time.GetLevel());
        // Level 5000 lies far past the end of the price curve, where the price stays at its
        // maximum.
        Assert.Equal(1_000_000 - time.maxPrice, PrefManager.GetMoney);
    }

    [Theory]
    [InlineData(0, -1, 1)]
    [InlineData(-7, 5000, 1)]
    [InlineData(int.MinValue, int.MinValue, 1)]
    [InlineData(3, 12, 3)]
    public void StoredLevelAndMoneyAreReadWithinTheirRanges(int storedLevel, int storedMoney, int level)
    {
        // Stored before the scene loads, because the level to build is chosen from it. The last
        // case is in range and must pass through unchanged.
        Preferences.SetInt(KorvUtil.PKEY_LEVEL, storedLevel);
        Preferences.SetInt(KorvUtil.PKEY_MONEY, storedMoney);

        LoadMain();

        Assert.Equal(level, PrefManager.GetLevel);
        Assert.Equal(level, GameContent.Managers.Level.activeLevelController!.LevelID);
        Assert.Equal(Math.Max(0, storedMoney), PrefManager.GetMoney);
    }

    [Fact]
    public void MoneyAndLevelHoldAtTheirLimitsInsteadOfWrapping()
    {
        PrefManager.SetMoney(int.MaxValue - 10);
        // The sum would pass the limit by 990 and is held at int.MaxValue.
        PrefManager.ChangeMoney(1_000);
        Assert.Equal(int.MaxValue, PrefManager.GetMoney);
        // int.MaxValue plus int.MinValue is -1, which is held at 0.
        PrefManager.ChangeMoney(int.MinValue);
        Assert.Equal(0, PrefManager.GetMoney);
        PrefManager.ChangeDiamond(-500);
        Assert.Equal(0, PrefManager.GetDiamond);

        PrefManager.SetLevel(int.MaxValue);
        PrefManager.IncrementLevel();
        Assert.Equal(int.MaxValue, PrefManager.GetLevel);
        PrefManager.SetLevel(1);
        // Level 1 is the floor, unlike money and diamonds, which stop at 0.
        PrefManager.DecrementLevel();
        Assert.Equal(1, PrefManager.GetLevel);
    }

    /// <summary>The writes of one purchase: the money with its note, the upgrade's record, the note's removal.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void AProcessKilledDuringAPurchaseNeitherLosesTheMoneyNorGetsTheUpgradeFree(int dyingWrite, bool bought)
    {
        LoadMain();
        PrefManager.SetMoney(10_000);
        var speed = Upgrade(UpgradeType.Speed);
        int level = speed.GetLevel();
        int price = speed.GetPrice();

        int writes = 0;
        // Counts only replacements of .json files, so the .jsonl analytics logs do not shift the
        // index. The throw comes before the replacement, so the chosen write is lost. Dying at 0
        // leaves the old money and no note, at 1 the note without the raised record, and at 2 the
        // raised record with the note still there, which must not raise it again.
        _disk.BeforeReplace = path =>
        {
            if (path.EndsWith(".json", StringComparison.Ordinal) && writes++ == dyingWrite)
            {
                throw new SimulatedCrash();
            }
        };
        // The crash has to come out of the click; if the game's handling of disk errors swallowed
        // it, the later writes would still happen.
        Assert.Throws<SimulatedCrash>(speed.OnButtonClick);
        _disk.BeforeReplace = null;

        GameSession.StartFresh(DataDir); // the next process on the same data folder
        LoadMain();

        Assert.Equal(bought ? level + 1 : level, Upgrade(UpgradeType.Speed).GetLevel());
        Assert.Equal(bought ? 10_000 - price : 10_000, PrefManager.GetMoney);
        Assert.False(Preferences.HasKey(PrefManager.PKEY_UPGRADE_PURCHASE));

        // A later level start changes nothing more.
        GameSession.StartFresh(DataDir);
        LoadMain();
        Assert.Equal(bought ? level + 1 : level, Upgrade(UpgradeType.Speed).GetLevel());
    }

    /// <summary>A purchase note the game cannot read (a kind it has no upgrade for, a broken text) is dropped and raises no level.</summary>
    [Theory]
    [InlineData("9:0:1")]
    [InlineData("-1:0:1")]
    [InlineData("1:0")]
    [InlineData("speed:0:1")]
    public void APurchaseNoteThatCannotBeReadIsDroppedAndRaisesNoLevel(string note)
    {
        LoadMain();
        var kinds = Enum.GetValues<UpgradeType>();
        var levels = kinds.Select(k => Upgrade(k).GetLevel()).ToArray();
        // Planted after the levels are read. The cases are a kind above the range, one below it, a
        // missing third field and a kind that is not a number.
        Preferences.SetString(PrefManager.PKEY_UPGRADE_PURCHASE, note);

        GameSession.StartFresh(DataDir);
        LoadMain();

        // Compares all kinds, so a bad note cannot raise some other upgrade unnoticed.
        Assert.Equal(levels, kinds.Select(k => Upgrade(k).GetLevel()).ToArray());
        Assert.False(Preferences.HasKey(PrefManager.PKEY_UPGRADE_PURCHASE));
    }
}
