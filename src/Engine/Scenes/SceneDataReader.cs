/*
 * Turns the JSON bytes of a scene or template into a tree of SceneObjects that belongs to no
 * scene, so its components are not activated here. The work has two passes. ReadObject walks the
 * entries recursively, creating objects and components and setting plain fields, while fields that
 * point at objects or components are queued in _refs. ResolveReferences then looks their paths up
 * below _roots, so the roots must be stored before it runs. An entry naming a template is built by
 * a nested reader with its own roots and queue, whose problems are copied back.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Builds detached object hierarchies from scene and template JSON. Object and component references are
/// written as {"$ref": "root/child"} and resolved after everything is built, so file order never matters.
/// Problems are collected, each naming the file; a bad component or reference is skipped, the rest loads.
/// </summary>
internal sealed class SceneDataReader
{
    /// <summary>
    /// The converters let vectors, colours and rectangles be written as number arrays and enums by
    /// name; IncludeFields also fills data types that have public fields instead of properties.
    /// </summary>
    private static readonly JsonSerializerOptions FieldOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter(), new Vector2Converter(), new Vector3Converter(), new Vector4Converter(), new ColorConverter(), new RectConverter(),
            new TextAssetFieldConverter() },
    };

    private readonly string _origin;
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Reference fields waiting for the second pass, their values still JSON. Where holds the start
    /// of a later problem message, such as "object 'menu/ok', Button.target".
    /// </summary>
    private readonly List<(Component Owner, FieldInfo Field, JsonElement Value, string Where)> _refs = new();

    /// <summary>
    /// Stops templates that include each other. The outermost reader has depth 0 and a reader at
    /// depth 8 refuses to go deeper, so a template that includes itself is read eight times and
    /// then reported.
    /// </summary>
    private const int MaxTemplateDepth = 8;
    private readonly int _depth;

    public SceneDataReader(string origin) => _origin = origin;

    private SceneDataReader(string origin, int depth)
    {
        _origin = origin;
        _depth = depth;
    }

    public List<string> Problems { get; } = new();

    /// <summary>The components left out because they threw while being created; each is among the problems too.</summary>
    public List<string> FailedComponents { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>A scene file: {"objects": [ ... ]}. False when the file cannot be read at all.</summary>
    public bool ReadScene(byte[] json)
    {
        using var doc = Parse(json);
        if (doc == null) return false;
        // The kind is tested first because TryGetProperty throws on anything but a JSON object; a
        // file holding a bare array thus ends as a problem, not an exception.
        if (doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Fail("a scene file must be an object with an \"objects\" array");
            return false;
        }
        foreach (var o in objects.EnumerateArray())
        {
            var built = ReadObject(o, "");
            if (built != null) _roots.Add(built);
        }
        // Runs after the loop, so a component in the first object can refer to the last one.
        ResolveReferences();
        // True even when entries were skipped; callers must look at Problems to learn of partial
        // failures.
        return true;
    }

    /// <summary>A template file: one object.</summary>
    public SceneObject? ReadTemplate(byte[] json)
    {
        using var doc = Parse(json);
        if (doc == null) return null;
        var root = ReadObject(doc.RootElement, "");
        if (root == null) return null;
        // FindPath searches _roots, so the root has to be there before references are resolved.
        // Paths inside a template start with its root's own name, for example "dialog/ok".
        _roots.Add(root);
        ResolveReferences();
        return root;
    }

    private JsonDocument? Parse(byte[] json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            Fail($"not valid JSON: {ex.Message}");
            return null;
        }
    }

    private void Fail(string problem) => Problems.Add($"{_origin}: {problem}");

    /// <summary>
    /// Builds one entry and, by recursion, its children. The template copy comes first, so the
    /// entry's values overwrite the template's, and its components and children are added after
    /// those the template brought. Null is returned just for an entry that is not a JSON object.
    /// </summary>
    private SceneObject? ReadObject(JsonElement e, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Fail($"an object at '{parentPath}' is {e.ValueKind}, not a JSON object");
            return null;
        }
        // When the template cannot be loaded, included is null and the entry still becomes an
        // object, filled from its own properties alone.
        SceneObject? included = e.TryGetProperty("template", out var tp) ? ReadIncluded(tp, parentPath) : null;
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : included?.Name ?? "";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var o = included ?? new SceneObject(name, detached: true);
        o.Name = name;
        // The first value of the wrong kind ends this block: a bad layer also leaves tag,
        // position, euler and scale at their defaults or the template's values. Components and
        // children are read all the same.
        try
        {
            if (e.TryGetProperty("active", out var a) && a.ValueKind is JsonValueKind.False or JsonValueKind.True)
                o.SetActive(a.ValueKind == JsonValueKind.True);
            if (e.TryGetProperty("layer", out var l)) o.Layer = l.GetInt32();
            if (e.TryGetProperty("tag", out var t)) o.Tag = t.GetString() ?? "Untagged";
            if (e.TryGetProperty("position", out var p)) o.LocalPosition = p.Deserialize<Vector3>(FieldOptions);
            if (e.TryGetProperty("euler", out var r)) o.LocalEuler = r.Deserialize<Vector3>(FieldOptions);
            if (e.TryGetProperty("scale", out var s)) o.LocalScale = s.Deserialize<Vector3>(FieldOptions);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Fail($"object '{path}': {ex.Message}");
        }
        if (e.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var c in comps.EnumerateArray()) ReadComponent(o, c, path);
        // A child is complete, descendants included, before it is linked. As o has no scene yet,
        // PlaceInScene joins the two and activates nothing.
        if (e.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var c in children.EnumerateArray())
                ReadObject(c, path)?.PlaceInScene(null, o);
        return o;
    }

    /// <summary>
    /// An object written as {"template": "templates/x", ...} starts as a copy of that packaged template: its
    /// references were resolved inside the template, and the entry's own name, state, components and children
    /// are laid over it, so a scene can place one screen in several places without repeating it.
    /// </summary>
    private SceneObject? ReadIncluded(JsonElement value, string parentPath)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            Fail($"an object under '{parentPath}': \"template\" must name a packaged template");
            return null;
        }
        string template = value.GetString()!;
        if (_depth >= MaxTemplateDepth)
        {
            Fail($"template '{template}' under '{parentPath}': templates nest deeper than {MaxTemplateDepth}");
            return null;
        }
        string? file = PackagedResources.FullPath(template + PackagedResources.TemplateSuffix);
        if (file == null || !File.Exists(file))
        {
            Fail($"template '{template}' under '{parentPath}' not found under {Platform.ContentRoot}");
            return null;
        }
        // The file becomes the origin, so messages name the template rather than the scene.
        // References are resolved against the template's own root, before the including entry can
        // rename it.
        var reader = new SceneDataReader(file, _depth + 1);
        SceneObject? root;
        try { root = reader.ReadTemplate(File.ReadAllBytes(file)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail($"template '{template}': cannot read {file}: {ex.Message}");
            return null;
        }
        // Copied even when root is null, because these messages then hold the reason the template
        // was refused.
        Problems.AddRange(reader.Problems);
        return root;
    }

    /// <summary>
    /// Adds one component without activating it, then fills its public fields. An unknown type
    /// drops the component; a plain field that cannot be converted keeps the value the constructor
    /// gave it, and the remaining fields are still read.
    /// </summary>
    private void ReadComponent(SceneObject o, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
        {
            Fail($"object '{path}': a component without a \"type\"");
            return;
        }
        var type = TypeRegistry.ResolveComponent(tn.GetString()!, out var problem);
        if (type == null)
        {
            Fail($"object '{path}': {problem}");
            return;
        }
        Component c;
        try
        {
            // CreateComponent attaches the component after its constructor has returned, so a
            // throw here leaves no half-made component on the object.
            c = o.CreateComponent(type);
        }
        catch (Exception ex)
        {
            // The component's own code failed (its constructor or its type's initializer): the object loads without it.
            Exception cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
            EngineLog.Exception(cause);
            string failure = $"{_origin}: object '{path}': {type.FullName} left out: it threw while being created: {Messages(cause)}";
            Problems.Add(failure);
            FailedComponents.Add(failure);
            return;
        }
        // Just a literal false has an effect; a missing property or another value keeps the
        // component's own setting.
        if (e.TryGetProperty("enabled", out var en) && en.ValueKind == JsonValueKind.False) c.Enabled = false;
        if (!e.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object) return;
        foreach (var f in fields.EnumerateObject())
        {
            string where = $"object '{path}', {type.Name}.{f.Name}";
            var field = type.GetField(f.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
            if (field == null || field.IsInitOnly)
            {
                Fail($"{where}: no such public field");
                continue;
            }
            if (IsReferenceType(field.FieldType))
            {
                // The target may not be built yet, so the assignment waits for ResolveReferences.
                // Clone copies the value out of the JsonDocument, which keeps it usable whenever
                // that document is disposed.
                _refs.Add((c, field, f.Value.Clone(), where));
                continue;
            }
            try { field.SetValue(c, f.Value.Deserialize(field.FieldType, FieldOptions)); }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
            {
                Fail($"{where}: {ex.Message}");
            }
        }
    }

    /// <summary>The messages of an exception and the ones it wraps: a type initializer's own says only which type failed.</summary>
    internal static string Messages(Exception ex)
    {
        var parts = new List<string>();
        for (Exception? e = ex; e != null; e = e.InnerException) parts.Add(e.Message);
        return string.Join(" ", parts);
    }

    /// <summary>
    /// True for T, an array of T and a List of T, where T is SceneObject or a Component type.
    /// ResolveReferences handles just these shapes, so another collection accepted here needs a
    /// branch there.
    /// </summary>
    private static bool IsReferenceType(Type t) =>
        IsReferenceElement(t) || (t.IsArray && IsReferenceElement(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsReferenceElement(t.GetGenericArguments()[0]));

    private static bool IsReferenceElement(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    private void ResolveReferences()
    {
        foreach (var (c, field, value, where) in _refs)
        {
            var ft = field.FieldType;
            if (IsReferenceElement(ft))
            {
                // An unresolved reference stores null, replacing whatever the constructor had put
                // there.
                field.SetValue(c, Resolve(value, ft, where));
                continue;
            }
            var elem = ft.IsArray ? ft.GetElementType()! : ft.GetGenericArguments()[0];
            // Anything but a JSON array, null included, is reported and leaves the field as it
            // was.
            if (value.ValueKind != JsonValueKind.Array)
            {
                Fail($"{where}: expected an array of references");
                continue;
            }
            // Failed entries stay as nulls so the others keep their positions: found, missing,
            // found gives three items with null in the middle.
            var items = value.EnumerateArray().Select(v => Resolve(v, elem, where)).ToList();
            if (ft.IsArray)
            {
                var arr = Array.CreateInstance(elem, items.Count);
                for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                field.SetValue(c, arr);
            }
            else
            {
                var list = (IList)Activator.CreateInstance(ft)!;
                foreach (var item in items) list.Add(item);
                field.SetValue(c, list);
            }
        }
        _refs.Clear();
    }

    /// <summary>
    /// Turns one JSON value into an object or component. A JSON null is a legal empty reference and
    /// adds no problem; the other ways to a null result add one.
    /// </summary>
    private object? Resolve(JsonElement value, Type type, string where)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("$ref", out var r) || r.ValueKind != JsonValueKind.String)
        {
            Fail($"{where}: a reference must be {{\"$ref\": \"path\"}} or null");
            return null;
        }
        string path = r.GetString()!;
        var target = FindPath(path);
        if (target == null)
        {
            Fail($"{where}: missing path '{path}'");
            return null;
        }
        if (type == typeof(SceneObject)) return target;
        // Derived types match too, and the first match in the order added is taken, so a path
        // cannot single out the second of two alike components.
        var comp = target.GetComponent(type);
        if (comp == null) Fail($"{where}: '{path}' has no {type.Name}");
        return comp;
    }

    /// <summary>
    /// Matches the root by the first part and leaves the rest to FindChild: "menu/panel/ok" looks
    /// for "panel/ok" below root "menu", while "menu" alone passes an empty path and gets the root
    /// itself. When several roots share a name, the search goes on until one contains the path.
    /// </summary>
    private SceneObject? FindPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in _roots)
        {
            if (root.Name != parts[0]) continue;
            var hit = root.FindChild(string.Join('/', parts, 1, parts.Length - 1));
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// A wrong array length raises a JsonException in Floats, which ReadObject or ReadComponent
    /// turns into a problem on that object or field.
    /// </summary>
    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var f = Floats(ref reader, 3);
            return new Vector3(f[0], f[1], f[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Z });
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var f = Floats(ref reader, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Z, value.W });
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var f = Floats(ref reader, 2);
            return new Vector2(f[0], f[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y });
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The fourth number may be left out: [1, 0, 0] is read as if it were [1, 0, 0, 1].
            var f = Floats(ref reader, 4, 3);
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.R, value.G, value.B, value.A });
    }

    private sealed class RectConverter : JsonConverter<Rect>
    {
        public override Rect Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var f = Floats(ref reader, 4);
            return new Rect(f[0], f[1], f[2], f[3]);
        }

        public override void Write(Utf8JsonWriter writer, Rect value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Width, value.Height });
    }

    /// <summary>Vectors, colours and rectangles are written as number arrays: [x, y, z], [r, g, b, a], [x, y, width, height].</summary>
    private static float[] Floats(ref Utf8JsonReader reader, int count, int minimum = -1)
    {
        // Deserializing through the same reader leaves it on the closing bracket, where a
        // converter has to stop.
        var values = JsonSerializer.Deserialize<float[]>(ref reader) ?? throw new JsonException("expected a number array");
        // A negative minimum demands exactly count numbers. With count 4 and minimum 3, three or
        // four pass, while two throw "expected 4 numbers, got 2".
        if (values.Length < (minimum < 0 ? count : minimum) || values.Length > count)
            throw new JsonException($"expected {count} numbers, got {values.Length}");
        return values;
    }
}
