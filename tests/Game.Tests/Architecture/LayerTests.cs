/*
 * Tests the one-way dependency rule between the game's namespaces, once on the compiled assembly
 * and once on the source text. Graph.Read opens the assembly and visits each type definition, and
 * a Collector turns the handles and signatures it meets into From/To pairs of Name records. Three
 * tests share that graph through the lazy Compiled field and only filter its two result sets,
 * References and Unplaced. The remaining test walks the source folders and checks namespace and
 * using lines with two regular expressions. Band ranks the namespaces for both kinds of check, and
 * FrameworkMayName holds the exceptions granted to the framework.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Game.Tests.Architecture;

/// <summary>
/// The game's layers, bottom to top: the utility library, the framework, the game (core, gameplay
/// and services, which call each other through the hub and the lifecycle), the content, the built-in
/// player. A layer names nothing above it; the framework names the game only where it is made to
/// call it. Read from the compiled assembly: every type and member a type's code names, in its
/// base types, fields, signatures, locals, attributes and method bodies. Constants leave no trace
/// there (the compiler copies their values), so the sources' namespace and using lines are checked
/// too.
/// </summary>
public sealed partial class LayerTests
{
    /// <summary>
    /// A higher number may name a lower or equal one, so the three namespaces at 2 may name each
    /// other. The keys also supply the theory's rows and, with "Game." cut off and lower-cased, the
    /// source folder names, so a new layer needs an entry here and a folder to match.
    /// </summary>
    private static readonly Dictionary<string, int> Band = new()
    {
        ["Game.Extensions"] = 0,
        ["Game.Framework"] = 1,
        ["Game.Core"] = 2,
        ["Game.Gameplay"] = 2,
        ["Game.Services"] = 2,
        ["Game.Content"] = 3,
        ["Game.Autoplay"] = 4,
    };

    /// <summary>The records the store names its files after: their full names are the file names, so they keep the global namespace.</summary>
    private static readonly Dictionary<string, string> StoredRecords = new()
    {
        ["MagazineData"] = "Game.Gameplay",
        ["EnemyData"] = "Game.Gameplay",
    };

    /// <summary>Where the framework calls the game by design: a type (all of it) or one member, with the reason.</summary>
    private static readonly Dictionary<string, string> FrameworkMayName = new()
    {
        ["Game.Core.ActionManager"] = "the event hub: the pool, audio, time scale, toasts, joystick and preferences install and call its slots",
        ["Game.Core.TimeScaleStatusDelegate"] = "the hub's slot type for a time-scale stop request",
        ["Game.Core.GetAudioDelegate"] = "the hub's slot type for an audio source",
        ["Game.Core.PlayAudioDelegate"] = "the hub's slot type for playing a sound",
        ["Game.Core.GameManager.Instance"] = "the settings panel's restart is the level's own restart",
        ["Game.Core.GameManager.RestartLevel"] = "the settings panel's restart is the level's own restart",
        ["Game.Core.KorvaneManagers.Instance"] = "screen fitting takes the device-class manager from the registry",
        ["Game.Core.KorvaneManagers.SystemControlManager"] = "screen fitting takes the device-class manager from the registry",
        ["Game.Services.SDKActions.SDKToastMessage"] = "the start-up scene's toast fills the start-up actions' toast slot",
    };

    /// <summary>
    /// Static and lazy, so the assembly is read once, on first use, and shared although xUnit
    /// builds a new instance of the class for each test. GameManager only serves to locate the
    /// assembly.
    /// </summary>
    private static readonly Lazy<Graph> Compiled = new(() => Graph.Read(typeof(GameManager).Assembly.Location));

    public static TheoryData<string> Layers() => [.. Band.Keys];

    /// <summary>
    /// The comparison is strict: Game.Core naming Game.Gameplay is 2 &gt; 2, which passes, while
    /// Game.Framework naming Game.Core is 2 &gt; 1 and is reported unless MayName lets it through.
    /// Indexing Band with a reference's namespace cannot miss, because Place returns no Name for a
    /// namespace that Band lacks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void NoLayerNamesALayerAboveIt(string layer)
    {
        var wrong = Compiled.Value.References
            .Where(r => r.From.Namespace == layer && Band[r.To.Namespace] > Band[layer] && !(layer == "Game.Framework" && MayName(r.To)))
            .Select(r => $"{r.From} names {r.To}")
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(wrong.Count == 0, $"{layer} reaches up:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// Runs the allowance check in reverse: it collects the framework's upward references, then
    /// demands that each FrameworkMayName entry covers at least one of them. Removing the last such
    /// call from the framework therefore also means removing its entry.
    /// </summary>
    [Fact]
    public void EveryNameTheFrameworkMayCallIsCalled()
    {
        // A name left here after the call went away would let a new call through unseen; this also
        // shows that the reading sees method bodies (the restart is named in one body only).
        var used = Compiled.Value.References
            .Where(r => r.From.Namespace == "Game.Framework" && Band[r.To.Namespace] > Band["Game.Framework"])
            .Select(r => r.To)
            .ToList();
        var unused = FrameworkMayName.Keys.Where(name => !used.Any(to => Covers(name, to))).ToList();

        Assert.True(unused.Count == 0, "allowed but no longer named by the framework: " + string.Join(", ", unused));
    }

    /// <summary>
    /// Unplaced is filled by Place while the graph is read. Since Visit places each type definition
    /// in the assembly, a type is caught here even if no other type names it. Nested types show up
    /// under their outermost type's name.
    /// </summary>
    [Fact]
    public void EveryTypeOfTheGameIsInALayer()
    {
        var unplaced = Compiled.Value.Unplaced;

        Assert.True(unplaced.Count == 0, "types outside every layer's namespace: " + string.Join(", ", unplaced));
    }

    /// <summary>
    /// Works on text, not metadata, and collects the problems of all files before asserting, so one
    /// run lists them together. It needs the source tree to be present above the test output
    /// folder.
    /// </summary>
    [Fact]
    public void EveryFileDeclaresItsFoldersNamespaceAndImportsNothingAboveIt()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one holding the solution file. Parent is
        // null at the top of the drive, which ends the loop and lets the assertion below fail
        // instead of a path error later.
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Game.slnx")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        string game = Path.Combine(root!.FullName, "src", "Game");
        // Maps "extensions" to "Game.Extensions" and so on. The dictionary compares
        // case-sensitively, so a source folder has to be named in lower case to be found.
        var folders = Band.Keys.ToDictionary(ns => ns["Game.".Length..].ToLowerInvariant(), ns => ns);
        var wrong = new List<string>();
        foreach (string path in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            // Separators are unified so that the split below and the messages are the same on each
            // platform.
            string file = Path.GetRelativePath(game, path).Replace('\\', '/');
            string[] parts = file.Split('/');
            // A single part means the file lies directly in the project folder and belongs to no
            // layer; bin and obj hold build output, which may contain generated sources.
            if (parts.Length == 1 || parts[0] is "bin" or "obj")
            {
                continue;
            }

            if (!folders.TryGetValue(parts[0], out string? layer))
            {
                wrong.Add($"{file} is in a folder of no layer");
                continue;
            }

            string text = File.ReadAllText(path);
            // A stored record is recognised by its file name alone: MagazineData.cs is expected to
            // declare no namespace, which is the empty string, and that is also what a failed
            // match gives on the next line.
            string expected = StoredRecords.ContainsKey(Path.GetFileNameWithoutExtension(file)) ? string.Empty : layer;
            // Takes the first file-scoped namespace line. A file without one counts as declaring
            // the empty namespace and is reported unless it holds a stored record.
            string declared = NamespaceLine().Match(text) is { Success: true } m ? m.Groups[1].Value : string.Empty;
            if (declared != expected)
            {
                wrong.Add($"{file} declares '{declared}', its folder's namespace is '{expected}'");
            }

            foreach (Match u in UsingLine().Matches(text))
            {
                // Cuts the import down to its layer: "Game.Core.Something" becomes "Game.Core",
                // which is how Band is keyed.
                string used = string.Join('.', u.Groups[1].Value.Split('.').Take(2));
                // An unknown namespace fails at TryGetValue and is reported. The framework's
                // exception is coarser here than in the compiled check: one allowed name inside a
                // namespace permits importing all of it, so Game.Core and Game.Services pass but
                // Game.Gameplay does not. Which members are then used is judged by
                // NoLayerNamesALayerAboveIt.
                bool mayImport = Band.TryGetValue(used, out int band) && (band <= Band[layer]
                    || (layer == "Game.Framework" && FrameworkMayName.Keys.Any(k => k.StartsWith(used + ".", StringComparison.Ordinal))));
                if (!mayImport)
                {
                    wrong.Add($"{file} imports {u.Groups[1].Value}");
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// The entry "Game.Core.GameManager.Instance" lets through that member and the bare type
    /// Game.Core.GameManager, but not another member of GameManager. The entry
    /// "Game.Core.ActionManager" lets through the type and whatever it contains. The dot that
    /// Covers appends keeps an entry from matching a longer type name that merely starts the same.
    /// </summary>
    private static bool MayName(Name to) => FrameworkMayName.Keys.Any(name => Covers(name, to));

    // A type entry covers the type and all its members; a member entry covers that member, and the
    // bare type (a local or parameter of that type) with it.
    private static bool Covers(string allowed, Name to) =>
        to.Full == allowed || to.Full.StartsWith(allowed + ".", StringComparison.Ordinal)
        || (to.Member is null && allowed.StartsWith(to.Full + ".", StringComparison.Ordinal));

    /// <summary>
    /// Multiline makes ^ match at each line start; without it only a namespace on the very first
    /// line would be found. The closing semicolon limits the match to the file-scoped form.
    /// </summary>
    [GeneratedRegex(@"^namespace ([A-Za-z.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Group 1 is the whole imported namespace, with at least one segment after "Game". Indented
    /// lines match too.
    /// </summary>
    [GeneratedRegex(@"^\s*using (Game(?:\.[A-Za-z]+)+);", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    /// <summary>A type of the game (by its outermost declaring type) or one of its members.</summary>
    private sealed record Name(string Namespace, string Type, string? Member)
    {
        /// <summary>
        /// This string is the form that FrameworkMayName's keys are compared with, for example
        /// Game.Core.GameManager.RestartLevel, so changing its layout would break the allowances.
        /// </summary>
        public string Full => Member is null ? $"{Namespace}.{Type}" : $"{Namespace}.{Type}.{Member}";

        /// <summary>
        /// Replaces the property list a record prints by default, so that failure messages read "X
        /// names Y".
        /// </summary>
        public override string ToString() => Full;
    }

    /// <summary>
    /// Value equality lets the hash set keep a pair once, however many instructions repeat it. From
    /// is made without a member, so a failure points to the outermost type doing the naming, not to
    /// the method.
    /// </summary>
    private sealed record Reference(Name From, Name To);

    /// <summary>Who names whom in the compiled game, from its metadata and the IL of its method bodies.</summary>
    private sealed class Graph
    {
        /// <summary>
        /// Maps each opcode to the kind of operand that follows it, read by reflection from the
        /// public fields of OpCodes. Body needs this to know how many bytes to step over. The key
        /// is a signed short, so two-byte opcodes have negative keys.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields()
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        /// <summary>
        /// Reads from memory that _pe owns, so it is usable only until Read disposes that reader.
        /// </summary>
        private readonly MetadataReader _md;
        private readonly PEReader _pe;
        private readonly HashSet<Reference> _references = [];
        /// <summary>
        /// Sorted and free of duplicates, because Place may meet the same stray type many times, as
        /// a definition and as the target of references.
        /// </summary>
        private readonly SortedSet<string> _unplaced = new(StringComparer.Ordinal);

        private Graph(PEReader pe)
        {
            _pe = pe;
            _md = pe.GetMetadataReader();
        }

        public IReadOnlyCollection<Reference> References => _references;

        public IReadOnlyCollection<string> Unplaced => _unplaced;

        /// <summary>
        /// Nested types have rows of their own in TypeDefinitions, so the bodies of lambdas,
        /// iterators and async methods, which the compiler puts in nested types, are read as well.
        /// The PE reader is disposed on return; afterwards only References and Unplaced may be
        /// used, and these hold plain strings.
        /// </summary>
        public static Graph Read(string assembly)
        {
            using var pe = new PEReader(File.OpenRead(assembly));
            var graph = new Graph(pe);
            foreach (var handle in graph._md.TypeDefinitions)
            {
                graph.Visit(handle);
            }

            return graph;
        }

        /// <summary>
        /// Credits what the type names to its outermost declaring type. If Place gives null, the
        /// type is either the compiler's own or already noted in _unplaced, and its contents are
        /// not read.
        /// </summary>
        private void Visit(TypeDefinitionHandle handle)
        {
            if (Place(handle) is not { } from)
            {
                return;
            }

            var type = _md.GetTypeDefinition(handle);
            var found = new Collector(this, from);
            // The base type is nil for interfaces and for the module's own pseudo-type; Entity
            // ignores nil handles.
            found.Entity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations())
            {
                found.Entity(_md.GetInterfaceImplementation(i).Interface);
            }

            found.Attributes(type.GetCustomAttributes());
            found.Constraints(type.GetGenericParameters());
            foreach (var f in type.GetFields())
            {
                var field = _md.GetFieldDefinition(f);
                // The decoded result is thrown away here and in the other signature calls: the
                // Collector is the type provider and records references as the decoder calls it
                // back. The generic context can be null because generic parameters are not
                // resolved.
                field.DecodeSignature(found, null);
                found.Attributes(field.GetCustomAttributes());
            }

            foreach (var p in type.GetProperties())
            {
                _md.GetPropertyDefinition(p).DecodeSignature(found, null);
            }

            foreach (var e in type.GetEvents())
            {
                found.Entity(_md.GetEventDefinition(e).Type);
            }

            foreach (var m in type.GetMethods())
            {
                var method = _md.GetMethodDefinition(m);
                method.DecodeSignature(found, null);
                found.Attributes(method.GetCustomAttributes());
                found.Constraints(method.GetGenericParameters());
                // A zero address means the method has no IL, as with abstract and interface
                // methods, so there is no body to fetch.
                if (method.RelativeVirtualAddress != 0)
                {
                    Body(_pe.GetMethodBody(method.RelativeVirtualAddress), found);
                }
            }
        }

        /// <summary>
        /// Walks the instructions from first to last without following branches. Each operand has
        /// to be consumed at its exact size, or the next operand byte would be taken for an opcode
        /// and the rest of the body misread.
        /// </summary>
        private void Body(MethodBodyBlock body, Collector found)
        {
            // The signature is nil when the method has no locals. Decoding it catches types that
            // appear only as a local variable's type.
            if (!body.LocalSignature.IsNil)
            {
                _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(found, null);
            }

            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE introduces a two-byte opcode. The bytes FE 01 become 0xFE01, which as a
                // short is -511, the same value OpCode.Value reports and Operands is keyed by.
                if (code == 0xFE)
                {
                    code = (short)(0xFE00 | il.ReadByte());
                }

                // An opcode missing from the table throws, so the reading stops instead of losing
                // its place in the stream.
                switch (Operands[code])
                {
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                    case OperandType.InlineSig:
                        // These five kinds carry a four-byte metadata token, which ReadInt32
                        // consumes and Entity resolves to a type, a member or a call signature.
                        found.Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                        // A switch stores its number of targets and then one four-byte offset for
                        // each. With 3 targets, ReadInt32 passes the count and 12 more bytes are
                        // skipped.
                        int targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    default:
                        // What remains takes four bytes: long branch targets, 32-bit integers,
                        // 32-bit floats and string tokens. A string token points into the string
                        // heap and names no type, so it is not handed to Entity.
                        il.Offset += 4;
                        break;
                }
            }
        }

        /// <summary>The layer's name of a type of the game, by its outermost declaring type; null for the compiler's own types.</summary>
        private Name? Place(TypeDefinitionHandle handle, string? member = null)
        {
            var type = _md.GetTypeDefinition(handle);
            // Only the outermost type carries a namespace in metadata; a nested type's is empty.
            // Climbing first gives the right layer and folds nested types into the type that
            // contains them.
            while (type.GetDeclaringType() is { IsNil: false } outer)
            {
                type = _md.GetTypeDefinition(outer);
            }

            string ns = _md.GetString(type.Namespace);
            string name = _md.GetString(type.Name);
            // Tested after the climb on purpose: a lambda's class also has a name starting with
            // '<', but it sits inside a game type and must count as that type. Only top-level
            // names such as <Module> are dropped here, along with types in the two namespaces used
            // for attributes that the compiler embeds.
            if (name.StartsWith('<') || ns is "Microsoft.CodeAnalysis" or "System.Runtime.CompilerServices")
            {
                return null;
            }

            // Gives a stored record the layer it belongs to: MagazineData is treated as
            // Game.Gameplay.MagazineData with rank 2. A type of that name inside a namespace keeps
            // its own.
            if (ns.Length == 0 && StoredRecords.TryGetValue(name, out var layer))
            {
                ns = layer;
            }

            // Recording the stray type and returning null keeps the rule that a Name's namespace
            // is a key of Band, on which the tests' direct lookups depend.
            if (!Band.ContainsKey(ns))
            {
                _unplaced.Add(ns.Length == 0 ? name : $"{ns}.{name}");
                return null;
            }

            return new Name(ns, name, member);
        }

        /// <summary>Turns what a signature, an attribute or an instruction names into references.</summary>
        private sealed class Collector(Graph graph, Name from) : ISignatureTypeProvider<int, object?>
        {
            private MetadataReader Md => graph._md;

            /// <summary>
            /// Resolves one handle by its kind, calling itself for parents and generic methods
            /// until it reaches type definitions of this assembly. A reference to a type in another
            /// assembly matches no case and leaves no trace, since only the game's own types have
            /// layers.
            /// </summary>
            public void Entity(EntityHandle handle)
            {
                if (handle.IsNil)
                {
                    return;
                }

                switch (handle.Kind)
                {
                    case HandleKind.TypeDefinition:
                        Add((TypeDefinitionHandle)handle, null);
                        break;
                    case HandleKind.TypeSpecification:
                        // Covers constructed types such as arrays and closed generics; the decoder
                        // calls back for each type definition inside them.
                        Md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                        break;
                    case HandleKind.MethodDefinition:
                        var method = Md.GetMethodDefinition((MethodDefinitionHandle)handle);
                        Add(method.GetDeclaringType(), Md.GetString(method.Name));
                        break;
                    case HandleKind.FieldDefinition:
                        var field = Md.GetFieldDefinition((FieldDefinitionHandle)handle);
                        Add(field.GetDeclaringType(), Md.GetString(field.Name));
                        break;
                    case HandleKind.MemberReference:
                        // Used for members of other assemblies' types and for members of
                        // constructed generics. Take a member M of G<A>, with G and A both defined
                        // by the game: the Definition provider finds G, so G.M is recorded, then
                        // Entity on the parent adds G and A as bare types. If G comes from another
                        // assembly, the handle is nil and only A is recorded.
                        var member = Md.GetMemberReference((MemberReferenceHandle)handle);
                        if (member.Parent.Kind == HandleKind.TypeSpecification
                            && Md.GetTypeSpecification((TypeSpecificationHandle)member.Parent).DecodeSignature(new Definition(), null) is { IsNil: false } generic)
                        {
                            Add(generic, Md.GetString(member.Name));
                        }

                        Entity(member.Parent);
                        if (member.GetKind() == MemberReferenceKind.Method)
                        {
                            member.DecodeMethodSignature(this, null);
                        }
                        else
                        {
                            member.DecodeFieldSignature(this, null);
                        }

                        break;
                    case HandleKind.MethodSpecification:
                        // A call to a generic method with its type arguments. The method itself is
                        // resolved first; decoding the instantiation then records the arguments,
                        // which may be the only place where a type is named.
                        var instantiation = Md.GetMethodSpecification((MethodSpecificationHandle)handle);
                        Entity(instantiation.Method);
                        instantiation.DecodeSignature(this, null);
                        break;
                    case HandleKind.StandaloneSignature:
                        // Reached from an indirect call through a function pointer. Local variable
                        // signatures do not come this way; Body decodes them itself.
                        var sig = Md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                        if (sig.GetKind() == StandaloneSignatureKind.Method)
                        {
                            sig.DecodeMethodSignature(this, null);
                        }

                        break;
                }
            }

            public void Attributes(CustomAttributeHandleCollection attributes)
            {
                foreach (var a in attributes)
                {
                    // The constructor's declaring type is the attribute's type, so resolving the
                    // constructor is enough to record it.
                    Entity(Md.GetCustomAttribute(a).Constructor);
                }
            }

            public void Constraints(GenericParameterHandleCollection parameters)
            {
                foreach (var p in parameters)
                {
                    foreach (var c in Md.GetGenericParameter(p).GetConstraints())
                    {
                        Entity(Md.GetGenericParameterConstraint(c).Type);
                    }
                }
            }

            /// <summary>
            /// The only place that writes to _references. It drops a pair when both ends share the
            /// outermost type, so a lambda using its own class is not a reference.
            /// </summary>
            private void Add(TypeDefinitionHandle handle, string? member)
            {
                if (graph.Place(handle, Accessor(member)) is { } to && (to.Namespace != from.Namespace || to.Type != from.Type))
                {
                    graph._references.Add(new Reference(from, to));
                }
            }

            // Properties and events by their own names: get_Instance is Instance.
            private static string? Accessor(string? member) => member switch
            {
                null => null,
                _ when member.StartsWith("get_", StringComparison.Ordinal) || member.StartsWith("set_", StringComparison.Ordinal) => member[4..],
                _ when member.StartsWith("add_", StringComparison.Ordinal) => member[4..],
                _ when member.StartsWith("remove_", StringComparison.Ordinal) => member[7..],
                _ => member,
            };

            /// <summary>
            /// The one callback that records something. The int results are placeholders, since the
            /// provider interface demands a value for each type.
            /// </summary>
            public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
            {
                Add(handle, null);
                return 0;
            }

            /// <summary>
            /// Decodes the nested specification with this same provider, so the types inside it are
            /// recorded too.
            /// </summary>
            public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
                => reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

            public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;

            public int GetSZArrayType(int elementType) => 0;

            public int GetArrayType(int elementType, ArrayShape shape) => 0;

            public int GetByReferenceType(int elementType) => 0;

            public int GetPointerType(int elementType) => 0;

            public int GetPinnedType(int elementType) => 0;

            /// <summary>
            /// The decoder resolves the generic type and its arguments before it calls this, so
            /// they have already passed through GetTypeFromDefinition. The same holds for the
            /// element types of arrays, pointers and references.
            /// </summary>
            public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;

            public int GetGenericMethodParameter(object? genericContext, int index) => 0;

            public int GetGenericTypeParameter(object? genericContext, int index) => 0;

            public int GetFunctionPointerType(MethodSignature<int> signature) => 0;

            public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;

            public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        }

        /// <summary>The generic type of a member's declaring type (List&lt;T&gt;.Add's List), when the game defines it.</summary>
        private sealed class Definition : ISignatureTypeProvider<TypeDefinitionHandle, object?>
        {
            /// <summary>
            /// Hands the handle back unchanged, so that it travels up through the decoder to the
            /// MemberReference case.
            /// </summary>
            public TypeDefinitionHandle GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => handle;

            /// <summary>
            /// Keeps the generic type and drops its arguments: G&lt;A&gt; yields G.
            /// </summary>
            public TypeDefinitionHandle GetGenericInstantiation(TypeDefinitionHandle genericType, ImmutableArray<TypeDefinitionHandle> typeArguments) => genericType;

            /// <summary>
            /// Nil stands for "not the game's": a member of a List built on a game type gets no
            /// entry of its own, though the type argument is still recorded by the Collector.
            /// </summary>
            public TypeDefinitionHandle GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => default;

            public TypeDefinitionHandle GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => default;

            public TypeDefinitionHandle GetSZArrayType(TypeDefinitionHandle elementType) => default;

            public TypeDefinitionHandle GetArrayType(TypeDefinitionHandle elementType, ArrayShape shape) => default;

            public TypeDefinitionHandle GetByReferenceType(TypeDefinitionHandle elementType) => default;

            public TypeDefinitionHandle GetPointerType(TypeDefinitionHandle elementType) => default;

            public TypeDefinitionHandle GetPinnedType(TypeDefinitionHandle elementType) => default;

            public TypeDefinitionHandle GetGenericMethodParameter(object? genericContext, int index) => default;

            public TypeDefinitionHandle GetGenericTypeParameter(object? genericContext, int index) => default;

            public TypeDefinitionHandle GetFunctionPointerType(MethodSignature<TypeDefinitionHandle> signature) => default;

            /// <summary>
            /// Looks through the modifier, so a modified type resolves as the type underneath.
            /// </summary>
            public TypeDefinitionHandle GetModifiedType(TypeDefinitionHandle modifier, TypeDefinitionHandle unmodifiedType, bool isRequired) => unmodifiedType;

            public TypeDefinitionHandle GetPrimitiveType(PrimitiveTypeCode typeCode) => default;
        }
    }
}
