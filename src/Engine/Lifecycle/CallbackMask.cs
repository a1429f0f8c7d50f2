/*
 * Works out which engine callbacks a behaviour type overrides, so that an instance is registered
 * only where it has something to run. A lookup goes through the cache, then the masks registered
 * in BehaviourCallbacks, and only then a reflection scan in Compute. Compute calls back into For
 * for the base type, so a class hierarchy is scanned one level at a time.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Lifecycle;

/// <summary>Which per-frame callbacks a behaviour type overrides; the engine calls only those.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    /// <summary>
    /// One bit stands for the enter, stay and exit methods together, so overriding any one of them
    /// sets it.
    /// </summary>
    Triggers = 8,
    Collisions = 16,
    Focus = 32,
    Pause = 64,
    Quit = 128,
}

internal static class CallbackMasks
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask For(Behaviour b) => For(b.GetType());

    public static CallbackMask For([DynamicallyAccessedMembers(Behaviour.Kept)] Type t)
    {
        if (!Cache.TryGetValue(t, out var mask))
        {
            mask = BehaviourCallbacks.TryGet(t, out var registered) ? registered : Compute(t);
            Cache[t] = mask;
        }

        return mask;
    }

    // One pass over each type's own methods, its base's mask taken from the cache: reading methods
    // by reflection is the slow part, in a native build most of all.
    [UnconditionalSuppressMessage("Trimming", "IL2072:UnrecognizedReflectionPattern", Justification = "Every base below Behaviour is a Behaviour, whose type-level annotation keeps its methods.")]
    private static CallbackMask Compute([DynamicallyAccessedMembers(Behaviour.Kept)] Type t)
    {
        // Stops below Behaviour, whose own declarations would pass the test below. If A overrides
        // Update and B : A overrides LateUpdate, B starts from 2 and ends at 6.
        var m = t.BaseType is { } b && b != typeof(Behaviour) ? For(b) : CallbackMask.None;
        foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            var bit = Bit(method.Name);
            // An overload or a hiding method of the same name has its base definition elsewhere
            // and is not counted.
            if (bit != CallbackMask.None && (m & bit) == 0 && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                m |= bit;
            }
        }

        return m;
    }

    private static CallbackMask Bit(string name) => name switch
    {
        "FixedUpdate" => CallbackMask.FixedUpdate,
        "Update" => CallbackMask.Update,
        "LateUpdate" => CallbackMask.LateUpdate,
        "OnTriggerEnter" or "OnTriggerStay" or "OnTriggerExit" => CallbackMask.Triggers,
        "OnCollisionEnter" or "OnCollisionExit" => CallbackMask.Collisions,
        "OnApplicationFocus" => CallbackMask.Focus,
        "OnApplicationPause" => CallbackMask.Pause,
        "OnApplicationQuit" => CallbackMask.Quit,
        _ => CallbackMask.None,
    };
}
