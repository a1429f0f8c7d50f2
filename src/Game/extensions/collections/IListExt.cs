namespace Game.Extensions;

/// <summary>
/// Queries and iteration over indexable lists. Loops run by index and re-read the count at each step.
/// An absent list is accepted only where a member says so.
/// </summary>
public static partial class IListExt
{
    public static int Count<T>(this IList<T> list, Func<T, bool> predicate)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (predicate(list[i]))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>A uniformly drawn element (engine's shared generator); default for an empty list.</summary>
    public static T? ElementAtRandom<T>(this IList<T> list)
        => list.Count == 0 ? default : list[RandomSource.Range(0, list.Count)];

    /// <summary>Removes a uniformly drawn element and returns it; the list must not be empty.</summary>
    public static T ElementAtUnique<T>(this IList<T> list)
    {
        int index = RandomSource.Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>Removes and returns element 0; the list must not be empty.</summary>
    public static T Dequeue<T>(this IList<T> list)
    {
        var item = list[0];
        list.RemoveAt(0);
        return item;
    }

    public static void ForEach<T>(this IList<T> list, Action<T> action)
    {
        for (int i = 0; i < list.Count; i++)
        {
            action(list[i]);
        }
    }

    public static void ForEach<T>(this IList<T> list, Action<T, int> action)
    {
        for (int i = 0; i < list.Count; i++)
        {
            action(list[i], i);
        }
    }

    public static void ForEachReverse<T>(this IList<T> list, Action<T> action)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            action(list[i]);
        }
    }

    public static void ForEachReverse<T>(this IList<T> list, Action<T, int> action)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            action(list[i], i);
        }
    }

    public static List<T> FindAll<T>(this IList<T> list, Func<T, bool> predicate)
    {
        var result = new List<T>();
        for (int i = 0; i < list.Count; i++)
        {
            if (predicate(list[i]))
            {
                result.Add(list[i]);
            }
        }

        return result;
    }

    /// <summary>The same as <see cref="FindAll{T}"/>.</summary>
    public static List<T> GetAll<T>(this IList<T> list, Func<T, bool> predicate) => FindAll(list, predicate);

    public static T? Find<T>(this IList<T> list, Func<T, bool> predicate)
    {
        int i = FindIndex(list, predicate);
        return i < 0 ? default : list[i];
    }

    public static int FindIndex<T>(this IList<T> list, Func<T, bool> predicate)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (predicate(list[i]))
            {
                return i;
            }
        }

        return -1;
    }

    public static T? FindLast<T>(this IList<T> list, Func<T, bool> predicate)
    {
        int i = FindLastIndex(list, predicate);
        return i < 0 ? default : list[i];
    }

    /// <summary>Index of the last match, or -1; an absent list gives -1.</summary>
    public static int FindLastIndex<T>(this IList<T>? list, Func<T, bool> predicate)
    {
        if (list is null)
        {
            return -1;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (predicate(list[i]))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>True if some element matches; an absent list gives false.</summary>
    public static bool Any<T>(this IList<T>? list, Func<T, bool> predicate) => list is not null && FindIndex(list, predicate) >= 0;

    /// <summary>True if every element matches (true when empty); an absent list gives false.</summary>
    public static bool All<T>(this IList<T>? list, Func<T, bool> predicate)
    {
        if (list is null)
        {
            return false;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (!predicate(list[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True if some element equals the value; an absent list gives false.</summary>
    public static bool Contains<T>(this IList<T>? list, T value)
    {
        if (list is null)
        {
            return false;
        }

        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count; i++)
        {
            if (cmp.Equals(list[i], value))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True if some element matches; an absent list gives false.</summary>
    public static bool Contains<T>(this IList<T>? list, Func<T, bool> predicate) => Any(list, predicate);

    /// <summary>Sum of the keys, wrapping on overflow.</summary>
    public static int Sum<T>(this IList<T> list, Func<T, int> selector)
    {
        int sum = 0;
        for (int i = 0; i < list.Count; i++)
        {
            sum = unchecked(sum + selector(list[i]));
        }

        return sum;
    }

    public static uint Sum<T>(this IList<T> list, Func<T, uint> selector)
    {
        uint sum = 0;
        for (int i = 0; i < list.Count; i++)
        {
            sum = unchecked(sum + selector(list[i]));
        }

        return sum;
    }

    /// <summary>Largest key; int.MinValue for an empty list.</summary>
    public static int Max<T>(this IList<T> list, Func<T, int> selector)
    {
        int max = int.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            max = Math.Max(max, selector(list[i]));
        }

        return max;
    }

    /// <summary>Largest key; 0 for an empty list.</summary>
    public static uint Max<T>(this IList<T> list, Func<T, uint> selector)
    {
        uint max = uint.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            max = Math.Max(max, selector(list[i]));
        }

        return max;
    }

    /// <summary>Smallest key; int.MaxValue for an empty list.</summary>
    public static int Min<T>(this IList<T> list, Func<T, int> selector)
    {
        int min = int.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            min = Math.Min(min, selector(list[i]));
        }

        return min;
    }

    /// <summary>Smallest key; uint.MaxValue for an empty list.</summary>
    public static uint Min<T>(this IList<T> list, Func<T, uint> selector)
    {
        uint min = uint.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            min = Math.Min(min, selector(list[i]));
        }

        return min;
    }

    /// <summary>First element whose key equals the list's minimum (recomputed per element: quadratic).</summary>
    public static T? FindMin<T>(this IList<T> list, Func<T, int> selector)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (selector(list[i]) == Min(list, selector))
            {
                return list[i];
            }
        }

        return default;
    }

    /// <summary>First element whose key equals the list's maximum (recomputed per element: quadratic).</summary>
    public static T? FindMax<T>(this IList<T> list, Func<T, int> selector)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (selector(list[i]) == Max(list, selector))
            {
                return list[i];
            }
        }

        return default;
    }

    /// <summary>Removes every element that <paramref name="removeObjects"/> contains.</summary>
    public static void RemoveRange<T>(this IList<T> list, IList<T> removeObjects)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (Contains(removeObjects, list[i]))
            {
                list.RemoveAt(i);
            }
        }
    }

    public static T? ElementAtOrDefault<T>(this IList<T> list, int index) => IsDefinedAt(list, index) ? list[index] : default;

    public static T ElementAtOrDefault<T>(this IList<T> list, int index, T fallback) => IsDefinedAt(list, index) ? list[index] : fallback;

    /// <summary>Writes <paramref name="value"/> at indices 0 to count - 1, appending past the end.</summary>
    public static void FillBy<T>(this IList<T> list, T value, int count) => FillBy(list, _ => value, count);

    public static void FillBy<T>(this IList<T> list, Func<int, T> func, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (i < list.Count)
            {
                list[i] = func(i);
            }
            else
            {
                list.Add(func(i));
            }
        }
    }

    public static void Apply<T>(this IList<T> list, Func<T, T> func)
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i] = func(list[i]);
        }
    }

    public static void Apply<T>(this IList<T> list, Func<T, int, T> func)
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i] = func(list[i], i);
        }
    }

    public static bool IsDefinedAt<T>(this IList<T> list, int index) => index >= 0 && index < list.Count;
}
