using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Json;

internal enum ValueKind
{
    Integer,
    Single,
    Double,
    Boolean,
    String,
    Enum,
    Record,
    Array,
    List,
}

/// <summary>How one CLR type is written and read. Built once per type by reflection and cached.</summary>
internal sealed class TypeModel
{
    private static readonly ConcurrentDictionary<Type, TypeModel?> Cache = new();

    // Top-level types need no [Serializable]; they are kept apart so that using such a type at the
    // top once does not make it a valid field type.
    private static readonly ConcurrentDictionary<Type, TypeModel> RootCache = new();
    private static readonly object BuildGate = new();

    private TypeModel(Type type, ValueKind kind)
    {
        Type = type;
        Kind = kind;
        IntegerCode = Type.GetTypeCode(kind == ValueKind.Enum ? Enum.GetUnderlyingType(type) : type);
    }

    public Type Type { get; }

    public ValueKind Kind { get; }

    /// <summary>For integers and enums: the storage type (Int32, UInt64...).</summary>
    public TypeCode IntegerCode { get; }

    /// <summary>For arrays and lists: the element model.</summary>
    public TypeModel? Element { get; private set; }

    /// <summary>For records: the written fields, base class fields first, each class in declaration order.</summary>
    public IReadOnlyList<FieldModel> Fields { get; private set; } = [];

    private Dictionary<string, FieldModel> _byName = new(StringComparer.Ordinal);

    public FieldModel? Field(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The model of a type that may stand at the top of a JSON text: any class or struct that is not a collection or a scalar.</summary>
    public static TypeModel RootFor(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type.IsArray || type.IsAbstract || type.IsInterface
            || typeof(System.Collections.IEnumerable).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type))
        {
            throw new ArgumentException($"Type '{type.FullName}' is not a plain record: the JSON serializer writes classes and structs with fields.");
        }

