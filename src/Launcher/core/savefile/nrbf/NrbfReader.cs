// This layer reads and writes the stored forms of serialisable records: the serialisation markers are its input.
#pragma warning disable SYSLIB0050
using System.Collections.Concurrent;
using System.Formats.Nrbf;
using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Launcher.SaveFile.Nrbf;

/// <summary>
/// Turns a binary object stream into objects of our own types. The stream is decoded by the safe decoder; every
/// stored class name goes through the binder, and only the types of the allow-list are ever created. Records are
/// created without running their constructors: a member the stored record lacks keeps its zero value, a stored
/// member the type lacks is ignored. Types that restore themselves from serialisation data (the generic map) get
/// it through their serialisation constructor, and their completion step runs once the whole graph is read.
/// </summary>
public sealed class NrbfReader
{
    // The allowed types nest only a few levels deep; a stream that nests deeper was not written by us.
    private const int MaxDepth = 64;
    // Members of the generic map's stored form.
    private const string MapBuckets = "HashSize";
    private const string MapPairs = "KeyValuePairs";
    private static readonly MethodInfo TypedFill = typeof(NrbfReader).GetMethod(nameof(Fill), BindingFlags.Instance | BindingFlags.NonPublic)!;
    // Per element type, the typed fill of an array from its stored items, for each kind of stored array.
    private static readonly ConcurrentDictionary<Type, Func<NrbfReader, SerializationRecord?[], Array>> RecordFills = new();
    private static readonly ConcurrentDictionary<Type, Func<NrbfReader, object?[], Array>> ObjectFills = new();

    private readonly SerializationBinder? _binder;
    private readonly IReadOnlySet<Type> _allowed;
    private readonly Dictionary<SerializationRecordId, object> _done;
    private readonly HashSet<SerializationRecordId> _inProgress = new();
    private readonly List<IDeserializationCallback> _completions = new();
    // Each stored type name is bound once per stream, as each class's metadata is stored once.
    private readonly Dictionary<TypeName, Type> _bound = new();
    private readonly Dictionary<TypeName, Type> _elements = new();
    private readonly long _streamBytes;
    // A run of nulls lets five bytes declare any number of elements, and the decoder hands elements out only as
    // an array of the declared length: all arrays of a stream together may hold no more elements than it has bytes.
    private long _elementsLeft;
    private int _depth;

    private NrbfReader(SerializationBinder? binder, IReadOnlySet<Type> allowed, long streamBytes)
    {
        _binder = binder;
        _allowed = allowed;
        _streamBytes = streamBytes;
        _elementsLeft = streamBytes;
        // A record takes a few dozen bytes of the stream: sized once for them rather than grown by doubling.
        _done = new Dictionary<SerializationRecordId, object>((int)Math.Min(streamBytes / 32, 1 << 20));
    }

    /// <summary>
    /// Reads one stream from a seekable <paramref name="input"/> and returns its root as <paramref name="expected"/>.
    /// Bytes after the end record are left unread. Fails with an exception on a malformed stream, a stream that
    /// declares more than its bytes hold, a type outside <paramref name="allowed"/> or a root of another type.
    /// </summary>
    public static object? Read(Stream input, Type expected, SerializationBinder? binder, IReadOnlySet<Type> allowed)
    {
        if (!input.CanSeek) throw new ArgumentException("the stream's length bounds what it may declare, so it must be seekable", nameof(input));
        long start = input.Position;
        var root = NrbfDecoder.Decode(input, options: null, leaveOpen: true);
        var reader = new NrbfReader(binder, allowed, input.Position - start);
        var result = reader.Map(root, expected);
        foreach (var completion in reader._completions) completion.OnDeserialization(null);
        return result;
    }

