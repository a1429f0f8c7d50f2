/*
 * Checks how the remote store parses text into typed values, how it reads its cached JSON, and
 * what the start-up does with files it cannot use. The reader cases pass entries straight to the
 * store through Hold, then ask for a key with a default that tells a refused value from an
 * accepted one. The file cases write a bad cache or cloud settings file first and then, except for
 * the last one, load the start-up scene and run frames until the game scene is active. The order
 * matters: a file written after the load could miss the read under test. The store is one shared
 * instance, so the cases rely on Initialize replacing whatever it held.
 */
using Sandbox.RemoteConfig;

namespace Game.Tests.Services;

/// <summary>The remote store's readers, the cached file and the bad files around the start-up.</summary>
public sealed class RemoteConfigTests : StartupFixture
{
    private static KorvRemoteConfig Store => KorvRemoteConfig.Instance;

    /// <summary>
    /// Entries reach the store in argument order with duplicates kept, so the store's own rule for
    /// repeated keys decides which value is read.
    /// </summary>
    private static void Hold(params (string Key, string Value)[] entries)
    {
        var p = new RemoteParameters();
        p.remoteParams.AddRange(entries.Select(e => new RemoteKey { key = e.Key, value = e.Value }));
        Store.Initialize(p);
    }

    [Fact]
    public void TheReadmeShowsTheTunablesTableAsDeclared_OneRowPerKey()
    {
        var keys = RemoteTunables.All.Select(t => t.Key).ToList();
        Assert.Equal(keys.Distinct().Count(), keys.Count);

        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // The tests run from a build output folder, so the search climbs parent by parent to the
        // folder holding Game.slnx. Past the drive's root the parent is null, and the assertion
        // after the loop reports that.
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Game.slnx")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        // A checkout may carry CRLF line endings; they are normalised so that only the table's
        // text can make the comparison fail.
        string readme = File.ReadAllText(Path.Combine(root.FullName, "README.md")).ReplaceLineEndings("\n");
        string table = RemoteTunables.MarkdownTable();
        Assert.True(readme.Contains(table, StringComparison.Ordinal), "README.md's table of remote tunables should read:\n" + table);
    }

    /// <summary>
    /// The default is 70, so an expected 70 means the text was refused: a decimal point, an
    /// exponent and empty text all fall back. Surrounding spaces and a leading sign are accepted.
    /// </summary>
    [Theory]
    [InlineData("70.5", 70)]
    [InlineData(" -12 ", -12)]
    [InlineData("+8", 8)]
    [InlineData("1e3", 70)]
    [InlineData("", 70)]
    public void IntegersReadInIntegerStyleOnly(string text, int expected)
    {
        Hold(("interstitial_time", text));
        Assert.Equal(expected, Store.GetInt("interstitial_time", 70));
    }

    /// <summary>
    /// The comma is the invariant culture's group separator, so "1,5" reads as 15 and not as one
    /// and a half. Parentheses mean a negative number, and "fast" falls back to the default 3.
    /// </summary>
    [Theory]
    [InlineData("1,5", 15f)]
    [InlineData("1.5", 1.5f)]
    [InlineData("(2)", -2f)]
    [InlineData("3e-1", 0.3f)]
    [InlineData("fast", 3f)]
    public void FloatsReadInTheInvariantCultureWithEveryNumberStyle(string text, float expected)
    {
        Hold(("interstitial_fill_time", text));
        Assert.Equal(expected, Store.GetFloat("interstitial_fill_time", 3f), 5);
    }

    /// <summary>
    /// With a default of true, "1", "0" and "yes" come out true because they are refused. The "0"
    /// case would turn false if numbers were taken as booleans.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", true)]
    [InlineData("FALSE", false)]
    [InlineData(" false ", false)]
    [InlineData("yes", true)]
    public void BooleansAreTheWordsTrueAndFalseOnly(string text, bool expected)
    {
        Hold(("interstitial_active", text));
        Assert.Equal(expected, Store.GetBool("interstitial_active", true));
    }

