using Engine;
using Engine.UI;

public partial class Util
{
    private static bool IsLive(SceneObject? o) => o is { IsDestroyed: false };

    /// <summary>Replaces every component of type T on <paramref name="go"/> by one new one (the old ones go at the end of the frame).</summary>
    public static T? Add<T>(SceneObject? go) where T : Component
    {
        if (!IsLive(go)) return null;
        foreach (T old in go!.GetComponents<T>()) SceneObject.Destroy(old);
        return go.AddComponent<T>();
    }

    /// <summary>The component T of the descendant at <paramref name="subnode"/>; none when either is missing.</summary>
    public static T? Get<T>(SceneObject? go, string subnode) where T : class
    {
        if (!IsLive(go)) return null;
        return go!.FindChild(subnode)?.GetComponent<T>();
    }

    public static T? Get<T>(Component? go, string subnode) where T : class =>
        go is { IsDestroyed: false } ? Get<T>(go.Owner, subnode) : null;

    /// <summary>The object at the path <paramref name="subnode"/> below <paramref name="go"/>, inactive ones included.</summary>
    public static SceneObject? Child(SceneObject go, string subnode) => go.FindChild(subnode);

    /// <summary>The object at the path <paramref name="subnode"/> below <paramref name="go"/>'s parent.</summary>
    public static SceneObject? Peer(SceneObject go, string subnode) => go.Parent?.FindChild(subnode);

    /// <summary>
    /// Depth-first search by name: a match directly below <paramref name="obj"/> counts even when inactive, a
    /// deeper one only when active in the hierarchy.
    /// </summary>
    public static SceneObject? FindChild(SceneObject obj, string name)
    {
        foreach (SceneObject c in obj.Children.ToArray())
        {
            if (c.Name == name) return c;
            SceneObject? found = FindChild(c, name);
            if (found is { IsDestroyed: false, ActiveInHierarchy: true }) return found;
        }
        return null;
    }

    /// <summary>The first screen anchor on <paramref name="obj"/> or its active descendants that anchors to <paramref name="side"/>.</summary>
    public static UIAnchor? FindAnchor(SceneObject obj, Pivot side) =>
        Array.Find(obj.GetComponentsInChildren<UIAnchor>(), a => a.side == side);

    /// <summary>Moves the component's object under <paramref name="parent"/>, keeping where it stands in the world.</summary>
    public static void AddClass(SceneObject parent, Component type)
    {
        SceneObject o = type.Owner;
        var position = o.Position;
        o.SetParent(parent);
        o.Position = position;
    }

    /// <summary>Destroys every child of <paramref name="go"/>, last first; they go at the end of the frame.</summary>
    public static void ClearChild(SceneObject? go)
    {
        if (!IsLive(go)) return;
        for (int i = go!.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(go.GetChild(i));
    }

    /// <summary>The names from the top of the hierarchy down to <paramref name="trans"/>, each followed by "/".</summary>
    public static string GetPrepath(SceneObject? trans)
    {
        if (trans == null) return "";
        return GetPrepath(trans.Parent) + trans.Name + "/";
    }

    /// <summary>A packaged template; none when it is missing or is no template.</summary>
    public static SceneObject? LoadPrefab(string name) => PackagedResources.LoadTemplate(name);
}