    private object? Map(object? raw, Type expected)
    {
        switch (raw)
        {
            case null:
                if (expected.IsValueType) throw new SerializationException("null stored for a " + expected);
                return null;
            case PrimitiveTypeRecord primitive:
                return Value(primitive.Value, expected);
            case SerializationRecord record:
                if (_done.TryGetValue(record.Id, out var known)) return Checked(known, expected);
                if (_inProgress.Contains(record.Id)) throw new SerializationException("a cyclic reference that the stored types cannot hold");
                if (++_depth > MaxDepth) throw new SerializationException("the stream nests too deep");
                try
                {
                    return record switch
                    {
                        ArrayRecord array => MapArray(array, expected),
                        ClassRecord cls => MapClass(cls, expected),
                        _ => throw new SerializationException("unexpected record " + record.RecordType),
                    };
                }
                finally
                {
                    _depth--;
                }
            default:
                return Value(raw, expected);
        }
    }

    private static object Value(object value, Type expected)
    {
        // Field assignment widens primitives where the language would; anything else fails there.
        if (expected.IsInstanceOfType(value) || (expected.IsPrimitive && value.GetType().IsPrimitive)) return value;
        throw new SerializationException($"a stored {value.GetType()} where a {expected} is expected");
    }

    private static object Checked(object value, Type expected) =>
        expected.IsInstanceOfType(value) ? value : throw new SerializationException($"a stored {value.GetType()} where a {expected} is expected");

    private object MapArray(ArrayRecord record, Type expected)
    {
        if (record.Rank != 1) throw new SerializationException("only single-dimension arrays are read");
        var element = expected.IsSZArray ? expected.GetElementType()! : ElementTypeOf(record);
        if (!IsAllowed(element)) throw new SerializationException("array of a type that is not read: " + element);
        // An array of numbers is stored value by value, so the decoder has already seen its bytes. What counts is
        // how the array is stored, not what it is read as: numbers stored as objects may be one run of nulls.
        if (record.RecordType != SerializationRecordType.ArraySinglePrimitive) Claim(record.Lengths[0]);
        Array result;
        _inProgress.Add(record.Id);
        switch (record)
        {
            case SZArrayRecord<SerializationRecord> records:
                result = RecordFills.GetOrAdd(element, FillOf<SerializationRecord>)(this, records.GetArray());
                break;
            case SZArrayRecord<object> objects:
                result = ObjectFills.GetOrAdd(element, FillOf<object>)(this, objects.GetArray());
                break;
            default:
                result = record.GetArray(element.MakeArrayType(), allowNulls: true);
                break;
        }
        _inProgress.Remove(record.Id);
        _done[record.Id] = result;
        return Checked(result, expected);
    }

    private void Claim(long elements)
    {
        if (elements > _elementsLeft)
        {
            throw new SerializationException($"the stream declares more array elements than its {_streamBytes} bytes hold");
        }
        _elementsLeft -= elements;
    }

    private static Func<NrbfReader, TItem?[], Array> FillOf<TItem>(Type element) =>
        TypedFill.MakeGenericMethod(element, typeof(TItem)).CreateDelegate<Func<NrbfReader, TItem?[], Array>>();

    private Array Fill<T, TItem>(TItem?[] items)
    {
        var result = new T[items.Length];
        if (typeof(T).IsPrimitive)
        {
            // Stored numbers of a narrower type widen as the array's own setter widens them.
            for (int i = 0; i < items.Length; i++) result.SetValue(Map(items[i], typeof(T)), i);
            return result;
        }
        for (int i = 0; i < items.Length; i++) result[i] = (T)Map(items[i], typeof(T))!;
        return result;
    }

    private Type ElementTypeOf(ArrayRecord record)
    {
        if (record is SZArrayRecord<object>) return typeof(object);
        if (record is SZArrayRecord<string>) return typeof(string);
        var name = record.TypeName;
        if (!name.IsSZArray) throw new SerializationException("unexpected array type " + name.FullName);
        if (_elements.TryGetValue(name, out var known)) return known;
        var element = name.GetElementType();
        return _elements[name] = PrimitiveOrString(element) ?? Bind(element);
    }

    private static Type? PrimitiveOrString(TypeName name)
    {
        var type = LoadedTypeResolver.Find(name.FullName);
        return type is not null && (type.IsPrimitive || type == typeof(string)) && type.Assembly == typeof(object).Assembly ? type : null;
    }