    [Fact]
    public void AServedValueThatIsNotItsTypeKeepsTheDefaultAndOneLineSaysWhich()
    {
        Hold(("interstitial_spacing", "abc"), ("interstitial_active", "yes"), ("interstitial_time", "20"));
        var remote = RemoteManager.Instance;
        // Init reads the store into the manager's properties, so the entries have to be held
        // before it.
        remote.Init();

        Assert.Equal(RemoteTunables.InterstitialSpacing.Default, remote.InterstitialSpacing);
        Assert.Equal(RemoteTunables.InterstitialActive.Default, remote.InterstitialActive);
        Assert.Equal(20, remote.InterstitialTime);
        var warnings = Debug.Recent.Where(l => l.Message.StartsWith("Remote value ", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.Contains("Remote value interstitial_spacing=\"abc\" is not an integer; the default 30 is used.", warnings);
        Assert.Contains(warnings, w => w.StartsWith("Remote value interstitial_active=\"yes\" is not a bool;", StringComparison.Ordinal));
        Assert.DoesNotContain(warnings, w => w.Contains("interstitial_time", StringComparison.Ordinal));
    }

    [Fact]
    public void EachInitializeStartsFromNothing_ALaterDuplicateWins_AndAMissingKeyGivesTheDefault()
    {
        // The key is listed twice, as 20 and then 25, and the reader must give 25.
        Hold(("coffee_break_panel_status", "true"), ("interstitial_time", "20"), ("interstitial_time", "25"));
        Assert.Equal(25, Store.GetInt("interstitial_time", 70));
        Hold(("interstitial_time", "30"));
        // The flag was true in the first set and is absent from the second, so a false here proves
        // that the sets are not merged.
        Assert.False(Store.GetBool("coffee_break_panel_status", false));
        Assert.Equal("tn3wbx", Store.Get("app_open_token", "tn3wbx"));
        // 9,000,000,000 is above the int maximum of 2,147,483,647: the long reader returns it,
        // while the int reader falls back to 70 instead of wrapping round.
        Hold(("big", "9000000000"));
        Assert.Equal(9_000_000_000L, Store.GetLong("big", 0));
        Assert.Equal(70, Store.GetInt("big", 70));
    }

    /// <summary>
    /// Property order, unknown properties and a bare number in place of a text value are all
    /// tolerated. Valid JSON without remoteParams counts as an empty set.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("""{"tag":"X","other":1}""", 0)]
    [InlineData("""{"remoteParams":[{"value":"70","key":"interstitial_time","extra":true}]}""", 1)]
    [InlineData("""{"remoteParams":[{"key":"interstitial_time","value":70}]}""", 1)]
    public void TheCachedFormatIsReadByNameAndIgnoresTheRest(string text, int count)
    {
        // This leftover entry makes a count of 0 meaningful: the text must have cleared the store,
        // not merely added nothing.
        Hold(("left", "over"));
        Store.Initialize(text);
        Assert.Equal(count, Store.Count);
        if (count == 1)
        {
            Assert.Equal(70, Store.GetInt("interstitial_time", 0));
        }
    }

    /// <summary>
    /// Unlike "{}", which empties the store, text that is not a JSON object is refused before the
    /// held values are touched. "[1,2]" is valid JSON but has the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void UnreadableTextIsLoggedAndLeavesTheStoreAsItWas(string text)
    {
        Hold(("interstitial_time", "20"));
        Store.Initialize(text);
        Assert.Equal(20, Store.GetInt("interstitial_time", 70));
        Assert.Equal(1, Errors);
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[]")]
    public void AnUnreadableCacheIsKeptAside_OneLineSaysSo_AndTheStartupGoesOnToTheFetch(string content)
    {
        File.WriteAllText(CacheFile, content);
        Serve("interstitial_time=20");
        LoadStartup();
        Frames(3);
        // Three frames are enough for the cache to be read but come before the fetch settles, so
        // nothing is in force yet.
        Assert.Equal(0, KorvRemoteConfig.Instance.Count);
        var aside = Assert.Single(Directory.GetFiles(DataDir, KorvaneCore.REMOTE_CONFIG_FILE + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, Errors);

        RunStartupToTheGame();
        Assert.Equal(20, RemoteManager.Instance.InterstitialTime);
        // The fetch writes a fresh cache under the usual name, beside the copy set aside.
        Assert.Contains("\"value\": \"20\"", File.ReadAllText(CacheFile), StringComparison.Ordinal);
    }

    [Fact]
    public void ACacheThatCannotBeWrittenIsOneLine_TheFetchedValuesStayInForce()
    {
        // A folder at the cache file's path makes the read fail as well as the later write.
        Directory.CreateDirectory(CacheFile);
        Serve("interstitial_time=20");
        LoadStartup();
        RunStartupToTheGame();
        Assert.Equal(20, RemoteManager.Instance.InterstitialTime);
        // One fault, one line: the read finds the folder, and the saves into it that fail after it stay silent.
        Assert.Equal(1, Errors);
        Assert.True(Debug.RecentContains("ReadFile " + KorvaneCore.REMOTE_CONFIG_FILE + ": a folder is in its place"));
        Assert.True(Directory.Exists(CacheFile));
    }

    [Fact]
    public void ACloudSettingsFileThatIsNotValidIsKeptAsideAndTheDefaultsServe()
    {
        WriteCloudSettings("{ \"fetch\": ");
        LoadStartup();
        RunStartupToTheGame();
        // With the settings unusable, the sandbox serves its full default set, one entry per
        // tunable.
        Assert.Equal(RemoteTunables.All.Count, KorvRemoteConfig.Instance.Count);
        Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "sandbox"), SandboxRemoteConfigSettings.FileName + ".unreadable-*"));
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void ABadValueInTheCloudSettingsKeepsItsDefaultWithAWarning()
    {
        WriteCloudSettings("""{ "fetch": "sometimes", "fetchDelay": 0.2, "values": { "interstitial_time": "20", "nested": { "a": 1 } } }""");
        // Asking for the settings is enough to have the file parsed; no scene is loaded here.
        var s = SandboxRemoteConfig.Settings;
        Assert.Equal(FetchOutcome.Success, s.Fetch);
        Assert.Equal(0.2, s.FetchDelay);
        // The nested object is dropped on its own, with a warning, and the valid entry beside it
        // survives.
        Assert.Equal([new("interstitial_time", "20")], s.Values);
        Assert.Equal(1, Lines(LogLevel.Warning, "'sometimes' is not one of"));
        Assert.Equal(1, Lines(LogLevel.Warning, "nested: a value must be text"));
    }
}
