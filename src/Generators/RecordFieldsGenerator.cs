using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Generators;

/// <summary>
/// Writes the tables the engine would otherwise read by reflection at run time, registered when the
/// assembly loads: for every [Serializable] class and struct its instance fields in declaration order
/// (the JSON model and the cloner; a natively compiled program has no metadata tokens to sort fields
/// by, and registering the type through an annotated parameter keeps its fields and constructors),
/// a maker for each list and dictionary type a field holds, and the callbacks every behaviour type
/// overrides.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class RecordFieldsGenerator : IIncrementalGenerator
{
    private const string RegistryName = "global::Engine.Json.RecordFields";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var records = context.SyntaxProvider.ForAttributeWithMetadataName(
                "System.SerializableAttribute",
                static (node, _) => node is Microsoft.CodeAnalysis.CSharp.Syntax.TypeDeclarationSyntax,
                static (ctx, _) => Describe((INamedTypeSymbol)ctx.TargetSymbol))
            .Where(static r => r is not null)
            .Select(static (r, _) => r!)
            .Collect();

        // Lists and dictionaries held by fields: the cloner and the JSON reader make new ones, and a
        // native build has a collection's constructor only where code names it.
        var collections = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is Microsoft.CodeAnalysis.CSharp.Syntax.VariableDeclaratorSyntax { Parent.Parent: Microsoft.CodeAnalysis.CSharp.Syntax.FieldDeclarationSyntax },
                static (ctx, ct) => CollectionOf(ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct) as IFieldSymbol))
            .Where(static c => c is not null)
            .Select(static (c, _) => c!)
            .Collect();

        // Behaviour types and the callbacks they override: the engine calls only those, and reading a
        // type's methods by reflection is slow at start-up (in a native build most of all).
        var behaviours = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is Microsoft.CodeAnalysis.CSharp.Syntax.ClassDeclarationSyntax { BaseList: not null },
                static (ctx, ct) => CallbacksOf(ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct) as INamedTypeSymbol))
            .Where(static c => c is not null)
            .Select(static (c, _) => c!)
            .Collect();

        // Only assemblies that can see the registry get a table (the engine and everything above it).
        var hasRegistry = context.CompilationProvider.Select(static (c, _) => c.GetTypeByMetadataName("Engine.Json.RecordFields") is not null);

        context.RegisterSourceOutput(records.Combine(collections).Combine(behaviours).Combine(hasRegistry), static (spc, pair) =>
        {
            var (((found, lists), callbacks), visible) = pair;
            if (!visible || (found.IsEmpty && lists.IsEmpty && callbacks.IsEmpty))
            {
                return;
            }

            spc.AddSource("RecordFields.g.cs", SourceText.From(Emit(found, lists, callbacks), Encoding.UTF8));
        });
    }

    // The engine's callback bits (Engine.Lifecycle.CallbackMask), by the callback's name.
    private static readonly (string Name, int Bit)[] CallbackBits =
    [
        ("FixedUpdate", 1), ("Update", 2), ("LateUpdate", 4), ("OnTriggerEnter", 8), ("OnTriggerStay", 8), ("OnTriggerExit", 8),
        ("OnCollisionEnter", 16), ("OnCollisionExit", 16), ("OnApplicationFocus", 32), ("OnApplicationPause", 64), ("OnApplicationQuit", 128),
    ];

    private static Callbacks? CallbacksOf(INamedTypeSymbol? type)
    {
        if (type is null || type.TypeKind != TypeKind.Class)
        {
            return null;
        }

        int mask = 0;
        bool behaviour = false;
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.ToDisplayString() == "Engine.Behaviour")
            {
                behaviour = true;
                break;
            }

            foreach (var (name, bit) in CallbackBits)
            {
                foreach (var m in t.GetMembers(name).OfType<IMethodSymbol>())
                {
                    if (m.IsOverride && OverridesBehaviour(m))
                    {
                        mask |= bit;
                    }
                }
            }
        }

        if (!behaviour || !NameableDefinition(type))
        {
            return null;
        }

        var named = type.IsGenericType ? type.ConstructUnboundGenericType() : type;
        return new Callbacks(named.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), mask);
    }

    private static bool OverridesBehaviour(IMethodSymbol method)
    {
        for (var m = method.OverriddenMethod; m is not null; m = m.OverriddenMethod)
        {
            if (m.ContainingType.ToDisplayString() == "Engine.Behaviour")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether generated code can name the type (as its definition when generic).</summary>
    private static bool NameableDefinition(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (t.DeclaredAccessibility is Accessibility.Private or Accessibility.Protected or Accessibility.ProtectedAndInternal)
            {
                return false;
            }
        }

        return true;
    }

    private static string? CollectionOf(IFieldSymbol? field)
    {
        if (field is null || field.Type is not INamedTypeSymbol { IsGenericType: true } type)
        {
            return null;
        }

        string definition = type.OriginalDefinition.ToDisplayString();
        if (definition is not ("System.Collections.Generic.List<T>" or "System.Collections.Generic.Dictionary<TKey, TValue>") || !Nameable(type))
        {
            return null;
        }

        return type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
    }

    /// <summary>Whether generated code outside every type can write the type's name: no type parameters, no private nesting.</summary>
    private static bool Nameable(ITypeSymbol type)
    {
        switch (type)
        {
            case ITypeParameterSymbol:
                return false;
            case IArrayTypeSymbol array:
                return Nameable(array.ElementType);
            case INamedTypeSymbol named:
                for (var t = named; t is not null; t = t.ContainingType)
                {
                    if (t.DeclaredAccessibility is Accessibility.Private or Accessibility.Protected or Accessibility.ProtectedAndInternal)
                    {
                        return false;
                    }
                }

                return named.TypeArguments.All(Nameable);
            default:
                return true;
        }
    }

    private static Record? Describe(INamedTypeSymbol type)
    {
        // A type the generated class cannot name (private or protected nesting) is left to reflection.
        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (t.DeclaredAccessibility is Accessibility.Private or Accessibility.Protected or Accessibility.ProtectedAndInternal)
            {
                return null;
            }
        }

        var named = type.IsGenericType ? type.ConstructUnboundGenericType() : type;
        var fields = type.GetMembers()
            .OfType<IFieldSymbol>()
            .Where(f => !f.IsStatic && !f.IsConst && !f.IsImplicitlyDeclared)
            .Select(f => f.Name)
            .ToImmutableArray();
        return new Record(named.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), new EquatableNames(fields));
    }

    private static string Emit(ImmutableArray<Record> records, ImmutableArray<string> collections, ImmutableArray<Callbacks> callbacks)
    {
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("namespace Engine.Json.Generated");
        sb.AppendLine("{");
        sb.AppendLine("    file static class RecordFieldTable");
        sb.AppendLine("    {");
        sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("        internal static void Register()");
        sb.AppendLine("        {");
        foreach (var r in records.OrderBy(r => r.TypeName, System.StringComparer.Ordinal))
        {
            sb.Append("            ").Append(RegistryName).Append(".Register(typeof(").Append(r.TypeName).Append(')');
            foreach (var name in r.Fields.Names)
            {
                sb.Append(", ").Append(SymbolDisplay.FormatLiteral(name, quote: true));
            }

            sb.AppendLine(");");
        }

        foreach (var c in collections.Distinct().OrderBy(c => c, System.StringComparer.Ordinal))
        {
            sb.Append("            ").Append(RegistryName).Append(".Collection<").Append(c).AppendLine(">();");
        }

        foreach (var c in callbacks.Distinct().OrderBy(c => c.TypeName, System.StringComparer.Ordinal))
        {
            sb.Append("            global::Engine.Lifecycle.BehaviourCallbacks.Register(typeof(").Append(c.TypeName).Append("), ")
                .Append(c.Mask.ToString(System.Globalization.CultureInfo.InvariantCulture)).AppendLine(");");
        }

        sb.AppendLine("        }");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    private sealed class Callbacks(string typeName, int mask) : System.IEquatable<Callbacks>
    {
        public string TypeName { get; } = typeName;

        public int Mask { get; } = mask;

        public bool Equals(Callbacks? other) => other is not null && TypeName == other.TypeName && Mask == other.Mask;

        public override bool Equals(object? obj) => Equals(obj as Callbacks);

        public override int GetHashCode() => (TypeName.GetHashCode() * 397) ^ Mask;
    }

    private sealed class Record(string typeName, EquatableNames fields) : System.IEquatable<Record>
    {
        public string TypeName { get; } = typeName;

        public EquatableNames Fields { get; } = fields;

        public bool Equals(Record? other) => other is not null && TypeName == other.TypeName && Fields.Equals(other.Fields);

        public override bool Equals(object? obj) => Equals(obj as Record);

        public override int GetHashCode() => (TypeName.GetHashCode() * 397) ^ Fields.GetHashCode();
    }

    /// <summary>Field names compared by content, so an unchanged type does not regenerate the table.</summary>
    private sealed class EquatableNames(ImmutableArray<string> names) : System.IEquatable<EquatableNames>
    {
        public ImmutableArray<string> Names { get; } = names;

        public bool Equals(EquatableNames? other) => other is not null && Names.SequenceEqual(other.Names);

        public override bool Equals(object? obj) => Equals(obj as EquatableNames);

        public override int GetHashCode()
        {
            int h = 17;
            foreach (var n in Names)
            {
                h = (h * 31) + n.GetHashCode();
            }

            return h;
        }
    }
}
