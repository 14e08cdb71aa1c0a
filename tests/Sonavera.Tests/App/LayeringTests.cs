/*
 * Reads built assemblies as metadata and IL, without running them, and fails when a type uses a
 * layer or a maker it may not. Each test opens an assembly through References.Of and asks
 * TypesReferring (by assembly) or TypesCalling (by type and method names). Both set the query
 * fields and then call Walk, which passes handles to Touches and signatures to the decoder. The
 * class is its own signature provider: a decoded "type" is just a bool, true when the target
 * assembly is named in it. The answer maps top-level type names to the places found, which the
 * tests print on failure.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Sonavera.Desktop;
using Sonavera.Engine;

namespace Sonavera.Tests.App;

/// <summary>
/// The layers hold in the compiled assemblies, not by convention: the app never calls Raylib and
/// meets the desktop host only in its start (<see cref="Program"/>); the desktop host and the engine
/// never name an app type; the app paints with its palette only. Each assembly's metadata is read
/// as built: every type reference, the signatures of its fields, methods, properties and locals,
/// and the tokens in its method bodies.
/// </summary>
public class LayeringTests
{
    /// <summary>
    /// Simple assembly names, compared whole: "Sonavera" does not match "Sonavera.Engine".
    /// </summary>
    const string Raylib = "Raylib-cs", App = "Sonavera", Desktop = "Sonavera.Desktop";

    /// <summary>
    /// The file the running test loaded the type from, so the check reads the same build that the
    /// tests use.
    /// </summary>
    static string PathOf(Type t) => t.Assembly.Location;

    /// <summary>The types the app may use the desktop host from: the start picks the host.</summary>
    static readonly string[] AppTypesThatKnowTheHost = { "Sonavera.Program" };

    [Fact]
    public void The_app_uses_no_Raylib_and_the_desktop_host_only_from_its_start()
    {
        var app = References.Of(PathOf(typeof(Program)));
        // The reference list answers for the assembly as a whole; the next check names the types
        // at fault.
        Assert.DoesNotContain(Raylib, app.AssemblyReferences);
        Assert.Empty(app.TypesReferring(Raylib));

        var toHost = app.TypesReferring(Desktop);
        // The reader sees the start's use of the host (else the check below would pass on nothing).
        Assert.Contains("Sonavera.Program", toHost.Keys);
        // The keys are top-level types, so what Program's nested types do counts as Program's own
        // use.
        var others = toHost.Where(kv => !AppTypesThatKnowTheHost.Contains(kv.Key)).ToList();
        Assert.True(others.Count == 0, "App types use the desktop host; only the start may (give them an engine service instead):\n"
            + string.Join('\n', others.Select(kv => $"  {kv.Key}: {string.Join(", ", kv.Value.Take(5))}")));
    }

    /// <summary>The engine's makers that give a look (its plain one unless told); the app makes these through <see cref="Styled"/>.</summary>
    static readonly string[] MakersWithALook = { "Panel", "Label", "Button", "InputField", "Toggle", "Slider" };

    [Fact]
    public void The_app_paints_with_its_palette_only()
    {
        var app = References.Of(PathOf(typeof(Program)));
        // Any use of the method counts, also one that takes it as a delegate, since the search is
        // for the method's token in the IL.
        AssertOnly(app.TypesCalling("Sonavera.Engine.UIFactory", MakersWithALook), "Sonavera.Styled",
            "App types make interface in the engine's plain look; make it through Styled");
        AssertOnly(app.TypesCalling("Sonavera.Engine.Color", "Hex", "TryParseHex"), "Sonavera.UIPalette",
            "App types write colours of their own; name them in UIPalette");
    }

    /// <summary>
    /// Passes when the allowed type is among the users and is the only one. A failure lists each
    /// other type with its first five places.
    /// </summary>
    static void AssertOnly(Dictionary<string, List<string>> users, string allowed, string why)
    {
        // The reader sees the one allowed use (else the check would pass on nothing).
        Assert.Contains(allowed, users.Keys);
        var others = users.Where(kv => kv.Key != allowed).ToList();
        Assert.True(others.Count == 0, why + ":\n" + string.Join('\n', others.Select(kv => $"  {kv.Key}: {string.Join(", ", kv.Value.Take(5))}")));
    }

    /// <summary>
    /// Each row gives a type that stands for its assembly, and the name of an assembly that must
    /// not appear in it.
    /// </summary>
    [Theory]
    [InlineData(typeof(DesktopHost), App)]
    [InlineData(typeof(Runtime), App)]
    [InlineData(typeof(Runtime), Desktop)]
    [InlineData(typeof(Runtime), Raylib)]
    public void A_lower_layer_names_nothing_of_the_layers_above(Type inAssembly, string above)
    {
        var refs = References.Of(PathOf(inAssembly));
        Assert.DoesNotContain(above, refs.AssemblyReferences);
        var users = refs.TypesReferring(above);
        Assert.True(users.Count == 0, $"{inAssembly.Assembly.GetName().Name} names types of {above}:\n"
            + string.Join('\n', users.Select(kv => $"  {kv.Key}: {string.Join(", ", kv.Value.Take(5))}")));
        // The same reader finds what the assembly does use (the host's Raylib, the engine's runtime libraries).
        Assert.NotEmpty(refs.TypesReferring(inAssembly == typeof(DesktopHost) ? Raylib : "System.Runtime"));
    }

    /// <summary>What one assembly's metadata refers to, by the top-level type that refers to it.</summary>
    sealed class References : ISignatureTypeProvider<bool, object?>
    {
        readonly MetadataReader _md;
        readonly PEReader _pe;
        /// <summary>
        /// The simple name InTarget compares with. The decoder callbacks have no parameter for it,
        /// so it lives in a field, and one instance can answer only one query at a time.
        /// </summary>
        string _target = "";

        /// <summary>
        /// The PEReader is kept because method bodies are read through it, and the metadata reader
        /// works on its memory.
        /// </summary>
        References(PEReader pe) { _pe = pe; _md = pe.GetMetadataReader(); }

        /// <summary>
        /// The file is read into memory whole, so it is not held open while the queries run.
        /// </summary>
        public static References Of(string path) => new(new PEReader(File.ReadAllBytes(path).ToImmutableArray()));

        public IReadOnlyList<string> AssemblyReferences
            => _md.AssemblyReferences.Select(h => _md.GetString(_md.GetAssemblyReference(h).Name)).ToList();

        /// <summary>Top-level type name → what in it refers to the assembly <paramref name="target"/>.</summary>
        public Dictionary<string, List<string>> TypesReferring(string target)
        {
            _target = target;
            // Without _calls, Touches matches by assembly. Clearing it matters when the same
            // instance was asked for calls before.
            _calls = null;
            return Walk();
        }

        /// <summary>Top-level type name → where it calls the named methods of the type <paramref name="type"/> (in another assembly).</summary>
        public Dictionary<string, List<string>> TypesCalling(string type, params string[] methods)
        {
            _target = "";
            // Switches Touches from matching by assembly to matching a type's full name and a
            // method name.
            _calls = (type, methods);
            return Walk();
        }

        (string type, string[] methods)? _calls;

        /// <summary>
        /// Visits each type definition, nested ones included, notes every place that matches the
        /// current query, and files the notes under the outermost type.
        /// </summary>
        Dictionary<string, List<string>> Walk()
        {
            var found = new Dictionary<string, List<string>>();
            foreach (var th in _md.TypeDefinitions)
            {
                var t = _md.GetTypeDefinition(th);
                var where = new List<string>();
                // Some handles are nil, such as the base type of an interface; these are passed
                // over.
                void Check(EntityHandle h, string what) { if (!h.IsNil && Touches(h)) where.Add(what); }
                void CheckAttributes(CustomAttributeHandleCollection attrs, string what)
                {
                    // An attribute is known by its constructor, whose parent is the attribute's
                    // type.
                    foreach (var a in attrs) Check(_md.GetCustomAttribute(a).Constructor, $"{what} attribute");
                }

                Check(t.BaseType, "base type");
                foreach (var i in t.GetInterfaceImplementations()) Check(_md.GetInterfaceImplementation(i).Interface, "interface");
                foreach (var g in t.GetGenericParameters())
                    foreach (var c in _md.GetGenericParameter(g).GetConstraints()) Check(_md.GetGenericParameterConstraint(c).Type, "constraint");
                CheckAttributes(t.GetCustomAttributes(), "type");
                foreach (var fh in t.GetFields())
                {
                    var f = _md.GetFieldDefinition(fh);
                    var name = _md.GetString(f.Name);
                    // Decoding yields the answer itself: a field typed as a list of a target type
                    // gives true through GetGenericInstantiation.
                    if (f.DecodeSignature(this, null)) where.Add($"field {name}");
                    CheckAttributes(f.GetCustomAttributes(), $"field {name}");
                }
                foreach (var ph in t.GetProperties())
                {
                    var p = _md.GetPropertyDefinition(ph);
                    // A property's signature has its type as the return type and an indexer's
                    // arguments as parameters.
                    if (Mentions(p.DecodeSignature(this, null))) where.Add($"property {_md.GetString(p.Name)}");
                }
                foreach (var eh in t.GetEvents())
                    Check(_md.GetEventDefinition(eh).Type, $"event {_md.GetString(_md.GetEventDefinition(eh).Name)}");
                // Explicit implementations name the method they implement here, which the method's
                // own signature does not show.
                foreach (var mh in t.GetMethodImplementations())
                    Check(_md.GetMethodImplementation(mh).MethodDeclaration, "implemented method");
                foreach (var mh in t.GetMethods())
                {
                    var m = _md.GetMethodDefinition(mh);
                    var name = _md.GetString(m.Name);
                    if (Mentions(m.DecodeSignature(this, null))) where.Add($"{name} signature");
                    CheckAttributes(m.GetCustomAttributes(), name);
                    // Abstract and extern methods have address zero and no body to scan.
                    if (m.RelativeVirtualAddress != 0) ScanBody(_pe.GetMethodBody(m.RelativeVirtualAddress), name, where);
                }
                // Types with no finding get no key, so an empty result means that nothing matched.
                if (where.Count == 0) continue;
                // Climbs from a nested type to its outermost one: for A.B.C it goes from C to B to
                // A, and stops where there is no declaring type.
                var top = th;
                while (_md.GetTypeDefinition(top).GetDeclaringType() is { IsNil: false } outer) top = outer;
                var topDef = _md.GetTypeDefinition(top);
                // Metadata gives a nested type no namespace of its own, so it is read from the
                // outermost type.
                var ns = _md.GetString(topDef.Namespace);
                var key = ns.Length > 0 ? $"{ns}.{_md.GetString(topDef.Name)}" : _md.GetString(topDef.Name);
                // A type and its nested types arrive as separate definitions with the same key, so
                // their notes join one list.
                if (!found.TryGetValue(key, out var list)) found[key] = list = new();
                list.AddRange(where);
            }
            return found;
        }

        /// <summary>
        /// Operand kinds by opcode value, taken from the runtime's own opcode list. ScanBody needs
        /// them to know how many bytes follow each instruction.
        /// </summary>
        static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields()
            .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value, o => o.OperandType);

        /// <summary>
        /// Steps through the IL one instruction at a time. Each operand must be passed over at its
        /// exact length, or its bytes would be read as opcodes and everything after it would be
        /// wrong.
        /// </summary>
        void ScanBody(MethodBodyBlock body, string method, List<string> where)
        {
            // A method without locals has a nil signature, which must not be decoded. Otherwise
            // there is one bool for each local.
            if (!body.LocalSignature.IsNil
                && _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null).Any(x => x))
                where.Add($"{method} locals");
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE starts a two-byte opcode. OpCode.Value is a signed short, so 0xFE followed
                // by 0x01 has to become 0xFE01 wrapped to -511 to be found in the table.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget: case OperandType.ShortInlineI: case OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8: case OperandType.InlineR: il.Offset += 8; break;
                    // A switch holds a count and then that many four-byte targets: with three
                    // targets, 4 bytes are read and 12 skipped.
                    case OperandType.InlineSwitch: { int targets = il.ReadInt32(); il.Offset += 4 * targets; break; }
                    case OperandType.InlineField: case OperandType.InlineMethod: case OperandType.InlineTok:
                    case OperandType.InlineType: case OperandType.InlineSig:
                        // These operands are four-byte metadata tokens, which say both the table
                        // and the row they point to.
                        var h = MetadataTokens.EntityHandle(il.ReadInt32());
                        if (Touches(h)) where.Add($"{method} uses {Describe(h)}");
                        break;
                    // The remaining kinds are four bytes wide, such as int constants, long branch
                    // targets and string tokens.
                    default: il.Offset += 4; break;
                }
            }
        }

        /// <summary>Whether the entity is, or is a member of, or is built from, a type of the target assembly.</summary>
        bool Touches(EntityHandle h)
        {
            // In call mode only a member reference whose parent is a plain type reference can
            // match. The kinds are tested before the casts, which would throw on any other handle.
            if (_calls is { } calls)
                return h.Kind == HandleKind.MemberReference && _md.GetMemberReference((MemberReferenceHandle)h) is var call
                    && call.Parent.Kind == HandleKind.TypeReference && Name((TypeReferenceHandle)call.Parent) == calls.type
                    && calls.methods.Contains(_md.GetString(call.Name));
            switch (h.Kind)
            {
                case HandleKind.TypeReference: return InTarget((TypeReferenceHandle)h);
                // A type specification is a constructed type, such as an array or a closed
                // generic; the decoder looks at its parts.
                case HandleKind.TypeSpecification: return _md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null);
                case HandleKind.MemberReference:
                {
                    var r = _md.GetMemberReference((MemberReferenceHandle)h);
                    // A member matches through the type it belongs to or through its signature, so
                    // calling another assembly's method that takes a target type counts too.
                    if (Touches(r.Parent)) return true;
                    // Field and method signatures have different forms, and the matching decoder
                    // must be used for each.
                    return r.GetKind() == MemberReferenceKind.Field ? r.DecodeFieldSignature(this, null) : Mentions(r.DecodeMethodSignature(this, null));
                }
                case HandleKind.MethodSpecification:
                {
                    // A generic method with its type arguments: either the method or one of the
                    // arguments can name the target.
                    var s = _md.GetMethodSpecification((MethodSpecificationHandle)h);
                    return Touches(s.Method) || s.DecodeSignature(this, null).Any(x => x);
                }
                case HandleKind.StandaloneSignature: return Mentions(_md.GetStandaloneSignature((StandaloneSignatureHandle)h).DecodeMethodSignature(this, null));
                default: return false; // this assembly's own definitions, strings
            }
        }

        bool InTarget(TypeReferenceHandle h)
        {
            // The scope of a nested type's reference is the reference of its outer type, so the
            // loop climbs until it leaves the types. For Outer.Inner it passes Outer and reaches
            // the assembly.
            var scope = _md.GetTypeReference(h).ResolutionScope;
            while (scope.Kind == HandleKind.TypeReference) scope = _md.GetTypeReference((TypeReferenceHandle)scope).ResolutionScope;
            return scope.Kind == HandleKind.AssemblyReference
                && _md.GetString(_md.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) == _target;
        }

        /// <summary>
        /// Text for the failure message. A member gets its type's name in front when the parent is
        /// a plain type reference; handles other than types and members show just their kind.
        /// </summary>
        string Describe(EntityHandle h) => h.Kind switch
        {
            HandleKind.TypeReference => Name((TypeReferenceHandle)h),
            HandleKind.MemberReference => _md.GetMemberReference((MemberReferenceHandle)h) is var r && r.Parent.Kind == HandleKind.TypeReference
                ? $"{Name((TypeReferenceHandle)r.Parent)}.{_md.GetString(r.Name)}" : _md.GetString(_md.GetMemberReference((MemberReferenceHandle)h).Name),
            _ => h.Kind.ToString(),
        };

        /// <summary>
        /// The full name as TypesCalling expects it, with no leading dot when the namespace is
        /// empty.
        /// </summary>
        string Name(TypeReferenceHandle h)
        {
            var r = _md.GetTypeReference(h);
            var ns = _md.GetString(r.Namespace);
            return ns.Length > 0 ? $"{ns}.{_md.GetString(r.Name)}" : _md.GetString(r.Name);
        }

        static bool Mentions(MethodSignature<bool> s) => s.ReturnType || s.ParameterTypes.Any(x => x);

        // A signature "type" here is whether it names a type of the target assembly.
        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => InTarget(handle);
        /// <summary>
        /// A definition belongs to the assembly being read, so it is not a reference to another
        /// one.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => false;
        public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
            => reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        /// <summary>
        /// True for the generic type itself or any argument, and nested generics work because the
        /// arguments were decoded first.
        /// </summary>
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => genericType || typeArguments.Any(x => x);
        /// <summary>
        /// Arrays, references and pointers name whatever their element names, so the element's
        /// answer is passed on.
        /// </summary>
        public bool GetArrayType(bool elementType, ArrayShape shape) => elementType;
        public bool GetSZArrayType(bool elementType) => elementType;
        public bool GetByReferenceType(bool elementType) => elementType;
        public bool GetPointerType(bool elementType) => elementType;
        public bool GetPinnedType(bool elementType) => elementType;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => modifier || unmodifiedType;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => Mentions(signature);
        /// <summary>
        /// A type parameter names no type here; its constraints are checked in Walk.
        /// </summary>
        public bool GetGenericMethodParameter(object? genericContext, int index) => false;
        public bool GetGenericTypeParameter(object? genericContext, int index) => false;
        /// <summary>
        /// Primitives, string and object among them, are codes in the signature and not type
        /// references, so they count for no assembly.
        /// </summary>
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => false;
    }
}
