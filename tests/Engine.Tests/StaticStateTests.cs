/*
 * Looks for static fields that a restart would leave dirty, using StaticResets on the engine and
 * toolkit assemblies. Deliberate exceptions are listed in ProcessWide by type or field name, each
 * with its reason, so new static state needs either a reset or an entry there. The small fixture
 * classes at the end test the checker itself: each holds one pattern it has to accept or report,
 * under an attribute of their own that keeps them apart from the real resets.
 */
using StaticStateSupport;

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

    /// <summary>
    /// The type only serves to find its assembly. The attribute is looked up by name, and
    /// throwOnError makes a renamed attribute fail the test rather than quietly match nothing.
    /// </summary>
    [Theory]
    [InlineData(typeof(EngineRuntime), "Engine.RuntimeResetAttribute")]
    [InlineData(typeof(Engine.UI.UIToolkit), "Engine.UI.ToolkitResetAttribute")]
    public void Every_mutable_static_field_is_put_back_by_its_types_reset(Type anyTypeOfTheAssembly, string resetAttribute)
    {
        var assembly = anyTypeOfTheAssembly.Assembly;
        StaticResets.AssertAllReset(assembly, assembly.GetType(resetAttribute, throwOnError: true)!, ProcessWide);
    }

    /// <summary>
    /// The second column is the one field that must be reported; an empty one means the fixture
    /// passes.
    /// </summary>
    [Theory]
    [InlineData(typeof(ResetsAll), "")]
    [InlineData(typeof(ResetsOneOfTwo), "_added")]
    [InlineData(typeof(LeavesTheListFull), "Seen")]
    [InlineData(typeof(WithoutReset), "_count")]
    [InlineData(typeof(Outer.Nested), "")]
    public void A_field_its_reset_does_not_touch_is_found(Type fixture, string unreset)
    {
        // The exemptions are empty, so nothing can hide a field the checker misses.
        List<string> found = StaticResets.Unreset([fixture], typeof(FixtureResetAttribute), new Dictionary<string, string>());

        // FullName joins nested types with a plus sign, so a reported name looks like
        // Engine.Tests.StaticStateTests+WithoutReset._count.
        Assert.Equal(unreset.Length == 0 ? [] : [fixture.FullName + "." + unreset], found);
    }

    [AttributeUsage(AttributeTargets.Method)]
    private sealed class FixtureResetAttribute : Attribute;

    /// <summary>
    /// Shows three ways of resetting that must be recognised: assigning a field, clearing a
    /// collection, and setting a property from a helper that the reset calls. The last requires
    /// following calls and tying the setter to the property's hidden backing field.
    /// </summary>
    private static class ResetsAll
    {
        private static int _count;
        private static readonly List<int> Seen = new();
        public static string? Name { get; set; }

        [FixtureReset]
        private static void Reset()
        {
            _count = 0;
            Seen.Clear();
            Forget();
        }

        private static void Forget() => Name = null;

        public static int Use() => _count + Seen.Count;
    }

    /// <summary>
    /// Having a reset method is not enough: _count is covered, but _added is changed in Use and not
    /// put back.
    /// </summary>
    private static class ResetsOneOfTwo
    {
        private static int _count;
        private static int _added;

        [FixtureReset]
        private static void Reset() => _count = 0;

        public static int Use() => _count + ++_added;
    }

    /// <summary>
    /// The reset reads Seen without emptying it, and a read must not count as a reset. The field is
    /// readonly, yet its contents still change, so it is mutable state all the same.
    /// </summary>
    private static class LeavesTheListFull
    {
        private static int _count;
        private static readonly List<int> Seen = new();

        [FixtureReset]
        private static void Reset() => _count = Seen.Count;
    }

    /// <summary>
    /// No method here carries the attribute, so the field is reported.
    /// </summary>
    private static class WithoutReset
    {
        private static int _count;

        public static int Use() => _count++;
    }

    /// <summary>
    /// The reset sits in the enclosing type while the field belongs to the nested one. Only Nested
    /// is handed to the checker, so it has to look outward to find the reset.
    /// </summary>
    private static class Outer
    {
        [FixtureReset]
        private static void Reset() => Nested.Count = 0;

        public static class Nested
        {
            public static int Count;
        }
    }
}
