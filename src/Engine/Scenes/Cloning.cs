/*
 * Clones in two passes over one shared map. CopyTree first builds detached objects and components,
 * recording each original with its copy; CopyFields then fills the public fields, using Remap to
 * look references up in that map. The root is placed last, under the given parent or in the active
 * scene, when its fields are already filled.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Copies a hierarchy with its components' public fields; references into the copied hierarchy are remapped.</summary>
internal static class Cloning
{
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"'{template.Name}' is destroyed.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        // This waits for the whole tree, since a field may point to an object or component further
        // on that has no map entry until it is copied.
        foreach (var (from, to) in map)
            if (from is Component fc) CopyFields(fc, (Component)to, map);
        copy.PlaceInScene(parent?.Scene ?? Scenes.ActiveOrDefault, parent);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, detached: true)
        {
            Layer = src.Layer,
            Tag = src.Tag,
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = dst.CreateComponent(c.GetType());
            cc.Enabled = c.Enabled;
            map[c] = cc;
        }
        foreach (var child in src.Children)
        {
            if (child.IsDestroyed) continue;
            var cc = CopyTree(child, map);
            cc.PlaceInScene(null, dst);
        }
        return dst;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in from.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // Readonly fields keep what the new component already holds.
            if (f.IsInitOnly) continue;
            f.SetValue(to, Remap(f.GetValue(from), map));
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                // With a template holding a child, a reference to the child becomes its copy,
                // while one to an object outside the template stays as it is.
                return map.TryGetValue(value, out var m) ? m : value;
            // Collections are copied so a copy never edits its template's list.
            case Array arr:
            {
                // Elements pass through Remap as well, so lists and arrays nested in this one are
                // also copied.
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                // Strings and plain values pass through; an instance of any other class, a
                // dictionary for example, is shared with the template and not searched for
                // references.
                return value;
        }
    }
}
