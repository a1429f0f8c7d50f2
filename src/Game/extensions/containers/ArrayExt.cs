using System.Collections.ObjectModel;

namespace Game.Extensions;

/// <summary>Work on fixed-size arrays: the standard searches, rotation, clearing, copies without items, sorting.</summary>
public static partial class ArrayExt
{
    private static readonly System.Random Rng = new();

    /// <summary>Rotates left by <paramref name="shiftCount"/> positions (modulo the length; a negative count rotates right): [1, 2, 3] by 1 gives [2, 3, 1].</summary>
    public static void ShiftLeft<T>(this T[] array, int shiftCount) => Rotate(array, shiftCount);

    /// <summary>Rotates right by <paramref name="shiftCount"/> positions (modulo the length; a negative count rotates left): [1, 2, 3] by 5 gives [2, 3, 1].</summary>
    public static void ShiftRight<T>(this T[] array, int shiftCount) => Rotate(array, -(long)shiftCount);

    // Left rotation by k: element k comes to index 0.
    private static void Rotate<T>(T[] array, long shiftLeft)
    {
        int n = array.Length;
        if (n < 2)
        {
            return;
        }

        int k = (int)(((shiftLeft % n) + n) % n);
        if (k == 0)
        {
            return;
        }

        Array.Reverse(array, 0, k);
        Array.Reverse(array, k, n - k);
        Array.Reverse(array);
    }

    public static ReadOnlyCollection<T> AsReadOnly<T>(this T[] array) => Array.AsReadOnly(array);

    public static void Clear<T>(this T[] array) => Array.Clear(array);

    public static void Clear<T>(this T[] array, int index) => Array.Clear(array, index, array.Length - index);

    public static void Clear<T>(this T[] array, int index, int length) => Array.Clear(array, index, length);

    public static bool Exists<T>(this T[] array, Predicate<T> match) => Array.Exists(array, match);

    public static T? Find<T>(this T[] array, Predicate<T> match) => Array.Find(array, match);

    public static T[] FindAll<T>(this T[] array, Predicate<T> match) => Array.FindAll(array, match);

    public static int FindIndex<T>(this T[] array, Predicate<T> match) => Array.FindIndex(array, match);

    public static int FindIndex<T>(this T[] array, int startIndex, Predicate<T> match) => Array.FindIndex(array, startIndex, match);

    public static int FindIndex<T>(this T[] array, int startIndex, int count, Predicate<T> match) => Array.FindIndex(array, startIndex, count, match);

    /// <summary>Calls <paramref name="action"/> with the index of the first match, if there is one.</summary>
    public static void FindIndex<T>(this T[] array, Predicate<T> match, Action<int> action)
    {
        int i = Array.FindIndex(array, match);
        if (i >= 0)
        {
            action(i);
        }
    }

    public static T? FindLast<T>(this T[] array, Predicate<T> match) => Array.FindLast(array, match);

    public static int FindLastIndex<T>(this T[] array, Predicate<T> match) => Array.FindLastIndex(array, match);

    public static int FindLastIndex<T>(this T[] array, int startIndex, Predicate<T> match) => Array.FindLastIndex(array, startIndex, match);

    public static int FindLastIndex<T>(this T[] array, int startIndex, int count, Predicate<T> match) => Array.FindLastIndex(array, startIndex, count, match);

    public static bool TrueForAll<T>(this T[] array, Predicate<T> match) => Array.TrueForAll(array, match);

    public static void ForEach<T>(this T[] array, Action<T> action) => Array.ForEach(array, action);

    public static void ForEachWithIterator<T>(this T[] array, Action<T, int> action)
    {
        for (int i = 0; i < array.Length; i++)
        {
            action(array[i], i);
        }
    }

    public static int IndexOf<T>(this T[] array, T value) => Array.IndexOf(array, value);

    public static int IndexOf<T>(this T[] array, T value, int startIndex) => Array.IndexOf(array, value, startIndex);

    public static int IndexOf<T>(this T[] array, T value, int startIndex, int count) => Array.IndexOf(array, value, startIndex, count);

    public static int IndexOf(this Array array, object? value) => Array.IndexOf(array, value);

    public static int IndexOf(this Array array, object? value, int startIndex) => Array.IndexOf(array, value, startIndex);

    public static int IndexOf(this Array array, object? value, int startIndex, int count) => Array.IndexOf(array, value, startIndex, count);

