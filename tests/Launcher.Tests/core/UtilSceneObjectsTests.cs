/*
 * Exercises Util's helpers for scene objects: adding components, looking objects up by path or
 * name, reparenting and clearing children. Each test builds a small tree, where the second
 * constructor argument is the parent and creation order sets sibling order, then compares returned
 * references with the objects it made. Removal through these helpers is deferred, so tests that
 * check it call EngineRuntime.RunFrame before looking at the final state. Inactive objects matter
 * throughout, because the lookups treat them differently.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Tests.core;

public sealed class UtilSceneObjectsTests
{
    public UtilSceneObjectsTests() => EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor });

    /// <summary>
    /// An empty component, so a lookup can be checked by instance without any behaviour
    /// interfering.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Add_replaces_every_component_of_the_type_at_the_end_of_the_frame()
    {
        var o = new SceneObject("o");
        Marker a = o.AddComponent<Marker>(), b = o.AddComponent<Marker>();

        Marker? c = Util.Add<Marker>(o);

        Assert.NotNull(c);
        // The two old markers are only gone after the frame ends; until then a caller may still
        // find them beside the new one.
        EngineRuntime.RunFrame();
        Assert.Equal([c], o.GetComponents<Marker>());
        Assert.True(a.IsDestroyed && b.IsDestroyed);

        // DestroyImmediate takes effect without a frame, so the next call already sees a dead
        // object and, as for null, returns null.
        SceneObject.DestroyImmediate(o);
        Assert.Null(Util.Add<Marker>(o));
        Assert.Null(Util.Add<Marker>(null));
    }

    [Fact]
    public void Get_Child_and_Peer_follow_relative_paths_inactive_objects_included()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", a);
        b.SetActive(false);
        Marker m = b.AddComponent<Marker>();
        var sibling = new SceneObject("sib", root);

        Assert.Same(b, Util.Child(root, "a/b"));
        Assert.Null(Util.Child(root, "a/x"));
        Assert.Same(m, Util.Get<Marker>(root, "a/b"));
        // The overload taking a component starts from that component's object. Root now carries a
        // Marker of its own, yet the path still leads to the one on b.
        Assert.Same(m, Util.Get<Marker>(root.AddComponent<Marker>(), "a/b"));
        // Object a exists but has no Marker, and the one on its child b is not picked up.
        Assert.Null(Util.Get<Marker>(root, "a"));
        Assert.Same(sibling, Util.Peer(a, "sib"));
        Assert.Same(b, Util.Peer(sibling, "a/b"));
        // Peer resolves the path from the parent, and root has none.
        Assert.Null(Util.Peer(root, "a"));
    }

    [Fact]
    public void FindChild_takes_an_inactive_direct_child_but_skips_an_inactive_deeper_match()
    {
        var root = new SceneObject("root");
        var first = new SceneObject("first", root);
        var hiddenGrandchild = new SceneObject("target", first);
        hiddenGrandchild.SetActive(false);
        var second = new SceneObject("second", root);
        var activeGrandchild = new SceneObject("target", second);

        // The first "target" in tree order is inactive and lies below a child, so the search moves
        // on to the active one under second.
        Assert.Same(activeGrandchild, Util.FindChild(root, "target"));

        var direct = new SceneObject("direct", root);
        direct.SetActive(false);
        // The inactive state does not hide an object that is an immediate child of the starting
        // object.
        Assert.Same(direct, Util.FindChild(root, "direct"));
        Assert.Null(Util.FindChild(root, "nowhere"));
    }

    [Fact]
    public void FindChild_searches_a_childs_subtree_before_its_later_siblings()
    {
        var root = new SceneObject("root");
        // Both matches lie at the same depth, so only the order in which branches are visited
        // decides: everything under a comes before c.
        var deep = new SceneObject("x", new SceneObject("a", root));
        _ = new SceneObject("b", root);
        var later = new SceneObject("x", new SceneObject("c", root));
        Assert.Same(deep, Util.FindChild(root, "x"));
        Assert.NotSame(later, Util.FindChild(root, "x"));
    }

    [Fact]
    public void GetPrepath_lists_the_names_from_the_top_each_followed_by_a_slash()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        Assert.Equal("a/b/", Util.GetPrepath(b));
        Assert.Equal("a/", Util.GetPrepath(a));
        Assert.Equal("", Util.GetPrepath(null));
    }

    [Fact]
    public void ClearChild_destroys_every_child_at_the_end_of_the_frame()
    {
        var root = new SceneObject("root");
        for (int i = 0; i < 3; i++) new SceneObject("c" + i, root);
        Util.ClearChild(root);
        // Destruction is only requested so far. Code that refills the parent in the same frame
        // still counts the three old children.
        Assert.Equal(3, root.ChildCount);
        EngineRuntime.RunFrame();
        Assert.Equal(0, root.ChildCount);
        Util.ClearChild(null);
    }

    [Fact]
    public void AddClass_moves_the_object_under_the_parent_keeping_its_world_position()
    {
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(10, 0, 0) };
        var o = new SceneObject("o") { LocalPosition = new Vector3(3, 4, 5) };
        Marker m = o.AddComponent<Marker>();

        Util.AddClass(parent, m);

        Assert.Same(parent, o.Parent);
        // The parent stands at x = 10, so keeping the world position at (3, 4, 5) means the local
        // position becomes (-7, 4, 5).
        Assert.Equal(new Vector3(3, 4, 5), o.Position);
    }

    [Fact]
    public void FindAnchor_finds_the_first_anchor_of_the_side_on_active_objects()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden", root);
        // The hidden anchor has the wanted side and comes first in the tree, so returning top
        // proves that inactive objects are passed over.
        hidden.AddComponent<UIAnchor>().side = Pivot.TopLeft;
        hidden.SetActive(false);
        var shown = new SceneObject("shown", root);
        UIAnchor top = shown.AddComponent<UIAnchor>();
        top.side = Pivot.TopLeft;

        Assert.Same(top, Util.FindAnchor(root, Pivot.TopLeft));
        Assert.Null(Util.FindAnchor(root, Pivot.Bottom));
    }

    [Fact]
    public void LoadPrefab_of_a_missing_template_gives_none() => Assert.Null(Util.LoadPrefab("no/such/template"));
}
