/*
 * Works on scene objects as nodes of a Transform tree: it switches them on and off, finds and
 * removes components, walks up and down the hierarchy, reparents and sets layers. Downward
 * searches go through GetChildren, which fills its list with the recursive Collect; FindDeep and
 * SetLayerRecursively build on that list. Upward, GetAllParent follows Parent links and feeds
 * GetRootPath. The short SetParent overloads pass on to those with the world-position flag.
 * Optional objects are checked with the engine's own truth test, which also treats a destroyed
 * object as absent.
 */
namespace Game.Extensions;

/// <summary>Scene objects: showing and hiding, components, hierarchy, layers and scale.</summary>
public static partial class SceneObjectExt
{
    public static void SetActiveIfNotNull(this SceneObject? self, bool isActive)
    {
        // The truth test, unlike a plain null check, also skips an object that was destroyed while
        // a reference to it remained.
        if (self)
        {
            self!.SetActive(isActive);
        }
    }

    /// <summary>Sets the flag to the opposite first, so the enable or disable notifications run even when it already had the value.</summary>
    public static void ToggleActive(this SceneObject self, bool isActive)
    {
        self.SetActive(!isActive);
        // This call decides the outcome: the object ends with the requested state, not with the
        // inverse of its earlier one.
        self.SetActive(isActive);
    }

    public static void EnableObjs(this SceneObject[] array, bool doEnable)
    {
        // Entries are used without a null test, so the array must hold live objects; an empty
        // array does nothing.
        foreach (var o in array)
        {
            o.SetActive(doEnable);
        }
    }

    public static void SetActiveChildren(this SceneObject aParent, bool isActive)
    {
        // Only direct children are switched; flags of deeper descendants stay as they are.
        // ChildCount is read on each pass, so children added or removed by an activation handler
        // change the range visited.
        for (int i = 0; i < aParent.Transform.ChildCount; i++)
        {
            aParent.Transform.GetChild(i).SceneObject.SetActive(isActive);
        }
    }

    /// <summary>Absent, inactive in the hierarchy, or inactive itself.</summary>
    public static bool IsNullOrInactive(this SceneObject? self) => !self || !self!.ActiveInHierarchy || !self.ActiveSelf;

    /// <summary>
    /// Exact negation: true only for an existing object that is active both itself and through its
    /// ancestors.
    /// </summary>
    public static bool IsNotNullOrInactive(this SceneObject? self) => !IsNullOrInactive(self);

    /// <summary>
    /// The add runs only when the lookup gives null, so an existing component is returned with its
    /// settings intact.
    /// </summary>
    public static T GetOrAddComponent<T>(this SceneObject self) where T : Component, new() => self.GetComponent<T>() ?? self.AddComponent<T>();

