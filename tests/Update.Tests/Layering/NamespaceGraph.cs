/*
 * Builds a directed graph of namespace use inside one assembly from its metadata and IL, without
 * loading the code. Read opens the file and lets a Walker go through the type definitions; the
 * walker gathers the type handles each one touches in a shared list, then turns them into edges
 * through Node and Add. Signatures are decoded only so that the walker's own provider callbacks
 * fill that list. Once Read returns, the graph holds plain strings, and Uses, Witnesses and Cycles
 * answer from them.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Update.Tests.Layering;

/// <summary>
/// Which namespace of one built assembly uses which other namespace of the same assembly, read from
/// the file itself: base types, interfaces, attributes, field, property and method signatures, locals
/// and every type, method and field token in the method bodies. Compiler-made types (closures,
/// iterators) are nested in the type they serve and count for its namespace.
/// </summary>
public sealed class NamespaceGraph
{
    /// <summary>
    /// Each namespace met, as user or as used, becomes a key, if need be with an empty set, because
    /// Cycles starts its search from the keys. A namespace is never in its own set: Add returns
    /// before that.
    /// </summary>
    private readonly Dictionary<string, SortedSet<string>> edges = new(StringComparer.Ordinal);
    private readonly Dictionary<(string From, string To), SortedSet<string>> witnesses = new();

    private NamespaceGraph()
    {
    }

    public static NamespaceGraph Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var graph = new NamespaceGraph();
        // The walk has to finish while the file is open, since the metadata reader works on memory
        // owned by pe. The graph keeps only strings, so it outlives both.
        new Walker(graph, reader, pe).Run();
        return graph;
    }

    public IEnumerable<string> Uses(string ns) =>
        edges.TryGetValue(ns, out var to) ? to : Enumerable.Empty<string>();

    /// <summary>Types of <paramref name="from"/> that use a type of <paramref name="to"/>, as "User -> Used".</summary>
    public IEnumerable<string> Witnesses(string from, string to) =>
        witnesses.TryGetValue((from, to), out var found) ? found : Enumerable.Empty<string>();

    /// <summary>Groups of two or more namespaces that reach each other (strongly connected components).</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        // Tarjan's algorithm: index numbers namespaces in the order of their first visit, low
        // holds the smallest index found reachable among open ones, and stack keeps those not yet
        // given to a component. For A -> B, B -> A and B -> C, A gets 0, B 1 and C 2; B's low
        // falls to 0 through A, C closes alone and is dropped, and A then pops B and itself as [A,
        // B].
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var found = new List<IReadOnlyList<string>>();

        void Visit(string v)
        {
            // The count is read before v is inserted, so it is the number of namespaces visited
            // earlier: 0 for the first, 1 for the second.
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Uses(v))
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                {
                    // A visited namespace that is off the stack belongs to a finished component.
                    // It must not lower v, or v would wait for a root that has already been
                    // closed.
                    low[v] = Math.Min(low[v], index[w]);
                }
            }

            // A smaller low means v reaches a namespace visited earlier, so v stays on the stack
            // for that component's root to pop.
            if (low[v] != index[v])
            {
                return;
            }

            var component = new List<string>();
            string member;
            do
            {
                // What still lies above v was reached from v and is no root of its own, so popping
                // down to v yields exactly v's component.
                member = stack.Pop();
                onStack.Remove(member);
                component.Add(member);
            }
            while (member != v);
            // A lone namespace is no cycle, as edges holds no self-edges.
            if (component.Count > 1)
            {
                component.Sort(StringComparer.Ordinal);
                found.Add(component);
            }
        }

        // Sorted starts, together with the sorted sets in edges, keep the order of the groups
        // independent of the order of types in the file.
        foreach (var ns in edges.Keys.OrderBy(n => n, StringComparer.Ordinal).ToList())
        {
            if (!index.ContainsKey(ns))
            {
                Visit(ns);
            }
        }

        return found;
    }

    private SortedSet<string> Node(string ns)
    {
        if (!edges.TryGetValue(ns, out var uses))
        {
            edges[ns] = uses = new SortedSet<string>(StringComparer.Ordinal);
        }

        return uses;
    }

    private void Add(string fromNamespace, string fromType, string toNamespace, string toType)
    {
        // Registered before the equality test, so the target becomes a key even when it uses
        // nothing itself.
        Node(toNamespace);
        if (fromNamespace == toNamespace)
        {
            return;
        }

        Node(fromNamespace).Add(toNamespace);
        if (!witnesses.TryGetValue((fromNamespace, toNamespace), out var list))
        {
            witnesses[(fromNamespace, toNamespace)] = list = new SortedSet<string>(StringComparer.Ordinal);
        }

        list.Add(fromType + " -> " + toType);
    }

    /// <summary>Walks one assembly's definitions and reports each use of a type defined in it.</summary>
    private sealed class Walker : ISignatureTypeProvider<TypeDefinitionHandle?, object?>
    {
        private readonly NamespaceGraph graph;
        private readonly MetadataReader reader;
        private readonly PEReader pe;
        /// <summary>
        /// Filled by Entity and GetTypeFromDefinition while one type is collected, then read by
        /// Run. Duplicates do not matter, as the graph stores sets.
        /// </summary>
        private readonly List<TypeDefinitionHandle> used = new();

        public Walker(NamespaceGraph graph, MetadataReader reader, PEReader pe)
        {
            this.graph = graph;
            this.reader = reader;
            this.pe = pe;
        }

        public void Run()
        {
            foreach (var handle in reader.TypeDefinitions)
            {
                // Nested types have rows of their own in this table but carry no namespace there,
                // so their uses are credited to the outermost type: a closure class inside Outer
                // counts as Outer.
                var outer = Outermost(handle);
                var outerDef = reader.GetTypeDefinition(outer);
                var name = reader.GetString(outerDef.Name);
                // A C# type name cannot begin with an angle bracket, so this marks a top-level
                // type made by the compiler. The same test below keeps such types from being
                // targets.
                if (name.StartsWith('<'))
                {
                    continue;
                }

                // Must come before collecting, or the previous type's uses would be credited to
                // this one.
                used.Clear();
                CollectType(handle);
                var fromNamespace = reader.GetString(outerDef.Namespace);
                var fromType = FullName(outer);
                // Registers the namespace even if the type uses nothing of this assembly.
                graph.Node(fromNamespace);

                foreach (var target in used)
                {
                    var targetOuter = Outermost(target);
                    var targetName = reader.GetString(reader.GetTypeDefinition(targetOuter).Name);
                    if (targetName.StartsWith('<'))
                    {
                        continue;
                    }

                    graph.Add(fromNamespace, fromType, reader.GetString(reader.GetTypeDefinition(targetOuter).Namespace), FullName(targetOuter));
                }
            }
        }

        private TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
        {
            var declaring = reader.GetTypeDefinition(handle).GetDeclaringType();
            return declaring.IsNil ? handle : Outermost(declaring);
        }

        private string FullName(TypeDefinitionHandle handle)
        {
            var def = reader.GetTypeDefinition(handle);
            var ns = reader.GetString(def.Namespace);
            var name = reader.GetString(def.Name);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        /// <summary>
        /// Appends to used what the type's declaration and method bodies name. Nested types are not
        /// entered, since Run visits them separately.
        /// </summary>
        private void CollectType(TypeDefinitionHandle handle)
        {
            var type = reader.GetTypeDefinition(handle);
            // Nil for an interface, which Entity ignores.
            Entity(type.BaseType);
            foreach (var implementation in type.GetInterfaceImplementations())
            {
                Entity(reader.GetInterfaceImplementation(implementation).Interface);
            }

            Attributes(type.GetCustomAttributes());
            GenericConstraints(type.GetGenericParameters());
            foreach (var fieldHandle in type.GetFields())
            {
                var field = reader.GetFieldDefinition(fieldHandle);
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }

            foreach (var propertyHandle in type.GetProperties())
            {
                var property = reader.GetPropertyDefinition(propertyHandle);
                property.DecodeSignature(this, null);
                Attributes(property.GetCustomAttributes());
            }

            foreach (var eventHandle in type.GetEvents())
            {
                var evt = reader.GetEventDefinition(eventHandle);
                Entity(evt.Type);
                Attributes(evt.GetCustomAttributes());
            }

            // Property and event accessors are ordinary methods in metadata, so their bodies are
            // covered here.
            foreach (var methodHandle in type.GetMethods())
            {
                Method(reader.GetMethodDefinition(methodHandle));
            }
        }

        private void Method(MethodDefinition method)
        {
            method.DecodeSignature(this, null);
            Attributes(method.GetCustomAttributes());
            GenericConstraints(method.GetGenericParameters());
            foreach (var parameter in method.GetParameters())
            {
                Attributes(reader.GetParameter(parameter).GetCustomAttributes());
            }

            // Address 0 means there is no IL to read, as with abstract and imported methods.
            if (method.RelativeVirtualAddress == 0)
            {
                return;
            }

            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
            {
                reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            }

            var il = body.GetILReader();
            // Instructions are read straight through, ignoring jumps. Nothing separates them, so
            // each operand has to be consumed at its exact width: the bytes 1F 05 2A are ldc.i4.s
            // 5 and ret, and failing to skip the operand would read 05 as an opcode.
            while (il.RemainingBytes > 0)
            {
                var opCode = ReadOpCode(ref il);
                switch (OperandSize(opCode))
                {
                    case OperandKind.Token:
                        var token = il.ReadInt32();
                        // For ldstr the token is read only to move past it: it points into the
                        // user string heap, not to a type or member.
                        if (opCode != ILOpCode.Ldstr)
                        {
                            Entity(MetadataTokens.EntityHandle(token));
                        }

                        break;
                    case OperandKind.Switch:
                        // The count first: "Offset += 4 * ReadInt32()" would add to the offset before the count was read.
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    // The remaining kinds have the operand's byte count as their enum value, None
                    // adding 0. The negative kinds must be matched above, or the offset would move
                    // backwards.
                    case var size:
                        il.Offset += (int)size;
                        break;
                }
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var attribute in attributes)
            {
                // An attribute is recorded through its constructor: Entity adds the declaring
                // type, if it is defined here, and the constructor's parameter types.
                Entity(reader.GetCustomAttribute(attribute).Constructor);
            }
        }

        private void GenericConstraints(GenericParameterHandleCollection parameters)
        {
            foreach (var parameter in parameters)
            {
                foreach (var constraint in reader.GetGenericParameter(parameter).GetConstraints())
                {
                    Entity(reader.GetGenericParameterConstraint(constraint).Type);
                }
            }
        }

        /// <summary>
        /// Reduces a handle of whatever kind to type definitions, which land in used. A type
        /// reference matches no case and adds nothing, which leaves types of other assemblies out.
        /// </summary>
        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
            {
                return;
            }

            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    used.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    // Using a method counts as using its declaring type and the types in its
                    // signature: calling a Factory.Make that returns a Widget records both. Its
                    // body is not entered here, so methods that call each other cannot cause
                    // endless recursion.
                    var method = reader.GetMethodDefinition((MethodDefinitionHandle)handle);
                    used.Add(method.GetDeclaringType());
                    method.DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    var field = reader.GetFieldDefinition((FieldDefinitionHandle)handle);
                    used.Add(field.GetDeclaringType());
                    field.DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                    // For a member of a constructed generic type the parent is a type
                    // specification, so a field of Box of Item records both Box and Item.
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
                    var instantiation = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(instantiation.Method);
                    instantiation.DecodeSignature(this, null);

                    break;
                case HandleKind.StandaloneSignature:
                    var standalone = reader.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    // A calli instruction names a bare method signature instead of a method.
                    if (standalone.GetKind() == StandaloneSignatureKind.Method)
                    {
                        standalone.DecodeMethodSignature(this, null);
                    }

                    break;
            }
        }

        // Decoding a signature records every type of this assembly it names (generic arguments and
        // element types included) as it meets them, so callers decode only for that effect.
        public TypeDefinitionHandle? GetTypeFromDefinition(MetadataReader metadata, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            // The one callback that writes to used. The handles returned here only pass through
            // the other callbacks, and the walker never reads the final result.
            used.Add(handle);
            return handle;
        }

        public TypeDefinitionHandle? GetTypeFromReference(MetadataReader metadata, TypeReferenceHandle handle, byte rawTypeKind) => null;

        public TypeDefinitionHandle? GetTypeFromSpecification(MetadataReader metadata, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            metadata.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public TypeDefinitionHandle? GetSZArrayType(TypeDefinitionHandle? elementType) => elementType;

        public TypeDefinitionHandle? GetArrayType(TypeDefinitionHandle? elementType, ArrayShape shape) => elementType;

        public TypeDefinitionHandle? GetByReferenceType(TypeDefinitionHandle? elementType) => elementType;

        public TypeDefinitionHandle? GetPointerType(TypeDefinitionHandle? elementType) => elementType;

        public TypeDefinitionHandle? GetPinnedType(TypeDefinitionHandle? elementType) => elementType;

        /// <summary>
        /// The decoder has already called back for the generic type and each argument, so dropping
        /// typeArguments loses no use: for a Dictionary of string to Item[], Item is recorded by
        /// now.
        /// </summary>
        public TypeDefinitionHandle? GetGenericInstantiation(TypeDefinitionHandle? genericType, ImmutableArray<TypeDefinitionHandle?> typeArguments) => genericType;

        public TypeDefinitionHandle? GetFunctionPointerType(MethodSignature<TypeDefinitionHandle?> signature) => null;

        public TypeDefinitionHandle? GetGenericMethodParameter(object? genericContext, int index) => null;

        /// <summary>
        /// A type parameter names no concrete type; what its constraints name is recorded by
        /// GenericConstraints.
        /// </summary>
        public TypeDefinitionHandle? GetGenericTypeParameter(object? genericContext, int index) => null;

        public TypeDefinitionHandle? GetModifiedType(TypeDefinitionHandle? modifier, TypeDefinitionHandle? unmodifiedType, bool isRequired) => unmodifiedType;

        public TypeDefinitionHandle? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;

        /// <summary>
        /// The reader is a struct, so it goes by ref; a copy would leave the caller's position in
        /// front of the opcode.
        /// </summary>
        private static ILOpCode ReadOpCode(ref BlobReader il)
        {
            var first = il.ReadByte();
            // FE is the prefix of the two-byte opcodes: FE 01 becomes 0xFE01, ceq. Any other first
            // byte is the whole opcode.
            return first == 0xFE ? (ILOpCode)(0xFE00 | il.ReadByte()) : (ILOpCode)first;
        }

        /// <summary>
        /// Values from zero up are operand sizes in bytes and are cast straight to an offset. The
        /// negative ones mark operands that Method has to read rather than skip.
        /// </summary>
        private enum OperandKind
        {
            None = 0,
            Byte = 1,
            Short = 2,
            Int = 4,
            Long = 8,
            Token = -1,
            Switch = -2,
        }

        /// <summary>
        /// Unlisted opcodes count as having no operand, so one that has an operand must be listed,
        /// or Method would take its operand bytes for instructions. Short and long forms differ:
        /// br.s carries 1 byte, br 4.
        /// </summary>
        private static OperandKind OperandSize(ILOpCode code) => code switch
        {
            ILOpCode.Ldarg_s or ILOpCode.Ldarga_s or ILOpCode.Starg_s or ILOpCode.Ldloc_s or ILOpCode.Ldloca_s
                or ILOpCode.Stloc_s or ILOpCode.Ldc_i4_s or ILOpCode.Unaligned
                or ILOpCode.Br_s or ILOpCode.Brfalse_s or ILOpCode.Brtrue_s or ILOpCode.Beq_s or ILOpCode.Bge_s
                or ILOpCode.Bgt_s or ILOpCode.Ble_s or ILOpCode.Blt_s or ILOpCode.Bne_un_s or ILOpCode.Bge_un_s
                or ILOpCode.Bgt_un_s or ILOpCode.Ble_un_s or ILOpCode.Blt_un_s or ILOpCode.Leave_s => OperandKind.Byte,
            ILOpCode.Ldarg or ILOpCode.Ldarga or ILOpCode.Starg or ILOpCode.Ldloc or ILOpCode.Ldloca or ILOpCode.Stloc => OperandKind.Short,
            ILOpCode.Ldc_i4 or ILOpCode.Ldc_r4 or ILOpCode.Br or ILOpCode.Brfalse or ILOpCode.Brtrue or ILOpCode.Beq
                or ILOpCode.Bge or ILOpCode.Bgt or ILOpCode.Ble or ILOpCode.Blt or ILOpCode.Bne_un or ILOpCode.Bge_un
                or ILOpCode.Bgt_un or ILOpCode.Ble_un or ILOpCode.Blt_un or ILOpCode.Leave => OperandKind.Int,
            ILOpCode.Ldc_i8 or ILOpCode.Ldc_r8 => OperandKind.Long,
            ILOpCode.Switch => OperandKind.Switch,
            ILOpCode.Jmp or ILOpCode.Call or ILOpCode.Calli or ILOpCode.Callvirt or ILOpCode.Cpobj or ILOpCode.Ldobj
                or ILOpCode.Ldstr or ILOpCode.Newobj or ILOpCode.Castclass or ILOpCode.Isinst or ILOpCode.Unbox
                or ILOpCode.Ldfld or ILOpCode.Ldflda or ILOpCode.Stfld or ILOpCode.Ldsfld or ILOpCode.Ldsflda
                or ILOpCode.Stsfld or ILOpCode.Stobj or ILOpCode.Box or ILOpCode.Newarr or ILOpCode.Ldelema
                or ILOpCode.Ldelem or ILOpCode.Stelem or ILOpCode.Unbox_any or ILOpCode.Refanyval or ILOpCode.Mkrefany
                or ILOpCode.Ldtoken or ILOpCode.Ldftn or ILOpCode.Ldvirtftn or ILOpCode.Initobj or ILOpCode.Constrained
                or ILOpCode.Sizeof => OperandKind.Token,
            _ => OperandKind.None,
        };
    }
}
