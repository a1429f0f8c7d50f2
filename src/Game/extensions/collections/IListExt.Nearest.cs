/*
 * Finds, in an indexable list, the element whose integer key lies closest to a target. Each public
 * member pairs one of five filters with a policy for an empty result: NearestOrThrow or
 * NearestOrDefault, both thin wrappers over TryNearest, which does the search. Members starting
 * with Find return the element, the others its key. A receiver typed as a list binds here rather
 * than to the sequence versions, so NearestMoreThan and NearestMoreLess throw on a list when
 * nothing passes but return default on a plain sequence.
 */
namespace Game.Extensions;

/// <summary>
/// The nearest family: among the elements whose key passes a filter, the one whose key is closest to
/// a target (a tie goes to the element earlier in the list). The plain members fail with an empty-sequence
/// error when nothing passes; the OrDefault members return default instead.
/// </summary>
public static partial class IListExt
{
    /// <summary>
    /// Returns false, with element left at default, when no key passes the filter; the wrappers
    /// turn that into an exception or a default. The list itself is only read.
    /// </summary>
    private static bool TryNearest<T>(IList<T> list, Func<T, int> selector, Func<int, bool> filter, int target, out T element)
    {
        // Filtering finishes before any distance is measured, so selector runs once for each
        // element here and again for each kept one; it must return the same key both times.
        var kept = new List<T>();
        for (int i = 0; i < list.Count; i++)
        {
            if (filter(selector(list[i])))
            {
                kept.Add(list[i]);
            }
        }

        element = default!;
        // Two int values differ by at most 4294967295, so the first kept element always beats this
        // start value and sets found.
        long best = long.MaxValue;
        bool found = false;
        foreach (var item in kept)
        {
            // Widening to long before subtracting keeps extreme keys correct: int.MinValue against
            // target 1 gives 2147483649, which an int cannot hold.
            long d = Math.Abs((long)selector(item) - target);
            // The strict comparison keeps the earlier element on a tie: keys 12, 8 with target 10
            // are both at distance 2, and 12 stays.
            if (d < best)
            {
                best = d;
                element = item;
                found = true;
            }
        }

        return found;
    }

    /// <summary>
    /// The exception type and message match those of NearestCore, so callers can handle both
    /// families alike.
    /// </summary>
    private static T NearestOrThrow<T>(IList<T> list, Func<T, int> selector, Func<int, bool> filter, int target)
        => TryNearest(list, selector, filter, target, out var e) ? e : throw new InvalidOperationException("Sequence contains no elements");

    /// <summary>
    /// For a value type, default is an ordinary value such as 0, so the result alone may not show
    /// whether anything passed.
    /// </summary>
    private static T? NearestOrDefault<T>(IList<T> list, Func<T, int> selector, Func<int, bool> filter, int target)
        => TryNearest(list, selector, filter, target, out var e) ? e : default;

    /// <summary>
    /// Key selector for the plain int overloads, where each element is its own key.
    /// </summary>
    private static int Self(int x) => x;

    // Filter: none.
    public static int Nearest(this IList<int> self, int target) => NearestOrThrow(self, Self, _ => true, target);

    public static int Nearest<T>(this IList<T> self, int target, Func<T, int> selector) => selector(NearestOrThrow(self, selector, _ => true, target));

    public static T FindNearest<T>(this IList<T> self, int target, Func<T, int> selector) => NearestOrThrow(self, selector, _ => true, target);

    /// <summary>
    /// An empty list gives 0, the same result as a list whose nearest element is 0.
    /// </summary>
    public static int NearestOrDefault(this IList<int> self, int target) => NearestOrDefault(self, Self, _ => true, target);

    /// <summary>
    /// On an empty list selector is applied to default(T), so with a reference type it is called
    /// with null and must accept it. The same holds for the other generic OrDefault members that
    /// return a key.
    /// </summary>
    public static int NearestOrDefault<T>(this IList<T> self, int target, Func<T, int> selector) => selector(NearestOrDefault(self, selector, _ => true, target)!);

    public static T? FindNearestOrDefault<T>(this IList<T> self, int target, Func<T, int> selector) => NearestOrDefault(self, selector, _ => true, target);

    // Filter: key > target.
    public static int NearestMoreThan(this IList<int> self, int target) => NearestOrThrow(self, Self, k => k > target, target);

    public static int NearestMoreThan<T>(this IList<T> self, int target, Func<T, int> selector) => selector(NearestOrThrow(self, selector, k => k > target, target));

