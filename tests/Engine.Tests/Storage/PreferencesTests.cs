/*
 * Exercises a store of int, float and string settings through its calls and through the file
 * behind it. Reload makes the store read its file again, so a test that sets, reloads and gets
 * proves that the value reached the disk. AtomicFile.BeforeReplace runs once the temporary file is
 * written and before it replaces the real one; tests use it to simulate a crash or to count
 * writes. The hook and the store are static, so each test must leave the hook cleared.
 */
using Engine.Storage;

// Not Engine.Tests.Storage: that would hide Engine.Storage from the shared fixture.
namespace Engine.Tests.StorageTests;

public sealed class PreferencesTests : EngineFixture
{
    /// <summary>
    /// A type of its own, so that Assert.Throws cannot be satisfied by a genuine file error.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }

    private string StoreFile => Path.Combine(DataDir, Preferences.FileName);

    private void WriteStoreFile(string content)
    {
        // The folder may not exist before the first save; creating one that is already there does
        // nothing.
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(StoreFile, content);
    }

    public override void Dispose()
    {
        // A hook left in place would throw or count during the saves of later tests, so it goes
        // before the base class cleans up.
        AtomicFile.BeforeReplace = null;
        base.Dispose();
    }

    [Fact]
    public void AbsentKeysGiveTheCallersDefault()
    {
        Assert.Equal(5, Preferences.GetInt("Level", 5));
        Assert.Equal(0.25f, Preferences.GetFloat("music_volume", 0.25f));
        Assert.Equal("none", Preferences.GetString("daily_gift_time", "none"));
        // Without a default from the caller, the getters fall back to 0, 0 and the empty string.
        Assert.Equal((0, 0f, ""), (Preferences.GetInt("a"), Preferences.GetFloat("a"), Preferences.GetString("a")));
        Assert.False(Preferences.HasKey("Level"));
        // Reading must not create the file.
        Assert.False(File.Exists(StoreFile));
    }

    [Fact]
    public void ValuesOfEachKindSurviveReload()
    {
        Preferences.SetInt("Level", -12);
        Preferences.SetFloat("music_volume", 0.4f);
        // Quotes, an accented letter and a line break all have to come through the JSON encoding
        // unchanged.
        Preferences.SetString("daily_gift_time", "12/23/2026 11:00:00 \"quoted\" é\n");

        Preferences.Reload();

        Assert.Equal(-12, Preferences.GetInt("Level", 1));
        Assert.Equal(0.4f, Preferences.GetFloat("music_volume", 1f));
        Assert.Equal("12/23/2026 11:00:00 \"quoted\" é\n", Preferences.GetString("daily_gift_time", ""));
        Assert.True(Preferences.HasKey("Level"));
    }

    [Fact]
    public void TheFileKeepsItsLayoutAcrossSavesThatGrowAndShrinkIt()
    {
        // Keys in ordinal order within each section, sections in a fixed order, UTF-8 without a mark.
        Preferences.SetString("gift", "\"q\" é\n");
        // "b" is set before "B", so the expected order cannot come from insertion: ordinal order
        // puts B (66) ahead of b (98).
        Preferences.SetInt("b", -7);
        Preferences.SetInt("B", 2_000_000_000);
        // JSON has no number for NaN, so the file holds it as text.
        Preferences.SetFloat("vol", float.NaN);
        Preferences.SetFloat("music", 0.4f);
        Assert.Equal(
            System.Text.Encoding.UTF8.GetBytes("{\n    \"int\": {\n        \"B\": 2000000000,\n        \"b\": -7\n    },\n    \"float\": {\n        \"music\": 0.4,\n        \"vol\": \"NaN\"\n    },\n    \"string\": {\n        \"gift\": \"\\\"q\\\" \u00e9\\n\"\n    }\n}\n"),
            File.ReadAllBytes(StoreFile));

        // A long text, then the store emptied: the reused buffers leave nothing of an earlier save.
        Preferences.SetString("gift", new string('x', 10_000));
        Preferences.Reload();
        Assert.Equal(10_000, Preferences.GetString("gift").Length);
        Preferences.DeleteAll();
        // Emptying the store keeps the file and leaves out the empty sections.
        Assert.Equal("{}\n", File.ReadAllText(StoreFile));
    }

