using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace StaticStateSupport;

/// <summary>
/// Finds static state that a fresh start would leave as the last run left it: every mutable static field of the
/// given types must be assigned (or, for a read-only collection, reached to be emptied) by a reset method of its
/// own type, of a type it is nested in, or, for a field of a generic base, of a type built on that base. The
/// resets are read as IL, following the calls they make into their own assembly, so a field added beside a reset
/// that does not touch it is found.
/// </summary>
public static class StaticResets
{
    private const BindingFlags AllDeclared = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public |
        BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The names ("Type.field", an automatic property by its name) of mutable static fields of
    /// <paramref name="types"/> that no reset marked with <paramref name="mark"/> touches, leaving out those
    /// listed as meant to outlive a restart (by field or by type).
    /// </summary>
    public static List<string> Unreset(IReadOnlyCollection<Type> types, Type mark, IReadOnlyDictionary<string, string> processWide) =>
        MutableStaticState(types)
            .Where(f => !processWide.ContainsKey(NameOf(f)) && !processWide.ContainsKey(f.DeclaringType!.FullName!))
            .Where(f => !TouchedByReset(f, types, mark))
            .Select(NameOf)
            .ToList();

    /// <summary>Fails naming every field of <paramref name="assembly"/> that no reset puts back, and every stale entry of <paramref name="processWide"/>.</summary>
    public static void AssertAllReset(Assembly assembly, Type mark, IReadOnlyDictionary<string, string> processWide)
    {
        List<string> unreset = Unreset(assembly.GetTypes(), mark, processWide);
        Assert.True(unreset.Count == 0, "static state no reset puts back: " + string.Join(", ", unreset));
        Assert.Empty(Stale(assembly, processWide));
    }

    /// <summary>Entries of <paramref name="processWide"/> for this assembly that name no field or type of its state.</summary>
    public static List<string> Stale(Assembly assembly, IReadOnlyDictionary<string, string> processWide)
    {
        var state = MutableStaticState(assembly.GetTypes()).ToList();
        var names = state.Select(NameOf).Concat(state.Select(f => f.DeclaringType!.FullName!)).ToHashSet();
        string prefix = assembly.GetName().Name + ".";
        return processWide.Keys.Where(k => (k.StartsWith(prefix, StringComparison.Ordinal) || assembly.GetType(TypePart(k)) != null) && !names.Contains(k)).ToList();
    }

    public static IEnumerable<FieldInfo> MutableStaticState(IEnumerable<Type> types) =>
        types.Where(t => !IsCompilerGenerated(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || IsGrowingCollection(f.FieldType)));

    // An automatic property's hidden field is named after the property.
    public static string NameOf(FieldInfo field)
    {
        string name = field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
        return field.DeclaringType!.FullName + "." + name;
    }

    private static string TypePart(string name) => name.Contains('.') ? name[..name.LastIndexOf('.')] : name;

    // A read-only field that holds a list or table is still state that fills up, unless only a read-only view is kept.
    private static bool IsGrowingCollection(Type type) =>
        type.IsGenericType && type.Namespace is "System.Collections.Generic" or "System.Collections.Concurrent" &&
        !type.Name.StartsWith("IReadOnly", StringComparison.Ordinal);

    private static bool IsCompilerGenerated(Type type)
    {
        for (Type? t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) return true;
        return false;
    }

    private static bool TouchedByReset(FieldInfo field, IReadOnlyCollection<Type> types, Type mark)
    {
        var seen = new HashSet<MethodBase>();
        var touched = new HashSet<(Module, int)>();
        foreach (MethodInfo reset in ResetsFor(field.DeclaringType!, types, mark)) Walk(reset, seen, touched, field.IsInitOnly);
        return touched.Contains((field.Module, field.MetadataToken));
    }

    private static IEnumerable<MethodInfo> ResetsFor(Type owner, IReadOnlyCollection<Type> types, Type mark)
    {
        var holders = new List<Type>();
        for (Type? t = owner; t != null; t = t.DeclaringType) holders.Add(t);
        if (owner.IsGenericTypeDefinition)
            holders.AddRange(types.Where(t => BuiltOn(t, owner)));
        return holders.SelectMany(t => t.GetMethods(AllDeclared)).Where(m => m.IsDefined(mark, inherit: false));
    }

    private static bool BuiltOn(Type type, Type genericBase)
    {
        for (Type? t = type.BaseType; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == genericBase) return true;
        return false;
    }

    /// <summary>
    /// Notes the static fields that <paramref name="method"/>, and what it calls in its assembly, store to or, when
    /// <paramref name="loads"/>, read and empty at once.
    /// </summary>
    private static void Walk(MethodBase method, HashSet<MethodBase> seen, HashSet<(Module, int)> touched, bool loads)
    {
        if (!seen.Add(method)) return;
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) return;
        Type[] typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : [];
        Type[] methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : [];
        int i = 0;
        (Module, int)? loaded = null;
        while (i < il.Length)
        {
            OpCode op = il[i] == 0xFE ? TwoByte[il[i + 1]] : OneByte[il[i]];
            i += op.Size;
            int operand = op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok
                ? BitConverter.ToInt32(il, i) : 0;
            (Module, int)? justLoaded = null;
            if (op == OpCodes.Stsfld || op == OpCodes.Ldsflda || (loads && op == OpCodes.Ldsfld))
            {
                if (Resolve(() => method.Module.ResolveField(operand, typeArgs, methodArgs)) is { } f)
                {
                    if (op == OpCodes.Ldsfld) justLoaded = (f.Module, f.MetadataToken);
                    else touched.Add((f.Module, f.MetadataToken));
                }
            }
            else if (op == OpCodes.Call || op == OpCodes.Callvirt || op == OpCodes.Newobj || op == OpCodes.Ldftn)
            {
                MethodBase? m = Resolve(() => method.Module.ResolveMethod(operand, typeArgs, methodArgs));
                // A read-only collection is put back by emptying it straight after it is read.
                if (loaded is { } field && m?.Name == "Clear") touched.Add(field);
                if (m != null && m.Module.Assembly == method.Module.Assembly)
                    Walk(m is MethodInfo { IsGenericMethod: true } g ? g.GetGenericMethodDefinition() : m, seen, touched, loads);
            }
            loaded = justLoaded;
            i += OperandSize(op.OperandType, il, i);
        }
    }

    private static T? Resolve<T>(Func<T?> resolve) where T : class
    {
        try { return resolve(); }
        catch (ArgumentException) { return null; }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static StaticResets()
    {
        foreach (FieldInfo f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort value = (ushort)op.Value;
            if (op.Size == 1) OneByte[value] = op;
            else TwoByte[value & 0xFF] = op;
        }
    }
}
