namespace Game.Extensions;

/// <summary>
/// The array and list helpers the game uses most. Called as <c>HelpfulExt.Find(array, ...)</c>: they are
/// plain static functions, so extension calls on arrays and lists stay unambiguous (ArrayExt and IListExt
/// offer the same operations as extensions).
/// </summary>
public static class HelpfulExt
{
    public static void SetActiveElements(SceneObject[] array, bool isActive)
    {
        foreach (var o in array)
        {
            o.SetActive(isActive);
        }
    }

    public static T? Find<T>(T[] array, Func<T, bool> predicate)
    {
        foreach (var item in array)
        {
            if (predicate(item))
            {
                return item;
            }
        }

        return default;
    }

    public static void ForEach<T>(T[] array, Action<T> action)
    {
        foreach (var item in array)
        {
            action(item);
        }
    }

    /// <summary>True if some element matches; an absent list gives false.</summary>
    public static bool Contains<T>(IList<T>? list, Func<T, bool> predicate) => list.Any(predicate);
}
