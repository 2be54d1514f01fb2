using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Delivers pointer input to the scene: hit-tests the colliders under the pointer by depth, keeps the
/// current touch and the hovered object, and sends input messages by name ("OnHover", "OnPress",
/// "OnSelect", "OnClick", "OnDoubleClick", "OnDragStart", "OnDrag", "OnDragEnd", "OnDrop", "OnScroll",
/// "OnKey") to the components of the object concerned, then to the generic event handler.
/// The host feeds the pointer once per frame; tests feed it directly.
/// </summary>
public sealed class UIEventDispatcher : Component
{
    /// <summary>Part of the screen this dispatcher's camera draws to: x, y, width, height as fractions.</summary>
    public Rect viewport = new(0f, 0f, 1f, 1f);

    /// <summary>The viewport of the camera on this object, or <see cref="viewport"/> when it has none.</summary>
    public Rect Viewport => GetComponent<Engine.Rendering.Camera>()?.viewport ?? viewport;

    /// <summary>Pointer travel (UI units) after which a press becomes a drag.</summary>
    public float dragThreshold = 4f;

    /// <summary>Seconds within which a second click counts as a double click.</summary>
    public float doubleClickTime = 0.25f;

    private const int MaxNotifyDepth = 10;

    private static readonly List<UIEventDispatcher> Active = new();
    private static int _notifyDepth;
    private static bool _down;
    private static Vector2 _lastPos;
    private static SceneObject? _lastClicked;
    private static float _lastClickTime = float.NegativeInfinity;

    /// <summary>The dispatcher in charge (the first enabled one), or null.</summary>
    public static UIEventDispatcher? Current => Active.Count > 0 ? Active[0] : null;

    /// <summary>The press in progress, while one is.</summary>
    public static UITouch? CurrentTouch { get; private set; }

    /// <summary>The object under the pointer.</summary>
    public static SceneObject? HoveredObject { get; private set; }

    /// <summary>The object that last received a press (inputs take keys while selected).</summary>
    public static SceneObject? Selected { get; private set; }

    /// <summary>Receives a copy of every delivered message, unless it is the target itself.</summary>
    public static SceneObject? GenericEventHandler { get; set; }

    /// <summary>Forgets all input state (tests start clean).</summary>
    [ToolkitReset]
    public static void Reset()
    {
        Active.Clear();
        _notifyDepth = 0;
        _down = false;
        _lastPos = default;
        CurrentTouch = null;
        HoveredObject = null;
        Selected = null;
        GenericEventHandler = null;
        _lastClicked = null;
        _lastClickTime = float.NegativeInfinity;
    }

    protected override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);

    /// <summary>
    /// Sends <paramref name="message"/> to <paramref name="target"/>. Dropped when nested more than ten deep,
    /// when the target is missing or inactive, or when <see cref="UIHooks.NotifyFilter"/> refuses it.
    /// </summary>
    public static void Notify(SceneObject? target, string message, object? arg = null)
    {
        if (_notifyDepth > MaxNotifyDepth) return;
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        if (UIHooks.NotifyFilter is { } filter && !filter(target, message, arg)) return;
        _notifyDepth++;
        try
        {
            target.SendMessage(message, arg, requireReceiver: false);
            var generic = GenericEventHandler;
            if (generic != null && generic != target && !generic.IsDestroyed && generic.ActiveInHierarchy)
                generic.SendMessage(message, arg, requireReceiver: false);
        }
        finally
        {
            _notifyDepth--;
        }
    }

    /// <summary>The object whose collider under <paramref name="point"/> (UI space) is drawn on top, or null.</summary>
    public static SceneObject? Raycast(Vector2 point)
    {
        SceneObject? best = null;
        var bestDepth = (Panel: int.MinValue, Widget: int.MinValue);
        foreach (var scene in Scenes.Live)
        foreach (var root in scene.GetRootObjects())
        foreach (var c in root.GetComponentsInChildren<BoxCollider>())
        {
            if (!c.IsActiveAndEnabled || !c.WorldRect.Contains(point) || !UIPanel.IsInsideClips(c.Owner, point)) continue;
            var d = c.HitDepth;
            if (best != null && d.CompareTo(bestDepth) <= 0) continue;
            best = c.Owner;
            bestDepth = d;
        }
        return best;
    }

    /// <summary>Feeds this frame's pointer: position in pixels (origin top-left), button state, wheel movement.</summary>
    public static void ProcessPointer(Vector2 pixel, bool down, float scroll = 0f)
    {
        var pos = UIScreen.ScreenToUI(pixel);
        var hit = Raycast(pos);

        if (!_down && HoveredObject != hit)
        {
            Notify(HoveredObject, "OnHover", false);
            HoveredObject = hit;
            Notify(hit, "OnHover", true);
        }

        if (down && !_down) Press(pos, hit);
        else if (down && CurrentTouch is { } held) Move(held, pos, hit);
        else if (!down && _down && CurrentTouch is { } released) Release(released, pos, hit);

        if (scroll != 0f) Notify(hit, "OnScroll", scroll);
        _down = down;
        _lastPos = pos;
    }

    /// <summary>A key or typed text for the selected object ("OnKey" with the key name, or "OnInput" with text).</summary>
    public static void ProcessKey(string key) => Notify(Selected, "OnKey", key);

    public static void ProcessText(string typed) => Notify(Selected, "OnInput", typed);

    private static void Press(Vector2 pos, SceneObject? hit)
    {
        var touch = new UITouch { pos = pos, pressed = hit, current = hit };
        CurrentTouch = touch;
        if (Selected != hit)
        {
            var old = Selected;
            Selected = hit;
            Notify(old, "OnSelect", false);
            Notify(hit, "OnSelect", true);
        }
        Notify(hit, "OnPress", true);
    }

    private static void Move(UITouch touch, Vector2 pos, SceneObject? hit)
    {
        touch.delta = pos - _lastPos;
        touch.pos = pos;
        touch.current = hit;
        HoveredObject = hit;
        if (touch.delta == Vector2.Zero) return;
        touch.totalDelta += touch.delta;
        if (!touch.dragStarted && touch.totalDelta.Length() > (Current?.dragThreshold ?? 4f))
        {
            touch.dragStarted = true;
            Notify(touch.pressed, "OnDragStart");
        }
        if (touch.dragStarted) Notify(touch.pressed, "OnDrag", touch.delta);
    }

    private static void Release(UITouch touch, Vector2 pos, SceneObject? hit)
    {
        touch.delta = pos - _lastPos;
        touch.pos = pos;
        touch.current = hit;
        HoveredObject = hit;
        Notify(touch.pressed, "OnPress", false);
        if (touch.dragStarted)
        {
            Notify(touch.pressed, "OnDragEnd");
            if (hit != null && hit != touch.pressed) Notify(hit, "OnDrop", touch.pressed);
        }
        else if (hit != null && hit == touch.pressed)
        {
            Notify(hit, "OnClick");
            var now = EngineTime.UnscaledTime;
            if (_lastClicked == hit && now - _lastClickTime < (Current?.doubleClickTime ?? 0.25f))
            {
                Notify(hit, "OnDoubleClick");
                _lastClicked = null;
            }
            else
            {
                _lastClicked = hit;
                _lastClickTime = now;
            }
        }
        CurrentTouch = null;
    }
}