    /// <summary>
    /// The attribute makes trimming keep the type's public parameterless constructor, which
    /// creating a component from a runtime Type needs. The generic overload states the same need
    /// with new().
    /// </summary>
    public static Component GetOrAddComponent(this SceneObject self, [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) => self.GetComponent(type) ?? self.AddComponent(type);

    public static bool HasComponent<T>(this SceneObject self) where T : class => self.GetComponent<T>() is not null;

    /// <summary>Destroys the first component of the kind at the end of the frame.</summary>
    public static void RemoveComponent<T>(this SceneObject self) where T : class
    {
        // The pattern rejects null and also converts T, which may be an interface, to the type
        // Destroy accepts.
        if (self.GetComponent<T>() is EngineObject c)
        {
            EngineObject.Destroy(c);
        }
    }

    public static void RemoveComponents<T>(this SceneObject self) where T : class
    {
        // OfType drops matches that are not engine objects. Destruction is deferred, so the
        // components still exist for the rest of the frame.
        foreach (var c in self.GetComponents<T>().OfType<EngineObject>())
        {
            EngineObject.Destroy(c);
        }
    }

    /// <summary>
    /// The component is gone when the call returns, so a lookup straight afterwards no longer finds
    /// it; RemoveComponent leaves it until the frame ends.
    /// </summary>
    public static void RemoveComponentImmediate<T>(this SceneObject self) where T : class
    {
        if (self.GetComponent<T>() is EngineObject c)
        {
            EngineObject.DestroyImmediate(c);
        }
    }

    public static void RemoveComponentsImmediate<T>(this SceneObject self) where T : class
    {
        foreach (var c in self.GetComponents<T>().OfType<EngineObject>())
        {
            EngineObject.DestroyImmediate(c);
        }
    }

    /// <summary>The first component of the kind among the descendants, the object itself excluded.</summary>
    public static T? GetComponentInChildrenWithoutSelf<T>(this SceneObject self, bool includeInactive = false) where T : class
        => GetComponentsInChildrenWithoutSelf<T>(self, includeInactive).FirstOrDefault();

    /// <summary>
    /// The engine search also covers the object itself, so matches owned by it are filtered out. A
    /// match that is not a Component has no owner to compare and is kept.
    /// </summary>
    public static List<T> GetComponentsInChildrenWithoutSelf<T>(this SceneObject self, bool includeInactive = false) where T : class
        => self.GetComponentsInChildren<T>(includeInactive).Where(c => c is not Component comp || comp.SceneObject != self).ToList();

    public static T? GetComponentInterface<T>(this SceneObject self) where T : class => self.GetComponent<T>();

    public static List<T> GetComponentInterfaces<T>(this SceneObject self) where T : class => self.GetComponents<T>();

    public static T? GetComponentInterfaceInChildren<T>(this SceneObject self, bool includeInactive = false) where T : class => self.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// No filter is applied here, so matches on the object itself stay in the list.
    /// </summary>
    public static List<T> GetComponentInterfacesInChildren<T>(this SceneObject self, bool includeInactive = false) where T : class => self.GetComponentsInChildren<T>(includeInactive);

    /// <summary>All descendants, depth first, the object itself excluded.</summary>
    public static List<SceneObject> GetChildren(this SceneObject self, bool includeInactive = false)
    {
        var result = new List<SceneObject>();
        Collect(self.Transform, includeInactive, result);
        return result;
    }

    /// <summary>
    /// Appends to the caller's list and recurses once per level. With children A and D, and B and C
    /// under A, the order is A, B, C, D.
    /// </summary>
    internal static void Collect(Transform t, bool includeInactive, List<SceneObject> result)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // An inactive child is skipped with its whole branch. If the starting object is itself
            // inactive in the hierarchy, so are its descendants, and the result is empty unless
            // includeInactive is set.
            if (includeInactive || child.SceneObject.ActiveInHierarchy)
            {
                // Adding the child before recursing puts each parent ahead of its descendants, the
                // order FindDeep relies on for its first match.
                result.Add(child.SceneObject);
                Collect(child, includeInactive, result);
            }
        }
    }

    /// <summary>The object itself or its first descendant (depth first) with the name; absent if none.</summary>
    public static SceneObject? FindDeep(this SceneObject self, string name, bool includeInactive = false)
        => self.Name == name ? self : GetChildren(self, includeInactive).FirstOrDefault(o => o.Name == name);

    public static bool HasParent(this SceneObject self) => self.Transform.Parent is not null;

    /// <summary>
    /// Null for an object at the top of the hierarchy.
    /// </summary>
    public static SceneObject? GetParent(this SceneObject self) => self.Transform.Parent?.SceneObject;

    public static bool HasChild(this SceneObject self) => self.Transform.ChildCount > 0;

    public static SceneObject GetChild(this SceneObject self, int index) => self.Transform.GetChild(index).SceneObject;

    /// <summary>Child 0; the object must have a child.</summary>
    public static SceneObject GetFirstChild(this SceneObject self) => self.Transform.GetChild(0).SceneObject;

    /// <summary>The last child; the object must have a child.</summary>
    public static SceneObject GetLastChild(this SceneObject self) => self.Transform.GetChild(self.Transform.ChildCount - 1).SceneObject;

    public static SceneObject GetRoot(this SceneObject self) => self.Transform.Root.SceneObject;

    /// <summary>The ancestors, nearest first.</summary>
    public static List<SceneObject> GetAllParent(this SceneObject self)
    {
        var result = new List<SceneObject>();
        // Starts at the parent, so the object itself is left out and a root object gives an empty
        // list.
        for (var p = self.Transform.Parent; p is not null; p = p.Parent)
        {
            result.Add(p.SceneObject);
        }

        return result;
    }

    /// <summary>The names from the root down to the object, joined with "/".</summary>
    public static string GetRootPath(this SceneObject self)
        => string.Join("/", GetAllParent(self).Select(o => o.Name).Reverse().Append(self.Name));

    /// <summary>Parents under the parent's transform keeping the world position; an absent parent detaches.</summary>
    public static void SetParent(this SceneObject self, Component? parent) => SetParent(self, parent, true);

    public static void SetParent(this SceneObject self, SceneObject? parent) => SetParent(self, parent, true);

    /// <summary>
    /// An absent or destroyed parent becomes null here, which detaches the object. With
    /// worldPositionStays false, the local values are kept and the object moves with its new
    /// parent.
    /// </summary>
    public static void SetParent(this SceneObject self, Component? parent, bool worldPositionStays)
        => self.Transform.SetParent(parent ? parent!.Transform : null, worldPositionStays);

    public static void SetParent(this SceneObject self, SceneObject? parent, bool worldPositionStays)
        => self.Transform.SetParent(parent ? parent!.Transform : null, worldPositionStays);

    /// <summary>Parents, then restores the previous local values and takes the parent's layer; an absent parent does nothing.</summary>
    public static void SafeSetParent(this SceneObject self, SceneObject? parent)
    {
        // Unlike SetParent, an absent parent leaves the object where it is and does not detach it.
        if (!parent)
        {
            return;
        }

        var t = self.Transform;
        // Must be read before reparenting, which rewrites the local values to hold the world pose.
        // Local (1, 0, 0) moved from a parent at the origin to an unrotated, unscaled one at (10,
        // 0, 0) would become (-9, 0, 0); restoring gives (1, 0, 0), world (11, 0, 0).
        var (pos, rot, scale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        t.SetParent(parent!.Transform, true);
        t.LocalPosition = pos;
        t.LocalRotation = rot;
        t.LocalScale = scale;
        // Only this object takes the layer; its descendants keep theirs.
        self.Layer = parent.Layer;
    }

    public static void SafeSetParent(this SceneObject self, Component? parent) => SafeSetParent(self, parent ? parent!.SceneObject : null);

    /// <summary>
    /// The receiver is the parent, so the arguments swap places; the child keeps its world
    /// position.
    /// </summary>
    public static void AddChild(this SceneObject aParent, SceneObject child) => SetParent(child, aParent);

    public static void LookAt(this SceneObject self, SceneObject target) => self.Transform.LookAt(target.Transform);

    public static void LookAt(this SceneObject self, SceneObject target, Vector3 worldUp) => self.Transform.LookAt(target.Transform, worldUp);

    public static void LookAt(this SceneObject self, Transform target) => self.Transform.LookAt(target);

    public static void LookAt(this SceneObject self, Transform target, Vector3 worldUp) => self.Transform.LookAt(target, worldUp);

    public static void LookAt(this SceneObject self, Vector3 worldPosition) => self.Transform.LookAt(worldPosition);

    public static void LookAt(this SceneObject self, Vector3 worldPosition, Vector3 worldUp) => self.Transform.LookAt(worldPosition, worldUp);

    public static void SetLayerRecursively(this SceneObject self, int layer)
    {
        self.Layer = layer;
        // Passing true includes inactive descendants, so objects shown later already have the
        // right layer.
        foreach (var o in GetChildren(self, true))
        {
            o.Layer = layer;
        }
    }

    /// <summary>
    /// The name is resolved once and the number applied to all. It must be a defined layer, since
    /// an undefined name resolves to -1.
    /// </summary>
    public static void SetLayerRecursively(this SceneObject self, string layerName) => SetLayerRecursively(self, Layers.NameToLayer(layerName));

    public static void SetLayer(this SceneObject self, string layerName, bool includeChild = false)
    {
        if (includeChild)
        {
            SetLayerRecursively(self, layerName);
        }
        else
        {
            self.Layer = Layers.NameToLayer(layerName);
        }
    }

    /// <summary>Product of the local scales of the object and its ancestors, component by component.</summary>
    public static Vector3 GetGlobalScale(this SceneObject self)
    {
        // One is the neutral start of a product. The loop begins with the object itself: own scale
        // 2 under a parent of 3 gives 6. Rotations do not enter into it.
        var s = Vector3.One;
        for (var t = self.Transform; t is not null; t = t.Parent)
        {
            s *= t.LocalScale;
        }

        return s;
    }

    /// <summary>
    /// Each call walks up to the root again; for several axes, call GetGlobalScale once and read
    /// its components.
    /// </summary>
    public static float GetGlobalScaleX(this SceneObject self) => GetGlobalScale(self).X;

    public static float GetGlobalScaleY(this SceneObject self) => GetGlobalScale(self).Y;

    public static float GetGlobalScaleZ(this SceneObject self) => GetGlobalScale(self).Z;

    /// <summary>True when a component slot no longer holds a live component.</summary>
    public static bool HasMissingScript(this SceneObject self) => self.Components.Any(c => !c);

    public static void KeepAcrossSceneLoads(this SceneObject self) => EngineObject.DontDestroyOnLoad(self);

    /// <summary>Destroys every direct child at once.</summary>
    public static void DestroyAllChild(this Transform transform)
    {
        // The count is taken beforehand because ChildCount shrinks as children are destroyed.
        int n = transform.ChildCount;
        for (int i = 0; i < n; i++)
        {
            // Index 0 is used each time because the remaining children move down after an
            // immediate destroy. With three children, GetChild(i) would skip the second and then
            // run past the end. Deferred destruction would hit the same child repeatedly.
            EngineObject.DestroyImmediate(transform.GetChild(0).SceneObject);
        }
    }

    /// <summary>
    /// Takes effect at once, not at the end of the frame, so the object must not be used after the
    /// call.
    /// </summary>
    public static void DestroyObject(this SceneObject self) => EngineObject.DestroyImmediate(self);

    /// <summary>
    /// World positions in input order, copied into a new list that does not follow later movement.
    /// </summary>
    public static List<Vector3> ToVector3(this IEnumerable<SceneObject> objects) => objects.Select(o => o.Transform.Position).ToList();

    public static void CenterOnChildren(this SceneObject aParent) => aParent.Transform.CenterOnChildren();
}
