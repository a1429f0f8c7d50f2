/*
 * Compares the string parsing variants: the plain To methods throw, OrNull and OrDefault absorb
 * the failure, and the Is methods just report whether parsing works.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class StringParseExtTests : ExtensionsFixture
{
    [Fact]
    public void FourFlavoursOfOneType()
    {
        Assert.Equal(-12, " -12 ".ToInt());
        Assert.Throws<FormatException>(() => "x".ToInt());
        // 300 exceeds the byte maximum of 255, so overflow is told apart from bad format.
        Assert.Throws<OverflowException>(() => "300".ToByte());
        Assert.Null("300".ToByteOrNull());
        Assert.Equal((byte)7, "300".ToByteOrDefault(7));
        Assert.False("1.5".IsInt());
        Assert.True("1.5".IsFloat());
    }

    [Fact]
    public void CharAndBooleanFollowTheirOwnRules()
    {
        Assert.Equal('a', "a".ToChar());
        Assert.False("ab".IsChar());
        Assert.True("TRUE".ToBoolean());
        Assert.Null("yes".ToBooleanOrNull());
        // The comma is accepted as a thousands separator.
        Assert.Equal(1234.5m, "1,234.5".ToDecimalOrDefault(0m));
    }
}
