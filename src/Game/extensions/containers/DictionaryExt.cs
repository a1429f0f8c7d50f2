using System.Collections;

namespace Game.Extensions;

/// <summary>Key-value dictionaries.</summary>
public static class DictionaryExt
{
    public static TValue GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue defaultValue)
        => dictionary.TryGetValue(key, out var v) ? v : defaultValue;

    public static Hashtable ToHashtable<TKey, TValue>(this IDictionary<TKey, TValue> dictionary) where TKey : notnull
    {
        var table = new Hashtable();
        foreach (var pair in dictionary)
        {
            table[pair.Key] = pair.Value;
        }

        return table;
    }

    /// <summary>The value of a uniformly drawn entry (engine's shared generator); the dictionary must not be empty.</summary>
    public static TValue ElementAtRandom<TKey, TValue>(this IDictionary<TKey, TValue> dictionary)
        => dictionary.ElementAt(RandomSource.Range(0, dictionary.Count)).Value;

    public static void ClearIfNotNull<TKey, TValue>(this IDictionary<TKey, TValue>? dictionary) => dictionary?.Clear();

    /// <summary>Position of the key in enumeration order, or -1 when absent.</summary>
    public static int IndexOf<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key)
    {
        var cmp = EqualityComparer<TKey>.Default;
        int i = 0;
        foreach (var pair in dictionary)
        {
            if (cmp.Equals(pair.Key, key))
            {
                return i;
            }

            i++;
        }

        return -1;
    }
}
