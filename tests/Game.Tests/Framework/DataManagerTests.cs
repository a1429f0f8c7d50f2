/*
 * Covers the JSON record store: the exact file text, writing, reading, removing and updating of
 * records, the enciphered form, and files that cannot be read. Each test writes through the store
 * and then looks at the file itself or reads the records back. The flags of the calls choose
 * between replacing and appending, between the data folder and packaged resources, and between
 * plain and enciphered text. Packaged resources are read-only here, so such writes must leave the
 * data folder alone.
 */
namespace Game.Tests.Framework;

public sealed class DataManagerTests : GameFixture
{
    private readonly DataManager store = DataAsset.Create<DataManager>();

    /// <summary>
    /// Repeats the store's naming rule, so tests can reach a file without going through the store.
    /// </summary>
    private string FileOf(string name) => Path.Combine(DataDir, name + ".json");

    [Fact]
    public void MagazineRecordFileFormatByteForByte()
    {
        // An empty name makes the store use the record type's name, hence MagazineData.json.
        store.WriteJson(new List<MagazineData> { new(2, 1, 0, 3) }, false, false, false, string.Empty);
        // Existing save files have this layout, so indentation, line ends, key order and the outer
        // "name" key are part of the contract. A change here means that stored data changes shape.
        const string expected = "{\n    \"name\": [\n        {\n            \"sizeLevel\": 2,\n            \"speedLevel\": 1,\n            \"timeLevel\": 0,\n            \"damageLevel\": 3\n        }\n    ]\n}";
        var bytes = File.ReadAllBytes(FileOf("MagazineData"));
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(bytes));
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        Assert.Equal(FileOf("MagazineData"), store.dataPath);
    }

    [Fact]
    public void EnemyRecordFileFormatByteForByte()
    {
        store.WriteJson(new List<EnemyData> { new() { enemyLevel = 4, enemyHealthPercentage = 100f } }, false, false, false, string.Empty);
        // The float has to be written as 100.0, not 100, for the text to match.
        const string expected = "{\n    \"name\": [\n        {\n            \"enemyLevel\": 4,\n            \"enemyHealthPercentage\": 100.0\n        }\n    ]\n}";
        Assert.Equal(expected, File.ReadAllText(FileOf("EnemyData")));
    }

    [Fact]
    public void ReplaceAppendAndInsertAhead()
    {
        var a = new ExampleJSONData("A");
        // The first flag after the records selects appending; false replaces the whole list.
        store.WriteJson(new List<ExampleJSONData> { a }, false, false, false, "items");
        store.WriteJson(new List<ExampleJSONData> { new("B") }, true, false, false, "items");
        store.WriteJson(new ExampleJSONData("C"), true, false, false, "items");
        // This overload has one flag fewer and puts the record in front. Its first flag is the
        // packaged-resources one, so dropping or adding an argument silently changes where a
        // record goes.
        store.WriteJson(new ExampleJSONData("D"), false, false, "items");
        Assert.Equal(new[] { "D", "A", "B", "C" }, Names("items"));

        // Replacing discards all four records, not just the one with the same position.
        store.WriteJson(new List<ExampleJSONData> { new("Z") }, false, false, false, "items");
        Assert.Equal(new[] { "Z" }, Names("items"));
    }

    [Fact]
    public void SavingTheMagazineTwiceReplaces()
    {
        store.WriteJson(new List<MagazineData> { new(2, 1, 0, 3) }, false, false, false, string.Empty);
        store.WriteJson(new List<MagazineData> { new(2, 1, 0, 3) }, false, false, false, string.Empty);
        Assert.Single(store.ReadJson<MagazineData>(false, false, string.Empty)!);
    }

    [Fact]
    public void EmptyNameAndFullTypeNameAddressTheSameFile()
    {
        store.WriteJson(new MagazineData(1, 0, 0, 0), false, false, false, string.Empty);
        // Written under the empty name and looked up under the type name: both must lead to one
        // file.
        Assert.True(store.HasJSONData<MagazineData>("MagazineData"));
        Assert.Equal(1, store.ReadJson<MagazineData>(false, false, "MagazineData")![0].sizeLevel);
    }

    [Fact]
    public void MissingFileReadsAsNoList()
    {
        // A missing file gives null, which callers can tell apart from an existing file with an
        // empty list.
        Assert.Null(store.ReadJson<ExampleJSONData>(false, false, "nothing"));
        Assert.False(store.HasJSONData<ExampleJSONData>("nothing"));
        Assert.Null(store.ReadJson(new ExampleJSONData("x"), false, false, "nothing"));
    }

    [Fact]
    public void RemoveAllCountsAndKeepsOrder()
    {
        store.WriteJson(Items("a", "b", "a", "c", "d"), false, false, false, "items");
        var before = File.GetLastWriteTimeUtc(FileOf("items"));
        // With nothing to remove the file must not be rewritten, which the unchanged write time
        // shows.
        Assert.Equal(0, store.RemoveAllFromJson(false, false, "items", new[] { new ExampleJSONData("zz") }));
        Assert.Equal(before, File.GetLastWriteTimeUtc(FileOf("items")));
        // One given record removes every equal one, so the count is 2 although a single "a" was
        // passed. Equality goes by content, because the given record is a new object.
        Assert.Equal(2, store.RemoveAllFromJson(false, false, "items", new[] { new ExampleJSONData("a") }));
        Assert.Equal(new[] { "b", "c", "d" }, Names("items"));
    }

    [Fact]
    public void RemoveComparesEachGivenRecordWithWhateverNowStandsThere()
    {
        store.WriteJson(Items("a", "a", "b"), false, false, false, "items");
        // At position 0: "a" matches the first given and is removed; the second given "a" then meets the next "a".
        Assert.Equal(2, store.RemoveFromJson(false, false, "items", new[] { new ExampleJSONData("a"), new ExampleJSONData("a") }));
        Assert.Equal(new[] { "b" }, Names("items"));
        // Removing the last record while more given records remain stops cleanly.
        Assert.Equal(1, store.RemoveFromJson(false, false, "items", new[] { new ExampleJSONData("b"), new ExampleJSONData("b") }));
        Assert.Empty(Names("items"));
    }

    [Fact]
    public void UpdateAppendsEvenWhenNothingMatches()
    {
        store.WriteJson(Items("a", "b"), false, false, false, "items");
        // The replacement is appended even though "zz" is not in the list, so true means that the
        // file was there and was written, not that a match was found.
        Assert.True(store.UpdateDataFromJson(new ExampleJSONData("zz"), new ExampleJSONData("n"), false, false, "items"));
        Assert.Equal(new[] { "a", "b", "n" }, Names("items"));
        Assert.True(store.UpdateDataFromJson(new ExampleJSONData("a"), new ExampleJSONData("m"), false, false, "items"));
        // An update does not keep the position: "a" leaves the front of a, b, n and "m" joins the
        // end.
        Assert.Equal(new[] { "b", "n", "m" }, Names("items"));
        Assert.False(store.UpdateDataFromJson(new ExampleJSONData("a"), new ExampleJSONData("m"), false, false, "missing"));
    }

    [Fact]
    public void EncipheredRoundTripIsOneBase64Line()
    {
        store.WriteJson(Items("secret"), false, false, true, "vault");
        var text = File.ReadAllText(FileOf("vault"));
        Assert.DoesNotContain("secret", text);
        Assert.DoesNotContain("\n", text);
        // Decoding and encoding again gives the same text only if the file is plain Base64 without
        // extra characters.
        Assert.Equal(text, Convert.ToBase64String(Convert.FromBase64String(text)));
        Assert.Equal(new[] { "secret" }, store.ReadJson<ExampleJSONData>(false, true, "vault")!.Select(r => r.itemName));
        Assert.Equal("plain text 123 {}", DataManager.Decrypt(DataManager.Encrypt("plain text 123 {}")));
    }

    [Fact]
    public void PackagedWritesAreRefusedWithTheirMessagesAndTouchNothing()
    {
        store.WriteJson(Items("a"), false, false, false, "items");
        // The second flag asks for packaged resources, so the call must be refused and "b" must
        // not end up in the data folder instead.
        store.WriteJson(Items("b"), true, true, false, "items");
        store.WriteJson(new ExampleJSONData("c"), true, false, "items");
        Assert.Equal(0, store.RemoveFromJson(true, false, "items", new[] { new ExampleJSONData("a") }));
        Assert.Equal(0, store.RemoveAllFromJson(true, false, "items", new[] { new ExampleJSONData("a") }));
        Assert.False(store.UpdateDataFromJson(new ExampleJSONData("a"), new ExampleJSONData("b"), true, false, "items"));
        Assert.Equal(new[] { "a" }, Names("items"));
        // The messages are compared literally, so rewording one in the store needs the same change
        // here.
        Assert.True(Debug.RecentContains("WriteJson function can not add a data to RESOURCES after build (Attention: writeToResources can not be true)!"));
        Assert.True(Debug.RecentContains("RemoveFromJson function can not remove a data from RESOURCES after build (Attention: ReadFromResources can not be true)!"));
        Assert.True(Debug.RecentContains("UpdateDataFromJson function can not update a data from RESOURCES after build (Attention: ReadFromResources can not be true)!"));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("###not base64###")]
    public void UnreadableFileIsKeptAsideAndReadsAsNoList(string content)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(FileOf("MagazineData"), content);
        // The row starting with # is read as enciphered, so it fails at Base64 decoding; the other
        // fails at JSON parsing. Both must end the same way.
        bool enciphered = content.StartsWith('#');
        Assert.Null(store.ReadJson<MagazineData>(false, enciphered, string.Empty));
        Assert.False(File.Exists(FileOf("MagazineData")));
        // The file is renamed with a varying ending, hence the pattern. The player's data stays
        // available and the normal name is free for the next save.
        var aside = Directory.GetFiles(DataDir, "MagazineData.json.unreadable-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(Debug.RecentContains("cannot be read"));
    }

    [Fact]
    public void AppendingToAnEmptyFileTakesTheNewRecords()
    {
        Directory.CreateDirectory(DataDir);
        // A file of zero length holds no JSON at all, so appending must treat it as an empty list
        // rather than as an unreadable file.
        File.WriteAllText(FileOf("items"), string.Empty);
        store.WriteJson(Items("x"), true, false, false, "items");
        Assert.Equal(new[] { "x" }, Names("items"));
    }

    private static List<ExampleJSONData> Items(params string[] names) => names.Select(n => new ExampleJSONData(n)).ToList();

    /// <summary>
    /// A missing list becomes an empty array here, so tests that must tell null from empty call
    /// ReadJson directly.
    /// </summary>
    private string[] Names(string file) => store.ReadJson<ExampleJSONData>(false, false, file)?.Select(r => r.itemName).ToArray() ?? Array.Empty<string>();
}
