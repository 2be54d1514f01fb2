/*
 * Models a node of the scene tree that holds children and components and computes its world
 * position, rotation and scale from its ancestors on each read. An object in a scene is listed
 * either in its parent's _children or in the scene's Roots. SetActive, SetParent and PlaceInScene
 * share one pattern: read ActiveInHierarchy, make the change, then call Propagate, which activates
 * or deactivates components if the answer differs. Loaders build objects without a scene, add
 * components with CreateComponent and finish with PlaceInScene. Destroy merely queues in World;
 * DestroyNow does the teardown.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A named object of a scene: a place in the hierarchy, an active flag, a transform and components.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// Must stay in step with the children's Parent; if one changes without the other, world
    /// values, searches and Detach disagree about the tree.
    /// </summary>
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;

    /// <summary>Creates an active object under <paramref name="parent"/>, or at the root of the active scene.</summary>
    public SceneObject(string name, SceneObject? parent = null)
    {
        _name = name ?? "";
        if (parent != null)
        {
            Scene = parent.Scene;
            Parent = parent;
            parent._children.Add(this);
        }
        else
        {
            Scene = Scenes.ActiveOrDefault;
            Scene.Roots.Add(this);
        }
    }

    /// <summary>An object outside every scene (a template, or one being built by a loader).</summary>
    internal SceneObject(string name, bool detached)
    {
        // The value is ignored; the parameter just selects this overload. Scene and Parent stay
        // null, which makes the object a template and keeps it inactive until it gets a scene.
        _ = detached;
        _name = name ?? "";
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public SceneObject? Parent { get; private set; }

    /// <summary>
    /// The live list, not a copy: changing the children while enumerating it throws.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The scene the object lives in; null for a template.</summary>
    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out up the parent chain on each read. ActiveSelf can be true while this is false, as
    /// under an inactive parent or in a template.
    /// </summary>
    public bool ActiveInHierarchy => !IsDestroyed && Scene != null && _activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    public bool IsDestroyed { get; private set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 LocalEuler
    {
        get => Transforms.ToEuler(LocalRotation);
        set => LocalRotation = Transforms.FromEuler(value);
    }

    /// <summary>
    /// Parent times local applies the local turn first and then the parent's; swapped operands
    /// would give another result for turns about different axes.
    /// </summary>
    public Quaternion Rotation => Parent == null ? LocalRotation : Parent.Rotation * LocalRotation;

    public Vector3 LossyScale => Parent == null ? LocalScale : Parent.LossyScale * LocalScale;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        // Scales, rotates, then moves by the parent. With an unrotated parent at (10, 0, 0) and
        // scale 2, local (1, 0, 0) lands at (12, 0, 0).
        get => Parent == null ? LocalPosition : Parent.Position + Vector3.Transform(Parent.LossyScale * LocalPosition, Parent.Rotation);
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            // Undoes the getter in reverse order. Under that same parent, world (12, 0, 0) gives
            // rel (2, 0, 0) and, divided by 2, local (1, 0, 0).
            var rel = Vector3.Transform(value - Parent.Position, Quaternion.Inverse(Parent.Rotation));
            var s = Parent.LossyScale;
            LocalPosition = new Vector3(Div(rel.X, s.X), Div(rel.Y, s.Y), Div(rel.Z, s.Z));
        }
    }

    /// <summary>
    /// A parent scale of zero flattens the axis, so no local value could reach the target; 0 keeps
    /// infinity and NaN out of LocalPosition.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public bool IsTemplate => Scene == null;

    /// <summary>Path from the root, names joined by "/".</summary>
    public string HierarchyPath => Parent == null ? Name : Parent.HierarchyPath + "/" + Name;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be read before the flag changes. Under an inactive parent it is false before and
        // after, so components hear nothing until the parent is activated.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        Propagate(was);
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: to the root of its scene), keeping local values.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent || IsDestroyed) return;
        // Climbs from the new parent to its root. Meeting this object there would close a loop and
        // make recursive members such as Position endless.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        bool was = ActiveInHierarchy;
        // Detach uses the old Parent and Scene to find the list to leave, so it has to run before
        // either is replaced.
        Detach();
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
            SetSceneDeep(parent.Scene);
        }
        else
        {
            Scene ??= Scenes.ActiveOrDefault;
            Scene.Roots.Add(this);
        }
        // A move between two active parents is no change here, so components are not switched off
        // and on again.
        Propagate(was);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        var c = CreateComponent(type);
        // On an inactive object the component waits in the list until the object is activated.
        if (ActiveInHierarchy) c.Activate();
        return c;
    }

    /// <summary>Adds a component without running its life cycle: loaders wire fields first.</summary>
    internal Component CreateComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        // A non-public parameterless constructor will do. Owner is set after it has run, so a
        // component's constructor cannot rely on its object.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Owner = this;
        _components.Add(c);
        return c;
    }

    public IReadOnlyList<Component> Components => _components;

    public T? GetComponent<T>() where T : class
    {
        // Takes the first match in the order added; T may be an interface, and destroyed
        // components still listed are passed over.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This object's or a descendant's component, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A template is never active in the hierarchy, so it is judged by its own flag instead,
        // while objects in a scene must be effectively active. The recursion repeats the test, so
        // an inactive child hides its whole branch.
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        if (!includeInactive && IsTemplate && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(SceneObject o, List<T> list, bool inactive)
        {
            if (!inactive && !o._activeSelf) return;
            if (!inactive && !o.IsTemplate && !o.ActiveInHierarchy) return;
            list.AddRange(o.GetComponents<T>());
            foreach (var child in o._children) Collect(child, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The descendant at "a/b/c" below this object, inactive ones included; null when missing.</summary>
    public SceneObject? FindChild(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var o = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // Takes the first child of that name and does not back up: with two children "a", of
            // which just the second has "b", "a/b" gives null. An empty path skips the loop and
            // returns this object.
            var next = o._children.Find(c => c.Name == part && !c.IsDestroyed);
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>
    /// An active object by name, or by path from a root when the text holds "/" ("a/b", "/a/b").
    /// Searches every loaded scene, the objects kept across loads included.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        // A slash anywhere limits the search to paths from a root: "/a" finds just a root named a,
        // while "a" finds an object at any depth.
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (var scene in Scenes.AllLive())
                foreach (var root in scene.Roots)
                {
                    if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                    var hit = root.FindChild(string.Join('/', parts, 1, parts.Length - 1));
                    // An inactive hit does not end the search; a later root of the same name may
                    // hold an active one.
                    if (hit != null && hit.ActiveInHierarchy) return hit;
                }
            return null;
        }
        foreach (var scene in Scenes.AllLive())
            foreach (var root in scene.Roots)
            {
                var hit = FindActiveByName(root, nameOrPath);
                if (hit != null) return hit;
            }
        return null;
    }

    private static SceneObject? FindActiveByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var child in o._children)
        {
            var hit = FindActiveByName(child, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Calls <paramref name="method"/> on every component of this object that has it.</summary>
    public void SendMessage(string method, object? arg = null, bool requireReceiver = true)
    {
        if (!Messages.Deliver(this, method, arg) && requireReceiver)
            EngineLog.Error($"SendMessage {method} has no receiver on '{Name}'.");
    }

    /// <summary>Calls <paramref name="method"/> on every component of this object and its active descendants.</summary>
    public void BroadcastMessage(string method, object? arg = null, bool requireReceiver = true)
    {
        if (!Broadcast(this, method, arg) && requireReceiver)
            EngineLog.Error($"BroadcastMessage {method} has no receiver below '{Name}'.");

        static bool Broadcast(SceneObject o, string method, object? arg)
        {
            bool any = Messages.Deliver(o, method, arg);
            // The |= operator evaluates its right side even when any is already true, so the
            // remaining children still get the message; || would stop at the first receiver.
            foreach (var child in o._children.ToArray()) any |= Broadcast(child, method, arg);
            return any;
        }
    }

    /// <summary>A copy of <paramref name="template"/> and its descendants, references inside it pointing at the copies.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        Cloning.Instantiate(template, parent);

    /// <summary>Destroys the object (and its descendants) at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        // Until DestroyNow runs, IsDestroyed stays false and lookups still find the object. The
        // Contains test keeps it from being queued twice.
        if (obj == null || obj.IsDestroyed || World.PendingDestroyObjects.Contains(obj)) return;
        World.PendingDestroyObjects.Add(obj);
    }

    /// <summary>Destroys the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || World.PendingDestroyComponents.Contains(component)) return;
        World.PendingDestroyComponents.Add(component);
    }

    public static void DestroyImmediate(SceneObject? obj) => obj?.DestroyNow();

    public static void DestroyImmediate(Component? component) => component?.DestroyNow();

    /// <summary>Keeps the object's whole root hierarchy alive across single scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed || obj.Scene == null) return;
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        var keep = Scenes.Persistent;
        if (root.Scene == keep) return;
        // No Propagate is needed: activity depends on having a scene, not on which one, so
        // components are neither activated nor deactivated.
        root.Scene!.Roots.Remove(root);
        keep.Roots.Add(root);
        root.SetSceneDeep(keep);
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Puts a detached (loader-built) hierarchy into a scene and runs its life cycle.</summary>
    internal void PlaceInScene(Scene? scene, SceneObject? parent)
    {
        // Expects an object that is in no parent or root list yet, since nothing is removed here
        // and it would be listed twice. When a parent is given, scene is ignored.
        bool was = ActiveInHierarchy;
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
        }
        else
        {
            ArgumentNullException.ThrowIfNull(scene);
            scene.Roots.Add(this);
        }
        // ActiveInHierarchy needs Scene, so the whole tree gets it before Propagate compares; the
        // other way round nothing would be activated.
        SetSceneDeep(parent?.Scene ?? scene);
        Propagate(was);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Deactivation comes first, while the tree is still linked, then the components are
        // destroyed, and the object leaves its parent or scene last.
        if (ActiveInHierarchy) Deactivate(this);
        DestroyTree(this);
        Detach();
    }

    private static void DestroyTree(SceneObject o)
    {
        foreach (var c in o._components.ToArray()) c.DestroyNow();
        foreach (var child in o._children.ToArray()) DestroyTree(child);
        // Set last, so an object does not count as destroyed while its components are being torn
        // down. Descendants stay linked to their parents; DestroyNow detaches just the top object.
        o.IsDestroyed = true;
    }

    private void Detach()
    {
        if (Parent != null) Parent._children.Remove(this);
        else Scene?.Roots.Remove(this);
        // Scene is left alone, which lets SetParent put a former child among the roots of the same
        // scene.
        Parent = null;
    }

    private void SetSceneDeep(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children) child.SetSceneDeep(scene);
    }

    private void Propagate(bool was)
    {
        bool now = ActiveInHierarchy;
        if (was == now) return;
        if (now) Activate(this);
        else Deactivate(this);
    }

    private static void Activate(SceneObject o)
    {
        // Loops over a copy because activation may change the list; a component added meanwhile to
        // an active object is activated by AddComponent itself.
        foreach (var c in o._components.ToArray())
        {
            // An earlier component may have switched the object off or destroyed it, so the state
            // is tested again before each activation.
            if (!o.ActiveInHierarchy) return;
            c.Activate();
        }
        foreach (var child in o._children.ToArray())
            if (child._activeSelf && o.ActiveInHierarchy) Activate(child);
    }

    private static void Deactivate(SceneObject o)
    {
        foreach (var c in o._components.ToArray()) c.Deactivate();
        // Children whose own flag is off were inactive already, so their components must not be
        // deactivated again.
        foreach (var child in o._children.ToArray())
            if (child._activeSelf) Deactivate(child);
    }
}
