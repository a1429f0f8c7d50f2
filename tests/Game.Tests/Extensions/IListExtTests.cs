/*
 * Checks the list helpers: the nearest-key family, extremes, sums, filling and removal, with empty
 * and null lists. The using directive stands inside the namespace, so these extensions are looked
 * up before the globally imported LINQ ones of the same name, which behave differently on empty
 * input and overflow.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class IListExtTests
{
    /// <summary>
    /// The order matters: ties are settled by position, so 5 beats 9 for target 7 and 1 beats 5 for
    /// target 3.
    /// </summary>
    private static readonly int[] Keys = { 1, 5, 9 };

    [Theory]
    [InlineData("Nearest", 7, 5)] // 5 and 9 are both 2 away: the earlier one wins
    [InlineData("Nearest", 3, 1)] // 1 and 5 tie at 2
    [InlineData("NearestMoreThan", 7, 9)]
    [InlineData("NearestMoreThan", 5, 9)]
    [InlineData("NearestOrMore", 5, 5)]
    [InlineData("NearestOrLess", 8, 5)]
    [InlineData("NearestOrLess", 9, 9)]
    [InlineData("NearestMoreLess", 9, 5)]
    public void NearestFamilyPicksTheClosestPassingKey(string member, int target, int expected)
    {
        var list = Keys.ToList();
        // The items wrap the same keys, so one expected number serves the plain, key-selecting and
        // element-returning forms.
        var items = Keys.Select(k => new Item(k)).ToList();
        // A name without an arm of its own falls through to NearestMoreLess, so a new member needs
        // an arm here as well as a data row.
        var (integer, key, element) = member switch
        {
            "Nearest" => (list.Nearest(target), items.Nearest(target, i => i.Key), items.FindNearest(target, i => i.Key)),
            "NearestMoreThan" => (list.NearestMoreThan(target), items.NearestMoreThan(target, i => i.Key), items.FindNearestMoreThan(target, i => i.Key)),
            "NearestOrMore" => (list.NearestOrMore(target), items.NearestOrMore(target, i => i.Key), items.FindNearestOrMore(target, i => i.Key)),
            "NearestOrLess" => (list.NearestOrLess(target), items.NearestOrLess(target, i => i.Key), items.FindNearestOrLess(target, i => i.Key)),
            _ => (list.NearestMoreLess(target), items.NearestMoreLess(target, i => i.Key), items.FindNearestMoreLess(target, i => i.Key)),
        };
        Assert.Equal(expected, integer);
        Assert.Equal(expected, key);
        // Item is a record and compares by value, so only a reference check shows that the list's
        // own element came back.
        Assert.Same(items.First(i => i.Key == expected), element);
    }

    [Fact]
    public void NearestWithNothingPassingFailsButTheDefaultFormsGiveDefault()
    {
        var list = Keys.ToList();
        var items = Keys.Select(k => new Item(k)).ToList();
        // No key is below 1 and none is above 9, so the strict searches have no candidate.
        Assert.Throws<InvalidOperationException>(() => list.NearestMoreLess(1));
        Assert.Throws<InvalidOperationException>(() => items.FindNearestMoreThan(9, i => i.Key));
        Assert.Throws<InvalidOperationException>(() => new List<int>().Nearest(3));
        Assert.Equal(0, list.NearestMoreLessOrDefault(1));
        Assert.Null(items.FindNearestMoreThanOrDefault(9, i => i.Key));
        // Without a match the selector receives a null element, which is why it must accept one;
        // its own fallback -1 becomes the result.
        Assert.Equal(-1, items.NearestOrLessOrDefault(0, i => i?.Key ?? -1));
        Assert.Equal(9, list.NearestMoreThanOrDefault(6));
    }

    [Fact]
    public void EmptyListsGiveTheRepresentableExtremesAndAbsentListsAreRefused()
    {
        var empty = new List<int>();
        // An empty list gives the lowest value of the type for Max and the highest for Min, where
        // LINQ would throw for these types. For uint the lowest is 0.
        Assert.Equal(int.MinValue, empty.Max(x => x));
        Assert.Equal(int.MaxValue, empty.Min(x => x));
        Assert.Equal(0u, empty.Max(x => (uint)x));
        Assert.Equal(uint.MaxValue, empty.Min(x => (uint)x));
        // All is true on an empty list but false on a null one, even with a predicate that accepts
        // anything.
        Assert.True(empty.All(_ => false));
        Assert.False(((List<int>?)null).All(_ => true));
        Assert.False(((List<int>?)null).Any(_ => true));
        // Called through the class because the interface's own Contains would win over the
        // extension and fail on null.
        Assert.False(IListExt.Contains((IList<int>?)null, 1));
        Assert.Equal(-1, IListExt.FindLastIndex((IList<int>?)null, _ => true));
    }

    /// <summary>
    /// The sum goes past int.MaxValue by one and wraps round to int.MinValue; LINQ's Sum would
    /// throw an OverflowException.
    /// </summary>
    [Fact]
    public void SumWrapsOnOverflow() => Assert.Equal(int.MinValue, new List<int> { int.MaxValue, 1 }.Sum(x => x));

    [Fact]
    public void FillByOverwritesThenAppends()
    {
        var list = new List<string> { "a", "b" };
        // The target size is 4: two slots are overwritten and two appended.
        list.FillBy("x", 4);
        Assert.Equal(new[] { "x", "x", "x", "x" }, list);
        var numbers = new List<int> { 7, 7, 7 };
        // The factory gets the index, giving 0 and 10. The third element lies beyond the count and
        // stays, so filling does not shorten the list.
        numbers.FillBy(i => i * 10, 2);
        Assert.Equal(new[] { 0, 10, 7 }, numbers);
    }

    [Theory]
    [InlineData(-1, 42)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 42)]
    public void ElementAtOrDefaultUsesTheFallbackOutsideTheList(int index, int expected)
        => Assert.Equal(expected, new List<int> { 1, 2, 3 }.ElementAtOrDefault(index, 42));

    [Fact]
    public void FindMinAndFindMaxReturnTheFirstExtremeElement()
    {
        // Keys 1 and 9 both occur twice in equal records, so the reference checks tell the first
        // occurrence from the second.
        var items = new List<Item> { new(4), new(1), new(9), new(1), new(9) };
        Assert.Same(items[1], items.FindMin(i => i.Key));
        Assert.Same(items[2], items.FindMax(i => i.Key));
    }

    [Fact]
    public void RemoveRangeAndDequeueAndElementAtUniqueChangeTheList()
    {
        var list = new List<int> { 1, 2, 3, 2, 4 };
        // Removal goes by value and takes out both 2s, unlike the index-and-count RemoveRange of
        // List.
        list.RemoveRange(new List<int> { 2, 4 });
        Assert.Equal(new[] { 1, 3 }, list);
        Assert.Equal(1, list.Dequeue());
        // ElementAtUnique returns an element and removes it. Only 3 is left after the Dequeue, so
        // the result is certain and the list ends empty.
        Assert.Equal(3, list.ElementAtUnique());
        Assert.Empty(list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Dequeue());
    }

    private sealed record Item(int Key);
}
