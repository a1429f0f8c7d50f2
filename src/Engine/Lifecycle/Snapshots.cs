namespace Engine.Lifecycle;

/// <summary>
/// Reused copies of a list, for walks whose callbacks may change the list walked (activation,
/// destruction). Nested walks each take their own copy; a copy goes back with <see cref="Return"/>.
/// Main thread only, like everything that walks the scene.
/// </summary>
internal static class Snapshots<T> where T : class
{
    private static readonly Stack<List<T>> Free = new();

    public static List<T> Of(IReadOnlyList<T> source)
    {
        var copy = Free.Count > 0 ? Free.Pop() : new List<T>(Math.Max(4, source.Count));
        for (int i = 0; i < source.Count; i++)
        {
            copy.Add(source[i]);
        }

        return copy;
    }

    public static void Return(List<T> copy)
    {
        copy.Clear();
        Free.Push(copy);
    }
}
