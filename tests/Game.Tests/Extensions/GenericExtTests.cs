/*
 * Checks membership, disposal and indexed iteration helpers. Local iterators with side effects
 * make visible how a sequence is consumed: when its walk starts and whether its enumerator is
 * disposed.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class GenericExtTests
{
    [Fact]
    public void ContainsAnyStopsAtTheFirstMatch()
    {
        Assert.True(3.ContainsAny(1, 2, 3));
        Assert.False("x".ContainsAny(new List<string> { "a" }));
        int enumerated = 0;
        IEnumerable<int> Values()
        {
            // An iterator body starts only when it is walked, so this counts walks and not items;
            // a second walk would make it 2.
            enumerated++;
            yield return 1;
        }

        Assert.True(1.ContainsAny(Values()));
        Assert.Equal(1, enumerated);
    }

    private sealed class Probe : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void DisposeAndIndexedEnumerationReleaseTheirResources()
    {
        var probe = new Probe();
        probe.DisposeIfNotNull();
        ((IDisposable?)null).DisposeIfNotNull();
        Assert.True(probe.Disposed);

        // The cast picks the non-generic sequence, so the items arrive typed as object.
        var seen = new List<(object?, int)>();
        ((System.Collections.IEnumerable)new[] { "a", "b" }).ForEachWithIndex((item, i) => seen.Add((item, i)));
        Assert.Equal(new (object?, int)[] { ("a", 0), ("b", 1) }, seen);

        bool released = false;
        IEnumerable<int> Source()
        {
            try
            {
                yield return 1;
                yield return 2;
            }
            finally
            {
                // This runs on disposal of the suspended enumerator, so the flag turns true only
                // if the helper disposes it while the callback's exception passes through.
                released = true;
            }
        }

        Assert.Throws<InvalidOperationException>(() => Source().ForEachWithIndex((_, _) => throw new InvalidOperationException()));
        Assert.True(released);
    }
}
