// This layer reads and writes the stored forms of serialisable records: the serialisation markers are its input.
#pragma warning disable SYSLIB0050
using System.Reflection;
using System.Text;
using static Launcher.SaveFile.Nrbf.NrbfWire;

namespace Launcher.SaveFile.Nrbf;

/// <summary>
/// Writes an object graph as a binary object stream in the forms that older readers of the save file expect:
/// class records with member type information, generic lists as item array, count and change counter, maps
/// as version, comparer, bucket count and key-value pairs. Only serialisable records, single-dimension arrays,
/// lists, maps with the default comparer, key-value pairs, strings and primitives are written; anything else
/// fails the write rather than producing a file that no reader could restore.
/// </summary>
public sealed class NrbfWriter
{
    /// <summary>
    /// DeclaredOnly loses nothing, because FieldLayout refuses records that have a base class of
    /// their own. Private fields count as well.
    /// </summary>
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly LegacyTypeNames _names;
    private readonly BinaryWriter _w;
    /// <summary>
    /// Keyed by reference, so two distinct records that compare equal keep separate ids and are not
    /// merged into one.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Objects that have an id but no record yet. References are queued instead of followed, so a
    /// long chain of objects does not deepen the call stack.
    /// </summary>
    private readonly Queue<object> _pending = new();
    private readonly Dictionary<string, int> _libraries = new();
    /// <summary>
    /// Keyed by stored form. A layout remembers the id under which its metadata went into this
    /// stream, so layouts cannot be shared between writers.
    /// </summary>
    private readonly Dictionary<Type, ClassLayout> _layouts = new();
    /// <summary>
    /// One counter serves objects, inline strings, inline structs and libraries. It starts at 1
    /// because a MetadataId of 0 means that no metadata has been written.
    /// </summary>
    private int _nextId = 1;

