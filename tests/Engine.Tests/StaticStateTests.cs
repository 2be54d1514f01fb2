using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Tests;

/// <summary>
/// A type that keeps state for the whole process puts it back when the runtime (or the toolkit) starts afresh,
/// through a method marked for the restart; otherwise one run or test leaks into the next.
/// </summary>
public class StaticStateTests
{
    // State that is meant to outlive a restart (a field, or every field of a type), each with the reason.
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Engine.EngineRuntime"] = "the runtime's own state, which the fresh start sets itself",
        ["Engine.ProtectedKeyStore._folder"] = "where the device keeps its keys: placed by the host or a test, not by a run",
        ["Engine.Net.NetRequest.BodyQueueLimit"] = "tuning that a host or bench sets before the runtime starts",
        ["Engine.Net.NetRequest.FrameBudget"] = "tuning that a host or bench sets before the runtime starts",
        ["Engine.AtomicFile.BeforeStep"] = "a failure-injection seam that its own tests set and clear around each write",
        ["Engine.Archives.StagedUnpack.BeforeStep"] = "a failure-injection seam that its own tests set and clear around each unpacking",
        ["Engine.Messages.Cache"] = "the methods a type answers a message with, fixed for the process",
        ["Engine.TypeRegistry.Cache"] = "emptied whenever an assembly loads, the only thing that changes its answers",
        ["Engine.Modules.CodeModules.ProgramTypes"] = "the type names of the program's own libraries, fixed for the process",
    };

    [Theory]
    [InlineData(typeof(EngineRuntime), "Engine.RuntimeResetAttribute")]
    [InlineData(typeof(Engine.UI.UIToolkit), "Engine.UI.ToolkitResetAttribute")]
    public void EveryTypeWithMutableStaticStateHasARegisteredReset(Type anyTypeOfTheAssembly, string resetAttribute)
    {
        var assembly = anyTypeOfTheAssembly.Assembly;
        var mark = assembly.GetType(resetAttribute, throwOnError: true)!;
        var state = MutableStaticState(assembly).ToList();

        var unreset = state
            .Where(f => !ProcessWide.ContainsKey(NameOf(f)) && !ProcessWide.ContainsKey(f.DeclaringType!.FullName!) &&
                !HasReset(f.DeclaringType!, mark))
            .Select(NameOf)
            .ToList();
        Assert.True(unreset.Count == 0, "static state without a reset: " + string.Join(", ", unreset));

        var names = state.Select(NameOf).Concat(state.Select(f => f.DeclaringType!.FullName!)).ToHashSet();
        var stale = ProcessWide.Keys.Where(k => k.StartsWith(assembly.GetName().Name + ".", StringComparison.Ordinal) && !names.Contains(k));
        Assert.Empty(stale);
    }

    private static IEnumerable<FieldInfo> MutableStaticState(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !IsCompilerGenerated(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || IsGrowingCollection(f.FieldType)));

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

    private static bool HasReset(Type type, Type mark)
    {
        for (Type? t = type; t != null; t = t.DeclaringType)
        {
            var methods = t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (methods.Any(m => m.IsDefined(mark, inherit: false))) return true;
        }
        return false;
    }

    // An automatic property's hidden field is named after the property.
    private static string NameOf(FieldInfo field)
    {
        string name = field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
        return field.DeclaringType!.FullName + "." + name;
    }
}
