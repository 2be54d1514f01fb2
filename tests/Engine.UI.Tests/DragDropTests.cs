/*
 * Checks when a draggable item starts to follow the pointer and where it ends up. Each test places
 * an item, feeds pointer positions to the dispatcher and reads the item's drag state, position and
 * last surface. The hooks that can refuse a drag or take over its end are tested the same way, and
 * press-and-hold is tested by stepping the clock with the pointer at rest.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.UI.Tests;

public class DragDropTests : UITest
{
    public DragDropTests() => InputRecorder.Journal.Clear();

    private static UIDragDropItem Item(DragRestriction r)
    {
        var item = Button("item", new Vector2(-100, 0), 60, 60, depth: 5).AddComponent<UIDragDropItem>();
        item.restriction = r;
        return item;
    }

    /// <summary>
    /// Press, one move and an optional release. Without the release the pointer stays down, so a
    /// test can look at a drag in progress.
    /// </summary>
    private static void Drag(Vector2 from, Vector2 to, bool release = true)
    {
        UIEventDispatcher.ProcessPointer(Px(from.X, from.Y), true);
        UIEventDispatcher.ProcessPointer(Px(to.X, to.Y), true);
        if (release) UIEventDispatcher.ProcessPointer(Px(to.X, to.Y), false);
    }

    [Theory]
    [InlineData(DragRestriction.None, 30f, 10f, true)]
    [InlineData(DragRestriction.Horizontal, 30f, 10f, true)]
    [InlineData(DragRestriction.Horizontal, 10f, 30f, false)]
    [InlineData(DragRestriction.Vertical, 10f, 30f, true)]
    [InlineData(DragRestriction.Vertical, 30f, 10f, false)]
    [InlineData(DragRestriction.PressAndHold, 30f, 10f, false)]
    public void RestrictionDecidesWhetherADragStarts(DragRestriction r, float dx, float dy, bool starts)
    {
        var item = Item(r);
        Drag(new Vector2(-100, 0), new Vector2(-100 + dx, dy), release: false);
        Assert.Equal(starts, item.IsDragging);
        // The restriction decides only whether the drag starts, not the axis it follows: the
        // horizontal case moved by (30, 10) ends at (-70, 10).
        if (starts) Assert.Equal(new Vector3(-100 + dx, dy, 0), item.Owner.LocalPosition);
    }

    [Fact]
    public void ADraggedItemDropsOntoTheObjectBelowThePointer()
    {
        var item = Item(DragRestriction.None);
        var slot = Button("slot", new Vector2(100, 0), 80, 80, depth: 0);
        slot.AddComponent<InputRecorder>();
        Drag(new Vector2(-100, 0), new Vector2(100, 0));
        Assert.False(item.IsDragging);
        // The dragged item lies under the pointer as well, yet the surface found must be the slot
        // beneath it.
        Assert.Same(slot, item.LastSurface);
        Assert.Contains("slot.drop:item", InputRecorder.Journal);
        Assert.True(item.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void StartAndEndHooksDecideTheDragAndTheRelease()
    {
        var item = Item(DragRestriction.None);
        var slot = Button("slot", new Vector2(100, 0), 80, 80);
        // The item is named "item", so this hook refuses its drag.
        UIHooks.DragStartAllowed = i => i.Owner.Name == "other";
        Drag(new Vector2(-100, 0), new Vector2(0, 0));
        Assert.False(item.IsDragging);

        // Puts the item under the press point of the second drag.
        item.Owner.LocalPosition = new Vector3(-100, 0, 0);
        UIHooks.DragStartAllowed = null;
        SceneObject? seenHovered = null;
        // The hook ends the drag itself by releasing onto nothing, so the last surface stays null
        // even though the slot was under the pointer.
        UIHooks.DragEnding = (i, hovered) => { seenHovered = hovered; i.Release(null); };
        Drag(new Vector2(-100, 0), new Vector2(100, 0));
        Assert.Same(slot, seenHovered);
        Assert.False(item.IsDragging);
        Assert.Null(item.LastSurface);
    }

    [Fact]
    public void PressAndHoldStartsAfterTheDelayOnTheManualClock()
    {
        var item = Item(DragRestriction.PressAndHold);
        item.pressAndHoldDelay = 0.5f;
        Step();
        UIEventDispatcher.ProcessPointer(Px(-100, 0), true);
        // Four steps fall short of the half second and six go past it; the pointer does not move
        // in between.
        Step(4);
        Assert.False(item.IsDragging);
        Step(2);
        Assert.True(item.IsDragging);
    }
}
