/*
 * Checks that seeding SharedRandom again replays the same numbers and that its ranges respect
 * their limits.
 */
namespace Engine.Tests.Core;

public class SharedRandomTests
{
    [Fact]
    public void SameSeedGivesSameStream()
    {
        SharedRandom.InitState(42);
        var a = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        SharedRandom.InitState(42);
        var b = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void IntegerRangeExcludesMaximumAndFloatRangeStaysInside()
    {
        SharedRandom.InitState(1);
        // The upper bound 3 must never turn up, and 2000 draws make it all but certain that 0, 1
        // and 2 do.
        var ints = Enumerable.Range(0, 2000).Select(_ => SharedRandom.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        Assert.All(Enumerable.Range(0, 2000).Select(_ => SharedRandom.Range(-1f, 1f)), f => Assert.InRange(f, -1f, 1f));
        // Equal bounds give that value back.
        Assert.Equal(5, SharedRandom.Range(5, 5));
    }
}