    public static T FindNearestMoreThan<T>(this IList<T> self, int target, Func<T, int> selector) => NearestOrThrow(self, selector, k => k > target, target);

    /// <summary>
    /// A 0 can be a real match only when the target is negative; for a target of 0 or more it means
    /// that nothing was larger.
    /// </summary>
    public static int NearestMoreThanOrDefault(this IList<int> self, int target) => NearestOrDefault(self, Self, k => k > target, target);

    public static int NearestMoreThanOrDefault<T>(this IList<T> self, int target, Func<T, int> selector) => selector(NearestOrDefault(self, selector, k => k > target, target)!);

    /// <summary>
    /// Returning the element spares the selector call on default, so with a reference type a null
    /// result can be tested instead.
    /// </summary>
    public static T? FindNearestMoreThanOrDefault<T>(this IList<T> self, int target, Func<T, int> selector) => NearestOrDefault(self, selector, k => k > target, target);

    // Filter: key >= target.
    public static int NearestOrMore(this IList<int> self, int target) => NearestOrThrow(self, Self, k => k >= target, target);

    /// <summary>
    /// An equal key has distance 0 and wins at once over larger ones: keys 5, 9 with target 5 give
    /// 5.
    /// </summary>
    public static int NearestOrMore<T>(this IList<T> self, int target, Func<T, int> selector) => selector(NearestOrThrow(self, selector, k => k >= target, target));

    public static T FindNearestOrMore<T>(this IList<T> self, int target, Func<T, int> selector) => NearestOrThrow(self, selector, k => k >= target, target);

    public static int NearestOrMoreOrDefault(this IList<int> self, int target) => NearestOrDefault(self, Self, k => k >= target, target);

    public static int NearestOrMoreOrDefault<T>(this IList<T> self, int target, Func<T, int> selector) => selector(NearestOrDefault(self, selector, k => k >= target, target)!);

    public static T? FindNearestOrMoreOrDefault<T>(this IList<T> self, int target, Func<T, int> selector) => NearestOrDefault(self, selector, k => k >= target, target);

    // Filter: key <= target.
    public static int NearestOrLess(this IList<int> self, int target) => NearestOrThrow(self, Self, k => k <= target, target);

    public static int NearestOrLess<T>(this IList<T> self, int target, Func<T, int> selector) => selector(NearestOrThrow(self, selector, k => k <= target, target));

    public static T FindNearestOrLess<T>(this IList<T> self, int target, Func<T, int> selector) => NearestOrThrow(self, selector, k => k <= target, target);

    /// <summary>
    /// For a target of 0 or more, a 0 may be either a real element or the sign that every element
    /// was larger.
    /// </summary>
    public static int NearestOrLessOrDefault(this IList<int> self, int target) => NearestOrDefault(self, Self, k => k <= target, target);

    public static int NearestOrLessOrDefault<T>(this IList<T> self, int target, Func<T, int> selector) => selector(NearestOrDefault(self, selector, k => k <= target, target)!);

    public static T? FindNearestOrLessOrDefault<T>(this IList<T> self, int target, Func<T, int> selector) => NearestOrDefault(self, selector, k => k <= target, target);

    // Filter: key < target.
    public static int NearestMoreLess(this IList<int> self, int target) => NearestOrThrow(self, Self, k => k < target, target);

    /// <summary>
    /// Equal keys are excluded: with keys 5, 9 and target 9 the result is 5, while NearestOrLess
    /// gives 9.
    /// </summary>
    public static int NearestMoreLess<T>(this IList<T> self, int target, Func<T, int> selector) => selector(NearestOrThrow(self, selector, k => k < target, target));

    public static T FindNearestMoreLess<T>(this IList<T> self, int target, Func<T, int> selector) => NearestOrThrow(self, selector, k => k < target, target);

    /// <summary>
    /// With a target of 0 or less, a 0 can only mean that nothing was smaller, since 0 itself would
    /// not pass the filter.
    /// </summary>
    public static int NearestMoreLessOrDefault(this IList<int> self, int target) => NearestOrDefault(self, Self, k => k < target, target);

    public static int NearestMoreLessOrDefault<T>(this IList<T> self, int target, Func<T, int> selector) => selector(NearestOrDefault(self, selector, k => k < target, target)!);

    public static T? FindNearestMoreLessOrDefault<T>(this IList<T> self, int target, Func<T, int> selector) => NearestOrDefault(self, selector, k => k < target, target);
}