    private object MapClass(ClassRecord record, Type expected)
    {
        var type = Bind(record.TypeName);
        if (!expected.IsAssignableFrom(type) && IsListOf(type, out var inner) && inner == expected && IsListOf(inner, out _))
        {
            // A list of lists and the lists it holds carry names the binder cannot tell apart; where a list of
            // the inner kind is expected, the stored record is that inner list.
            type = expected;
        }
        if (!IsAllowed(type)) throw new SerializationException("a stored type that is not read: " + record.TypeName.FullName);
        if (!expected.IsAssignableFrom(type)) throw new SerializationException($"a stored {type} where a {expected} is expected");

        var shape = StoredShape.Of(type);
        if (shape.ListItem is not null) return MapList(record, shape);
        if (shape.Restore is not null) return MapSerializable(record, type, shape.Restore);
        return MapFields(record, shape);
    }

    private object MapList(ClassRecord record, StoredShape shape)
    {
        _inProgress.Add(record.Id);
        var items = (Array?)Map(record.GetRawValue("_items"), shape.ListItems!) ?? Array.CreateInstance(shape.ListItem!, 0);
        int size = record.HasMember("_size") ? record.GetInt32("_size") : items.Length;
        if (size < 0 || size > items.Length) throw new SerializationException("a stored list whose count exceeds its items");
        var list = shape.MakeList!(items, size);
        _inProgress.Remove(record.Id);
        _done[record.Id] = list;
        return list;
    }

    private object MapSerializable(ClassRecord record, Type type, ConstructorInfo restore)
    {
        _inProgress.Add(record.Id);
        var info = new SerializationInfo(type, new PlainConverter());
        var values = record.MemberNames.Select(name => (Name: name, Value: Map(record.GetRawValue(name), typeof(object)))).ToList();
        BoundMapBuckets(values);
        foreach (var (name, value) in values) info.AddValue(name, value);
        object result;
        try
        {
            result = restore.Invoke([info, new StreamingContext()]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
        _inProgress.Remove(record.Id);
        _done[record.Id] = result;
        if (result is IDeserializationCallback completion) _completions.Add(completion);
        return result;
    }

    /// <summary>
    /// The stored bucket count of a map is only its capacity, which restoring the map allocates at once: a map
    /// needs no more buckets than the pairs it really holds.
    /// </summary>
    private static void BoundMapBuckets(List<(string Name, object? Value)> values)
    {
        int buckets = values.FindIndex(v => v.Name == MapBuckets);
        if (buckets < 0 || values[buckets].Value is not int declared) return;
        int pairs = values.Find(v => v.Name == MapPairs).Value is Array stored ? stored.Length : 0;
        // At least one, so that a map that stored buckets but no pairs still fails its restoring as it did.
        if (declared > pairs) values[buckets] = (MapBuckets, Math.Max(pairs, 1));
    }

    private object MapFields(ClassRecord record, StoredShape shape)
    {
        // Created without its constructor: what the stored record lacks stays zero.
        var result = RuntimeHelpers.GetUninitializedObject(shape.Type);
        _done[record.Id] = result;
        foreach (var (field, name) in shape.Fields)
        {
            if (record.HasMember(name)) field.SetValue(result, Map(record.GetRawValue(name), field.FieldType));
        }
        return result;
    }

    private Type Bind(TypeName name)
    {
        if (_bound.TryGetValue(name, out var known)) return known;
        return _bound[name] = BindOnce(name);
    }

    private Type BindOnce(TypeName name)
    {
        string assemblyName = name.AssemblyName?.FullName ?? "";
        string typeName = name.FullName;
        var type = _binder?.BindToType(assemblyName, typeName)
            ?? LoadedTypeResolver.Find(assemblyName.Length == 0 ? typeName : typeName + ", " + assemblyName);
        return type ?? throw new SerializationException("a stored type that is not known: " + typeName);
    }

    private bool IsAllowed(Type type)
    {
        while (type.IsSZArray) type = type.GetElementType()!;
        return type.IsPrimitive || type == typeof(string) || _allowed.Contains(type);
    }

    private static bool IsListOf(Type type, out Type item)
    {
        bool isList = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
        item = isList ? type.GetGenericArguments()[0] : typeof(void);
        return isList;
    }
}
