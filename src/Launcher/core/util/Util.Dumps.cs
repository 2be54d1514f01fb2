using Launcher.Logging;
using System.Collections;
using System.Reflection;
using System.Text;

public partial class Util
{
    /// <summary>
    /// Dumps an object graph: lists as "[a,b]", values and strings as their text, other objects as "{...}" of
    /// their public properties, each part named by <paramref name="pname"/>.
    /// </summary>
    public static void print_type(object? obj, string? pname, StringBuilder s)
    {
        // Null appends nothing, not even its name, so a null entry leaves an empty place in a
        // list: "a", null, "b" gives "[a,,b]".
        if (obj == null) return;
        Type type = obj.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)obj;
            var parts = new List<string>();
            for (int i = 0; i < list.Count; i++)
            {
                var element = new StringBuilder();
                print_type(list[i], "", element);
                parts.Add(element.ToString());
            }
            string joined = string.Join(",", parts);
            s.Append(string.IsNullOrEmpty(pname) ? pname + "[" + joined + "]" : pname + ":[" + joined + "]");
            return;
        }
        if (type.IsValueType || obj is string)
        {
            if (pname != "") s.Append(pname + ":");
            s.Append(obj);
            return;
        }
        var inner = new StringBuilder();
        // The parts run together without a separator: an object named x with A = 1 and B = 2 gives
        // "x:{A:1B:2}".
        foreach (PropertyInfo p in PublicProperties(type)) print_type(p.GetValue(obj), p.Name, inner);
        s.Append(string.IsNullOrEmpty(pname) ? pname + "{" + inner + "}" : pname + ":{" + inner + "}");
    }

    /// <summary>Dumps a collection element by element, each prefixed by its path of indices.</summary>
    private static void print_ien(object? obj, string pre, StringBuilder ss)
    {
        if (obj is not ICollection collection) return;
        int i = 0;
        foreach (object? element in collection)
        {
            if (element == null)
            {
                ss.Append(pre + i + ":error:" + " ");
            }
            else if (element is ICollection)
            {
                // Tested before the generic case because a List<T> is both. The longer prefix
                // builds the path: a list holding the list "a", "b" gives "0:0:System.String:a
                // 0:1:System.String:b ".
                print_ien(element, pre + i + ":", ss);
            }
            else if (element.GetType().IsGenericType)
            {
                ss.Append(pre + i + ":");
                int j = 0;
                foreach (PropertyInfo p in PublicProperties(element.GetType()))
                {
                    string value = p.GetValue(element)?.ToString() ?? "";
                    // The arrow follows properties at even positions, so a dictionary entry from 1
                    // to "x" reads "0:Key:1=>Value:x ".
                    ss.Append(j % 2 == 0 ? p.Name + ":" + value + "=>" : p.Name + ":" + value);
                    j++;
                }
                ss.Append(' ');
            }
            else
            {
                ss.Append(pre + i + ":" + element.GetType().FullName + ":" + element + " ");
            }
            i++;
        }
    }

    /// <summary>
    /// Copies public properties by name from <paramref name="src"/> to <paramref name="des"/>; lists element by
    /// element into the elements <paramref name="des"/> already holds. Mismatches fail to the caller.
    /// </summary>
    public static void CopyValue(object src, object des)
    {
        Type srcType = src.GetType();
        if (srcType.IsGenericType)
        {
            int n = (int)srcType.GetProperty("Count")!.GetValue(src)!;
            if (n <= 0) return;
            PropertyInfo srcItem = srcType.GetProperty("Item")!;
            PropertyInfo desItem = des.GetType().GetProperty("Item")!;
            for (int i = 0; i < n; i++)
            {
                // The source count drives the loop, so a shorter destination fails at its first
                // missing index, with the earlier elements already copied.
                CopyValue(srcItem.GetValue(src, [i])!, desItem.GetValue(des, [i])!);
            }
            return;
        }
        foreach (PropertyInfo p in PublicProperties(srcType))
        {
            object? value = p.GetValue(src);
            DebugHelperL.Log(p.Name + ":" + value);
            PropertyInfo q = des.GetType().GetProperty(p.Name)
                ?? throw new MissingMemberException(des.GetType().FullName, p.Name);
            // A generic property is filled in place, so des must already hold a list there; any
            // other value is assigned, and a reference is then shared by both objects.
            if (p.PropertyType.IsGenericType) CopyValue(value!, q.GetValue(des)!);
            else q.SetValue(des, value);
        }
    }

    /// <summary>
    /// Inherited properties are included; fields, static and non-public properties stay out of
    /// dumps and copies.
    /// </summary>
    private static PropertyInfo[] PublicProperties(Type type) => type.GetProperties(BindingFlags.Public | BindingFlags.Instance);
}