        return Get(type, root: true) ?? throw new ArgumentException($"Type '{type.FullName}' is not a plain record: the JSON serializer writes classes and structs with fields.");
    }

    /// <summary>The model of a field type, or null when fields of that type are skipped.</summary>
    public static TypeModel? For(Type type) => Get(type, root: false);

    private static TypeModel? Get(Type type, bool root)
    {
        if (Cache.TryGetValue(type, out var cached) && (cached is not null || !root))
        {
            return cached;
        }

        if (root && RootCache.TryGetValue(type, out var rootModel))
        {
            return rootModel;
        }

        lock (BuildGate)
        {
            var pending = new List<TypeModel>();
            var model = Build(type, root, pending);
            foreach (var p in pending)
            {
                if (p.Type == type && root && !type.IsDefined(typeof(SerializableAttribute), false))
                {
                    RootCache[type] = p;
                }
                else
                {
                    Cache[p.Type] = p;
                }
            }

            return model;
        }
    }

    // Records are registered in "pending" before their fields are read, so a record that holds
    // a list of itself resolves to the model under construction.
    private static TypeModel? Build(Type type, bool root, List<TypeModel> pending)
    {
        foreach (var p in pending)
        {
            if (p.Type == type)
            {
                return p;
            }
        }

        if (Cache.TryGetValue(type, out var cached) && (cached is not null || !root))
        {
            return cached;
        }

        TypeModel? model = Classify(type, root, pending);
        if (model is null && !root)
        {
            Cache[type] = null;
        }

        return model;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075:UnrecognizedReflectionPattern", Justification = "Records are [Serializable] (kept by the generated RecordFields table) or read through FromJson's annotated type; their bases are records too.")]
    private static TypeModel? Classify(Type type, bool root, List<TypeModel> pending)
    {
        if (type.IsEnum)
        {
            return new TypeModel(type, ValueKind.Enum);
        }

        switch (Type.GetTypeCode(type))
        {
            case TypeCode.SByte:
            case TypeCode.Byte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.Int32:
            case TypeCode.UInt32:
            case TypeCode.Int64:
            case TypeCode.UInt64:
                return new TypeModel(type, ValueKind.Integer);
            case TypeCode.Single:
                return new TypeModel(type, ValueKind.Single);
            case TypeCode.Double:
                return new TypeModel(type, ValueKind.Double);
            case TypeCode.Boolean:
                return new TypeModel(type, ValueKind.Boolean);
            case TypeCode.String:
                return new TypeModel(type, ValueKind.String);
        }

        if (type.IsArray)
        {
            return type.IsSZArray ? Collection(type, ValueKind.Array, type.GetElementType()!, pending) : null;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Collection(type, ValueKind.List, type.GetGenericArguments()[0], pending);
        }

        // Platform types (DateTime, Nullable, KeyValuePair...) are not records, except the numeric vectors.
        bool platform = type.Assembly == typeof(object).Assembly && !IsNumericsVector(type);
        bool plain = !platform && (type.IsClass || (type.IsValueType && !type.IsPrimitive)) && !type.IsAbstract && !type.IsGenericTypeDefinition
            && !typeof(Delegate).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type)
            && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && type != typeof(decimal);
        if (!plain || (!root && !type.IsDefined(typeof(SerializableAttribute), false) && !IsNumericsVector(type)))
        {
            return null;
        }

        var record = new TypeModel(type, ValueKind.Record);
        pending.Add(record);
        var fields = new List<FieldModel>();
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Push(t);
        }

        foreach (var t in chain)
        {
            var declared = InDeclarationOrder(t, t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), true)))
                {
                    continue;
                }

                var fieldModel = Build(f.FieldType, false, pending);
                if (fieldModel is not null)
                {
                    fields.Add(new FieldModel(f, fieldModel));
                }
                else if (LacksSerializable(f.FieldType) is { } unmarked)
                {
                    // Nested records must opt in, but a silently missing field loses saved data: say so once per record type.
                    Debug.LogWarning($"JSON: field '{f.Name}' of '{type.Name}' is not written because '{unmarked.Name}' is not marked [Serializable].");
                }
            }
        }

        record.Fields = fields;
        foreach (var f in fields)
        {
            record._byName[f.Name] = f;
        }

        return record;
    }

    /// <summary>
    /// The fields in the order the type declares them, which is the order they are written in. Reflection
    /// promises no order: the generated table gives it; for a type not in it (a test's record, a private
    /// nested one), the metadata tokens where the runtime has them, else the native runtime's order,
    /// which is its compiler's copy of the metadata.
    /// </summary>
    private static FieldInfo[] InDeclarationOrder(Type type, FieldInfo[] fields)
    {
        if (RecordFields.DeclaredOrder(type) is { } names)
        {
            // Fields the table does not name (compiler-made ones) go last; they are never written.
            int Rank(FieldInfo f) => Array.IndexOf(names, f.Name) is int i and >= 0 ? i : names.Length;
            return [.. fields.OrderBy(Rank)];
        }

        if (RuntimeFeature.IsDynamicCodeSupported)
        {
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        }

        return fields;
    }

    /// <summary>The plain class or struct, alone or as the element of an array or list, that would be a record if it were marked [Serializable].</summary>
    private static Type? LacksSerializable(Type type)
    {
        if (type.IsSZArray)
        {
            type = type.GetElementType()!;
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            type = type.GetGenericArguments()[0];
        }

        bool candidate = type.Assembly != typeof(object).Assembly && (type.IsClass || type.IsValueType) && !type.IsPrimitive && !type.IsEnum
            && !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type)
            && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type);
        return candidate && !type.IsDefined(typeof(SerializableAttribute), false) ? type : null;
    }

    private static bool IsNumericsVector(Type type) =>
        type == typeof(System.Numerics.Vector2) || type == typeof(System.Numerics.Vector3) || type == typeof(System.Numerics.Vector4) || type == typeof(System.Numerics.Quaternion);

    private static TypeModel? Collection(Type type, ValueKind kind, Type elementType, List<TypeModel> pending)
    {
        // Collections of collections are skipped: records hold flat arrays and lists.
        if (elementType.IsArray || (elementType.IsGenericType && elementType.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return null;
        }

        var element = Build(elementType, false, pending);
        return element is null ? null : new TypeModel(type, kind) { Element = element };
    }

    /// <summary>A new record with its field initializers run (a parameterless constructor when there is one).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072:UnrecognizedReflectionPattern", Justification = "Records are [Serializable] (kept by the generated RecordFields table) or read through FromJson's annotated type.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075:UnrecognizedReflectionPattern", Justification = "The constructor looked up is a record's, kept by the generated RecordFields table or FromJson's annotation.")]
    public object CreateRecord()
    {
        if (Type.IsValueType || Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            return Activator.CreateInstance(Type, nonPublic: true)!;
        }

        return RuntimeHelpers.GetUninitializedObject(Type);
    }
}

internal sealed class FieldModel(FieldInfo field, TypeModel model)
{
    public FieldInfo Info { get; } = field;

    public string Name { get; } = field.Name;

    public TypeModel Model { get; } = model;
}