    [Fact]
    public void AKeyHoldsOneKindAndOtherGettersReturnTheirDefault()
    {
        Preferences.SetInt("k", 3);

        Assert.Equal(1.5f, Preferences.GetFloat("k", 1.5f));
        Assert.Equal("d", Preferences.GetString("k", "d"));
        Assert.True(Preferences.HasKey("k"));

        // Setting another kind replaces the old entry. After the reload the int getter gives its
        // default 9, so the 3 is gone from the file too.
        Preferences.SetString("k", "text");
        Preferences.Reload();
        Assert.Equal(9, Preferences.GetInt("k", 9));
        Assert.Equal("text", Preferences.GetString("k", "d"));
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        Preferences.SetInt("Music", 0);
        Preferences.SetInt("music", 2);
        Preferences.SetInt("Music_state", 1);

        Preferences.Reload();

        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal((0, 2, 1), (Preferences.GetInt("Music", -1), Preferences.GetInt("music", -1), Preferences.GetInt("Music_state", -1)));
        Assert.False(Preferences.HasKey("MUSIC"));
    }

    [Fact]
    public void DeletingKeysIsPersisted()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.DeleteKey("a");
        Preferences.Reload();
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(2, Preferences.GetInt("b"));

        Preferences.DeleteAll();
        Preferences.Reload();
        Assert.False(Preferences.HasKey("b"));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(16777216f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void FloatsRoundTripBitForBit(float value)
    {
        Preferences.SetFloat("f", value);
        Preferences.Reload();

        // The bits are compared because 0 and -0 are equal as floats, so a lost sign would go
        // unnoticed. The default 99 shows up if the value was not stored at all.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Preferences.GetFloat("f", 99f)));
    }

    [Fact]
    public void IntegerExtremesRoundTrip()
    {
        Preferences.SetInt("min", int.MinValue);
        Preferences.SetInt("max", int.MaxValue);
        Preferences.Reload();

        Assert.Equal((int.MinValue, int.MaxValue), (Preferences.GetInt("min"), Preferences.GetInt("max")));
    }

    [Fact]
    public void CrashBetweenTemporaryWriteAndRenameLeavesTheOldFile()
    {
        Preferences.SetInt("Money", 100);
        string before = File.ReadAllText(StoreFile);
        string? temp = null;
        // Throwing here stops the save after the temporary file is complete and before the rename,
        // as a crash at that point would.
        AtomicFile.BeforeReplace = path =>
        {
            temp = path;
            throw new SimulatedCrash();
        };

        Assert.Throws<SimulatedCrash>(() => Preferences.SetInt("Money", 250));

        Assert.Equal(before, File.ReadAllText(StoreFile));
        Assert.True(File.Exists(temp), "the new content was written to the temporary file first");
        Assert.Contains("250", File.ReadAllText(temp!), StringComparison.Ordinal);

        AtomicFile.BeforeReplace = null;
        // The reload goes back to the file, which still holds 100; the 250 existed only in the
        // temporary file.
        Preferences.Reload();
        Assert.Equal(100, Preferences.GetInt("Money"));
        Assert.False(File.Exists(temp), "a leftover temporary file is cleared when the store loads");
        // An interrupted save must not be mistaken for a corrupt store.
        Assert.Empty(Directory.GetFiles(DataDir, "*.corrupt-*"));
    }

    [Fact]
    public void CrashDuringTheVeryFirstWriteLeavesAnEmptyStore()
    {
        // Here there is no earlier file to fall back on, so the store must come up empty instead
        // of adopting the unfinished one.
        AtomicFile.BeforeReplace = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => Preferences.SetInt("Level", 4));
        AtomicFile.BeforeReplace = null;

        Preferences.Reload();

        Assert.False(Preferences.HasKey("Level"));
        Assert.False(File.Exists(StoreFile));
    }

