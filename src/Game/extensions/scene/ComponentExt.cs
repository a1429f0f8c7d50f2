using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Game.Extensions;

/// <summary>Components: their object's components, children, triggers and copying.</summary>
public static class ComponentExt
{
    /// <summary>The component or its scene object is absent or destroyed.</summary>
    public static bool HasBeenDestroyed(this Component? self) => !self || !self!.SceneObject;

    public static T GetOrAddComponent<T>(this Component self) where T : Component, new() => self.SceneObject.GetOrAddComponent<T>();

    public static T AddComponent<T>(this Component self) where T : Component, new() => self.SceneObject.AddComponent<T>();

    public static bool HasComponent<T>(this Component self) where T : class => self.SceneObject.HasComponent<T>();

    public static void RemoveComponent<T>(this Component self) where T : class => self.SceneObject.RemoveComponent<T>();

    public static void RemoveComponents<T>(this Component self) where T : class => self.SceneObject.RemoveComponents<T>();

    public static void RemoveComponentImmediate<T>(this Component self) where T : class => self.SceneObject.RemoveComponentImmediate<T>();

    public static void RemoveComponentsImmediate<T>(this Component self) where T : class => self.SceneObject.RemoveComponentsImmediate<T>();

    public static List<T> GetComponentsInChildrenWithoutSelf<T>(this Component self, bool includeInactive = false) where T : class
        => self.SceneObject.GetComponentsInChildrenWithoutSelf<T>(includeInactive);

    /// <summary>All descendants as scene objects, the object itself excluded.</summary>
    public static List<SceneObject> GetAllChildren(this Component self, bool includeInactive = false, bool returnAsList = true)
        => self.SceneObject.GetChildren(includeInactive);

    public static List<Transform> GetAllChildrenTransforms(this Component self, bool includeInactive = false)
        => self.SceneObject.GetChildren(includeInactive).Select(o => o.Transform).ToList();

    /// <summary>The direct children as scene objects.</summary>
    public static List<SceneObject> GetChildren(this Component self) => GetChildrenTransforms(self).Select(t => t.SceneObject).ToList();

    public static List<Transform> GetChildrenTransforms(this Component self)
        => Enumerable.Range(0, self.Transform.ChildCount).Select(self.Transform.GetChild).ToList();

    public static void SetActiveChildren(this Component self, bool isActive) => self.SceneObject.SetActiveChildren(isActive);

    /// <summary>Children from..to-1 set to <paramref name="isActive"/>, children from <paramref name="to"/> on to the opposite; earlier ones untouched.</summary>
    public static void SetActiveChildren(this Transform aParent, int from, int to, bool isActive)
    {
        for (int i = from; i < aParent.ChildCount; i++)
        {
            aParent.GetChild(i).SceneObject.SetActive(i < to ? isActive : !isActive);
        }
    }

    /// <summary>Parents the child, keeping its world position.</summary>
    public static void AddChild(this Transform aParent, Transform child) => child.SetParent(aParent, true);

    public static void SetParentAndResetTransform(this Transform myTransform, Transform? parent)
    {
        myTransform.SetParent(parent, true);
        myTransform.Reset();
    }

    public static bool IsLastChild(this Component self)
        => self.Transform.Parent is { } p && p.GetChild(p.ChildCount - 1) == self.Transform;

    public static void IsTrigger(this Collider collider, bool isTrigger) => collider.IsTrigger = isTrigger;

    /// <summary>The trigger flag of every collider on the object and its descendants.</summary>
    public static void IsTriggerAll(this Component aParent, bool isTrigger, bool includeInactive = false)
    {
        foreach (var c in aParent.SceneObject.GetComponentsInChildren<Collider>(includeInactive))
        {
            c.IsTrigger = isTrigger;
        }
    }

    /// <summary>
    /// Gets or adds a component of the original's type on the destination, then copies every instance field and
    /// every public writable property (except the name) declared from the concrete type down to Behaviour.
    /// The engine's own bookkeeping below that (owner, identity) is never copied.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075:UnrecognizedReflectionPattern", Justification = "The bases walked down to Component are components, whose type-level annotation keeps their fields and properties.")]
    public static T CopyComponent<T>(this T original, SceneObject destination) where T : Component
    {
        var type = TypeOf(original);
        var copy = destination.GetComponent(type) ?? destination.AddComponent(type);
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (!f.IsInitOnly && t != typeof(Behaviour))
                {
                    f.SetValue(copy, f.GetValue(original));
                }
            }

            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.CanWrite && p.SetMethod is { IsPublic: true } && p.CanRead && p.GetIndexParameters().Length == 0 && p.Name is not ("Name" or "hideFlags"))
                {
                    p.SetValue(copy, p.GetValue(original));
                }
            }
        }

        return (T)copy;
    }

    // Read through the base class, whose type-level annotation the trim analysis applies to GetType.
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicProperties)]
    private static Type TypeOf(Component c) => c.GetType();

    /// <summary>Every component of the kind in the whole hierarchy under the object's root, inactive ones included.</summary>
    public static List<T> GetAllComponents<T>(this SceneObject gameObject) where T : class
        => gameObject.Transform.Root.SceneObject.GetComponentsInChildren<T>(true);

    public static T? GetFirstComponent<T>(this SceneObject gameObject) where T : class => GetAllComponents<T>(gameObject).FirstOrDefault();
}
