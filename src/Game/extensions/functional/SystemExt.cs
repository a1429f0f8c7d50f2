using System.Collections;

namespace Game.Extensions;

/// <summary>Enumeration with an index.</summary>
public static class SystemExt
{
    /// <summary>Calls the handler per item with its index; the enumerator is released even when the handler fails.</summary>
    public static void ForEachWithIndex(this IEnumerable enumerable, Action<object?, int> handler)
    {
        var e = enumerable.GetEnumerator();
        try
        {
            int i = 0;
            while (e.MoveNext())
            {
                handler(e.Current, i++);
            }
        }
        finally
        {
            (e as IDisposable)?.Dispose();
        }
    }

    public static void ForEachWithIndex<T>(this IEnumerable<T> enumerable, Action<T, int> handler)
    {
        using var e = enumerable.GetEnumerator();
        int i = 0;
        while (e.MoveNext())
        {
            handler(e.Current, i++);
        }
    }

    /// <summary>True when the mouse pointer is over a user-interface element that catches the pointer.</summary>
    public static bool IsPointerOverUI() => EventSystem.Current.IsPointerOverUI(-1);
}
