/*
 * Pins down the array extensions: rotation, clearing and sorting in place, copies that leave items
 * out, guarded reads, and filters by distance or component. Tests of in-place methods inspect the
 * same array after the call, while those of copying methods also check that the source is
 * unchanged. Bad input is not treated alike, and the tests hold each method to its own way: Get
 * logs and returns the default, First and Last throw, and shifting a tiny array does nothing.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class ArrayExtTests : ExtensionsFixture
{
    /// <summary>
    /// The count is wrapped into 0 to 2 for these three elements: 5 acts as 2, and -1 to the right
    /// acts as 1 to the left. int.MinValue leaves remainder -2, which wraps to 1; it is worth a
    /// case because negating it overflows.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 3, 1, 2 }, new[] { 2, 3, 1 })]
    [InlineData(2, new[] { 2, 3, 1 }, new[] { 3, 1, 2 })]
    [InlineData(5, new[] { 2, 3, 1 }, new[] { 3, 1, 2 })]
    [InlineData(3, new[] { 1, 2, 3 }, new[] { 1, 2, 3 })]
    [InlineData(0, new[] { 1, 2, 3 }, new[] { 1, 2, 3 })]
    [InlineData(-1, new[] { 2, 3, 1 }, new[] { 3, 1, 2 })]
    [InlineData(int.MinValue, new[] { 3, 1, 2 }, new[] { 2, 3, 1 })]
    public void ShiftsRotateByTheCountModuloTheLength(int count, int[] rightGives, int[] leftGives)
    {
        var right = new[] { 1, 2, 3 };
        right.ShiftRight(count);
        Assert.Equal(rightGives, right);
        var left = new[] { 1, 2, 3 };
        left.ShiftLeft(count);
        Assert.Equal(leftGives, left);
    }

    [Fact]
    public void ShiftOfALongerArrayKeepsEveryElement()
    {
        var a = Enumerable.Range(0, 7).ToArray();
        a.ShiftLeft(3);
        Assert.Equal(new[] { 3, 4, 5, 6, 0, 1, 2 }, a);
        // 10 modulo 7 is 3, so this undoes the left shift by 3 and restores the starting order.
        a.ShiftRight(10);
        Assert.Equal(Enumerable.Range(0, 7), a);
    }

    [Fact]
    public void ShiftsLeaveTinyArraysAlone()
    {
        var one = new[] { 9 };
        one.ShiftLeft(1);
        one.ShiftRight(1);
        Assert.Equal(new[] { 9 }, one);
        // A length of zero would make the modulo divide by zero, so the shift has to return before
        // computing it.
        Array.Empty<int>().ShiftRight(2);
    }

    [Fact]
    public void ClearFormsClearTheirRanges()
    {
        var a = new[] { 1, 2, 3, 4 };
        // Cleared slots take the element default, 0 for int, and the length stays. This form
        // clears through to the end, while the two-argument call below stops early and keeps the
        // 4.
        a.Clear(2);
        Assert.Equal(new[] { 1, 2, 0, 0 }, a);
        var b = new[] { 1, 2, 3, 4 };
        b.Clear(1, 2);
        Assert.Equal(new[] { 1, 0, 0, 4 }, b);
    }

    [Fact]
    public void CopiesWithoutItemsLeaveTheSourceAlone()
    {
        string?[] source = { "a", "b", "a" };
        // Every match is dropped, not just the first, so both "a" entries go.
        Assert.Equal(new[] { "b", "a" }, source.Remove("a"));
        Assert.Equal(new[] { "a", "b", "a" }, source);
        Assert.Equal(new[] { "b" }, new[] { "a", "b", "c" }.RemoveAll(new[] { "a", "c" }));
        Assert.Equal(new[] { "a", "b" }, new[] { "a", null, "b" }.ClearNullSlots());
    }

    [Fact]
    public void GuardedGetReportsAndReturnsDefault()
    {
        Assert.Equal(0, new[] { 1, 2, 3 }.Get(3));
        Assert.Null(((string[]?)null).Get(0));
        // An index one past the end and a null array log the same message, one entry each, which
        // makes two.
        Assert.Equal(2, Debug.Recent.Count(l => l.Message == "<color=red>List is null or empty!</color>"));
        Assert.Equal(3, new[] { 1, 2, 3 }.Get(2));
    }

    [Fact]
    public void FirstAndLastFailOnAnEmptyArray()
    {
        // LINQ would throw InvalidOperationException for an empty sequence. The index exception
        // shows that the array versions are the ones bound here.
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().First());
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().Last());
        Assert.Equal(3, new[] { 1, 2, 3 }.Last());
    }

    [Fact]
    public void SortsByOneOrTwoKeys()
    {
        var pairs = new[] { (2, "b"), (5, "c"), (2, "a") };
        // The second key only decides ties: both pairs with 2 are ordered by their letter.
        pairs.Sort(p => p.Item1, p => p.Item2);
        Assert.Equal(new[] { (2, "a"), (2, "b"), (5, "c") }, pairs);
        pairs.SortDescending(p => p.Item1);
        // Only the first element is checked, since one key does not settle the order of the two
        // pairs with 2.
        Assert.Equal(5, pairs[0].Item1);
    }

    [Fact]
    public void ShuffleKeepsTheElements()
    {
        var a = Enumerable.Range(0, 20).ToArray();
        a.Shuffle();
        Assert.Equal(Enumerable.Range(0, 20), a.OrderBy(x => x));
        Assert.Null(Array.Empty<string>().ElementAtRandom());
    }

    /// <summary>
    /// With a radius of 3, "side" lies exactly on the edge and counts. "above" is 3 away on the
    /// ground but over 100 away in space, so it drops out once height matters. "far" is at the root
    /// of 9.25, about 3.04, and is out both times. The origin object itself is part of the result.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "origin", "side", "above" })]
    [InlineData(true, new[] { "origin", "side" })]
    public void RadiusFilterIgnoresHeightUnlessAsked(bool controlY, string[] expected)
    {
        var origin = Make("origin", Vector3.Zero);
        var objects = new[]
        {
            origin,
            Make("side", new Vector3(3, 0, 0)),
            Make("above", new Vector3(0, 100, 3)),
            Make("far", new Vector3(3, 0, 0.5f)),
        };
        Assert.Equal(expected, objects.FindNearestWithinRadius(origin, 3f, controlY).Select(o => o.Name));
        Assert.Equal(expected, objects.Select(o => o.Transform).ToArray().FindNearestWithinRadius(origin.Transform, 3f, controlY).Select(t => t.Name));
    }

    [Fact]
    public void BoxFilterIncludesTheFaces()
    {
        // A box of size 2 centred on (1, 1, 1) spans 0 to 2 on each axis. Points at exactly 2 or 0
        // are inside and 2.01 is not.
        var origin = Make("origin", new Vector3(1, 1, 1));
        var objects = new[] { Make("face", new Vector3(2, 1, 1)), Make("out", new Vector3(2.01f, 1, 1)), Make("corner", new Vector3(0, 0, 0)) };
        Assert.Equal(new[] { "face", "corner" }, objects.FindNearestWithinRectangle(origin, new Vector3(2, 2, 2)).Select(o => o.Name));
    }

    [Fact]
    public void ComponentLookupSkipsElementsWithoutOne()
    {
        var a = Make("a", Vector3.Zero);
        var b = Make("b", Vector3.Zero);
        var cam = b.AddComponent<Camera>();
        // An element without the component adds nothing, not a null, so the result can be shorter
        // than the input.
        Assert.Equal(new[] { cam }, new[] { a, b }.GetComponentsInElements<Camera>());
        new[] { a, b }.SetActiveElements(false);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
    }
}
