/*
 * Checks that a seed fixes the static generator's sequence and that its ranges keep their bounds.
 */
namespace Engine.Tests.Core;

public class RandomSourceTests
{
    [Fact]
    public void SameSeedGivesSameStream()
    {
        RandomSource.InitState(42);
        var a = Enumerable.Range(0, 20).Select(_ => RandomSource.Range(0, 1000)).ToArray();
        RandomSource.InitState(42);
        var b = Enumerable.Range(0, 20).Select(_ => RandomSource.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void IntegerRangeExcludesMaximumAndFloatRangeStaysInside()
    {
        RandomSource.InitState(1);
        // With 2000 draws from three values, a missing one points to a wrong range and not to
        // chance.
        var ints = Enumerable.Range(0, 2000).Select(_ => RandomSource.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        Assert.All(Enumerable.Range(0, 2000).Select(_ => RandomSource.Range(-1f, 1f)), f => Assert.InRange(f, -1f, 1f));
        // An empty range returns its minimum and does not throw.
        Assert.Equal(5, RandomSource.Range(5, 5));
    }
}
