namespace Game.Extensions;

/// <summary>Membership of a value in a set of candidates.</summary>
public static class GenericExt
{
    /// <summary>True when some candidate equals <paramref name="self"/> by its own equality; stops at the first match.</summary>
    public static bool ContainsAny<T>(this T self, params T[] values)
    {
        foreach (var v in values)
        {
            if (Equals(self, v))
            {
                return true;
            }
        }

        return false;
    }

    public static bool ContainsAny<T>(this T self, IEnumerable<T> values) => ContainsAny(self, values.ToArray());
}
