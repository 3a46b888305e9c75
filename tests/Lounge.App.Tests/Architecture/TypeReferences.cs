/*
 * Collects the types that one type refers to, for Layers to test against the layer order. Of first
 * walks the declarations by reflection, then AddMethod hands each method body to AddIl, which
 * decodes the IL and resolves the members it names. Everything found passes through Collect, which
 * unwraps arrays and generics and uses Owner to replace generated types with the type they belong
 * to. A closure's own references appear only when Of is called on the closure, so callers pass all
 * types and group the results by Owner.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Lounge.App.Tests.Architecture;

/// <summary>
/// The types a type refers to, read by reflection: its base type and interfaces, attributes, fields, properties,
/// events, signatures, generic arguments and constraints, locals, caught exceptions, and the members its method
/// bodies name in their IL. Compiler-generated nested types (closures, lambdas, iterators, async machines) count as
/// the type they were generated for. Constants are copied into the IL that reads them, so using one leaves no trace.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so they are charged to the base type that
    /// declares them.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value: ret is 0x2A, or 42, while the two-byte ceq is
    /// 0xFE01, or -511. AddIl must build its keys the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The type that owns <paramref name="type"/>'s code: itself, or the outer type a compiler generated it for.</summary>
    public static Type Owner(Type type)
    {
        while (type.DeclaringType is { } outer && IsGenerated(type)) type = outer;
        // A constructed generic is reduced to its definition, so List<int> and List<string> count
        // as one type.
        return type.IsGenericType && !type.IsGenericTypeDefinition ? type.GetGenericTypeDefinition() : type;
    }

    /// <summary>Every named type <paramref name="type"/> refers to (generic definitions, element types unwrapped), its own nested types' references included only when generated.</summary>
    public static IReadOnlySet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        var add = (Type? t) => Collect(t, found);
        add(type.BaseType);
        // GetInterfaces also returns interfaces inherited from base types and from other
        // interfaces, so those count as references too.
        foreach (var i in type.GetInterfaces()) add(i);
        AddAttributes(type.CustomAttributes, add);
        if (type.IsGenericTypeDefinition)
            foreach (var p in type.GetGenericArguments()) foreach (var c in p.GetGenericParameterConstraints()) add(c);
        foreach (var f in type.GetFields(Declared)) { add(f.FieldType); AddAttributes(f.CustomAttributes, add); }
        foreach (var p in type.GetProperties(Declared)) { add(p.PropertyType); AddAttributes(p.CustomAttributes, add); }
        foreach (var e in type.GetEvents(Declared)) { add(e.EventHandlerType); AddAttributes(e.CustomAttributes, add); }
        // The return type is added here because AddMethod also serves constructors, and MethodBase
        // has no return type.
        foreach (var m in type.GetMethods(Declared)) { add(m.ReturnType); AddMethod(m, add); }
        foreach (var c in type.GetConstructors(Declared)) AddMethod(c, add);
        // This drops self-references. For a closure the set may still hold its outer type, which
        // Layers discards by comparing owners.
        found.Remove(type);
        return found;
    }

    private static bool IsGenerated(Type type) => type.Name.StartsWith('<') || type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false);

    private static void Collect(Type? type, HashSet<Type> found)
    {
        if (type is null) return;
        // Arrays, by-ref types and pointers are peeled one level per call: a ref Foo[] parameter
        // becomes Foo[], then Foo.
        if (type.HasElementType) { Collect(type.GetElementType(), found); return; }
        // A type parameter such as T names no type itself; its constraints are collected where it
        // is declared.
        if (type.IsGenericParameter) return;
        if (type.IsGenericType)
        {
            // Arguments are collected before the definition replaces the type: Dictionary<string,
            // Foo[]> yields string, Foo and Dictionary<,>.
            foreach (var arg in type.GetGenericArguments()) Collect(arg, found);
            type = type.GetGenericTypeDefinition();
        }
        found.Add(Owner(type));
    }

    private static void AddAttributes(IEnumerable<CustomAttributeData> attributes, Action<Type?> add)
    {
        foreach (var a in attributes)
        {
            add(a.AttributeType);
            foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue))) AddArgument(arg, add);
        }
    }

    private static void AddArgument(CustomAttributeTypedArgument arg, Action<Type?> add)
    {
        add(arg.ArgumentType);
        // A typeof argument holds a Type as its value, and an array argument holds a collection of
        // typed arguments, hence the recursion.
        if (arg.Value is Type t) add(t);
        else if (arg.Value is IEnumerable<CustomAttributeTypedArgument> items)
            foreach (var item in items) AddArgument(item, add);
    }

    private static void AddMethod(MethodBase method, Action<Type?> add)
    {
        AddAttributes(method.CustomAttributes, add);
        foreach (var p in method.GetParameters()) { add(p.ParameterType); AddAttributes(p.CustomAttributes, add); }
        if (method.IsGenericMethodDefinition)
            foreach (var g in method.GetGenericArguments()) foreach (var c in g.GetGenericParameterConstraints()) add(c);
        // Abstract and extern methods have no IL body, so only their signatures count.
        if (method.GetMethodBody() is not { } body) return;
        foreach (var local in body.LocalVariables) add(local.LocalType);
        // Only typed catch clauses carry a catch type; finally, fault and filter clauses have none
        // to read.
        foreach (var clause in body.ExceptionHandlingClauses)
            if (clause.Flags == ExceptionHandlingClauseOptions.Clause) add(clause.CatchType);
        if (body.GetILAsByteArray() is { } il) AddIl(method, il, add);
    }

    private static void AddIl(MethodBase method, byte[] il, Action<Type?> add)
    {
        // Tokens inside generic code may refer to the type's or method's own parameters, and
        // ResolveMember needs these arguments to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            short value = il[at++];
            // 0xFE announces a two-byte opcode. The cast makes the value negative, matching the
            // table's keys: 0xFE then 0x01 gives -511.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = s_opCodes[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    AddMember(method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs), add);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch operand is a four-byte count followed by that many four-byte
                    // targets, so three targets take 4 + 12 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// A wrong size would make AddIl read operand bytes as opcodes from there on. The default of 4
    /// covers long branches, 32-bit integers, floats, and string and signature tokens; switch has
    /// its own case in AddIl.
    /// </summary>
    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    private static void AddMember(MemberInfo? member, Action<Type?> add)
    {
        switch (member)
        {
            case Type t:
                add(t);
                break;
            case FieldInfo f:
                add(f.DeclaringType);
                add(f.FieldType);
                break;
            // A call refers to the whole signature of its target, even to types the caller never
            // writes out.
            case MethodBase m:
                add(m.DeclaringType);
                if (m is MethodInfo info) add(info.ReturnType);
                if (m.IsGenericMethod) foreach (var g in m.GetGenericArguments()) add(g);
                foreach (var p in m.GetParameters()) add(p.ParameterType);
                break;
        }
    }
}
