/*
 * Checks how Log wraps text in rich-text tags and at which level it writes. Compose is tested
 * directly, while the level methods are read back from Debug.Recent. The enabled switch is static,
 * so the base class turns it on before and after a test.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class LogTests : ExtensionsFixture
{
    /// <summary>
    /// The style tag encloses the colour tag, and Colors.original adds no colour tag. A style
    /// outside the enum replaces the whole message with an error text, whatever the colour.
    /// </summary>
    [Theory]
    [InlineData(Colors.red, Style.Bold, "<b><color=red>x</color></b>")]
    [InlineData(Colors.LightGreen, Style.Normal, "<color=LightGreen>x</color>")]
    [InlineData(Colors.original, Style.Italics, "<i>x</i>")]
    [InlineData(Colors.original, Style.Normal, "x")]
    [InlineData(Colors.blue, (Style)3, "Style Error")]
    [InlineData(Colors.original, (Style)(-1), "Style Error")]
    public void ColourGoesInsideTheStyle(Colors color, Style style, string expected)
        => Assert.Equal(expected, Log.Compose("x", color, style));

    [Fact]
    public void EachLevelHasItsDefaultColourAndLevel()
    {
        Log.Message("m");
        Log.WarningMessage("w");
        Log.ErrorMessage("Joints not found");
        // The last three lines keep the order of the calls, so the comparisons below are
        // positional.
        var lines = Debug.Recent.TakeLast(3).ToArray();
        Assert.Equal(new LogLevel[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, lines.Select(l => l.Level));
        Assert.Equal(new[] { "m", "<color=yellow>w</color>", "<color=red>Joints not found</color>" }, lines.Select(l => l.Message));
    }

    [Fact]
    public void NothingIsWrittenWhenTheLogIsOff()
    {
        Log.Enabled = false;
        Log.Message("quiet", Colors.green);
        Log.ErrorMessage("quiet too");
        // Both texts contain "quiet", so one search covers them even if colour tags were added.
        Assert.DoesNotContain(Debug.Recent, l => l.Message.Contains("quiet", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAbsentMessageIsRefused() => Assert.Throws<ArgumentNullException>(() => Log.Message(null!));
}
