namespace Game.Extensions;

/// <summary>Agreement tests over lists and the pointer-moved test.</summary>
public static class BooleanExt
{
    /// <summary>Exactly one distinct value; an empty list gives false.</summary>
    public static bool AllSame<T>(this IList<T> values) => values.Distinct().Count() == 1;

    /// <summary>No value repeats; an empty list gives true.</summary>
    public static bool AllDifferent<T>(this IList<T> values) => values.Distinct().Count() == values.Count;

    public static bool IsMouseMoved() => Input.GetAxis("Mouse X") != 0f || Input.GetAxis("Mouse Y") != 0f;
}
