/*
 * Checks integer helpers for wrapping, parity, primality, formatting and counted loops. The data
 * rows concentrate on boundaries where plain int arithmetic goes wrong: negative operands,
 * int.MinValue and sums beyond int.MaxValue.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class IntExtTests : ExtensionsFixture
{
    /// <summary>
    /// The result is self + value brought into the range of max, taking the sign of max: -7 - 8 =
    /// -15 gives 1 for 4, and 1 + 1 gives -1 for -3. int.MaxValue + 1 gives 8 for 10, so the sum
    /// must not overflow. A max of 0 returns self.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3, 0)]
    [InlineData(0, -1, 3, 2)]
    [InlineData(0, -5, 3, 1)]
    [InlineData(-7, -8, 4, 1)]
    [InlineData(4, 9, 5, 3)]
    [InlineData(1, 1, -3, -1)]
    [InlineData(int.MaxValue, 1, 10, 8)]
    [InlineData(5, 1, 0, 5)]
    public void RepeatWrapsIntoTheRangeEvenFarBelowZero(int self, int value, int max, int expected) => Assert.Equal(expected, self.Repeat(value, max));

    /// <summary>
    /// In C# -3 % 2 is -1, so comparing a remainder with 1 would miss negative odd numbers.
    /// int.MinValue has no positive counterpart, so Math.Abs would throw on it.
    /// </summary>
    [Theory]
    [InlineData(-3, true, false)]
    [InlineData(3, true, false)]
    [InlineData(-4, false, true)]
    [InlineData(0, false, true)]
    [InlineData(int.MinValue, false, true)]
    [InlineData(int.MinValue + 1, true, false)]
    public void EveryIntegerIsOddOrEvenNegativeOnesToo(int n, bool odd, bool even)
    {
        Assert.Equal(odd, n.IsOdd());
        Assert.Equal(even, n.IsEven());
    }

    /// <summary>
    /// The squares 9, 25 and 49 catch a divisor search that stops before the square root.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(-7, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(9, false)]
    [InlineData(25, false)]
    [InlineData(97, true)]
    [InlineData(49, false)]
    public void Primality(int n, bool expected) => Assert.Equal(expected, n.IsPrime());

    /// <summary>
    /// Shortening starts at 1000 and keeps up to three decimals here. Negative values stay plain,
    /// and a million is still written in K.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(-5000, "-5000")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1234, "1.234K")]
    [InlineData(999999, "999.999K")]
    [InlineData(1000000, "1000K")]
    public void ThousandsWithAK(int value, string expected) => Assert.Equal(expected, value.ToNumberWithK());

    [Fact]
    public void Formatting()
    {
        Assert.Equal("007", 7.ZeroFill(3));
        // The width counts digits only, so the sign makes the result four characters long.
        Assert.Equal("-007", (-7).ZeroFill(3));
        Assert.Equal("5.00", 5.FixedPoint(2));
        Assert.Equal("1,234,567", 1234567.ToNumberWithCommas());
        // Digits come most significant first, with inner zeros kept; a negative number is refused.
        Assert.Equal(new[] { 1, 2, 0, 3 }, 1203.GetDigits());
        Assert.Throws<ArgumentOutOfRangeException>(() => (-12).GetDigits());
        Assert.Equal(2f, 5.Clamp(0, 2));
    }

    [Fact]
    public void TimesCountsUpAndDown()
    {
        var up = new List<int>();
        var down = new List<int>();
        // The later call with -2 must add nothing, so the list still ends as 0, 1, 2.
        3.Times(up.Add);
        3.TimesReverse(down.Add);
        (-2).Times(up.Add);
        Assert.Equal(new[] { 0, 1, 2 }, up);
        Assert.Equal(new[] { 2, 1, 0 }, down);
    }
}
