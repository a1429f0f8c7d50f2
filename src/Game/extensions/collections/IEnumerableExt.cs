namespace Game.Extensions;

/// <summary>
/// Queries over sequences walked front to back. Members that return a sequence are lazy (they read
/// their source when walked) unless noted.
/// </summary>
public static partial class IEnumerableExt
{
    private static readonly System.Random Rng = new();

    /// <summary>Equality by a key: equal keys mean equal elements, the key's hash is the element's hash.</summary>
    public sealed class CompareSelector<T, TKey> : IEqualityComparer<T>
    {
        private readonly Func<T, TKey> _selector;

        public CompareSelector(Func<T, TKey> selector) => _selector = selector;

        public bool Equals(T? x, T? y) => EqualityComparer<TKey>.Default.Equals(_selector(x!), _selector(y!));

        public int GetHashCode(T obj) => _selector(obj)?.GetHashCode() ?? 0;
    }

    public static void ForEach<T>(this IEnumerable<T> seq, Action<T> action)
    {
        foreach (var item in seq)
        {
            action(item);
        }
    }

    public static void ForEach<T>(this IEnumerable<T> seq, Action<T, int> action)
    {
        int i = 0;
        foreach (var item in seq)
        {
            action(item, i++);
        }
    }

    /// <summary>
    /// Re-seeds the engine's shared generator from a fresh identifier (which changes what every other user
    /// draws next), then returns a uniformly drawn element; default for an empty sequence.
    /// </summary>
    public static T? RandomAt<T>(this IEnumerable<T> seq)
    {
        RandomSource.InitState(Guid.NewGuid().GetHashCode());
        var items = seq as IList<T> ?? seq.ToList();
        return items.Count == 0 ? default : items[RandomSource.Range(0, items.Count)];
    }

    /// <summary><see cref="RandomAt{T}"/> over the set difference of the two sequences.</summary>
    public static T? RandomAtExcept<T>(this IEnumerable<T> seq, IEnumerable<T> except) => RandomAt(seq.Except(except));

    /// <summary>Weighted draw from the class's own generator; a zero weight is never picked.</summary>
    public static T? RandomAtWeight<T>(this IEnumerable<T> seq, Func<T, int> weight) => RandomAtWeight(seq, weight, Rng);

    /// <summary>
    /// Draws r in [0, total weight) from <paramref name="random"/> and returns the first element whose running
    /// total of weights exceeds r; default when none does (for example when every weight is 0).
    /// </summary>
    public static T? RandomAtWeight<T>(this IEnumerable<T> seq, Func<T, int> weight, System.Random random)
    {
        var items = seq.ToList();
        int total = items.Sum(weight);
        int r = total > 0 ? random.Next(total) : 0;
        int running = 0;
        foreach (var item in items)
        {
            running += weight(item);
            if (running > r)
            {
                return item;
            }
        }

        return default;
    }

    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? seq) => seq is null || !seq.Any();

    public static bool IsNotNullOrEmpty<T>(this IEnumerable<T>? seq) => !IsNullOrEmpty(seq);

    public static bool IsEmpty<T>(this IEnumerable<T> seq) => !seq.Any();

    public static IEnumerable<T> Pager<T>(this IEnumerable<T> seq, int page, int count) => seq.Skip(page * count).Take(count);

    public static IEnumerable<T> DefaultIfNull<T>(this IEnumerable<T>? seq) => seq ?? Enumerable.Empty<T>();

    public static IEnumerable<T> NotNull<T>(this IEnumerable<T?> seq) where T : class => seq.Where(x => x is not null)!;

    public static bool SequenceEqual<T, TKey>(this IEnumerable<T> a, IEnumerable<T> b, Func<T, TKey> selector)
        => a.SequenceEqual(b, new CompareSelector<T, TKey>(selector));

    public static IEnumerable<T> Distinct<T, TKey>(this IEnumerable<T> seq, Func<T, TKey> selector)
        => seq.Distinct(new CompareSelector<T, TKey>(selector));

    /// <summary>First element with the largest key; default for an empty sequence.</summary>
    public static T? MaxBy<T, TKey>(this IEnumerable<T> seq, Func<T, TKey> selector) => MaxElementsBy(seq, selector).FirstOrDefault();

    /// <summary>First element with the smallest key; default for an empty sequence.</summary>
    public static T? MinBy<T, TKey>(this IEnumerable<T> seq, Func<T, TKey> selector) => MinElementsBy(seq, selector).FirstOrDefault();

    public static IEnumerable<T> MaxElementsBy<T, TKey>(this IEnumerable<T> seq, Func<T, TKey> selector) => ExtremeElements(seq, selector, 1);

    public static IEnumerable<T> MinElementsBy<T, TKey>(this IEnumerable<T> seq, Func<T, TKey> selector) => ExtremeElements(seq, selector, -1);

    private static IEnumerable<T> ExtremeElements<T, TKey>(IEnumerable<T> seq, Func<T, TKey> selector, int sign)
    {
        var cmp = Comparer<TKey>.Default;
        var best = new List<T>();
        TKey bestKey = default!;
        foreach (var item in seq)
        {
            var key = selector(item);
            int c = best.Count == 0 ? 1 : sign * cmp.Compare(key, bestKey);
            if (c > 0)
            {
                best.Clear();
                bestKey = key;
            }

            if (c >= 0)
            {
                best.Add(item);
            }
        }

        foreach (var item in best)
        {
            yield return item;
        }
    }

    public static IEnumerable<T> StartWith<T>(this IEnumerable<T> seq, params T[] values) => values.Concat(seq);

    public static IEnumerable<T> Concat<T>(params IEnumerable<T>[] sequences) => sequences.SelectMany(s => s);

    public static IEnumerable<T> Concat<T>(this IEnumerable<T> seq, params T[] values) => Enumerable.Concat(seq, values);

    public static IEnumerable<T> Concat<T>(this IEnumerable<T> seq, T value) => seq.Append(value);

    public static IEnumerable<T> WhereNot<T>(this IEnumerable<T> seq, Func<T, bool> predicate) => seq.Where(x => !predicate(x));

    /// <summary>Groups of <paramref name="size"/> (the last may be shorter); each group re-walks the rest of the sequence.</summary>
    public static IEnumerable<IEnumerable<T>> Chunks<T>(this IEnumerable<T> seq, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rest = seq;
        while (rest.Any())
        {
            yield return rest.Take(size);
            rest = rest.Skip(size);
        }
    }

    /// <summary>Pairs (index, element); an absent sequence fails at once.</summary>
    public static IEnumerable<(int index, T element)> WithIndex<T>(this IEnumerable<T> seq)
    {
        ArgumentNullException.ThrowIfNull(seq, "source");
        return seq.Select((e, i) => (i, e));
    }

    /// <summary>Eager: the matching elements and the others, both in order.</summary>
    public static (List<T> matched, List<T> unmatched) Partition<T>(this IEnumerable<T> seq, Func<T, bool> predicate)
    {
        var yes = new List<T>();
        var no = new List<T>();
        foreach (var item in seq)
        {
            (predicate(item) ? yes : no).Add(item);
        }

        return (yes, no);
    }
}
