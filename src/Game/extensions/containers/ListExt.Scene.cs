namespace Game.Extensions;

/// <summary>Lists of scene objects and components: switching, position sorts, the radius filter.</summary>
public static partial class ListExt
{
    /// <summary>Shows or hides each scene object; an absent list does nothing.</summary>
    public static void SetActiveElements(this List<SceneObject>? list, bool isActive)
    {
        if (list is null)
        {
            return;
        }

        foreach (var o in list)
        {
            o.SetActive(isActive);
        }
    }

    /// <summary>The last scene object; the list must not be empty (no message).</summary>
    public static SceneObject GetLast(this List<SceneObject> objects) => objects[objects.Count - 1];

    /// <summary>A new list, nearest first; equal distances keep their input order.</summary>
    public static List<SceneObject> SortByDistance(this List<SceneObject> objects, Vector3 mesureFrom)
        => objects.OrderBy(o => Vector3.Distance(o.Transform.Position, mesureFrom)).ToList();

    /// <summary>A new list without destroyed or empty entries.</summary>
    public static List<SceneObject> RemoveNull(this List<SceneObject> objects) => objects.Where(o => o).ToList();

    // Stable: equal coordinates keep their input order.
    public static List<SceneObject> SortByXValue(this List<SceneObject> objects) => objects.OrderBy(o => o.Transform.Position.X).ToList();

    public static List<SceneObject> SortByYValue(this List<SceneObject> objects) => objects.OrderBy(o => o.Transform.Position.Y).ToList();

    public static List<SceneObject> SortByZValue(this List<SceneObject> objects) => objects.OrderBy(o => o.Transform.Position.Z).ToList();

    public static List<TComponent> GetComponentsInElements<TComponent>(this List<SceneObject> list) where TComponent : class
        => list.Select(o => o.GetComponent<TComponent>()).OfType<TComponent>().ToList();

    public static List<TComponent> GetComponentsInElements<TComponent>(this List<Transform> list) where TComponent : class
        => list.Select(c => c.GetComponent<TComponent>()).OfType<TComponent>().ToList();

    public static List<TComponent> GetComponentsInElements<TComponent>(this List<Component> list) where TComponent : class
        => list.Select(c => c.GetComponent<TComponent>()).OfType<TComponent>().ToList();

    /// <summary>Every element within the radius, in input order (see the array version).</summary>
    public static List<SceneObject> FindNearestWithinRadius(this List<SceneObject> list, SceneObject origin, float radius, bool controlYPosition)
        => list.Where(o => Spatial.WithinRadius(o.Transform.Position, origin.Transform.Position, radius, controlYPosition)).ToList();

    public static List<T> FindNearestWithinRadius<T>(this List<T> list, T origin, float radius, bool controlYPosition) where T : Component
        => list.Where(c => Spatial.WithinRadius(c.Transform.Position, origin.Transform.Position, radius, controlYPosition)).ToList();
}
