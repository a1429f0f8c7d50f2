/*
 * Checks the dictionary helpers for position lookup, fallback values, random picks, conversion and
 * clearing.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class DictionaryExtTests
{
    [Fact]
    public void IndexOfCountsInEnumerationOrder()
    {
        var d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        // The expected positions assume that the entries enumerate in the order they were added.
        Assert.Equal(2, d.IndexOf("c"));
        Assert.Equal(0, d.IndexOf("a"));
        Assert.Equal(-1, d.IndexOf("z"));
    }

    [Fact]
    public void DefaultsRandomPicksAndClearing()
    {
        var d = new Dictionary<string, int> { ["a"] = 1 };
        Assert.Equal(7, d.GetOrDefault("z", 7));
        // A single entry makes the random pick certain. After the clearing below, the same call
        // must throw.
        Assert.Equal(1, d.ElementAtRandom());
        Assert.Equal(1, d.ToHashtable()["a"]);
        d.ClearIfNotNull();
        Assert.Empty(d);
        ((Dictionary<string, int>?)null).ClearIfNotNull();
        Assert.ThrowsAny<ArgumentException>(() => d.ElementAtRandom());
    }
}
