/*
 * Checks that rich text tags are removed from what a warning writes to the file and the console,
 * while the recent lines keep the message as given. The outputs are switched on through static
 * Debug settings, so Dispose switches them off and closes the file before the base class cleans
 * up.
 */
namespace Engine.Tests.Logging;

/// <summary>What the engine log writes to its file and the console.</summary>
public sealed class LogFileTests : EngineFixture
{
    public override void Dispose()
    {
        Debug.FileEnabled = false;
        Debug.Verbose = false;
        Debug.CloseFile();
        base.Dispose();
    }

    /// <summary>
    /// Only known tags are removed: &lt;int&gt; and &lt;colour=red&gt; stay, while a&lt;b&gt;c
    /// loses its tag and becomes ac.
    /// </summary>
    [Theory]
    [InlineData("<color=green>Game Initialized</color>", "Game Initialized")]
    [InlineData("<b><color=red>Joints not found</color></b>", "Joints not found")]
    [InlineData("<i>slow</i> <size=40>frame</size>", "slow frame")]
    [InlineData("List<int> has <3 items, a<b>c", "List<int> has <3 items, ac")]
    [InlineData("<colour=red>typo</colour>", "<colour=red>typo</colour>")]
    public void RichTextTagsAreLeftOutOfTheFileAndTheConsoleButKeptInTheRecentLines(string message, string written)
    {
        Debug.FileEnabled = true;
        Debug.Verbose = true;
        var console = new StringWriter();
        var before = Console.Out;
        Console.SetOut(console);
        try
        {
            Debug.LogWarning(message);
        }
        finally
        {
            // Console output is shared by the whole process, so it is put back even if logging
            // throws.
            Console.SetOut(before);
        }

        Debug.CloseFile();
        string line = File.ReadAllLines(Path.Combine(DataDir, "engine.log")).Single();
        // The file line has more text in front of the level, so only its end is compared.
        Assert.EndsWith(" [warn] " + written, line, StringComparison.Ordinal);
        Assert.Equal("[warn] " + written + Environment.NewLine, console.ToString());
        Assert.Equal(message, Debug.Recent[^1].Message);
    }
}
