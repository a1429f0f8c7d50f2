/*
 * Checks the extensions that take tails and words out of a text, including what they return when
 * nothing is found.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class SubstringExtTests
{
    /// <summary>
    /// A missing separator and one at the very end both give empty text, so the result can't tell
    /// them apart.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "/", "c")]
    [InlineData("a/b/", "/", "")]
    [InlineData("abc", "/", "")]
    public void AfterTakesTheTailAfterTheLastOccurrence(string text, string a, string expected) => Assert.Equal(expected, text.After(a));

    [Fact]
    public void IsEmptyIsTrueOnlyForTheEmptyText()
    {
        Assert.True(string.Empty.isEmpty());
        // Null is not treated as empty, and the call itself doesn't throw.
        Assert.False(((string?)null).isEmpty());
        Assert.False(" ".isEmpty());
    }

    [Fact]
    public void GetWordsSplitsApostrophesOnTheirOwnAndAppends()
    {
        // The existing entry shows that GetWords appends to the caller's list without clearing it.
        var words = new List<string> { "first" };
        "It's red, blue.".GetWords(words);
        Assert.Equal(new[] { "first", "It", "s", "red", "blue" }, words);
    }

    /// <summary>
    /// Being the last word and being absent both give empty text.
    /// </summary>
    [Theory]
    [InlineData("go to the shop", "the", "shop")]
    [InlineData("go to the shop", "shop", "")]
    [InlineData("go to the shop", "away", "")]
    public void GetNextWordTakesThePieceAfterTheWord(string text, string word, string expected) => Assert.Equal(expected, text.GetNextWord(word));
}
