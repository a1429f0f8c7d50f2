using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine.Json;

/// <summary>
/// The declared field order of record types, filled at start-up by the code the build generates for
/// every [Serializable] class and struct (src/Generators). Stored files keep their fields in
/// declaration order; a native build has no metadata tokens to recover it from, and the annotated
/// parameter keeps each record's fields and constructors in a trimmed build.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class RecordFields
{
    internal const DynamicallyAccessedMemberTypes Kept =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    private static readonly ConcurrentDictionary<Type, string[]> Order = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> Collections = new();

    static RecordFields()
    {
        // The numeric vectors are records too; they live in the platform, where no table is generated.
        Register(typeof(Vector2), "X", "Y");
        Register(typeof(Vector3), "X", "Y", "Z");
        Register(typeof(Vector4), "X", "Y", "Z", "W");
        Register(typeof(Quaternion), "X", "Y", "Z", "W");
    }

    /// <summary>Called by generated code: the type (a generic one as its definition) and its instance fields in declaration order.</summary>
    public static void Register([DynamicallyAccessedMembers(Kept)] Type type, params string[] fields)
    {
        ArgumentNullException.ThrowIfNull(type);
        Order[type] = fields;
    }

    /// <summary>Called by generated code for each list or dictionary type a field holds, so the program can make empty ones.</summary>
    public static void Collection<T>()
        where T : class, new() => Collections.TryAdd(typeof(T), static () => new T());

    /// <summary>A new empty list or dictionary of the type.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only reached for collection types no field names (a generic record's list), where a JIT build has the constructor.")]
    internal static object NewCollection(Type type)
    {
        if (Collections.TryGetValue(type, out var make))
        {
            return make();
        }

        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported)
        {
            throw new NotSupportedException($"No field of the program holds a {type}, so a native build cannot make one.");
        }

        return Activator.CreateInstance(type)!;
    }

    /// <summary>The registered declaration order of the type's own fields, or null.</summary>
    public static string[]? DeclaredOrder(Type type)
    {
        if (Order.TryGetValue(type, out var names))
        {
            return names;
        }

        return type.IsGenericType && !type.IsGenericTypeDefinition && Order.TryGetValue(type.GetGenericTypeDefinition(), out names) ? names : null;
    }
}
