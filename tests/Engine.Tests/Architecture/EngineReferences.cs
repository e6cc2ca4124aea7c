/*
 * Lists which engine namespaces use which others by reading a compiled assembly and its embedded
 * symbols, with one entry per source file and used type. Read opens the image, ReadAll walks the
 * type definitions, and ReadMethod takes each method's signature, locals, catch types and IL.
 * Handles met on the way go to AddEntity and signatures to TypeCollector; both end in AddType, the
 * one place that writes to the found set. AddType takes the using side of an entry from
 * currentNamespace and currentFile, so these two must be set before anything is added for a type.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Pathfire.Engine.Tests.Architecture;

/// <summary>One use of a type of namespace <see cref="To"/> by code of namespace <see cref="From"/>, in <see cref="File"/>.</summary>
readonly record struct NamespaceReference(string From, string To, string File, string Type);

/// <summary>
/// Every reference between the engine's own types, read from the compiled assembly: base types, interfaces, fields,
/// signatures, attributes, locals and every type, method and field that the IL names. A type reached only through a
/// value (`var hit = scene.Physics.Raycast(...)`) is seen as well as one named in a `using` directive; each reference
/// carries the source file of the method or type it comes from, from the embedded symbols.
/// </summary>
sealed class EngineReferences
{
    /// <summary>
    /// Short matches this name exactly or followed by a dot, so a namespace such as
    /// "Pathfire.EngineRoom" does not count as the engine's.
    /// </summary>
    const string Engine = "Pathfire.Engine";
    /// <summary>
    /// FileOf looks for debug records of this kind when a type has no method with a source
    /// document; their blob begins with the row number of a document.
    /// </summary>
    static readonly Guid TypeDocumentsKind = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
    /// <summary>
    /// Operand kind by opcode value, collected from the static fields of OpCodes. ReadIl needs it
    /// to know how many bytes follow an instruction.
    /// </summary>
    static readonly Dictionary<short, OperandType> operands = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value, o => o.OperandType);

    readonly MetadataReader md;
    readonly MetadataReader pdb;
    readonly string sourceRoot;
    readonly TypeCollector collector;
    /// <summary>
    /// The record struct compares by value, so ten calls from one file to the same type leave one
    /// entry.
    /// </summary>
    readonly HashSet<NamespaceReference> found = [];
    string currentNamespace = "";
    /// <summary>
    /// Normally the file of the type being read. ReadMethod swaps in the method's own file and puts
    /// the type's back before it returns.
    /// </summary>
    string currentFile = "";

    EngineReferences(MetadataReader md, MetadataReader pdb, string sourceRoot)
    {
        this.md = md;
        this.pdb = pdb;
        this.sourceRoot = sourceRoot;
        collector = new TypeCollector(this);
    }

    /// <summary>Every reference between two engine namespaces (a namespace's uses of itself left out); files relative to <paramref name="sourceRoot"/>.</summary>
    public static List<NamespaceReference> Read(Assembly engine, string sourceRoot)
    {
        // The metadata readers look into memory that pe and symbols own, so both must stay open
        // until ReadAll has finished.
        using var pe = new PEReader(File.OpenRead(engine.Location));
        // Single throws unless the assembly has exactly one embedded portable PDB, so the engine
        // must be built with embedded symbols.
        var entry = pe.ReadDebugDirectory().Single(d => d.Type == DebugDirectoryEntryType.EmbeddedPortablePdb);
        using var symbols = pe.ReadEmbeddedPortablePdbDebugDirectoryData(entry);
        var references = new EngineReferences(pe.GetMetadataReader(), symbols.GetMetadataReader(), sourceRoot);
        references.ReadAll(pe);
        return [.. references.found];
    }

    /// <summary>The engine namespace of every type in the assembly, as <see cref="Short"/> names it; compiler-made ones left out.</summary>
    public static SortedSet<string> Namespaces(Assembly engine) => [.. engine.GetTypes().Select(t => Short(t.Namespace ?? "")).Where(n => n.Length > 0)];

    /// <summary>"Drawing.Particles" for Pathfire.Engine.Drawing.Particles; the engine's root namespace as it is; "" for any other.</summary>
    static string Short(string ns) =>
        ns == Engine ? ns : ns.StartsWith(Engine + ".", StringComparison.Ordinal) ? ns[(Engine.Length + 1)..] : "";

    void ReadAll(PEReader pe)
    {
        // The table holds nested types too, including the closures and state machines the compiler
        // makes, so code in lambdas and iterators is read under the namespace of the outermost
        // type around it.
        foreach (var handle in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(handle);
            currentNamespace = NamespaceOf(handle);
            // An empty name means a type outside the engine's namespaces, for which there is no
            // using side to report.
            if (currentNamespace.Length == 0) continue;
            currentFile = FileOf(handle);
            AddEntity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) AddEntity(md.GetInterfaceImplementation(i).Interface);
            AddAttributes(type.GetCustomAttributes());
            AddGenericConstraints(type.GetGenericParameters());
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                // The decoded result is dropped; decoding calls the collector, and that records
                // the types. The context is null because the collector does not resolve generic
                // parameters.
                field.DecodeSignature(collector, null);
                AddAttributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
            {
                var property = md.GetPropertyDefinition(p);
                property.DecodeSignature(collector, null);
                AddAttributes(property.GetCustomAttributes());
            }
            foreach (var e in type.GetEvents()) AddEntity(md.GetEventDefinition(e).Type);
            foreach (var m in type.GetMethods()) ReadMethod(pe, m);
        }
    }

    void ReadMethod(PEReader pe, MethodDefinitionHandle handle)
    {
        var method = md.GetMethodDefinition(handle);
        string typeFile = currentFile;
        var document = pdb.GetMethodDebugInformation(handle.ToDebugInformationHandle()).Document;
        // The document is nil for a method without sequence points, such as an abstract one, or
        // with points in several files; the type's file then stands. Otherwise each method of a
        // partial type gets the file it is written in.
        if (!document.IsNil) currentFile = Relative(pdb.GetString(pdb.GetDocument(document).Name));
        method.DecodeSignature(collector, null);
        AddAttributes(method.GetCustomAttributes());
        AddGenericConstraints(method.GetGenericParameters());
        foreach (var p in method.GetParameters()) AddAttributes(md.GetParameter(p).GetCustomAttributes());
        // An address of 0 marks a method without IL, such as an abstract or interface method, so
        // there is no body to fetch.
        if (method.RelativeVirtualAddress != 0)
        {
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil) md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(collector, null);
            // Only typed catch regions have a catch type; for finally and fault regions the handle
            // is nil and AddEntity ignores it.
            foreach (var region in body.ExceptionRegions) AddEntity(region.CatchType);
            ReadIl(body.GetILReader());
        }
        currentFile = typeFile;
    }

    /// <summary>
    /// Steps through the instructions one at a time. Each operand must be consumed at its exact
    /// size, or the next read would take operand bytes for an opcode. Instructions without an
    /// operand need no case, since nothing follows them.
    /// </summary>
    void ReadIl(BlobReader il)
    {
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE announces a two-byte opcode. The cast yields the negative short that
            // OpCode.Value uses: ceq, bytes FE 01, becomes 0xFE01, which is -511.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (operands[code])
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig:
                    AddEntity(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                case OperandType.InlineSwitch:
                    int targets = il.ReadInt32();
                    // The operand is a count followed by that many four-byte targets. The count
                    // has just been read, so a switch with 3 targets skips 12 more bytes.
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    il.Offset += 8;
                    break;
                // A string operand is a token as well, but it points to a string literal and names
                // no type, so it is skipped like a number.
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.InlineString or OperandType.ShortInlineR:
                    il.Offset += 4;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
            }
        }
    }

    /// <summary>
    /// Reduces a handle of any kind to the engine types behind it, calling itself for handles that
    /// wrap others. Type references have no case and fall through, because they point to types of
    /// other assemblies.
    /// </summary>
    void AddEntity(EntityHandle handle)
    {
        if (handle.IsNil) return;
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                AddType((TypeDefinitionHandle)handle);
                break;
            case HandleKind.TypeSpecification:
                md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(collector, null);
                break;
            case HandleKind.MethodDefinition:
                // Only the declaring type counts for the caller; the callee's signature is decoded
                // when ReadMethod reaches that method.
                AddType(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.FieldDefinition:
                AddType(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MethodSpecification:
                var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                // A call such as Get<Foo>() holds two parts: the generic method, followed here,
                // and its type arguments, decoded from the specification's signature.
                AddEntity(spec.Method);
                spec.DecodeSignature(collector, null);
                break;
            case HandleKind.MemberReference:
                var member = md.GetMemberReference((MemberReferenceHandle)handle);
                // For a member of a constructed generic type the parent is a type specification,
                // so a call to List<Foo>.Add records Foo through it.
                AddEntity(member.Parent);
                if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(collector, null);
                else member.DecodeFieldSignature(collector, null);
                break;
            case HandleKind.StandaloneSignature:
                var signature = md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                if (signature.GetKind() == StandaloneSignatureKind.Method) signature.DecodeMethodSignature(collector, null);
                break;
        }
    }

    void AddAttributes(CustomAttributeHandleCollection attributes)
    {
        foreach (var a in attributes) AddEntity(md.GetCustomAttribute(a).Constructor);
    }

    void AddGenericConstraints(GenericParameterHandleCollection parameters)
    {
        foreach (var p in parameters)
            foreach (var c in md.GetGenericParameter(p).GetConstraints()) AddEntity(md.GetGenericParameterConstraint(c).Type);
    }

    void AddType(TypeDefinitionHandle handle)
    {
        string target = NamespaceOf(handle);
        // Drops types outside the engine and uses within the same namespace, so an entry always
        // joins two different engine namespaces.
        if (target.Length == 0 || target == currentNamespace) return;
        found.Add(new NamespaceReference(currentNamespace, target, currentFile, md.GetString(Outermost(handle).Name)));
    }

    /// <summary>
    /// Metadata gives a nested type an empty namespace, so the chain of declaring types is climbed
    /// to the one that carries it. A use of a nested type is therefore reported under its outermost
    /// type's name.
    /// </summary>
    TypeDefinition Outermost(TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        while (type.IsNested) type = md.GetTypeDefinition(type.GetDeclaringType());
        return type;
    }

    string NamespaceOf(TypeDefinitionHandle handle) => Short(md.GetString(Outermost(handle).Namespace));

    /// <summary>The file of a type's first method with a body, or the file the symbols give for a type without one.</summary>
    string FileOf(TypeDefinitionHandle handle)
    {
        foreach (var m in md.GetTypeDefinition(handle).GetMethods())
        {
            var document = pdb.GetMethodDebugInformation(m.ToDebugInformationHandle()).Document;
            if (!document.IsNil) return Relative(pdb.GetString(pdb.GetDocument(document).Name));
        }
        foreach (var i in pdb.GetCustomDebugInformation(handle))
        {
            var info = pdb.GetCustomDebugInformation(i);
            if (pdb.GetGuid(info.Kind) != TypeDocumentsKind) continue;
            var blob = pdb.GetBlobReader(info.Value);
            // The first row number in the blob is enough; a type declared in several files is
            // reported under that one.
            return Relative(pdb.GetString(pdb.GetDocument(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger())).Name));
        }
        var type = md.GetTypeDefinition(handle);
        // A nested type without a file of its own borrows its declaring type's. At the top level
        // the bare type name stands in, so the entry still shows where to look.
        return type.IsNested ? FileOf(type.GetDeclaringType()) : md.GetString(type.Name);
    }

    /// <summary>
    /// Forward slashes give the same form as the paths NamespaceLayerTests builds from the source,
    /// so both kinds of entry group under one file.
    /// </summary>
    string Relative(string path) => Path.GetRelativePath(sourceRoot, path).Replace('\\', '/');

    /// <summary>Walks signatures; every engine type met on the way is recorded as a reference of the code being read.</summary>
    sealed class TypeCollector(EngineReferences owner) : ISignatureTypeProvider<bool, object?>
    {
        /// <summary>
        /// The bool results mean nothing; the interface wants a value for each type, and the
        /// recording is the side effect of this call.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            owner.AddType(handle);
            return true;
        }

        public bool GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
            return true;
        }

        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => true;
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;
        /// <summary>
        /// The decoder visits the inner types before it calls these composite methods: for Foo[] or
        /// Dictionary&lt;string, Foo&gt;, GetTypeFromDefinition has already recorded Foo, so
        /// nothing is left to do.
        /// </summary>
        public bool GetSZArrayType(bool elementType) => true;
        public bool GetArrayType(bool elementType, ArrayShape shape) => true;
        public bool GetByReferenceType(bool elementType) => true;
        public bool GetPointerType(bool elementType) => true;
        public bool GetPinnedType(bool elementType) => true;
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;
        public bool GetGenericMethodParameter(object? context, int index) => true;
        public bool GetGenericTypeParameter(object? context, int index) => true;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;
    }
}
