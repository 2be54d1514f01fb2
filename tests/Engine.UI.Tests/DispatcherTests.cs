/*
 * Drives the UI event dispatcher directly and checks which object is hit, which messages go out
 * and in what order. Raycast answers the hit tests, Notify delivers a single message, and
 * ProcessPointer turns a pointer position and button state into hover, press, drag and drop
 * messages. Input recorders on the objects write what they receive to one static journal, which
 * the assertions compare in order. Because of that shared journal, it is cleared before each test
 * and again between the phases of a test.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.UI.Tests;

public class DispatcherTests : UITest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this clears what an earlier test left in the
    /// static journal.
    /// </summary>
    public DispatcherTests() => InputRecorder.Journal.Clear();

    [Fact]
    public void HitTestPicksTheHighestPanelThenWidgetDepthAndSkipsInactiveAndClipped()
    {
        var low = Button("low", Vector2.Zero, 100, 100, depth: 5);
        var high = Button("high", Vector2.Zero, 100, 100, depth: 7);
        Assert.Same(high, UIEventDispatcher.Raycast(Vector2.Zero));

        var panelObj = new SceneObject("panel");
        var panel = panelObj.AddComponent<UIPanel>();
        // Panel depth is compared before widget depth: a widget of depth 0 on this panel beats the
        // loose button of depth 7.
        panel.depth = 1;
        var onPanel = Button("onPanel", Vector2.Zero, 100, 100, depth: 0, parent: panelObj);
        Assert.Same(onPanel, UIEventDispatcher.Raycast(Vector2.Zero));

        panel.clipping = Clipping.Clip;
        // The region keeps x = -40 and leaves out x = 20. There the clipped button no longer
        // counts, although its 100 wide collider reaches that far, and the hit falls through to
        // the loose button of depth 7.
        panel.baseClipRegion = new Vector4(-40, 0, 20, 100);
        Assert.Same(onPanel, UIEventDispatcher.Raycast(new Vector2(-40, 0)));
        Assert.Same(high, UIEventDispatcher.Raycast(new Vector2(20, 0)));

        high.SetActive(false);
        Assert.Same(low, UIEventDispatcher.Raycast(new Vector2(20, 0)));
        // Turning off the collider alone is enough to stop hits; the object itself stays active.
        low.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Null(UIEventDispatcher.Raycast(new Vector2(20, 0)));
    }

    private sealed class Echo : Component
    {
        public void OnPing()
        {
            InputRecorder.Journal.Add("ping");
            // The handler sends itself the same message again, so only the dispatcher's depth
            // limit ends the recursion.
            UIEventDispatcher.Notify(Owner, "OnPing");
        }
    }

    [Fact]
    public void NestedNotificationsStopAfterTenLevels()
    {
        var o = new SceneObject("o");
        o.AddComponent<Echo>();
        UIEventDispatcher.Notify(o, "OnPing");
        // the first delivery plus ten nested ones
        Assert.Equal(11, InputRecorder.Journal.Count);

        // the depth counter is back at zero afterwards
        InputRecorder.Journal.Clear();
        UIEventDispatcher.Notify(o, "OnPing");
        Assert.Equal(11, InputRecorder.Journal.Count);
    }

    [Fact]
    public void MessagesToMissingOrInactiveTargetsAreDroppedAndTheGenericHandlerGetsACopy()
    {
        var target = new SceneObject("t");
        target.AddComponent<InputRecorder>();
        var generic = new SceneObject("g");
        generic.AddComponent<InputRecorder>();
        UIEventDispatcher.GenericEventHandler = generic;

        UIEventDispatcher.Notify(target, "OnClick");
        Assert.Equal(new[] { "t.click", "g.click" }, InputRecorder.Journal);

        InputRecorder.Journal.Clear();
        // When the generic handler is itself the target, it gets the message once and no extra
        // copy.
        UIEventDispatcher.Notify(generic, "OnClick");
        Assert.Equal(new[] { "g.click" }, InputRecorder.Journal);

        InputRecorder.Journal.Clear();
        target.SetActive(false);
        UIEventDispatcher.Notify(target, "OnClick");
        // A null target is dropped quietly, like the inactive one: the generic handler hears
        // nothing and no error is logged.
        UIEventDispatcher.Notify(null, "OnClick");
        Assert.Empty(InputRecorder.Journal);
        Assert.Empty(Errors());
    }

    [Fact]
    public void NotifyFilterRunsAfterTheBuiltInDropsAndADroppedMessageReachesNobody()
    {
        var target = new SceneObject("t");
        target.AddComponent<InputRecorder>();
        var generic = new SceneObject("g");
        generic.AddComponent<InputRecorder>();
        UIEventDispatcher.GenericEventHandler = generic;
        var seen = new List<string>();
        // Returning false drops the message. The filter notes each message it is asked about, so
        // the list also shows which ones never got that far.
        UIHooks.NotifyFilter = (o, m, _) => { seen.Add(o.Name + ":" + m); return m != "OnPress"; };

        target.SetActive(false);
        UIEventDispatcher.Notify(target, "OnClick");
        // The message to an inactive target is dropped before the filter is asked.
        Assert.Empty(seen);

        target.SetActive(true);
        UIEventDispatcher.Notify(target, "OnPress", true);
        UIEventDispatcher.Notify(target, "OnClick");
        // The filter saw both messages, but the refused OnPress reached neither the target nor the
        // generic handler.
        Assert.Equal(new[] { "t:OnPress", "t:OnClick" }, seen);
        Assert.Equal(new[] { "t.click", "g.click" }, InputRecorder.Journal);
    }

    [Fact]
    public void PressAndReleaseOnOneObjectClicksAndADragDropsOnWhatLiesBelow()
    {
        var a = Button("a", new Vector2(-100, 0), 80, 80);
        var b = Button("b", new Vector2(100, 0), 80, 80);
        a.AddComponent<InputRecorder>();
        b.AddComponent<InputRecorder>();

        // The first call, with the button up, only brings the hover; the click needs the press and
        // the release that follow on the same object.
        UIEventDispatcher.ProcessPointer(Px(-100, 0), false);
        UIEventDispatcher.ProcessPointer(Px(-100, 0), true);
        UIEventDispatcher.ProcessPointer(Px(-100, 0), false);
        Assert.Equal(new[] { "a.hover", "a.press", "a.release", "a.click" }, InputRecorder.Journal);

        InputRecorder.Journal.Clear();
        // No second hover is expected, as the pointer never left the button. The first move, into
        // the gap between the buttons (a ends at x = -60, b begins at x = 60), gives both the drag
        // start and a drag; the second move gives another drag. Releasing over b sends a its
        // release and drag end but no click, then b the drop naming a.
        UIEventDispatcher.ProcessPointer(Px(-100, 0), true);
        UIEventDispatcher.ProcessPointer(Px(0, 0), true);
        UIEventDispatcher.ProcessPointer(Px(100, 0), true);
        UIEventDispatcher.ProcessPointer(Px(100, 0), false);
        Assert.Equal(new[] { "a.press", "a.dragstart", "a.drag", "a.drag", "a.release", "a.dragend", "b.drop:a" }, InputRecorder.Journal);
        Assert.Null(UIEventDispatcher.CurrentTouch);
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsAreHitDrawnAndAnchoredLikeTheOthers()
    {
        var kept = Button("kept", new Vector2(0, 0), 100, 40);
        kept.GetComponent<UISprite>()!.spriteName = "x";
        SceneObject.KeepAcrossLoads(kept);
        var anchored = new SceneObject("anchored", kept);
        anchored.AddComponent<UIAnchor>().side = Pivot.Top;
        Step();

        Assert.Same(kept, UIEventDispatcher.Raycast(Vector2.Zero));
        Assert.Contains(kept.GetComponent<UISprite>()!, UIDrawCalls.CollectWidgets());
        // With the origin in the middle of the screen, the top edge of an 800 high screen is at y
        // = 400; the anchor moves there on the next step.
        UIScreen.Size = new Vector2(1000, 800);
        Step();
        Assert.Equal(400f, anchored.Position.Y);
    }
}