    [Fact]
    public void EveryChangeIsWrittenAndUnchangedValuesAreNot()
    {
        int writes = 0;
        AtomicFile.BeforeReplace = _ => writes++;

        Preferences.SetInt("a", 1);
        Preferences.SetInt("a", 1);
        Preferences.SetFloat("a", 1f);
        Preferences.SetFloat("v", 0f);
        Preferences.SetFloat("v", -0f);
        Preferences.DeleteKey("missing");

        // The four writes are the first "a", its change from int to float, the first "v", and -0,
        // which counts as a change from 0. Repeating a value and deleting a missing key write
        // nothing.
        Assert.Equal(4, writes);
    }

    /// <summary>
    /// The cases cover text that is empty, cut short or not JSON, a root or section that is not an
    /// object, and values of the wrong kind or range: 3000000000 is above the int limit of
    /// 2147483647. One bad value is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"int\": {\"Level\": 3,")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\": 5}")]
    [InlineData("{\"int\": {\"Level\": \"3\"}}")]
    [InlineData("{\"int\": {\"Level\": 1.5}}")]
    [InlineData("{\"int\": {\"Level\": 3000000000}}")]
    [InlineData("{\"float\": {\"v\": \"loud\"}}")]
    [InlineData("{\"string\": {\"s\": 3}}")]
    [InlineData("\0\0\0\0")]
    public void UnreadableFileIsKeptAsideLoggedAndTheStoreStartsFromDefaults(string content)
    {
        WriteStoreFile(content);

        Preferences.Reload();

        Assert.False(Preferences.HasKey("Level"));
        Assert.Equal(1, Preferences.GetInt("Level", 1));
        var aside = Assert.Single(Directory.GetFiles(DataDir, Preferences.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file is moved, not copied, so the next save starts a new one.
        Assert.False(File.Exists(StoreFile));
        // The warning has to name the kept file, so that its owner can find it.
        Assert.Contains(Debug.Recent, e => e.Level >= LogLevel.Warning && e.Message.Contains(Path.GetFileName(aside), StringComparison.Ordinal));

        // The store must stay usable after the failure, saving and loading as before.
        Preferences.SetInt("Level", 2);
        Preferences.Reload();
        Assert.Equal(2, Preferences.GetInt("Level"));
    }

    [Fact]
    public void ASecondCorruptFileDoesNotOverwriteTheFirstOneKeptAside()
    {
        WriteStoreFile("first");
        // The two corrupt files come back to back, so the names they are kept under must differ
        // even then.
        Preferences.Reload();
        WriteStoreFile("second");
        Preferences.Reload();

        // A directory listing has no guaranteed order, so the contents are sorted before they are
        // compared.
        var kept = Directory.GetFiles(DataDir, Preferences.FileName + ".corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void FileWrittenByHandIsReadWithUnknownSectionsIgnored()
    {
        // Covers what the store accepts but does not write itself: a byte order mark, sections in
        // another order and an unknown section. The exponent form 1e-3 and the text "-Infinity"
        // must be read as floats.
        WriteStoreFile("\uFEFF{\"later\": [1], \"string\": {\"s\": \"x\"}, \"int\": {\"Level\": 7}, \"float\": {\"v\": 1e-3, \"n\": \"-Infinity\"}}");

        Preferences.Reload();

        Assert.Equal((7, 0.001f, float.NegativeInfinity, "x"), (Preferences.GetInt("Level"), Preferences.GetFloat("v"), Preferences.GetFloat("n"), Preferences.GetString("s")));
    }

    [Fact]
    public void TheStoreFollowsTheDataFolder()
    {
        Preferences.SetInt("Level", 3);
        string other = Path.Combine(DataDir, "other");

        DataFolder.Override(other);
        // The change of folder takes effect without a Reload: the 3 saved in the first folder is
        // no longer seen.
        Assert.False(Preferences.HasKey("Level"));
        Preferences.SetInt("Level", 8);
        Assert.True(File.Exists(Path.Combine(other, Preferences.FileName)));

        DataFolder.Override(DataDir);
        // Back in the first folder the value is 3 again, so the 8 went only to the other file.
        Assert.Equal(3, Preferences.GetInt("Level"));
    }
}
