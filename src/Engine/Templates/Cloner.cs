/*
 * Copies engine objects through reflection, in ordered passes that share one identity map from
 * originals to copies. Instantiate picks the route: an asset has its fields copied directly, while
 * a scene object or component goes through CloneHierarchy, where CreateShells builds the unfilled
 * objects, then fields are filled, ICloneCallback hooks run, and the root is placed and activated.
 * CopyValue decides for each value whether to share, remap or duplicate it, and records the
 * arrays, collections and records it duplicates. The order matters because a reference can be
 * remapped only once its target's copy is in the map.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Json;

namespace Engine.Templates;

/// <summary>
/// Copies object hierarchies and data assets. A hierarchy copy duplicates every scene object and
/// component under the original's root object; fields that point at objects inside the hierarchy are
/// pointed at their copies, fields that point outside (assets, templates, other scene objects) keep
/// their target. Arrays, lists and <see cref="SerializableAttribute"/> classes are copied deeply;
/// delegates whose target is inside the hierarchy are re-bound to the copy; fields marked
/// <see cref="NonSerializedAttribute"/> are left at their defaults. The copy's root is named
/// "&lt;name&gt;(Clone)", placed in the active scene (or under the given parent) and activated only
/// after every reference has been set, so its Awake callbacks see a complete copy.
/// </summary>
public static class Cloner
{
    /// <summary>
    /// Keyed by type alone, without the stop type. This holds because a given type is always walked
    /// with the same stop type; a new caller passing a different one would get the list cached by
    /// the first.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? placement)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException("The object to copy has been destroyed.", nameof(original));
        }

        return original switch
        {
            DataAsset asset => (T)(EngineObject)CloneAsset(asset),
            SceneObject so => (T)(EngineObject)CloneHierarchy(so, parent, worldPositionStays, placement).Copy,
            Component c => (T)(EngineObject)MapComponent(c, parent, worldPositionStays, placement),
            _ => throw new NotSupportedException($"Objects of type {original.GetType().Name} cannot be copied."),
        };
    }

    /// <summary>
    /// Copies the component's whole scene object, children included, then looks up the counterpart
    /// of the component asked for. Transforms are found too, because CreateShells maps them along
    /// with the other components.
    /// </summary>
    private static Component MapComponent(Component c, Transform? parent, bool worldPositionStays, (Vector3, Quaternion)? placement)
    {
        var (_, map) = CloneHierarchy(c.SceneObject, parent, worldPositionStays, placement);
        return (Component)map[c];
    }

    private static DataAsset CloneAsset(DataAsset asset)
    {
        var copy = (DataAsset)Activator.CreateInstance(asset.GetType(), nonPublic: true)!;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The map starts empty here, so references to engine objects keep their targets, while
        // arrays, lists and serializable records are still duplicated. The walk stops before
        // EngineObject, which is why the name is set by hand below.
        CopyFields(asset, copy, map, typeof(EngineObject));
        copy.Name = asset.Name + "(Clone)";
        return copy;
    }

    private static (SceneObject Copy, Dictionary<object, object> Map) CloneHierarchy(
        SceneObject original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? placement)
    {
        // Compares by reference, so two distinct objects that happen to be Equal each keep their
        // own copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var rootCopy = CreateShells(original, null, map, pairs);
        // Only the root is renamed; children keep their names. Copying a copy adds the suffix
        // again: "Box(Clone)" becomes "Box(Clone)(Clone)".
        rootCopy.Name = original.Name + "(Clone)";

        // Runs after the entire tree of shells exists, so a field on the root's first component
        // can already be remapped to a component on the last child.
        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, map, StopTypeFor(from));
            if (from is Behaviour fb && to is Behaviour tb)
            {
                // Enabled lives in the engine part of the type, which is not copied field by field.
                if (!fb.Enabled)
                {
                    tb.EnabledSilently = false;
                }
            }
        }

        // A separate pass, so a hook can rely on the fields of all copied components being filled,
        // not just its own. Placement and activation are still to come at this point.
        foreach (var (from, to) in pairs)
        {
            if (to is ICloneCallback cb)
            {
                cb.OnCloned(from, map);
            }
        }

        // Place the copy; it becomes active in the hierarchy only now.
        var t = rootCopy.Transform;
        var srcT = original.Transform;
        if (parent is not null)
        {
            t.SetParentInternal(parent, false);
            // An explicit placement wins over worldPositionStays. Without either, the copy keeps
            // the local values taken from the original, now relative to the new parent.
            if (worldPositionStays && placement is null)
            {
                t.Position = srcT.Position;
                t.Rotation = srcT.Rotation;
            }
        }
        else
        {
            t.SetParentInternal(null, false);
        }

        if (placement is { } p)
        {
            t.Position = p.Position;
            t.Rotation = p.Rotation;
        }
        else if (parent is null && srcT.Parent is not null)
        {
            t.Position = srcT.Position;
            t.Rotation = srcT.Rotation;
        }

        // Must stay last: activation can run user callbacks, which should find the references,
        // hooks and position settled.
        World.Current.RefreshActivation(rootCopy);
        return (rootCopy, map);
    }

    /// <summary>
    /// Builds one object and recurses into its children, adding to the map and pairs as it goes.
    /// Pairs therefore list parents before children: a root with A and B and a child with C gives
    /// A, B, C, and later passes follow that order.
    /// </summary>
    private static SceneObject CreateShells(SceneObject src, Transform? parentCopy, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(src.Name, null, false, src.Transform is RectTransform, register: false)
        {
            Layer = src.Layer,
            Tag = src.Tag,
            HideInHierarchy = src.HideInHierarchy,
        };
        if (!src.ActiveSelf)
        {
            copy.SetActiveSilently(false);
        }

        map[src] = copy;
        map[src.Transform] = copy.Transform;
        copy.Transform.CopyLocalFrom(src.Transform);
        // A plain transform is fully handled by CopyLocalFrom, but a RectTransform declares
        // further fields, so it joins the pairs to have those copied.
        if (src.Transform is RectTransform srcRect && copy.Transform is RectTransform dstRect)
        {
            pairs.Add((srcRect, dstRect));
        }

        if (parentCopy is not null)
        {
            copy.Transform.SetParentInternal(parentCopy, false);
        }

        foreach (var c in src.Components)
        {
            // The new scene object already comes with its own transform, so creating another would
            // duplicate it. Destroyed components get no map entry, which also keeps them out of
            // the attaching loop below.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            // Constructors run, so engine-only state marked [NonSerialized] starts fresh in the copy.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = cc;
            pairs.Add((c, cc));
        }

        // Components are attached after all shells exist so that copy order matches the original.
        foreach (var c in src.Components)
        {
            if (c is not Transform && map.TryGetValue(c, out var cc))
            {
                copy.AddComponentInstance((Component)cc, runLifecycle: false);
            }
        }

        foreach (var child in src.Transform.ChildList)
        {
            CreateShells(child.SceneObject, copy.Transform, map, pairs);
        }

        return copy;
    }

    /// <summary>Copying stops at the engine's own base classes, whose state belongs to the copy.</summary>
    private static Type StopTypeFor(Component c) => c switch
    {
        RectTransform => typeof(Transform),
        Behaviour => typeof(Behaviour),
        _ => typeof(Component),
    };

    /// <summary>
    /// Overwrites whatever the constructor of the copy assigned, including with null when the
    /// original's field is null.
    /// </summary>
    private static void CopyFields(object from, object to, Dictionary<object, object> map, Type stopAt)
    {
        foreach (var f in FieldsOf(from.GetType(), stopAt))
        {
            var value = f.GetValue(from);
            f.SetValue(to, CopyValue(value, map));
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070:UnrecognizedReflectionPattern", Justification = "Copied field by field are components and data assets, whose type-level annotations keep their fields, and [Serializable] records, which the generated RecordFields table keeps.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075:UnrecognizedReflectionPattern", Justification = "The bases walked are components, data assets or records in turn, kept the same way.")]
    private static FieldInfo[] FieldsOf(Type type, Type stopAt)
    {
        if (FieldCache.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var list = new List<FieldInfo>();
        // Private fields of a base class are not returned when asking the derived type, so each
        // level is queried for its own declared fields. The stop type itself is excluded.
        for (var cur = type; cur is not null && cur != stopAt && cur != typeof(object) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    list.Add(f);
                }
            }
        }

        // Threads racing here may both build the list, which is harmless as the contents are the
        // same.
        return FieldCache[type] = list.ToArray();
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                // A hit means the object lies inside the copied hierarchy; a miss means it is
                // outside and stays shared.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate d:
                return Rebind(d, map);
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        // Keeps sharing intact: a list held by two components is duplicated once, and both copies
        // hold that same new list.
        if (map.TryGetValue(value, out var seen))
        {
            return seen;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstanceFromArrayType(type, array.Length);
            // Registered before its elements are copied, so an array that contains itself,
            // directly or through a record, finds its copy instead of recursing forever. The cases
            // below do the same.
            map[value] = copy;
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)RecordFields.NewCollection(type);
            map[value] = copy;
            foreach (var item in src)
            {
                copy.Add(CopyValue(item, map));
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)value;
            var copy = (IDictionary)RecordFields.NewCollection(type);
            map[value] = copy;
            foreach (DictionaryEntry kv in src)
            {
                copy.Add(CopyValue(kv.Key, map)!, CopyValue(kv.Value, map));
            }

            return copy;
        }

        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = NewRecord(type);
            map[value] = copy;
            CopyFields(value, copy, map, typeof(object));
            return copy;
        }

        // A class that matches none of the cases is shared between original and copy.
        return value;
    }

    /// <summary>
    /// Prefers a parameterless constructor, public or not, so fields skipped by the copy keep their
    /// initial values. Without one the object is made with no constructor run, and skipped fields
    /// stay at zero or null.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067:UnrecognizedReflectionPattern", Justification = "[Serializable] classes are registered in the generated RecordFields table, which keeps their constructors.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070:UnrecognizedReflectionPattern", Justification = "The constructor looked up is a [Serializable] class's, kept by the generated RecordFields table.")]
    private static object NewRecord(Type type) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
            ? ctor.Invoke(null)
            : RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>
    /// Handles each entry of a multicast delegate separately and recombines them in order. With one
    /// handler on a copied component and one on an outside object, the result calls the copied
    /// component first, then the same outside object.
    /// </summary>
    private static Delegate? Rebind(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var single in d.GetInvocationList())
        {
            var target = single.Target;
            Delegate rebound = single;
            if (target is not null && map.TryGetValue(target, out var newTarget))
            {
                rebound = Delegate.CreateDelegate(single.GetType(), newTarget, single.Method);
            }

            result = Delegate.Combine(result, rebound);
        }

        return result;
    }
}

/// <summary>Lets an engine component fix up its own state after it has been copied from a template.</summary>
internal interface ICloneCallback
{
    /// <summary>
    /// Called on the copy with its counterpart and the map from originals to copies, which lets it
    /// translate references that the field copy did not carry over.
    /// </summary>
    void OnCloned(Component original, IReadOnlyDictionary<object, object> map);
}
