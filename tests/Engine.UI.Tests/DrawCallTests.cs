/*
 * Checks how the widgets of the scene are grouped into draw calls and how render queues are
 * numbered. Each test builds panels and widgets, calls Rebuild, and compares the result either as
 * a short text or through each widget's link to its draw call. Widgets of one panel are taken in
 * depth order, and neighbours with the same material share a call. The links and the current list
 * last between builds, so some tests change a widget and look both before and after the next
 * build.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.UI.Tests;

public class DrawCallTests : UITest
{
    /// <summary>A widget that only takes room: it draws nothing, so it belongs to no draw call.</summary>
    private sealed class Spacer : Widget { }

    /// <summary>
    /// The object's name joins atlas and depth, as in "a0" or "b1", which is how a sprite is
    /// recognised in the expected texts.
    /// </summary>
    private static UISprite Sprite(SceneObject parent, string atlas, int depth)
    {
        var s = new SceneObject(atlas + depth, parent).AddComponent<UISprite>();
        s.atlas = atlas;
        s.depth = depth;
        return s;
    }

    /// <summary>
    /// Without a starting queue the panel's own default is left untouched, and its numbers follow
    /// on from the panel below.
    /// </summary>
    private static UIPanel Panel(string name, int depth, int? startingQueue = null)
    {
        var p = new SceneObject(name).AddComponent<UIPanel>();
        p.depth = depth;
        if (startingQueue is { } q) p.startingRenderQueue = q;
        return p;
    }

    /// <summary>
    /// Writes each call as its queue and widget names, so two calls read as "3000:a0,a1 3001:b2".
    /// </summary>
    private static string Describe(IEnumerable<UIDrawCall> calls) =>
        string.Join(" ", calls.Select(c => c.RenderQueue + ":" + string.Join(",", c.Widgets.Select(w => w.Owner.Name))));

    [Theory]
    // atlases of the sprites in the order of their depth → the draw calls made of them
    [InlineData("a a a", "3000:a0,a1,a2")]
    [InlineData("a b a", "3000:a0 3001:b1 3002:a2")]
    [InlineData("a a b b", "3000:a0,a1 3001:b2,b3")]
    [InlineData("b", "3000:b0")]
    public void ConsecutiveWidgetsOfOneMaterialShareADrawCall(string atlases, string expected)
    {
        var panel = Panel("panel", 0);
        var names = atlases.Split(' ');
        // Added in reverse: depth, not hierarchy order, decides.
        for (var i = names.Length - 1; i >= 0; i--) Sprite(panel.Owner, names[i], i);

        // For "a b a" the result is three calls: joining a0 and a2 would draw one of them on the
        // wrong side of b1.
        var calls = UIDrawCalls.Rebuild();

        Assert.Equal(expected, Describe(calls));
        // The link must hold both ways: each widget listed in a call points back to that same
        // call.
        Assert.All(calls, c => Assert.All(c.Widgets, w => Assert.Same(c, w.DrawCall)));
        Assert.All(calls, c => Assert.Same(panel, c.Panel));
    }

    [Fact]
    public void PanelsDrawInDepthOrderAndTheirQueuesKeepRisingOrJumpToAHigherStart()
    {
        // The panels are created out of order, so only depth can sort them. Bottom takes 3000 and
        // 3001, middle goes on with 3002, and top jumps to its own start at 3100.
        var top = Panel("top", 5, startingQueue: 3100);
        var bottom = Panel("bottom", 1);
        var middle = Panel("middle", 2);
        Sprite(top.Owner, "a", 0);
        Sprite(bottom.Owner, "a", 0);
        Sprite(bottom.Owner, "b", 1);
        // Same atlas as the end of the panel below: a new panel still makes a new draw call.
        Sprite(middle.Owner, "b", 0);

        var calls = UIDrawCalls.Rebuild();

        Assert.Equal("3000:a0 3001:b1 3002:b0 3100:a0", Describe(calls));
        Assert.Equal(new[] { bottom, bottom, middle, top }, calls.Select(c => c.Panel));
    }

    [Fact]
    public void KindsOfWidgetsDrawWithTheirOwnMaterials()
    {
        var panel = Panel("panel", 0);
        // This label keeps its default depth and shares a call with label2, as both use the
        // default font; label3 differs only in font and gets its own.
        var label1 = new SceneObject("label1", panel.Owner).AddComponent<UILabel>();
        var label2 = new SceneObject("label2", panel.Owner).AddComponent<UILabel>();
        label2.depth = 1;
        var other = new SceneObject("label3", panel.Owner).AddComponent<UILabel>();
        other.depth = 2;
        other.font = "other";
        var file1 = new SceneObject("file1", panel.Owner).AddComponent<UITexture>();
        file1.depth = 3;
        file1.texturePath = "pic.png";
        var file2 = new SceneObject("file2", panel.Owner).AddComponent<UITexture>();
        file2.depth = 4;
        file2.texturePath = "pic.png";
        var bytes1 = new SceneObject("bytes1", panel.Owner).AddComponent<UITexture>();
        bytes1.depth = 5;
        // Textures from bytes do not share a call even when the bytes are equal, unlike the two
        // that name the same file path.
        bytes1.TextureBytes = new byte[] { 1 };
        var bytes2 = new SceneObject("bytes2", panel.Owner).AddComponent<UITexture>();
        bytes2.depth = 6;
        bytes2.TextureBytes = new byte[] { 1 };
        // A sprite of an atlas named like the font is still no label.
        var sprite = Sprite(panel.Owner, FontLibrary.Default, 7);

        var calls = UIDrawCalls.Rebuild();

        Assert.Equal($"3000:label1,label2 3001:label3 3002:file1,file2 3003:bytes1 3004:bytes2 3005:{sprite.Owner.Name}", Describe(calls));
    }

    [Fact]
    public void WidgetsThatDrawNothingOrAreOffGetNoDrawCallAndDoNotSplitOne()
    {
        var panel = Panel("panel", 0);
        var first = Sprite(panel.Owner, "a", 0);
        // The spacer and the two switched-off sprites sit between the two "a" sprites in depth. If
        // any of them counted, a0 and a4 would end up in separate calls.
        var spacer = new SceneObject("spacer", panel.Owner).AddComponent<Spacer>();
        spacer.depth = 1;
        var off = Sprite(panel.Owner, "b", 2);
        off.Enabled = false;
        var hidden = Sprite(panel.Owner, "b", 3);
        hidden.Owner.SetActive(false);
        var last = Sprite(panel.Owner, "a", 4);

        var calls = UIDrawCalls.Rebuild();

        Assert.Equal("3000:a0,a4", Describe(calls));
        Assert.Same(first.DrawCall, last.DrawCall);
        Assert.Null(spacer.DrawCall);
        Assert.Null(off.DrawCall);
        Assert.Null(hidden.DrawCall);
    }

    [Fact]
    public void AWidgetLosesItsDrawCallWhenDisabledAndGetsTheNewOneAtTheNextBuild()
    {
        var panel = Panel("panel", 0);
        var a = Sprite(panel.Owner, "a", 0);
        var b = Sprite(panel.Owner, "b", 1);
        UIDrawCalls.Rebuild();
        Assert.Equal(3001, b.DrawCall!.RenderQueue);

        a.Enabled = false;
        // The link is cleared as soon as the widget is disabled, without a build; the other widget
        // keeps its old call until the next one.
        Assert.Null(a.DrawCall);
        Assert.NotNull(b.DrawCall);

        UIDrawCalls.Rebuild();
        // With a gone, b is the first widget drawn and moves from 3001 to 3000.
        Assert.Equal(3000, b.DrawCall!.RenderQueue);

        b.Owner.SetActive(false);
        // Deactivating the owner clears the link just as disabling the widget does.
        Assert.Null(b.DrawCall);
        Assert.Empty(UIDrawCalls.Rebuild());
    }

    [Fact]
    public void TheBuildLaysOutChangedLabelsAgainAndLeavesUnchangedOnesAlone()
    {
        var prepared = new List<string>();
        // The hook notes each label that is about to be laid out, so the list tells which labels a
        // build touched.
        UIHooks.LabelPreparingLayout = l => prepared.Add(l.Owner.Name);
        var panel = Panel("panel", 0);
        var changed = new SceneObject("changed", panel.Owner).AddComponent<UILabel>();
        var still = new SceneObject("still", panel.Owner).AddComponent<UILabel>();
        UIDrawCalls.Rebuild();
        // The names are sorted because the order of layout is not what is being checked.
        Assert.Equal(new[] { "changed", "still" }, prepared.Order());
        // What the backend does once it has drawn them.
        changed.ClearChanged();
        still.ClearChanged();
        prepared.Clear();

        // Changing the alpha is enough to have the label laid out again.
        changed.Alpha = 0.5f;
        UIDrawCalls.Rebuild();
        Assert.Equal(new[] { "changed" }, prepared);
        Assert.False(changed.ShouldBeProcessed);
        Assert.False(still.ShouldBeProcessed);
    }

    [Fact]
    public void WidgetsOutsideEveryPanelAndInANestedPanelGetDrawCallsOfTheirOwn()
    {
        var outer = Panel("outer", 0);
        // All three sprites use atlas "a", so only their panels can keep them apart. This one has
        // no panel above it, and its draw call has none either.
        var loose = Sprite(new SceneObject("loose"), "a", 0);
        var inOuter = Sprite(outer.Owner, "a", 1);
        var nestedObj = new SceneObject("nested", outer.Owner) { LocalPosition = new Vector3(5, 0, 0) };
        var nested = nestedObj.AddComponent<UIPanel>();
        nested.depth = 3;
        var inNested = Sprite(nestedObj, "a", 0);

        UIDrawCalls.Rebuild();

        Assert.Null(loose.DrawCall!.Panel);
        Assert.Same(outer, inOuter.DrawCall!.Panel);
        // The nearest panel counts: the nested sprite belongs to the inner panel although the
        // outer one is also above it.
        Assert.Same(nested, inNested.DrawCall!.Panel);
        Assert.Equal(3, new[] { loose.DrawCall, inOuter.DrawCall, inNested.DrawCall }.Distinct().Count());
    }

    [Fact]
    public void AResetToolkitForgetsTheDrawCalls()
    {
        var a = Sprite(Panel("panel", 0).Owner, "a", 0);
        UIDrawCalls.Rebuild();

        UIToolkit.Reset();

        // The reset must clear the widget's own link as well as the list, or the widget would go
        // on pointing to a call that is no longer current.
        Assert.Null(a.DrawCall);
        Assert.Empty(UIDrawCalls.Current);
    }
}
