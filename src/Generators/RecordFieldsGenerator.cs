using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Generators;

/// <summary>
/// Writes, for every [Serializable] class and struct of the project, its instance fields in
/// declaration order into a table the engine's JSON model and cloner read at run time. A natively
/// compiled program has no metadata tokens to sort fields by, and keeps only the reflection data
/// that something asks for: registering the type through an annotated parameter keeps its fields
/// and constructors, and the names keep the stored field order.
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

        // Only assemblies that can see the registry get a table (the engine and everything above it).
        var hasRegistry = context.CompilationProvider.Select(static (c, _) => c.GetTypeByMetadataName("Engine.Json.RecordFields") is not null);

        context.RegisterSourceOutput(records.Combine(collections).Combine(hasRegistry), static (spc, pair) =>
        {
            var ((found, lists), visible) = pair;
            if (!visible || (found.IsEmpty && lists.IsEmpty))
            {
                return;
            }

            spc.AddSource("RecordFields.g.cs", SourceText.From(Emit(found, lists), Encoding.UTF8));
        });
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

    private static string Emit(ImmutableArray<Record> records, ImmutableArray<string> collections)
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

        sb.AppendLine("        }");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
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
