namespace Game.Extensions;

/// <summary>Growable lists: appending, sorting, shuffles, guarded getters, trimming.</summary>
public static partial class ListExt
{
    private const string EmptyMessage = "List is null or empty!";

    public static void Add<T>(this List<T> list, IEnumerable<T> sequence) => list.AddRange(sequence);

    public static void AddRange<T>(this List<T> list, params IEnumerable<T>[] collection)
    {
        foreach (var c in collection)
        {
            list.AddRange(c);
        }
    }

    public static void AddRange<T>(this List<T> list, params IList<T>[] collectionList)
    {
        foreach (var c in collectionList)
        {
            list.AddRange(c);
        }
    }

    public static void Set<T>(this List<T> list, IEnumerable<T> sequence)
    {
        var items = sequence.ToList();
        list.Clear();
        list.AddRange(items);
    }

    public static void Set<T>(this List<T> list, T[] array)
    {
        list.Clear();
        list.AddRange(array);
    }

    /// <summary>In place by the comparison (the unstable platform sort, as the key forms).</summary>
    public static void Sort<T>(this List<T> list, Comparison<T> comparison) => list.Sort(comparison);

    public static void Sort<T, TKey>(this List<T> list, Func<T, TKey> selector)
        => list.Sort((a, b) => Comparer<TKey>.Default.Compare(selector(a), selector(b)));

    public static void SortDescending<T, TKey>(this List<T> list, Func<T, TKey> selector)
        => list.Sort((a, b) => Comparer<TKey>.Default.Compare(selector(b), selector(a)));

    /// <summary>Ascending by the first key, ties ascending by the second.</summary>
    public static void Sort<T, TKey1, TKey2>(this List<T> list, Func<T, TKey1> selector1, Func<T, TKey2> selector2)
        => list.Sort((a, b) =>
        {
            int c = Comparer<TKey1>.Default.Compare(selector1(a), selector1(b));
            return c != 0 ? c : Comparer<TKey2>.Default.Compare(selector2(a), selector2(b));
        });

    /// <summary>Descending by the first key, ties ascending by the second.</summary>
    public static void SortDescending<T, TKey1, TKey2>(this List<T> list, Func<T, TKey1> selector1, Func<T, TKey2> selector2)
        => list.Sort((a, b) =>
        {
            int c = Comparer<TKey1>.Default.Compare(selector1(b), selector1(a));
            return c != 0 ? c : Comparer<TKey2>.Default.Compare(selector2(a), selector2(b));
        });

    /// <summary>In place from the engine's shared generator: position i swaps with a draw in [i, count).</summary>
    public static void Shuffle<T>(this List<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = RandomSource.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// Shuffles until no element is left at its starting position (compared by element equality).
    /// When no such order exists (fewer than two elements, or one value filling more than half the
    /// list) the list is shuffled once and returned as it is instead of retrying forever; otherwise
    /// the retries stop after a bounded number of attempts with a deterministic rotation-based fix.
    /// </summary>
    public static void ShufflePlus<T>(this List<T> list)
    {
        var start = list.ToList();
        var cmp = EqualityComparer<T>.Default;
        Shuffle(list);
        if (!CanDerange(start, cmp))
        {
            return;
        }

        for (int attempt = 0; attempt < 1000; attempt++)
        {
            if (!HasFixedPoint(list, start, cmp))
            {
                return;
            }

            list.Clear();
            list.AddRange(start);
            Shuffle(list);
        }

        Derange(list, start);
    }

    private static bool HasFixedPoint<T>(List<T> list, List<T> start, EqualityComparer<T> cmp)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (cmp.Equals(list[i], start[i]))
            {
                return true;
            }
        }

        return false;
    }

    // An order with no element in place exists exactly when no value fills more than half the list.
    private static bool CanDerange<T>(List<T> start, EqualityComparer<T> cmp)
        => start.Count >= 2 && start.GroupBy(x => x, cmp).Max(g => g.Count()) * 2 <= start.Count;

    // Listing the positions grouped by value and shifting by half the count places every value away from its own slots.
    private static void Derange<T>(List<T> list, List<T> start)
    {
        var order = start.Select((v, i) => (v, i)).GroupBy(p => p.v, EqualityComparer<T>.Default).SelectMany(g => g.Select(p => p.i)).ToArray();
        int shift = start.Count / 2;
        for (int k = 0; k < order.Length; k++)
        {
            list[order[(k + shift) % order.Length]] = start[order[k]];
        }
    }

    /// <summary>Removes the first matching element, if any.</summary>
    public static void Remove<T>(this List<T> list, Func<T, bool> predicate)
    {
        int i = list.FindIndex(x => predicate(x));
        if (i >= 0)
        {
            list.RemoveAt(i);
        }
    }

    public static T? RemoveLast<T>(this List<T>? list)
    {
        if (list is null || list.Count == 0)
        {
            return default;
        }

        var item = list[^1];
        list.RemoveAt(list.Count - 1);
        return item;
    }

    public static T? RemoveFirst<T>(this List<T>? list)
    {
        if (list is null || list.Count == 0)
        {
            return default;
        }

        var item = list[0];
        list.RemoveAt(0);
        return item;
    }

    public static void InsertFirst<T>(this List<T> list, T item) => list.Insert(0, item);

    /// <summary>Removes from the end until <paramref name="count"/> - 1 elements remain; count must be at least 1.</summary>
    public static void RemoveSince<T>(this List<T> list, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        while (list.Count >= count)
        {
            list.RemoveAt(list.Count - 1);
        }
    }

    public static T? GetLast<T>(this List<T>? list) => Get(list, list is null ? -1 : list.Count - 1);

    public static T? GetFirst<T>(this List<T>? list) => Get(list, 0);

    /// <summary>The element, or default after reporting "List is null or empty!" for an absent list or an index outside it.</summary>
    public static T? Get<T>(this List<T>? list, int index)
    {
        if (list is null || index < 0 || index >= list.Count)
        {
            Log.ErrorMessage(EmptyMessage);
            return default;
        }

        return list[index];
    }

    /// <summary>Appends <paramref name="endIndex"/> - <paramref name="startIndex"/> copies of the value.</summary>
    public static void Fill<T>(this List<T> list, int startIndex, int endIndex, T value)
    {
        for (int i = startIndex; i < endIndex; i++)
        {
            list.Add(value);
        }
    }

    /// <summary>Cuts a longer list down to <paramref name="size"/>; a shorter one stays as it is.</summary>
    public static void SetSize<T>(this List<T> list, int size)
    {
        if (list.Count > size)
        {
            list.RemoveRange(size, list.Count - size);
        }
    }

    public static bool IsEmpty<T>(this List<T> list) => list.Count == 0;

    public static bool IsNull<T>(this List<T>? list) => list is null;

    public static void AddIfNotExist<T>(this List<T> list, T value)
    {
        if (!list.Contains(value))
        {
            list.Add(value);
        }
    }

    /// <summary>Removes the empty references.</summary>
    public static void ClearEmptySlots<T>(this List<T> list) where T : class? => list.RemoveAll(x => x is null);
}
