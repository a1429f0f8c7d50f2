namespace Game.Extensions;

/// <summary>Arrays of scene objects and components: switching, component lookup and the spatial filters.</summary>
public static partial class ArrayExt
{
    public static void SetActiveElements(this SceneObject[] array, bool isActive)
    {
        foreach (var o in array)
        {
            o.SetActive(isActive);
        }
    }

    /// <summary>Shows or hides the scene object carrying each component.</summary>
    public static void SetActiveElements<T>(this T[] array, bool isActive) where T : Component
    {
        foreach (var c in array)
        {
            c.SceneObject.SetActive(isActive);
        }
    }

    /// <summary>The components of kind <typeparamref name="TComponent"/> found on the elements, in order; elements without one are skipped.</summary>
    public static TComponent[] GetComponentsInElements<TComponent>(this SceneObject[] array) where TComponent : class
        => array.Select(o => o.GetComponent<TComponent>()).OfType<TComponent>().ToArray();

    public static TComponent[] GetComponentsInElements<TComponent>(this Component[] array) where TComponent : class
        => array.Select(c => c.GetComponent<TComponent>()).OfType<TComponent>().ToArray();

    /// <summary>
    /// Every element (in input order, not only the nearest) within <paramref name="radius"/> of the origin,
    /// measured in 3D, or on the x-z plane only when <paramref name="controlYPosition"/> is false.
    /// </summary>
    public static SceneObject[] FindNearestWithinRadius(this SceneObject[] array, SceneObject origin, float radius, bool controlYPosition)
        => array.Where(o => Spatial.WithinRadius(o.Transform.Position, origin.Transform.Position, radius, controlYPosition)).ToArray();

    public static T[] FindNearestWithinRadius<T>(this T[] array, T origin, float radius, bool controlYPosition) where T : Component
        => array.Where(c => Spatial.WithinRadius(c.Transform.Position, origin.Transform.Position, radius, controlYPosition)).ToArray();

    /// <summary>Every element inside the axis-aligned box of full extents <paramref name="size"/> centred on the origin (faces included), in input order.</summary>
    public static SceneObject[] FindNearestWithinRectangle(this SceneObject[] array, SceneObject origin, Vector3 size)
        => array.Where(o => Spatial.WithinBox(o.Transform.Position, origin.Transform.Position, size)).ToArray();

    public static T[] FindNearestWithinRectangle<T>(this T[] array, T origin, Vector3 size) where T : Component
        => array.Where(c => Spatial.WithinBox(c.Transform.Position, origin.Transform.Position, size)).ToArray();
}