    private NrbfWriter(Stream output, LegacyTypeNames names)
    {
        _names = names;
        // The caller keeps ownership of the stream; WriteStream flushes the writer instead of
        // disposing it.
        _w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>Writes <paramref name="root"/> and everything it reaches, then the end record.</summary>
    public static void Write(Stream output, object root, LegacyTypeNames names)
    {
        ArgumentNullException.ThrowIfNull(root);
        var writer = new NrbfWriter(output, names);
        writer.WriteStream(root);
    }

    /// <summary>
    /// The root must get its id before the header, which names it; being first, it gets 1. The next
    /// three numbers are the header id and the major and minor format version. Writing one object
    /// may queue more, so the loop runs until the queue is empty.
    /// </summary>
    private void WriteStream(object root)
    {
        int rootId = IdOf(root);
        _w.Write(SerializedStreamHeader);
        _w.Write(rootId);
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
        while (_pending.Count > 0)
        {
            var next = _pending.Dequeue();
            WriteObject(next, _ids[next]);
        }
        _w.Write(MessageEnd);
        _w.Flush();
    }

    /// <summary>
    /// The first sight of an object gives it an id and queues it; later sights only return the id.
    /// An object held by two members is therefore written once and referenced twice, and a cycle
    /// comes to an end.
    /// </summary>
    private int IdOf(object value)
    {
        if (!_ids.TryGetValue(value, out int id))
        {
            id = _nextId++;
            _ids.Add(value, id);
            _pending.Enqueue(value);
        }
        return id;
    }

    /// <summary>
    /// Strings reach this switch only as the root, since WriteValueRecord writes the others in
    /// place.
    /// </summary>
    private void WriteObject(object value, int id)
    {
        switch (value)
        {
            case string s:
                WriteString(s, id);
                break;
            case Array a:
                WriteArray(a, id);
                break;
            default:
                WriteClass(value, id);
                break;
        }
    }

    private void WriteString(string s, int id)
    {
        _w.Write(BinaryObjectString);
        _w.Write(id);
        _w.Write(s);
    }

    private void WriteArray(Array array, int id)
    {
        var type = array.GetType();
        if (!type.IsSZArray) throw new NotSupportedException("only single-dimension arrays are written: " + type);
        var element = type.GetElementType()!;
        byte primitive = PrimitiveCode(element);
        // Primitive items follow the header as bare values, with no record or null marker for
        // each.
        if (primitive != 0)
        {
            _w.Write(ArraySinglePrimitive);
            _w.Write(id);
            _w.Write(array.Length);
            _w.Write(primitive);
            foreach (var item in array) WritePrimitive(_w, item!);
            return;
        }
        if (element == typeof(string) || element == typeof(object))
        {
            _w.Write(element == typeof(string) ? ArraySingleString : ArraySingleObject);
            _w.Write(id);
            _w.Write(array.Length);
        }
        else
        {
            var form = FormOf(element);
            // Fetched before the array record begins, because LibraryId may itself write a record,
            // which would otherwise land in the middle of this one.
            int library = form.IsCore ? 0 : LibraryId(_names.LibraryOf(element));
            _w.Write(BinaryArray);
            _w.Write(id);
            _w.Write(ArrayKindSingle);
            _w.Write(1);
            _w.Write(array.Length);
            _w.Write(form.IsCore ? TypeSystemClass : TypeClass);
            _w.Write(form.Name);
            if (!form.IsCore) _w.Write(library);
        }
        // Consecutive nulls are counted and written as one record: a, null, null, null, b becomes
        // a, one run of 3, b. The flush after the loop covers nulls at the end of the array.
        int nulls = 0;
        foreach (var item in array)
        {
            if (item is null) { nulls++; continue; }
            FlushNulls(ref nulls);
            WriteValueRecord(item, element);
        }
        FlushNulls(ref nulls);
    }

    /// <summary>
    /// Picks the shortest form: nothing for 0, a bare marker for 1, a byte count for 2 to 255 and
    /// an int count from 256. The counter is reset so that the next run starts afresh.
    /// </summary>
    private void FlushNulls(ref int nulls)
    {
        if (nulls == 1)
        {
            _w.Write(ObjectNull);
        }
        else if (nulls > 1 && nulls < 256)
        {
            _w.Write(ObjectNullMultiple256);
            _w.Write((byte)nulls);
        }
        else if (nulls >= 256)
        {
            _w.Write(ObjectNullMultiple);
            _w.Write(nulls);
        }
        nulls = 0;
    }

    /// <summary>A value in a record position: inline string, inline struct, typed primitive or a reference.</summary>
    private void WriteValueRecord(object value, Type declared)
    {
        var type = value.GetType();
        if (value is string s)
        {
            // The id is fresh and is not kept in _ids, so a string that occurs twice is written
            // twice in full.
            WriteString(s, _nextId++);
        }
        else if (PrimitiveCode(type) != 0)
        {
            // Only a slot declared as object can take a primitive that carries its own type code.
            // An int in an object[] becomes the marker, code 8 and four bytes.
            if (declared != typeof(object)) throw new NotSupportedException("a primitive in a typed array: " + declared);
            _w.Write(MemberPrimitiveTyped);
            _w.Write(PrimitiveCode(type));
            WritePrimitive(_w, value);
        }
        else if (type.IsValueType)
        {
            // Structs are written in place instead of queued. They still need an id, since later
            // records of the same type may point to it for their metadata. An enum also comes this
            // way and is refused by FieldLayout for its base class.
            WriteClass(value, _nextId++);
        }
        else
        {
            _w.Write(MemberReference);
            _w.Write(IdOf(value));
        }
    }

    /// <summary>
    /// The first record of a stored form carries names and types; later ones give only their own id
    /// and the id of that first record. Member values follow in layout order either way.
    /// </summary>
    private void WriteClass(object value, int id)
    {
        var layout = LayoutOf(value.GetType());
        if (layout.MetadataId != 0)
        {
            _w.Write(ClassWithId);
            _w.Write(id);
            _w.Write(layout.MetadataId);
        }
        else
        {
            // Library records have to be out before the class record starts, so the ids are
            // collected here and only read in WriteAdditionalInfo.
            foreach (var member in layout.Members)
            {
                if (member.WireType == TypeClass) member.LibraryId = LibraryId(_names.LibraryOf(member.Type));
            }
            int library = layout.IsCore ? 0 : LibraryId(_names.LibraryOf(layout.Form));
            _w.Write(layout.IsCore ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
            _w.Write(id);
            _w.Write(layout.Name);
            _w.Write(layout.Members.Count);
            // The format wants whole columns: every name, then every type code, then the extra
            // details, so these loops cannot be merged.
            foreach (var member in layout.Members) _w.Write(member.Name);
            foreach (var member in layout.Members) _w.Write(member.WireType);
            foreach (var member in layout.Members) WriteAdditionalInfo(member);
            if (!layout.IsCore) _w.Write(library);
            // Set before the values are written, because a boxed struct inside them may have the
            // same form and then needs only the short record.
            layout.MetadataId = id;
        }
        var values = layout.ValuesOf(value);
        for (int i = 0; i < layout.Members.Count; i++) WriteMember(layout.Members[i], values[i]);
    }

    /// <summary>
    /// Strings, objects, string arrays and object arrays add nothing here, as their type code says
    /// it all.
    /// </summary>
    private void WriteAdditionalInfo(Member member)
    {
        switch (member.WireType)
        {
            case TypePrimitive:
                _w.Write(PrimitiveCode(member.Type));
                break;
            case TypePrimitiveArray:
                _w.Write(PrimitiveCode(member.Type.GetElementType()!));
                break;
            case TypeSystemClass:
                _w.Write(member.TypeName!);
                break;
            case TypeClass:
                _w.Write(member.TypeName!);
                _w.Write(member.LibraryId);
                break;
        }
    }

    private void WriteMember(Member member, object? value)
    {
        // The class metadata already holds the primitive code, so the bare value is enough.
        if (member.WireType == TypePrimitive)
        {
            WritePrimitive(_w, value!);
            return;
        }
        // A store behind an interface that has no stored form (the contract library's store of undeclared
        // fields) is left out; its owner creates it again on demand.
        if (value is null || (member.WireType == TypeObject && member.Type.IsInterface && !IsStorable(value.GetType())))
        {
            _w.Write(ObjectNull);
            return;
        }
        // The metadata has already named the declared type, so a value of another form cannot
        // follow it. Stored forms are compared, not runtime types: a class derived from Dictionary
        // passes in a member declared as that Dictionary, while other subclasses are refused.
        if (member.WireType is TypeSystemClass or TypeClass && FormOf(value.GetType()).Form != FormOf(member.Type).Form)
        {
            throw new NotSupportedException($"member {member.Name} of type {member.Type} holds a {value.GetType()}");
        }
        WriteValueRecord(value, member.WireType == TypeObject ? typeof(object) : member.Type);
    }

    /// <summary>
    /// Writes the library record as a side effect on first use, so call it only between records,
    /// never after a record's first byte.
    /// </summary>
    private int LibraryId(string library)
    {
        if (!_libraries.TryGetValue(library, out int id))
        {
            id = _nextId++;
            _libraries.Add(library, id);
            _w.Write(BinaryLibrary);
            _w.Write(id);
            _w.Write(library);
        }
        return id;
    }

    private (Type Form, string Name, bool IsCore) FormOf(Type type)
    {
        var form = StoredForm(type);
        return (form, _names.NameOf(form), _names.IsCore(form));
    }

    /// <summary>Maps derived from the generic map are stored as the generic map itself.</summary>
    private static Type StoredForm(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return t;
        }
        return type;
    }

    /// <summary>
    /// A map subclass and its generic map share one layout, and so one set of metadata. Comparers
    /// are tested before FieldLayout, which would refuse them for having a base class.
    /// </summary>
    private ClassLayout LayoutOf(Type type)
    {
        var form = StoredForm(type);
        if (_layouts.TryGetValue(form, out var layout)) return layout;
        layout = new ClassLayout(form, _names.NameOf(form), _names.IsCore(form));
        if (form.IsGenericType && form.GetGenericTypeDefinition() == typeof(List<>)) ListLayout(layout);
        else if (form.IsGenericType && form.GetGenericTypeDefinition() == typeof(Dictionary<,>)) MapLayout(layout);
        else if (IsDefaultComparer(form)) layout.ValuesOf = _ => [];
        else FieldLayout(layout);
        _layouts.Add(form, layout);
        return layout;
    }

    private void ListLayout(ClassLayout layout)
    {
        var element = layout.Form.GetGenericArguments()[0];
        layout.Members.Add(MemberOf("_items", element.MakeArrayType()));
        layout.Members.Add(MemberOf("_size", typeof(int)));
        layout.Members.Add(MemberOf("_version", typeof(int)));
        var toArray = typeof(Enumerable).GetMethod(nameof(Enumerable.ToArray))!.MakeGenericMethod(element);
        // ToArray drops spare capacity, so the array length equals the count: three items in a
        // list with capacity 4 give a three-item array, 3 and 0. The order must match the members
        // added above, as WriteClass pairs them by index.
        layout.ValuesOf = list =>
        {
            var items = (Array)toArray.Invoke(null, [list])!;
            return [items, items.Length, 0];
        };
    }

    private void MapLayout(ClassLayout layout)
    {
        var args = layout.Form.GetGenericArguments();
        var pair = typeof(KeyValuePair<,>).MakeGenericType(args);
        var comparerType = typeof(EqualityComparer<>).MakeGenericType(args[0]);
        var defaultComparer = comparerType.GetProperty(nameof(EqualityComparer<int>.Default))!.GetValue(null)!;
        layout.Members.Add(MemberOf("Version", typeof(int)));
        // Declared with the concrete type of the default comparer, so that the form check in
        // WriteMember accepts it.
        layout.Members.Add(MemberOf("Comparer", defaultComparer.GetType()));
        layout.Members.Add(MemberOf("HashSize", typeof(int)));
        layout.Members.Add(MemberOf("KeyValuePairs", pair.MakeArrayType()));
        var comparerProperty = layout.Form.GetProperty(nameof(Dictionary<int, int>.Comparer))!;
        layout.ValuesOf = map =>
        {
            // A map read from a file holds a restored copy of the default comparer, equal to it.
            if (!Equals(comparerProperty.GetValue(map), defaultComparer))
            {
                throw new NotSupportedException("only maps with the default key comparer are written");
            }
            // Entries are copied into an array typed as pairs, so WriteArray names the pair type
            // and writes each pair in place.
            var entries = ((System.Collections.ICollection)map).Cast<object>().ToArray();
            var pairs = Array.CreateInstance(pair, entries.Length);
            for (int i = 0; i < entries.Length; i++) pairs.SetValue(entries[i], i);
            // Always the live default comparer, even when the map holds an equal copy, so maps
            // with the same key type refer to one comparer record.
            return [0, defaultComparer, BucketCount(entries.Length), pairs];
        };
    }

    /// <summary>The first bucket count of the older map implementation that holds <paramref name="count"/> entries.</summary>
    private static int BucketCount(int count)
    {
        if (count == 0) return 3;
        // Setting the lowest bit makes the candidate odd, so only odd divisors need trying. For 8
        // entries it starts at 9, which 3 divides, and returns 11; for 4 it returns 5.
        for (int candidate = Math.Max(3, count) | 1; ; candidate += 2)
        {
            bool prime = true;
            for (int d = 3; d * d <= candidate; d += 2)
            {
                if (candidate % d == 0) { prime = false; break; }
            }
            if (prime) return candidate;
        }
    }

    /// <summary>
    /// Looks at the type alone, not at what the value contains, so a storable value can still fail
    /// later when its own layout is built.
    /// </summary>
    private static bool IsStorable(Type type) =>
        type.IsSerializable || type.IsPrimitive || type == typeof(string) || type.IsArray;

    /// <summary>
    /// The namespace test keeps comparers declared elsewhere out. A key-value pair passes that test
    /// but is no EqualityComparer of its key type, so it goes on to FieldLayout.
    /// </summary>
    private static bool IsDefaultComparer(Type type) =>
        type.IsGenericType && type.Namespace == "System.Collections.Generic"
        && typeof(EqualityComparer<>).MakeGenericType(type.GetGenericArguments()[0]).IsAssignableFrom(type);

    /// <summary>
    /// Field names go into the stream as they are, so renaming a field changes the stored form.
    /// Members and values come from the same array, which keeps their indexes aligned.
    /// </summary>
    private void FieldLayout(ClassLayout layout)
    {
        var type = layout.Form;
        if (!type.IsSerializable) throw new NotSupportedException("not a serialisable record: " + type);
        if (type.BaseType != typeof(object) && type.BaseType != typeof(ValueType))
        {
            throw new NotSupportedException("records with a base class are not written: " + type);
        }
        var fields = type.GetFields(InstanceFields).Where(f => !f.IsNotSerialized).ToArray();
        foreach (var field in fields) layout.Members.Add(MemberOf(field.Name, field.FieldType));
        layout.ValuesOf = record => Array.ConvertAll(fields, f => f.GetValue(record));
    }

    /// <summary>
    /// The order of tests matters: specific forms come before the general class form. An int[]
    /// becomes a primitive array and a string[] has its own code, while other arrays are named like
    /// classes. An enum field fails here, when the layout is built, whatever its value.
    /// </summary>
    private Member MemberOf(string name, Type type)
    {
        if (PrimitiveCode(type) != 0) return new Member(name, type, TypePrimitive, null);
        if (type == typeof(string)) return new Member(name, type, TypeString, null);
        if (type == typeof(string[])) return new Member(name, type, TypeStringArray, null);
        if (type == typeof(object[])) return new Member(name, type, TypeObjectArray, null);
        if (type.IsSZArray && PrimitiveCode(type.GetElementType()!) != 0) return new Member(name, type, TypePrimitiveArray, null);
        // A member declared as an interface or an abstract class has no record type of its own.
        if (type == typeof(object) || type.IsInterface || type.IsAbstract) return new Member(name, type, TypeObject, null);
        if (type.IsEnum || type.IsPointer || type.IsByRef) throw new NotSupportedException("no stored form for " + type);
        var form = FormOf(type);
        return new Member(name, type, form.IsCore ? TypeSystemClass : TypeClass, form.Name);
    }

    private sealed class Member(string name, Type type, byte wireType, string? typeName)
    {
        public string Name { get; } = name;
        public Type Type { get; } = type;
        public byte WireType { get; } = wireType;
        public string? TypeName { get; } = typeName;
        /// <summary>
        /// Meaningful only for TypeClass members; WriteClass fills it just before the metadata is
        /// written.
        /// </summary>
        public int LibraryId { get; set; }
    }

    private sealed class ClassLayout(Type form, string name, bool isCore)
    {
        public Type Form { get; } = form;
        public string Name { get; } = name;
        public bool IsCore { get; } = isCore;
        public List<Member> Members { get; } = [];
        public Func<object, object?[]> ValuesOf { get; set; } = _ => [];
        /// <summary>
        /// Id of the record that carried the metadata in this stream, or 0 while there is none.
        /// </summary>
        public int MetadataId { get; set; }
    }
}
