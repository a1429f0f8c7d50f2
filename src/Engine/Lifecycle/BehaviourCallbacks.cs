using System.Collections.Concurrent;
using System.ComponentModel;

namespace Engine.Lifecycle;

/// <summary>
/// The callbacks each behaviour type overrides, filled when an assembly loads by the code the build
/// generates (src/Generators), so the engine does not read every type's methods by reflection as
/// the first objects wake up. Types the table lacks (a test's behaviours) are read by reflection.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Masks = new();

    /// <summary>Called by generated code: the type (a generic one as its definition) and the callback bits it overrides.</summary>
    public static void Register(Type type, int mask)
    {
        ArgumentNullException.ThrowIfNull(type);
        Masks[type] = (CallbackMask)mask;
    }

    internal static bool TryGet(Type type, out CallbackMask mask) =>
        Masks.TryGetValue(type, out mask)
        || (type.IsGenericType && !type.IsGenericTypeDefinition && Masks.TryGetValue(type.GetGenericTypeDefinition(), out mask));

    /// <summary>The registered bits of the type, or null (for tests that compare them with what reflection finds).</summary>
    public static int? Registered(Type type) => TryGet(type, out var mask) ? (int)mask : null;
}
