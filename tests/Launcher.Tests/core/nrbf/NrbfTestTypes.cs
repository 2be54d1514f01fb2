/*
 * Supplies the records, the name binder and the read and write helpers for the NRBF tests.
 * TestBinder translates between the stored library name "Main" and the test assembly, for both
 * BinaryFormatter and NrbfReader, so streams look as if the records lived in Main. OwnerV1 and
 * NestedMap are written under the names of other types, to imitate an older record and a deeply
 * nested map. Every helper takes or returns plain bytes, so a test can alter a stream between
 * writing and reading.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Launcher.SaveFile.Nrbf;

namespace Launcher.Tests.Nrbf;

[Serializable]
public class Pet
{
    public string name = "";
    public int legs;
    public List<ulong>? tags;
}

[Serializable]
public class Owner
{
    public bool active;
    public string? name;
    public uint small;
    public ulong big;
    public List<Pet>? pets;
    public List<List<Pet>>? groups;
    public Dictionary<int, Pet>? byId;
    public List<string?>? notes;
    public List<bool>? flags;
    public List<int>? numbers;
    public object? extra;
    [NonSerialized] public int cache;
}

/// <summary>The same record as an earlier version of the program knew it: fewer fields, one since removed.</summary>
[Serializable]
public class OwnerV1
{
    public string? name;
    public int removed;
    public List<Pet>? pets;
}

/// <summary>Stored names in tests: our records live in the library "Main", as in the save file.</summary>
public sealed class TestBinder : SerializationBinder
{
    public const string Main = "Main, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public static readonly LegacyTypeNames Names = new(Main);
    private static readonly string TestLibrary = typeof(TestBinder).Assembly.FullName!;

    /// <summary>
    /// Generic type names carry the library of their arguments inside the name itself, so Main is
    /// replaced there as well as in the outer assembly name. List&lt;Owner&gt;, for example,
    /// belongs to the core library but mentions Main in its brackets.
    /// </summary>
    public override Type? BindToType(string assemblyName, string typeName) =>
        LoadedTypeResolver.Find(typeName.Replace(Main, TestLibrary) + ", " + (assemblyName == Main ? TestLibrary : assemblyName));

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        // The two special cases must come before the Involves test, which would also match them
        // because both types live in this assembly. List<OwnerV1> does reach that third branch,
        // where the text replacement renames its argument. A pair of nulls leaves the formatter's
        // default names in place.
        if (serializedType == typeof(NestedMap))
        {
            (assemblyName, typeName) = (LegacyTypeNames.CoreLibrary, Names.NameOf(typeof(Dictionary<int, Pet>)));
        }
        else if (serializedType == typeof(OwnerV1))
        {
            (assemblyName, typeName) = (Main, typeof(Owner).FullName);
        }
        else if (Involves(serializedType))
        {
            (assemblyName, typeName) = (Names.LibraryOf(serializedType), Names.NameOf(serializedType).Replace("OwnerV1", "Owner"));
        }
        else
        {
            (assemblyName, typeName) = (null, null);
        }
    }

    /// <summary>
    /// Looks through generic arguments and array elements at any depth, so
    /// List&lt;List&lt;Pet&gt;&gt; and Pet[] count as ours too.
    /// </summary>
    private static bool Involves(Type type) =>
        type.Assembly == typeof(TestBinder).Assembly || (type.IsGenericType && type.GetGenericArguments().Any(Involves))
        || (type.HasElementType && Involves(type.GetElementType()!));

    /// <summary>
    /// A map is stored with its comparer and an array of key-value pairs, so both types must be
    /// listed next to Dictionary&lt;int, Pet&gt;. The comparer is found through GetType because its
    /// concrete class is a runtime detail.
    /// </summary>
    public static readonly IReadOnlySet<Type> Allowed = new HashSet<Type>
    {
        typeof(Pet), typeof(Owner), typeof(OwnerV1),
        typeof(List<Pet>), typeof(List<Owner>), typeof(List<List<Pet>>), typeof(List<ulong>), typeof(List<string>),
        typeof(List<bool>), typeof(List<int>), typeof(Dictionary<int, Pet>), typeof(KeyValuePair<int, Pet>),
        EqualityComparer<int>.Default.GetType(),
    };

    public static byte[] WriteOurs(object root)
    {
        var stream = new MemoryStream();
        NrbfWriter.Write(stream, root, Names);
        return stream.ToArray();
    }

    public static T? ReadOurs<T>(byte[] bytes) => (T?)NrbfReader.Read(new MemoryStream(bytes), typeof(T), new TestBinder(), Allowed);

    public static byte[] WritePeer(object root)
    {
        var stream = new MemoryStream();
        new BinaryFormatter { Binder = new TestBinder() }.Serialize(stream, root);
        return stream.ToArray();
    }

    public static object ReadPeer(byte[] bytes) => new BinaryFormatter { Binder = new TestBinder() }.Deserialize(new MemoryStream(bytes));
}

/// <summary>Stored as a map whose comparer is another such map: nesting no file of ours has.</summary>
[Serializable]
public sealed class NestedMap(int depth) : ISerializable
{
    /// <summary>
    /// Writes the entries a Dictionary stores for itself, under the Dictionary type, so a reader
    /// takes it for a real map. A HashSize of 0 means no pairs follow. Each level puts the next in
    /// Comparer until depth 0 writes null, so depth n gives n + 1 maps.
    /// </summary>
    public void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        info.SetType(typeof(Dictionary<int, Pet>));
        info.AddValue("Version", 0);
        info.AddValue("Comparer", depth == 0 ? null : new NestedMap(depth - 1), typeof(object));
        info.AddValue("HashSize", 0);
    }
}
