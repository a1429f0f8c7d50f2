using System.Runtime.Versioning;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// What a person (or another program) can leave in place of a settings file or the configuration
/// cache: the game never waits on it nor reads it into the memory, says in one line which file it
/// is, and plays on the defaults.
/// </summary>
public sealed class OddFileTests : DesktopRunFixture
{
    // These runs go through the start-up: nothing an earlier run in this process left (a cut network) may hold it.
    public OddFileTests()
        : base("odd-file-tests")
    {
        StartFromFreshRunState();
    }

    private static readonly string[] Files =
    [
        "REMOTE_CONFIG_DATA",
        "sandbox/ads.json",
        "sandbox/review.json",
        "sandbox/remote-config.json",
        "sandbox/network.json",
        "sandbox/analytics.json",
    ];

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (string file in Files)
        {
            foreach (string kind in OddFiles.Kinds)
            {
                data.Add(file, kind);
            }
        }

        return data;
    }

    [LinuxFilesTheory]
    [MemberData(nameof(Cases))]
    [SupportedOSPlatform("linux")]
    public void OneLineNamesTheFileAndTheGamePlaysOnTheDefaults(string file, string kind)
    {
        OddFiles.Make(Path.Combine(Dir, file), kind);

        // The ad network's settings are read at once for the seed; the review request comes after a second of play.
        var (code, output, error) = Run("--headless", "--autoplay", "--attempts", "1", "--seed", "1", "--data-dir", Dir, "--ads", "seed=1", "--remote", "rate_us_request=1");

        Assert.True(code == 0, error);
        Assert.Contains("{\"attempts\":1,", output, StringComparison.Ordinal);
        var errors = File.ReadAllLines(Path.Combine(Dir, "engine.log")).Where(l => l.Contains("[error]", StringComparison.Ordinal)).ToList();
        string line = Assert.Single(errors);
        Assert.Contains(Path.GetFileName(file), line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("analytics")]
    [InlineData("sandbox")]
    public void AFileWhereTheGameKeepsAFolderIsOneLine(string folder)
    {
        File.WriteAllText(Path.Combine(Dir, folder), "not a folder");

        var (code, output, error) = Run("--headless", "--autoplay", "--attempts", "1", "--seed", "1", "--data-dir", Dir);

        Assert.True(code == 0, error);
        Assert.Contains("{\"attempts\":1,", output, StringComparison.Ordinal);
        string line = Assert.Single(File.ReadAllLines(Path.Combine(Dir, "engine.log")), l => l.Contains("[error]", StringComparison.Ordinal));
        Assert.Contains($"'{Path.Combine(Dir, folder)}' is a file where the game keeps a folder", line, StringComparison.Ordinal);
    }
}
