/*
 * Checks the List helpers for resizing, guarded reads, sorting, shuffling and component lookup.
 * Most of them change the list in place, so the tests assert on the list itself. Guarded reads are
 * also checked through the debug lines, which the base class clears first, and shuffles are
 * repeated over fixed seeds.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class ListExtTests : ExtensionsFixture
{
    /// <summary>
    /// The list keeps count - 1 elements: 3 leaves 1 and 2, and 1 leaves nothing. Counts beyond the
    /// length, such as 9, change nothing.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2 })]
    [InlineData(1, new int[0])]
    [InlineData(6, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(9, new[] { 1, 2, 3, 4, 5 })]
    public void RemoveSinceLeavesOneFewerThanTheCount(int count, int[] expected)
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        list.RemoveSince(count);
        Assert.Equal(expected, list);
    }

    /// <summary>
    /// A count of 0 would mean keeping -1 elements.
    /// </summary>
    [Fact]
    public void RemoveSinceRefusesACountBelowOne() => Assert.Throws<ArgumentOutOfRangeException>(() => new List<int> { 1 }.RemoveSince(0));

    /// <summary>
    /// The number added is end - start, whatever the list already holds: 5 - 2 = 3. A zero or
    /// negative difference adds nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 5, new[] { "x", "v", "v", "v" })]
    [InlineData(5, 5, new[] { "x" })]
    [InlineData(6, 2, new[] { "x" })]
    public void FillAppendsTheDifference(int start, int end, string[] expected)
    {
        var list = new List<string> { "x" };
        list.Fill(start, end, "v");
        Assert.Equal(expected, list);
    }

    /// <summary>
    /// A size above the current count does not pad the list.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 1, 2, 3 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(0, new int[0])]
    public void SetSizeOnlyShrinks(int size, int[] expected)
    {
        var list = new List<int> { 1, 2, 3 };
        list.SetSize(size);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void GuardedGettersReportAndReturnDefault()
    {
        var list = new List<int> { 1, 2, 3 };
        Assert.Equal(0, list.Get(3));
        Assert.Equal(0, new List<int>().GetFirst());
        Assert.Equal(0, ((List<int>?)null).GetLast());
        // Taken before the remaining calls, so the 3 stands for the failed reads above: an index
        // past the end, an empty list and a null list. They share one message, even where the list
        // is not empty.
        Assert.Equal(3, Debug.Recent.Count(l => l.Level == LogLevel.Error && l.Message.Contains("List is null or empty!", StringComparison.Ordinal)));
        Assert.Equal(3, list.GetLast());
        Assert.Equal(0, new List<int>().RemoveLast());
    }

    [Fact]
    public void SortByAComparisonSortsInPlace()
    {
        var list = new List<string> { "ccc", "a", "bb" };
        // Called through the class because List has its own Sort taking a comparison, which would
        // win. The swapped operands put the longest string first.
        ListExt.Sort(list, (x, y) => y.Length.CompareTo(x.Length));
        Assert.Equal(new[] { "ccc", "bb", "a" }, list);
    }

    [Fact]
    public void SortDescendingByTwoKeysBreaksTiesAscending()
    {
        var list = new List<(int, string)> { (2, "b"), (2, "a"), (5, "c") };
        // Only the first key descends; the two entries with 2 are then ordered "a" before "b".
        list.SortDescending(p => p.Item1, p => p.Item2);
        Assert.Equal(new[] { (5, "c"), (2, "a"), (2, "b") }, list);
    }

    [Fact]
    public void PositionSortsAreStable()
    {
        var objects = new List<SceneObject>
        {
            Make("b1", new Vector3(1, 5, 0)),
            Make("a", new Vector3(0, 9, 3)),
            Make("b2", new Vector3(1, 1, 0)),
            Make("c", new Vector3(-1, 0, 0)),
        };
        // b1 and b2 share X = 1 and stay in input order. By Z, the three objects at 0 do the same.
        Assert.Equal(new[] { "c", "a", "b1", "b2" }, objects.SortByXValue().Select(o => o.Name));
        Assert.Equal(new[] { "b1", "b2", "c", "a" }, objects.SortByZValue().Select(o => o.Name));
        // The squared distances from the origin are 1 for c, 2 for b2, 26 for b1 and 90 for a.
        Assert.Equal(new[] { "c", "b2", "b1", "a" }, objects.SortByDistance(Vector3.Zero).Select(o => o.Name));
        // Equal distances keep their input order.
        var tie = new List<SceneObject> { Make("p", new Vector3(2, 0, 0)), Make("q", new Vector3(-2, 0, 0)) };
        Assert.Equal(new[] { "p", "q" }, tie.SortByDistance(Vector3.Zero).Select(o => o.Name));
    }

    [Fact]
    public void RemoveNullDropsDestroyedObjects()
    {
        var a = Make("a", Vector3.Zero);
        var b = Make("b", Vector3.Zero);
        // The list still holds a reference to b after this, so a plain reference test for null
        // would leave it in.
        EngineObject.DestroyImmediate(b);
        Assert.Equal(new[] { a }, new List<SceneObject> { a, null!, b }.RemoveNull());
    }

    /// <summary>
    /// Some inputs leave little choice: 1, 1, 2, 2 can only become 2, 2, 1, 1, and the three
    /// leading 3s must move to the last three places.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(new[] { 1, 2 })]
    [InlineData(new[] { 1, 1, 2, 2 })]
    [InlineData(new[] { 3, 3, 3, 1, 2, 4 })]
    public void ShufflePlusLeavesNoElementInPlace(int[] start)
    {
        // Fixed seeds make a failure repeatable while still trying 25 shuffles per input.
        for (int seed = 0; seed < 25; seed++)
        {
            RandomSource.InitState(seed);
            var list = start.ToList();
            list.ShufflePlus();
            // The shuffle must keep the same elements, duplicates included; the next check then
            // compares values index by index, so swapping equal values does not count as a move.
            Assert.Equal(start.OrderBy(x => x), list.OrderBy(x => x));
            Assert.All(Enumerable.Range(0, start.Length), i => Assert.NotEqual(start[i], list[i]));
        }
    }

    /// <summary>
    /// A list cannot be fully rearranged when one value fills more than half of it: 7, 7, 1 has two
    /// 7s but one place that did not hold a 7. The call must still return with the elements intact;
    /// their order is left open.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 4 })]
    [InlineData(new[] { 7, 7, 7 })]
    [InlineData(new[] { 7, 7, 1 })]
    public void ShufflePlusEndsOnListsThatCannotBeRearranged(int[] start)
    {
        var list = start.ToList();
        list.ShufflePlus();
        Assert.Equal(start.OrderBy(x => x), list.OrderBy(x => x));
    }

    [Fact]
    public void ListHelpersAppendAndReplace()
    {
        var list = new List<int> { 1 };
        list.AddRange(new[] { 2, 3 }, new List<int> { 4 });
        // 4 is already present and is not added again, while 5 is appended.
        list.AddIfNotExist(4);
        list.AddIfNotExist(5);
        list.InsertFirst(0);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, list);
        // Only the first match goes: 3 is removed, while 4 and 5 also pass the predicate and stay.
        list.Remove(x => x > 2);
        Assert.Equal(new[] { 0, 1, 2, 4, 5 }, list);
        list.Set(new[] { 9 });
        Assert.Equal(new[] { 9 }, list);
        var names = new List<string> { "a", null!, "b" };
        names.ClearEmptySlots();
        Assert.Equal(new[] { "a", "b" }, names);
    }

    [Fact]
    public void ElementsGiveTheirComponents()
    {
        var a = new SceneObject("a");
        var cam = a.AddComponent<Camera>();
        var b = new SceneObject("b");
        // An element without the component is skipped and leaves no null in the result.
        Assert.Equal(new[] { cam }, new List<Transform> { a.Transform, b.Transform }.GetComponentsInElements<Camera>());
        Assert.Equal(new[] { cam }, new List<SceneObject> { b, a }.GetComponentsInElements<Camera>());
    }
}
