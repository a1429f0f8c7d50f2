/*
 * Checks the parsing of texts into integers and a millisecond timestamp taken from a replaceable
 * clock.
 */
namespace Game.Tests.Ads;

public sealed class UtilsTests
{
    [Fact]
    public void Texts_that_are_not_integers_are_skipped()
    {
        // "99999999999" exceeds the int range and is dropped like "x", while the leading space in
        // " 4" is accepted.
        List<string?> source = ["2", " 4", "x", "-8", "", null, "99999999999"];
        Assert.Equal([2, 4, -8], Utils.ConvertStringListToInt(source));
        Assert.Equal(7, source.Count);
    }

    /// <summary>
    /// Part milliseconds are cut off, not rounded: 1.9999 s gives 1999.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1000L)]
    [InlineData(1.9999, 1999L)]
    [InlineData(0.0, 0L)]
    public void Timestamp_is_whole_milliseconds_since_1970(double seconds, long expected)
    {
        var saved = Utils.UtcNow;
        try
        {
            Utils.UtcNow = () => DateTime.UnixEpoch.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
            Assert.Equal(expected, Utils.Timestamp());
        }
        finally
        {
            // The clock is static, so a fake left in place would reach other tests.
            Utils.UtcNow = saved;
        }
    }
}
