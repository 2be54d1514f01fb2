// This layer reads the stored forms of serialisable records: the serialisation markers are its input.
#pragma warning disable SYSLIB0050
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Serialization;

namespace Launcher.SaveFile.Nrbf;

/// <summary>
/// How stored records land on one of our types, worked out once per type for the life of the process: a list
/// (its item type and a typed builder), a type that restores itself from serialisation data (its constructor),
/// or a plain record (its fields with their stored names). Reading a file then looks nothing up by reflection
/// per record or per member.
/// </summary>
internal sealed class StoredShape
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Type[] SerializationConstructor = [typeof(SerializationInfo), typeof(StreamingContext)];
    private static readonly ConcurrentDictionary<Type, StoredShape> Shapes = new();
    private static readonly MethodInfo ListBuilder = typeof(StoredShape).GetMethod(nameof(BuildList), BindingFlags.Static | BindingFlags.NonPublic)!;

    private StoredShape(Type type)
    {
        Type = type;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            ListItem = type.GetGenericArguments()[0];
            ListItems = ListItem.MakeArrayType();
            MakeList = ListBuilder.MakeGenericMethod(ListItem).CreateDelegate<Func<Array, int, IList>>();
            Fields = [];
            return;
        }
        Restore = typeof(ISerializable).IsAssignableFrom(type)
            ? type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, SerializationConstructor)
            : null;
        Fields = Restore is null ? FieldsOf(type) : [];
    }

    public Type Type { get; }

    /// <summary>The item type when the type is a list, else none.</summary>
    public Type? ListItem { get; }

    /// <summary>The array type a list's stored items are read as.</summary>
    public Type? ListItems { get; }

    /// <summary>A list of the first <c>count</c> items of an array of <see cref="ListItems"/>.</summary>
    public Func<Array, int, IList>? MakeList { get; }

    /// <summary>The serialisation constructor of a type that restores itself, else none.</summary>
    public ConstructorInfo? Restore { get; }

    /// <summary>The fields of a plain record with the names they are stored under.</summary>
    public (FieldInfo Field, string Name)[] Fields { get; }

    public static StoredShape Of(Type type) => Shapes.GetOrAdd(type, static t => new StoredShape(t));

    private static (FieldInfo Field, string Name)[] FieldsOf(Type type)
    {
        var fields = new List<(FieldInfo, string)>();
        for (var level = type; level is not null && level != typeof(object) && level != typeof(ValueType); level = level.BaseType)
        {
            // Fields of a base class are stored under the base class's name.
            string prefix = level == type ? "" : level.Name + "+";
            foreach (var field in level.GetFields(InstanceFields))
            {
                if (!field.IsNotSerialized) fields.Add((field, prefix + field.Name));
            }
        }
        return fields.ToArray();
    }

    private static IList BuildList<T>(Array items, int count)
    {
        var list = new List<T>(count);
        list.AddRange(new ArraySegment<T>((T[])items, 0, count));
        return list;
    }
}
