/*
 * Finds, in a sequence, the element whose integer key lies closest to a target, optionally only
 * among keys on one side of it. The public members differ only in the filter they pass and in
 * whether an empty result throws; NearestCore does the search for all of them. Members starting
 * with Find return the element itself, the others its key. The selector runs several times per
 * element, so it must give the same key each time.
 */
namespace Game.Extensions;

/// <summary>
/// The nearest family over sequences: the first passing element whose key is closest to the target.
/// Nearest, NearestOrLess and NearestOrMore fail with an empty-sequence error when nothing passes;
/// NearestMoreThan and NearestMoreLess return default then.
/// </summary>
public static partial class IEnumerableExt
{
    private static T? NearestCore<T>(IEnumerable<T> seq, Func<T, int> selector, Func<int, bool> filter, int target, bool failWhenEmpty)
    {
        // Copying to a list means the source is walked once, although the steps below make further
        // passes.
        var kept = seq.Where(x => filter(selector(x))).ToList();
        if (kept.Count == 0 && failWhenEmpty)
        {
            throw new InvalidOperationException("Sequence contains no elements");
        }

        // The subtraction is done in long, since a key near int.MinValue minus a positive target
        // would overflow an int. Min throws on an empty list, hence the int.MaxValue branch;
        // FirstOrDefault then yields default whatever min holds.
        long min = kept.Count == 0 ? int.MaxValue : kept.Min(x => Math.Abs((long)selector(x) - target));
        // Keys 8 and 12 are both 2 away from target 10, so whichever comes first in the sequence
        // is returned.
        return kept.FirstOrDefault(x => Math.Abs((long)selector(x) - target) == min);
    }

    public static int Nearest(this IEnumerable<int> self, int target) => NearestCore(self, x => x, _ => true, target, true);

    public static int Nearest<T>(this IEnumerable<T> self, int target, Func<T, int> selector) => selector(NearestCore(self, selector, _ => true, target, true)!);

    public static T? FindNearest<T>(this IEnumerable<T> self, int target, Func<T, int> selector) => NearestCore(self, selector, _ => true, target, true);

    public static int NearestMoreThan(this IEnumerable<int> self, int target) => NearestCore(self, x => x, k => k > target, target, false);

    /// <summary>
    /// When no key passes, selector receives default(T), which is null for a reference type, so it
    /// has to cope with that.
    /// </summary>
    public static int NearestMoreThan<T>(this IEnumerable<T> self, int target, Func<T, int> selector) => selector(NearestCore(self, selector, k => k > target, target, false)!);

    public static T? FindNearestMoreThan<T>(this IEnumerable<T> self, int target, Func<T, int> selector) => NearestCore(self, selector, k => k > target, target, false);

    /// <summary>
    /// An equal key counts: keys 3, 8, 12 with target 8 give 8, where NearestMoreThan gives 12.
    /// </summary>
    public static int NearestOrMore(this IEnumerable<int> self, int target) => NearestCore(self, x => x, k => k >= target, target, true);

    public static int NearestOrMore<T>(this IEnumerable<T> self, int target, Func<T, int> selector) => selector(NearestCore(self, selector, k => k >= target, target, true)!);

    public static T? FindNearestOrMore<T>(this IEnumerable<T> self, int target, Func<T, int> selector) => NearestCore(self, selector, k => k >= target, target, true);

    public static int NearestOrLess(this IEnumerable<int> self, int target) => NearestCore(self, x => x, k => k <= target, target, true);

    public static int NearestOrLess<T>(this IEnumerable<T> self, int target, Func<T, int> selector) => selector(NearestCore(self, selector, k => k <= target, target, true)!);

    public static T? FindNearestOrLess<T>(this IEnumerable<T> self, int target, Func<T, int> selector) => NearestCore(self, selector, k => k <= target, target, true);

    /// <summary>
    /// Strictly below the target: keys 3, 8, 12 with target 8 give 3.
    /// </summary>
    public static int NearestMoreLess(this IEnumerable<int> self, int target) => NearestCore(self, x => x, k => k < target, target, false);

    public static int NearestMoreLess<T>(this IEnumerable<T> self, int target, Func<T, int> selector) => selector(NearestCore(self, selector, k => k < target, target, false)!);

    public static T? FindNearestMoreLess<T>(this IEnumerable<T> self, int target, Func<T, int> selector) => NearestCore(self, selector, k => k < target, target, false);
}
