/*
 * Builds a map of which namespace uses which by walking an assembly's metadata and IL without
 * executing it. Read opens the file and ReadAll visits the type definitions, handing those with a
 * namespaced owner to ReadType, which feeds their parts to Entity or to a signature decoder. Both
 * routes end in Use, which reduces the target to its outermost type and records the pair if the
 * namespaces differ. The Collector cannot be passed the using type, so ReadType must set its From
 * before anything is decoded. The results are plain strings, so they outlive the file reader.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kestra.Game.Tests.Structure;

/// <summary>
/// Which namespace of an assembly uses which, read from its compiled metadata: base types and interfaces,
/// fields, method, property and event signatures, generic constraints, attributes, and every token of the
/// method bodies (calls, field reads and writes, casts, <c>typeof</c>, locals). A nested type, the compiler's
/// closures and state machines included, counts as the top-level type that declares it.
/// </summary>
public sealed class NamespaceReferences
{
    /// <summary>Every use of one namespace by another: (user, used) to the type pairs that make it up.</summary>
    public IReadOnlyDictionary<(string From, string To), SortedSet<string>> Uses => _uses;

    /// <summary>Every namespace that declares a type.</summary>
    public IReadOnlySet<string> Namespaces => _namespaces;

    readonly Dictionary<(string, string), SortedSet<string>> _uses = new();
    readonly HashSet<string> _namespaces = new(StringComparer.Ordinal);
    readonly MetadataReader _md;
    /// <summary>
    /// Caches the answer of Outermost per handle, since the same nested types are looked up again
    /// for many tokens.
    /// </summary>
    readonly Dictionary<TypeDefinitionHandle, TypeDefinitionHandle> _outermost = new();
    readonly Collector _types;
    /// <summary>
    /// Set by ReadAll before the first body is read. Read disposes the reader on return, so Body
    /// can run only inside that call.
    /// </summary>
    PEReader? _pe;

    NamespaceReferences(MetadataReader md)
    {
        _md = md;
        _types = new Collector(this);
    }

    /// <summary>
    /// Needs an assembly loaded from disk: one loaded from bytes has an empty Location, and opening
    /// that throws.
    /// </summary>
    public static NamespaceReferences Read(Assembly assembly)
    {
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var refs = new NamespaceReferences(pe.GetMetadataReader());
        refs.ReadAll(pe);
        return refs;
    }

    void ReadAll(PEReader pe)
    {
        _pe = pe;
        foreach (var handle in _md.TypeDefinitions)
        {
            // The namespace is taken from the outermost type because a nested type's own metadata
            // row normally carries an empty one, and the check below would drop it.
            var owner = Outermost(handle);
            string ns = _md.GetString(_md.GetTypeDefinition(owner).Namespace);
            if (ns.Length == 0) continue; // <Module>, <PrivateImplementationDetails>
            _namespaces.Add(ns);
            ReadType(handle, owner);
        }
    }

    void ReadType(TypeDefinitionHandle handle, TypeDefinitionHandle owner)
    {
        var type = _md.GetTypeDefinition(handle);
        var from = owner;
        // Must equal the from passed to Entity below: direct tokens are charged to the argument,
        // and types found inside signatures to this field.
        _types.From = owner;
        // Nil for interfaces, which Entity ignores.
        Entity(type.BaseType, from);
        foreach (var i in type.GetInterfaceImplementations()) Entity(_md.GetInterfaceImplementation(i).Interface, from);
        Generics(type.GetGenericParameters(), from);
        Attributes(type.GetCustomAttributes(), from);

        foreach (var f in type.GetFields())
        {
            var field = _md.GetFieldDefinition(f);
            // The decoded value is dropped. Decoding matters for its callbacks into the Collector,
            // which do the recording.
            field.DecodeSignature(_types, null);
            Attributes(field.GetCustomAttributes(), from);
        }
        foreach (var p in type.GetProperties())
        {
            var property = _md.GetPropertyDefinition(p);
            property.DecodeSignature(_types, null);
            Attributes(property.GetCustomAttributes(), from);
        }
        foreach (var e in type.GetEvents())
        {
            var evnt = _md.GetEventDefinition(e);
            Entity(evnt.Type, from);
            Attributes(evnt.GetCustomAttributes(), from);
        }
        foreach (var m in type.GetMethods())
        {
            var method = _md.GetMethodDefinition(m);
            method.DecodeSignature(_types, null);
            Generics(method.GetGenericParameters(), from);
            Attributes(method.GetCustomAttributes(), from);
            // An address of zero means the method has no IL, as with abstract and interface
            // methods.
            if (method.RelativeVirtualAddress != 0) Body(method, from);
        }
    }

    void Body(MethodDefinition method, TypeDefinitionHandle from)
    {
        var body = _pe!.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
            _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_types, null);
        var il = body.GetILReader();
        // Each pass must consume exactly one opcode and its operand, or the next operand byte
        // would be read as an opcode. A call, for example, is 0x28 plus a 4-byte token, so it
        // advances 5 bytes.
        while (il.RemainingBytes > 0)
        {
            var code = ReadOpCode(ref il);
            switch (code.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    Entity(MetadataTokens.EntityHandle(il.ReadInt32()), from);
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many 4-byte jump targets: with n = 3, 4
                    // bytes are read here and 12 are skipped.
                    int n = il.ReadInt32();
                    il.Offset += 4 * n;
                    break;
                default:
                    il.Offset += OperandSize(code.OperandType);
                    break;
            }
        }
    }

    /// <summary>A use of whatever a token names: a type, a member (through its declaring type), or an instantiation.</summary>
    void Entity(EntityHandle handle, TypeDefinitionHandle from)
    {
        if (handle.IsNil) return;
        // A TypeReference has no case because it names a type outside this assembly, so it falls
        // through and records nothing.
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                Use(from, (TypeDefinitionHandle)handle);
                break;
            case HandleKind.TypeSpecification:
                // The instantiation is taken apart by the Collector, which charges its From, the
                // same type as from here.
                _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(_types, null);
                break;
            case HandleKind.MethodDefinition:
                Use(from, _md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.FieldDefinition:
                Use(from, _md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                // The parent may itself be an instantiation of one of the assembly's own generic
                // types, so it goes through Entity again. The signature is decoded as well,
                // because it can name further types.
                Entity(member.Parent, from);
                if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(_types, null);
                else member.DecodeFieldSignature(_types, null);
                break;
            case HandleKind.MethodSpecification:
                var spec = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                // For a call such as M<T>(), this records the type declaring M, and decoding the
                // signature then records the type arguments.
                Entity(spec.Method, from);
                spec.DecodeSignature(_types, null);
                break;
        }
    }

    void Generics(GenericParameterHandleCollection parameters, TypeDefinitionHandle from)
    {
        foreach (var g in parameters)
            foreach (var c in _md.GetGenericParameter(g).GetConstraints())
                Entity(_md.GetGenericParameterConstraint(c).Type, from);
    }

    void Attributes(CustomAttributeHandleCollection attributes, TypeDefinitionHandle from)
    {
        // An attribute is counted through the type that declares its constructor.
        foreach (var a in attributes) Entity(_md.GetCustomAttribute(a).Constructor, from);
    }

    /// <summary>
    /// Expects from to be an outermost type already, while to may be nested. Uses within one
    /// outermost type or one namespace are dropped, as are those where either namespace is empty.
    /// </summary>
    void Use(TypeDefinitionHandle from, TypeDefinitionHandle to)
    {
        var target = Outermost(to);
        if (target == from) return;
        string fromNs = _md.GetString(_md.GetTypeDefinition(from).Namespace);
        string toNs = _md.GetString(_md.GetTypeDefinition(target).Namespace);
        if (fromNs == toNs || toNs.Length == 0 || fromNs.Length == 0) return;
        // The set is created on first use. It collapses repeated uses into one entry and keeps the
        // pairs in ordinal order, so results can be compared as a fixed list.
        if (!_uses.TryGetValue((fromNs, toNs), out var pairs)) _uses[(fromNs, toNs)] = pairs = new(StringComparer.Ordinal);
        pairs.Add(Name(from) + " -> " + Name(target));
    }

    string Name(TypeDefinitionHandle handle) => _md.GetString(_md.GetTypeDefinition(handle).Name);

    /// <summary>
    /// Climbs the declaring types recursively: for A containing B containing C, asking for C stores
    /// A for C, B and A, so later lookups stop at once.
    /// </summary>
    TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
    {
        if (_outermost.TryGetValue(handle, out var known)) return known;
        var type = _md.GetTypeDefinition(handle);
        var declaring = type.GetDeclaringType();
        var result = declaring.IsNil ? handle : Outermost(declaring);
        _outermost[handle] = result;
        return result;
    }

    /// <summary>
    /// Opcode tables indexed by the opcode's last byte; the two-byte ones share the prefix 0xFE.
    /// </summary>
    static readonly OpCode[] OneByte = new OpCode[0x100];
    static readonly OpCode[] TwoByte = new OpCode[0x100];

    static NamespaceReferences()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            // Value is a signed short, so two-byte opcodes are negative until cast. For ceq the
            // cast gives 0xFE01, and the mask below files it in slot 0x01.
            ushort value = unchecked((ushort)code.Value);
            if (code.Size == 1) OneByte[value] = code;
            else TwoByte[value & 0xFF] = code;
        }
    }

    /// <summary>
    /// The reader is a mutable struct, so it goes by ref; with a copy the caller's position would
    /// not move.
    /// </summary>
    static OpCode ReadOpCode(ref BlobReader il)
    {
        byte b = il.ReadByte();
        return b == 0xFE ? TwoByte[il.ReadByte()] : OneByte[b];
    }

    /// <summary>
    /// Gives the operand's length in bytes. Token and switch operands do not reach it, since Body
    /// handles them first.
    /// </summary>
    static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4, // InlineBrTarget, InlineI, ShortInlineR, InlineSig, InlineString
    };

    /// <summary>Decodes signatures, recording each of the assembly's own types it meets as used by the reader's type.</summary>
    sealed class Collector(NamespaceReferences owner) : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// The outermost type charged with whatever is decoded next; ReadType changes it for each
        /// type.
        /// </summary>
        public TypeDefinitionHandle From;

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            // The one callback that records something. The int results carry no meaning and only
            // satisfy the interface.
            owner.Use(From, handle);
            return 0;
        }

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        /// <summary>
        /// Decodes the nested specification with this same provider, so the assembly's own types
        /// inside it are recorded too.
        /// </summary>
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        /// <summary>
        /// Nothing to do here: the generic type and its arguments were decoded, and so recorded,
        /// before this call.
        /// </summary>
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? context, int index) => 0;
        public int GetGenericTypeParameter(object? context, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }
}