    public static int LastIndexOf<T>(this T[] array, T value) => Array.LastIndexOf(array, value);

    public static int LastIndexOf<T>(this T[] array, T value, int startIndex) => Array.LastIndexOf(array, value, startIndex);

    public static int LastIndexOf<T>(this T[] array, T value, int startIndex, int count) => Array.LastIndexOf(array, value, startIndex, count);

    public static int LastIndexOf(this Array array, object? value) => Array.LastIndexOf(array, value);

    public static int LastIndexOf(this Array array, object? value, int startIndex) => Array.LastIndexOf(array, value, startIndex);

    public static int LastIndexOf(this Array array, object? value, int startIndex, int count) => Array.LastIndexOf(array, value, startIndex, count);

    public static void Reverse<T>(this T[] array) => Array.Reverse(array);

    public static void Reverse<T>(this T[] array, int index, int length) => Array.Reverse(array, index, length);

    /// <summary>Element 0; the array must not be empty.</summary>
    public static T First<T>(this T[] array) => array[0];

    /// <summary>The last element; the array must not be empty.</summary>
    public static T Last<T>(this T[] array) => array[array.Length - 1];

    /// <summary>The element, or default after reporting "List is null or empty!" when the array is absent or the index is outside it.</summary>
    public static T? Get<T>(this T[]? array, int index)
    {
        if (array is null || index < 0 || index >= array.Length)
        {
            Log.ErrorMessage("List is null or empty!");
            return default;
        }

        return array[index];
    }

    /// <summary>A uniformly drawn element (engine's shared generator); default for an absent or empty array.</summary>
    public static T? ElementAtRandom<T>(this T[]? array)
        => array is null || array.Length == 0 ? default : array[RandomSource.Range(0, array.Length)];

    /// <summary>In place, from the class's own generator: for n from the length down to 2, swap a draw in [0, n) with n - 1.</summary>
    public static void Shuffle<T>(this T[] array)
    {
        for (int n = array.Length; n > 1; n--)
        {
            int k = Rng.Next(n);
            (array[k], array[n - 1]) = (array[n - 1], array[k]);
        }
    }

    /// <summary>A new array without the first element equal to <paramref name="item"/>.</summary>
    public static T[] Remove<T>(this T[] array, T item)
    {
        int i = Array.IndexOf(array, item);
        if (i < 0)
        {
            return (T[])array.Clone();
        }

        var list = new List<T>(array);
        list.RemoveAt(i);
        return list.ToArray();
    }

    /// <summary>A new array without every element that <paramref name="items"/> contains.</summary>
    public static T[] RemoveAll<T>(this T[] array, IEnumerable<T> items)
    {
        var remove = items as ICollection<T> ?? items.ToList();
        return array.Where(x => !remove.Contains(x)).ToArray();
    }

    /// <summary>A new array without the empty references.</summary>
    public static T[] ClearNullSlots<T>(this T?[] array) where T : class => array.Where(x => x is not null).Select(x => x!).ToArray();

    public static void Sort<T>(this T[] array) => Array.Sort(array);

    public static void Sort<T>(this T[] array, Comparison<T> comparison) => Array.Sort(array, comparison);

    /// <summary>In place by the key, ascending; equal keys may end in any order.</summary>
    public static void Sort<T, TKey>(this T[] array, Func<T, TKey> selector)
        => Array.Sort(array, (a, b) => Comparer<TKey>.Default.Compare(selector(a), selector(b)));

    public static void SortDescending<T, TKey>(this T[] array, Func<T, TKey> selector)
        => Array.Sort(array, (a, b) => Comparer<TKey>.Default.Compare(selector(b), selector(a)));

    /// <summary>Ascending by the first key, ties ascending by the second.</summary>
    public static void Sort<T, TKey1, TKey2>(this T[] array, Func<T, TKey1> selector1, Func<T, TKey2> selector2)
        => Array.Sort(array, (a, b) =>
        {
            int c = Comparer<TKey1>.Default.Compare(selector1(a), selector1(b));
            return c != 0 ? c : Comparer<TKey2>.Default.Compare(selector2(a), selector2(b));
        });

    public static bool IsEmpty<T>(this T[] array) => array.Length == 0;

    public static bool IsNull<T>(this T[]? array) => array is null;
}
