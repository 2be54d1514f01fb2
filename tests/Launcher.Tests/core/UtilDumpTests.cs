/*
 * Checks how Util dumps objects as text and copies values between object graphs. The nested sample
 * types give the reflection code plain, nullable, nested and list properties to walk. Dump and Ien
 * wrap the two printers, each handing over a fresh StringBuilder and returning what was appended,
 * so expected results are whole strings. The CopyValue tests work on live objects instead and
 * compare references as well as values, because what matters there is which instances survive in
 * the destination.
 */
using System.Reflection;
using System.Text;
using Engine;

namespace Launcher.Tests.core;

public sealed class UtilDumpTests
{
    public UtilDumpTests() => EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor });

    public sealed class Sample
    {
        public int a { get; set; } = 1;
        public string b { get; set; } = "x";
        public List<int> c { get; set; } = [1, 2];
    }

    public sealed class Rec
    {
        public int n { get; set; }
        public string? s { get; set; }
    }

    /// <summary>
    /// Covers three property shapes: a plain class, a generic list and a nullable number. With
    /// defaults, inner prints as {n:0} because its null s is left out, items prints as [], and the
    /// null maybe leaves no trace, not even its name.
    /// </summary>
    public sealed class Holder
    {
        public Rec inner { get; set; } = new();
        public List<Rec> items { get; set; } = [];
        public int? maybe { get; set; }
    }

    private static string Dump(object? obj, string? name)
    {
        var sb = new StringBuilder();
        Util.print_type(obj, name, sb);
        return sb.ToString();
    }

    /// <summary>
    /// A null name and an empty one give the same text for an object but not for a bare value: 5
    /// prints as ":5" with null and as "5" with "". A null object appends nothing, whatever its
    /// name.
    /// </summary>
    public static TheoryData<object?, string?, string> Dumps => new()
    {
        { new Sample(), "", "{a:1b:xc:[1,2]}" },
        { new Sample(), "o", "o:{a:1b:xc:[1,2]}" },
        { new Sample(), null, "{a:1b:xc:[1,2]}" },
        { new List<int>(), "", "[]" },
        { new List<int> { 3 }, "l", "l:[3]" },
        { new List<Rec> { new() { n = 1, s = "p" }, new() { n = 2 } }, "", "[{n:1s:p},{n:2}]" },
        { null, "x", "" },
        { 5, null, ":5" },
        { 5, "", "5" },
        { "text", "t", "t:text" },
        { 1.5, "f", "f:1.5" },
        { DayOfWeek.Monday, "d", "d:Monday" },
        { new Holder(), "", "{inner:{n:0}items:[]}" },
    };

    [Theory]
    [MemberData(nameof(Dumps))]
    public void print_type_writes_an_object_graph(object? obj, string? name, string expected)
    {
        // Pins the decimal separator, so the 1.5 row does not depend on the machine's regional
        // settings.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(expected, Dump(obj, name));
    }

    private static string Ien(object? obj, string pre = "")
    {
        var sb = new StringBuilder();
        // The method is private, so it is looked up by its name as text: renaming it or changing
        // its parameters still compiles and fails only when this runs.
        typeof(Util).GetMethod("print_ien", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, [obj, pre, sb]);
        return sb.ToString();
    }

    [Fact]
    public void print_ien_writes_each_element_with_its_index_path()
    {
        // Each nesting level adds its index to the path: "b" is element 1 of the list at index 2,
        // hence 2:1. A null element still takes its index and prints as error.
        Assert.Equal("0:System.Int32:4 1:error: 2:0:System.String:a 2:1:System.String:b ",
            Ien(new object?[] { 4, null, new List<string> { "a", "b" } }));
        Assert.Equal("p0:Key:k=>Value:v ", Ien(new Dictionary<string, string> { ["k"] = "v" }, "p"));
        Assert.Equal("0:Key:k=>Value: ", Ien(new Dictionary<string, string?> { ["k"] = null }));
        Assert.Equal("", Ien("not a collection"));
        Assert.Equal("", Ien(null));
    }

    [Fact]
    public void CopyValue_copies_into_the_elements_des_already_has_and_leaves_the_rest()
    {
        var src = new List<Rec> { new() { n = 1, s = "a" }, new() { n = 2, s = "b" } };
        // Has no counterpart in src, so it must keep 30 and "c".
        var third = new Rec { n = 30, s = "c" };
        var des = new List<Rec> { new(), new(), third };
        Rec firstBefore = des[0];

        Util.CopyValue(src, des);

        Assert.Same(firstBefore, des[0]);
        Assert.Equal((1, "a"), (des[0].n, des[0].s));
        Assert.Equal((2, "b"), (des[1].n, des[1].s));
        Assert.Equal((30, "c"), (third.n, third.s));
        Assert.Equal(3, des.Count);
    }

    [Fact]
    public void CopyValue_copies_plain_properties_and_descends_into_generic_ones()
    {
        var src = new Holder { inner = new Rec { n = 7 }, items = [new Rec { s = "z" }], maybe = 3 };
        var desInner = new Rec();
        // des.items needs one element beforehand, since list contents are copied into existing
        // elements and none are added.
        var des = new Holder { inner = desInner, items = [new Rec()] };

        Util.CopyValue(src, des);

        // A plain property is set to the very same object; a generic one is copied into what des holds.
        Assert.Same(src.inner, des.inner);
        Assert.Equal("z", des.items[0].s);
        Assert.NotSame(src.items, des.items);
    }

    [Fact]
    public void CopyValue_of_numbers_copies_nothing_and_of_strings_fails()
    {
        var des = new List<int> { 0, 0 };
        Util.CopyValue(new List<int> { 1, 2 }, des);
        Assert.Equal([0, 0], des);

        Assert.ThrowsAny<Exception>(() => Util.CopyValue(new List<string> { "a" }, new List<string> { "b" }));
    }

    [Fact]
    public void CopyValue_into_a_shorter_list_or_a_type_without_the_property_fails()
    {
        // Two source elements against one destination element: the surplus raises an exception
        // instead of being dropped or appended.
        Assert.ThrowsAny<Exception>(() => Util.CopyValue(new List<Rec> { new(), new() }, new List<Rec> { new() }));
        Assert.ThrowsAny<Exception>(() => Util.CopyValue(new Rec { n = 1 }, new Sample()));
    }
}
