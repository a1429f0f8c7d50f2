/*
 * Fixes the exact results of the string extensions for cutting, counting, case conversion,
 * trimming, comparison and markup, with most edge cases given as literal inputs. The theories
 * cover one rule across several inputs, while the facts group related helpers whose assertions are
 * independent of each other. Besides normal results, the tests set down which inputs yield a
 * fallback and which throw, so a change in either is a change of contract.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class StringExtTests : ExtensionsFixture
{
    /// <summary>
    /// The limit applies to the text before the suffix: "Hello world" is cut to "Hello ", trimmed
    /// to "Hello", then lengthened to eight characters by the dots. Text that fits gets no suffix,
    /// and a null suffix adds nothing.
    /// </summary>
    [Theory]
    [InlineData("Hello world", 6, "...", "Hello...")] // the blank at the cut is trimmed
    [InlineData("Hello", 5, "...", "Hello")]
    [InlineData("Hello", 2, null, "He")]
    public void LimitCutsTrimsAndAppendsTheSuffix(string text, int max, string? suffix, string expected)
        => Assert.Equal(expected, text.Limit(max, suffix));

    [Theory]
    [InlineData("ab", "abc", true)]
    [InlineData("abc", "ab", true)]
    [InlineData("abd", "abc", false)]
    [InlineData("", "abc", true)]
    public void CustomStartsWithAcceptsAPrefixEitherWay(string a, string b, bool expected)
    {
        Assert.Equal(expected, a.CustomStartsWith(b));
        // Reversing both texts turns a shared prefix into a shared suffix, so the same data tests
        // CustomEndsWith.
        Assert.Equal(expected, new string(a.Reverse().ToArray()).CustomEndsWith(new string(b.Reverse().ToArray())));
    }

    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(11, "th")]
    [InlineData(21, "th")]
    [InlineData(0, "th")]
    public void RankSuffixLooksAtTheNumberOnly(int rank, string expected) => Assert.Equal(expected, rank.GetRankString());

    /// <summary>
    /// Digits are joined across the gaps between them, so "a1b2" gives 12. Both a text without
    /// digits and a number too large for an int give 0.
    /// </summary>
    [Theory]
    [InlineData("Level 12", 12)]
    [InlineData("a1b2", 12)]
    [InlineData("no digits", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("Level 007", 7)]
    public void NumericPartJoinsEveryDigit(string text, int expected) => Assert.Equal(expected, text.GetNumericPart());

    [Fact]
    public void AsciiValueSumsCodeUnits()
    {
        // 97 + 98 + 99 = 294.
        Assert.Equal(294, "abc".GetASCIIValue());
        Assert.Equal(0, string.Empty.GetASCIIValue());
    }

    [Fact]
    public void ReduceRemovesFromTheFrontAndLastReduceFromTheBack()
    {
        // The number says how many separators remain: two of the three dashes go, from the front
        // here and from the back in LastReduce.
        Assert.Equal("abc-d", "a-b-c-d".Reduce("-", 1));
        Assert.Equal("a-bcd", "a-b-c-d".LastReduce("-", 1));
        // One dash is already within the limit of three, so nothing is removed.
        Assert.Equal("a-b", "a-b".Reduce("-", 3));
        // Matches don't overlap; overlapping ones would give 3.
        Assert.Equal(2, "aaaa".CountString("aa"));
        Assert.Throws<ArgumentException>(() => "a".CountString(string.Empty));
    }

    [Fact]
    public void CuttingAndCaseHelpers()
    {
        // The last piece holds whatever is left and may be shorter than the count.
        Assert.Equal(new[] { "abc", "def", "g" }, "abcdefg".SubstringAtCount(3));
        Assert.Equal("MaxHpValue", "max_hp_value".SnakeToCapitalCamel());
        // Leading and doubled underscores give empty pieces, which add nothing to the result.
        Assert.Equal("AB", "__a__b".SnakeToCapitalCamel());
        Assert.Equal("maxHpValue", "max_hp_value".SnakeToLowerCamel());
        Assert.Null(((string?)null).SnakeToCapitalCamel());
        Assert.Equal("aXYd", "abcd".ReplaceAt(1, 2, "XY"));
        // A length running past the end is cut to what remains, so "cd" is replaced.
        Assert.Equal("abZ", "abcd".ReplaceAt(2, 10, "Z"));
        Assert.Equal("a-bc", "a-b-c".RemoveAtLast("-"));
        // A missing text throws instead of returning the input unchanged.
        Assert.Throws<ArgumentOutOfRangeException>(() => "abc".RemoveAtLast("x"));
        Assert.Equal(string.Empty, "ab".Repeat(0));
        Assert.Equal("ababab", "ab".Repeat(3));
        Assert.Equal("file.txt", "file.txt".SafeAddExtension(".txt"));
        Assert.Equal(@"a\b", "a/b".ToWindowsPath());
    }

    [Fact]
    public void TrimTakesSingleCharacterTexts()
    {
        Assert.Equal("b", "xxbyy".Trim("x", "y"));
        Assert.Equal("xxb", "xxbyy".TrimEnd("y"));
        // Each argument must be exactly one character long; a longer one is rejected, not treated
        // as a set of characters.
        Assert.Throws<FormatException>(() => "ab".Trim("ab"));
    }

    [Fact]
    public void TestsAndMarkup()
    {
        Assert.True("abc".IsLower());
        Assert.False("aBc".IsLower());
        // Empty text passes, as no character breaks the rule.
        Assert.True(string.Empty.IsCapital());
        // Full-width letters match their ordinary forms, and the argument need not cover the whole
        // text.
        Assert.True("Ｈｅｌｌｏ World".CompareIgnoreWidthAndCase("hello"));
        Assert.Equal("fallback", "  ".DefaultIfWhiteSpace("fallback"));
        // The later call wraps the earlier one, so the bold tag is outermost.
        Assert.Equal("<b><color=red>x</color></b>", "x".Red().Bold());
        Assert.Equal("<size=16>x</size>", "x".Large());
        Assert.Equal(new[] { 3, 1, 2 }, "3-1-2".GetRemoteLevelOrder());
        Assert.Throws<FormatException>(() => "3-a".GetRemoteLevelOrder());
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", StringExt.GetUniqueID());
        Assert.Equal("1.50;2.00", new[] { 1.5, 2.0 }.ConcatWith(";", "F2", System.Globalization.CultureInfo.InvariantCulture));
        // An empty sequence throws rather than giving empty text.
        Assert.Throws<InvalidOperationException>(() => Array.Empty<double>().ConcatWith(";", "F2", null));
    }
}
