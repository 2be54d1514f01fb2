using Launcher.Logging;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Engine;
using Launcher.SaveFile.Nrbf;

namespace Launcher.Tests.SaveFile;

/// <summary>A temp save folder and key folder per test, and the real binary formatter as the peer.</summary>
public sealed class SaveFileFixture : IDisposable
{
    public SaveFileFixture()
    {
        Root = Directory.CreateTempSubdirectory("savefile-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "data"));
        // A player without a logger object: log lines reach the engine's log, where the test reads them.
        // A logger left by an earlier test would take them to its own file.
        SceneObject.DestroyImmediate(DebugHelperL.GetInstance());
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxPlayer, PersistentDataPath = Path.Combine(Root, "data") });
        EngineLog.MessageReceivedThreaded += (message, _, _) => { lock (Lines) Lines.Add(message); };
        ProtectedKeyStore.Folder = Path.Combine(Root, "keys");
        GameData._instance = null;
    }

    public List<string> Lines { get; } = new();

    public string Root { get; }

    public string SavePath => Platform.PersistentDataPath + GameData.m_save_name;

    public void Dispose()
    {
        Directory.Delete(Root, recursive: true);
    }

    public static byte[] WritePeer(object root)
    {
        var stream = new MemoryStream();
        new BinaryFormatter { Binder = new MainNames() }.Serialize(stream, root);
        return stream.ToArray();
    }

    /// <summary>
    /// The peer reads by exact names: the migration binder's substring rules give a list of chat lists for the
    /// inner chat lists too, which only our reader resolves by what the member expects.
    /// </summary>
    public static object ReadPeer(byte[] bytes) =>
        new BinaryFormatter { Binder = new ExactNames() }.Deserialize(new MemoryStream(bytes));

    public sealed class ExactNames : SerializationBinder
    {
        private static readonly string Program = typeof(save_data).Assembly.FullName!;

        public override Type? BindToType(string assemblyName, string typeName) =>
            Type.GetType(typeName.Replace(Util.SaveLibrary, Program) + ", " + (assemblyName == Util.SaveLibrary ? Program : assemblyName));
    }

    /// <summary>Names the program's records as earlier versions stored them; older shapes carry the current name.</summary>
    public sealed class MainNames : SerializationBinder
    {
        private static readonly LegacyTypeNames Names = new(Util.SaveLibrary);

        public override Type? BindToType(string assemblyName, string typeName) => null;

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (serializedType == typeof(Old.BrokenTeamMap))
            {
                serializedType = typeof(Dictionary<int, team>);
                (assemblyName, typeName) = (Names.LibraryOf(serializedType), Names.NameOf(serializedType));
            }
            else if (Involves(serializedType))
            {
                assemblyName = Names.LibraryOf(serializedType);
                typeName = Names.NameOf(serializedType).Replace("Launcher.Tests.SaveFile.Old.", "").Replace("_v1", "");
            }
            else
            {
                (assemblyName, typeName) = (null, null);
            }
        }

        private static bool Involves(Type type) =>
            type.Assembly == typeof(save_data).Assembly || type.Assembly == typeof(MainNames).Assembly
            || (type.IsGenericType && type.GetGenericArguments().Any(Involves))
            || (type.HasElementType && Involves(type.GetElementType()!));
    }
}
