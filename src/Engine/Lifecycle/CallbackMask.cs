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
            mask = Compute(t);
            Cache[t] = mask;
        }

        return mask;
    }

    private static CallbackMask Compute([DynamicallyAccessedMembers(Behaviour.Kept)] Type t)
    {
        var m = CallbackMask.None;
        if (Overrides(t, "FixedUpdate"))
        {
            m |= CallbackMask.FixedUpdate;
        }

        if (Overrides(t, "Update"))
        {
            m |= CallbackMask.Update;
        }

        if (Overrides(t, "LateUpdate"))
        {
            m |= CallbackMask.LateUpdate;
        }

        if (Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerExit"))
        {
            m |= CallbackMask.Triggers;
        }

        if (Overrides(t, "OnCollisionEnter") || Overrides(t, "OnCollisionExit"))
        {
            m |= CallbackMask.Collisions;
        }

        if (Overrides(t, "OnApplicationFocus"))
        {
            m |= CallbackMask.Focus;
        }

        if (Overrides(t, "OnApplicationPause"))
        {
            m |= CallbackMask.Pause;
        }

        if (Overrides(t, "OnApplicationQuit"))
        {
            m |= CallbackMask.Quit;
        }

        return m;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base below Behaviour is a Behaviour, whose type-level annotation keeps its methods.")]
    private static bool Overrides([DynamicallyAccessedMembers(Behaviour.Kept)] Type t, string name)
    {
        for (var type = t; type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
