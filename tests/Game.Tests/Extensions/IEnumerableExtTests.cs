/*
 * Checks the sequence helpers: nearest-value searches, weighted and shared random picks, paging,
 * chunking, keyed queries and null handling. Random results are pinned by a fixed generator, by a
 * seed or by leaving one possible pick. Laziness is tested by changing the source after the query
 * is made.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class IEnumerableExtTests
{
    [Fact]
    public void SequenceNearestMembersDifferInWhatAnEmptyFilterGives()
    {
        IEnumerable<int> seq = new[] { 1, 2 };
        // The two strict forms give default(int) when nothing passes, and a caller cannot tell
        // that 0 from a real element; the inclusive forms below throw instead.
        Assert.Equal(0, seq.NearestMoreThan(5));
        Assert.Equal(0, seq.NearestMoreLess(1));
        Assert.Throws<InvalidOperationException>(() => seq.NearestOrMore(5));
        Assert.Throws<InvalidOperationException>(() => seq.NearestOrLess(0));
        Assert.Throws<InvalidOperationException>(() => Enumerable.Empty<int>().Nearest(3));
        Assert.Equal(2, seq.Nearest(9));
        // 1 and 3 are both 1 away from 2, and the earlier one wins.
        Assert.Equal(1, new[] { 1, 3 }.AsEnumerable().Nearest(2));
    }

    /// <summary>A generator whose bounded draw is fixed.</summary>
    private sealed class FixedDraw : System.Random
    {
        private readonly int _r;

        public FixedDraw(int r) => _r = r;

        public int MaxSeen { get; private set; }

        /// <summary>
        /// Keeps the bound so that a test can check the total weight asked for. The fixed draw is
        /// returned without a check against that bound, and only calls to this overload are
        /// affected.
        /// </summary>
        public override int Next(int maxValue)
        {
            MaxSeen = maxValue;
            return _r;
        }
    }

    /// <summary>
    /// The weights 1, 0, 3 have running totals 1, 1, 4. Draw 0 falls to "a" and draws 1 to 3 fall
    /// to "c", which leaves no draw for "b".
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "c")]
    [InlineData(2, "c")]
    [InlineData(3, "c")]
    public void RandomAtWeightNeverPicksAZeroWeight(int draw, string expected)
    {
        // The expected picks depend on the keys being walked in the order a, b, c.
        var weights = new Dictionary<string, int> { ["a"] = 1, ["b"] = 0, ["c"] = 3 };
        var rng = new FixedDraw(draw);
        Assert.Equal(expected, weights.Keys.RandomAtWeight(k => weights[k], rng));
        Assert.Equal(4, rng.MaxSeen);
    }

    /// <summary>
    /// With a total weight of 0 there is nothing to pick, so the result is null and not the first
    /// element.
    /// </summary>
    [Fact]
    public void RandomAtWeightWithNoWeightGivesDefault()
        => Assert.Null(new[] { "a", "b" }.RandomAtWeight(_ => 0, new FixedDraw(0)));

    [Fact]
    public void ChunksGroupsAndTheLastGroupMayBeShorter()
    {
        // Each group is copied while the outer walk stands on it; reading a group later is not
        // covered here.
        var groups = Enumerable.Range(1, 7).Chunks(3).Select(g => g.ToArray()).ToArray();
        Assert.Equal(new[] { new[] { 1, 2, 3 }, new[] { 4, 5, 6 }, new[] { 7 } }, groups);
        Assert.Empty(Enumerable.Empty<int>().Chunks(3));
    }

    [Fact]
    public void LazyResultsReadTheSourceWhenWalked()
    {
        var source = new List<int> { 1, 2 };
        // Page 1 of size 2 skips two elements. The source holds just two at this point, so a page
        // taken now would be empty; walked after the AddRange it gives 3 and 4.
        var pager = source.Pager(1, 2);
        var whereNot = source.WhereNot(x => x == 1);
        var chunks = source.Chunks(2);
        source.AddRange(new[] { 3, 4, 5 });
        Assert.Equal(new[] { 3, 4 }, pager);
        Assert.Equal(new[] { 2, 3, 4, 5 }, whereNot);
        // Five elements in groups of two make three groups; the two present at the time of the
        // call would have made one.
        Assert.Equal(3, chunks.Count());
    }

    /// <summary>
    /// Page numbers start at 0, so page 2 of size 10 skips 20 elements.
    /// </summary>
    [Fact]
    public void PagerTakesThePage() => Assert.Equal(Enumerable.Range(20, 10), Enumerable.Range(0, 100).Pager(2, 10));

    [Fact]
    public void WithIndexRefusesAnAbsentSequenceAtOnce()
    {
        // The result is not walked, so the exception must come from the call itself. An iterator
        // method would hold its argument check back until the first step of the walk.
        var e = Assert.Throws<ArgumentNullException>(() => ((IEnumerable<int>)null!).WithIndex());
        Assert.Equal("source", e.ParamName);
        Assert.Equal(new[] { (0, 'a'), (1, 'b') }, "ab".WithIndex());
    }

    [Fact]
    public void KeyedQueriesUseTheSelector()
    {
        var words = new[] { "bb", "a", "cc", "d" };
        // "bb" and "cc" tie at length 2 and the first is returned; MaxElementsBy below keeps both.
        Assert.Equal("bb", words.MaxBy(w => w.Length));
        Assert.Equal("a", words.MinBy(w => w.Length));
        Assert.Equal(new[] { "bb", "cc" }, words.MaxElementsBy(w => w.Length));
        // The first element for each key stays: "bb" for length 2 and "a" for length 1.
        Assert.Equal(new[] { "bb", "a" }, words.Distinct(w => w.Length));
        // Only the selected keys are compared, so different words of equal lengths match, while a
        // shorter sequence does not.
        Assert.True(words.SequenceEqual(new[] { "xx", "y", "zz", "w" }, w => w.Length));
        Assert.False(words.SequenceEqual(new[] { "xx", "y" }, w => w.Length));
        Assert.Null(Array.Empty<string>().MaxBy(w => w.Length));
    }

    [Fact]
    public void PartitionSplitsInOrderAndNullTestsAcceptAbsentSequences()
    {
        var (even, odd) = Enumerable.Range(1, 6).Partition(x => x % 2 == 0);
        Assert.Equal(new[] { 2, 4, 6 }, even);
        Assert.Equal(new[] { 1, 3, 5 }, odd);
        Assert.True(((IEnumerable<int>?)null).IsNullOrEmpty());
        Assert.Empty(((IEnumerable<int>?)null).DefaultIfNull());
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { 2, 3 }.StartWith(0, 1));
        Assert.Equal(new[] { "a", "b" }, new[] { "a", null, "b" }.NotNull());
    }

    [Fact]
    public void RandomAtReseedsTheSharedGeneratorAndPicksFromTheSequence()
    {
        // The first draw after seed 5 is the reference. The last step seeds with 5 again, lets
        // RandomAt run and expects the next draw to differ.
        RandomSource.InitState(5);
        int before = RandomSource.Range(0, int.MaxValue);
        RandomSource.InitState(5);
        var pick = new[] { 1, 2, 3 }.RandomAt();
        Assert.Contains(pick, new[] { 1, 2, 3 });
        Assert.Equal(0, Array.Empty<int>().RandomAt());
        // Excluding 1 and 2 leaves 3 alone, so the result is certain whatever is drawn.
        Assert.Equal(3, new[] { 1, 2, 3 }.RandomAtExcept(new[] { 1, 2 }));
        // The re-seed moved the shared stream away from the seeded one.
        RandomSource.InitState(5);
        // One element makes the pick certain; the call is made only for its effect on the shared
        // generator.
        _ = new[] { 1 }.RandomAt();
        Assert.NotEqual(before, RandomSource.Range(0, int.MaxValue));
    }
}
