using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using System.Runtime.Serialization;
using Launcher.Nrbf;
using bvt;
using protocol.game;

public partial class Util
{
    /// <summary>The library identity that the program's own records carry in the save file.</summary>
    public const string SaveLibrary = "Main, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private static readonly LegacyTypeNames SaveNames = new(SaveLibrary);

    /// <summary>Every type a save file may create: the records and the containers that hold them.</summary>
    public static readonly IReadOnlySet<Type> SaveFileTypes = new HashSet<Type>
    {
        typeof(save_data), typeof(team), typeof(elementtime),
        typeof(smsg_chat_chat), typeof(chat_target_target), typeof(post_t_t),
        typeof(List<save_data>), typeof(List<List<smsg_chat_chat>>), typeof(List<smsg_chat_chat>),
        typeof(List<chat_target_target>), typeof(List<post_t_t>), typeof(List<elementtime>),
        typeof(List<int>), typeof(List<bool>), typeof(List<ulong>), typeof(List<string>),
        typeof(Dictionary<int, team>), typeof(OldSaveDataDictionary<int, team>), typeof(KeyValuePair<int, team>),
        EqualityComparer<int>.Default.GetType(),
    };

    /// <summary>Writes <paramref name="o"/> as a binary object stream to <paramref name="path"/>.</summary>
    public static void Serialize(string path, object? o)
    {
        // Null is no request to clear the save: the existing file stays as it is.
        if (o == null) return;
        // Replaced whole, so a failed write never leaves half a save file.
        AtomicFile.Write(path, stream => NrbfWriter.Write(stream, o, SaveNames));
    }

    /// <summary>Reads the records of <paramref name="path"/>; a missing or unreadable file gives an empty list.</summary>
    public static void Deserialize(string path, ref List<save_data> o)
    {
        if (!File.Exists(path))
        {
            o = new List<save_data>();
            return;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var root = NrbfReader.Read(stream, typeof(List<save_data>), new OlderVersionMigrationBinder(), SaveFileTypes);
            var records = root as List<save_data> ?? throw new SerializationException("the save file holds no list of records");
            // A list may hold nulls where the game module left them; no record can stand in for one.
            int dropped = records.RemoveAll(r => r is null);
            if (dropped > 0) DebugHelperL.Log("Deserialize(): " + dropped + " null records left out");
            o = records;
        }
        catch (Exception e)
        {
            DebugHelperL.Log("Deserialize(): " + e.Message);
            o = new List<save_data>();
        }
    }

    /// <summary>Maps the type names of files of earlier versions to the current record types.</summary>
    public class OlderVersionMigrationBinder : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            DebugHelperL.Log(serializedType.FullName ?? serializedType.Name);
            assemblyName = serializedType.Assembly.FullName;
            typeName = serializedType.Name;
        }

        public override Type? BindToType(string assemblyName, string typeName)
        {
            // Has to come first: the name of a Dictionary<int, team> also contains the collections
            // namespace and "team", so the tests below would give the plain Dictionary instead of
            // OldSaveDataDictionary.
            if (typeName.StartsWith(typeof(Dictionary<,>).FullName!, StringComparison.Ordinal) || typeName.Contains("OldSaveDataDictionary", StringComparison.Ordinal))
            {
                return typeof(OldSaveDataDictionary<int, team>);
            }
            bool pair = typeName.Contains(nameof(KeyValuePair<int, team>), StringComparison.Ordinal);
            // A generic name spells out its arguments, so a container is recognised by the element
            // name found inside it. The order of the tests decides when several match.
            if (typeName.Contains(typeof(List<>).Namespace!, StringComparison.Ordinal))
            {
                if (Has(typeName, "protocol.game.smsg_chat")) return typeof(List<List<smsg_chat_chat>>);
                if (Has(typeName, "bvt.post_t")) return typeof(List<post_t_t>);
                if (Has(typeName, "elementtime")) return typeof(List<elementtime>);
                // Stands before the int test because a pair or dictionary of int and team contains
                // "System.Int32" as well, and would otherwise become List<int>.
                if (Has(typeName, "team")) return pair ? typeof(KeyValuePair<int, team>) : typeof(Dictionary<int, team>);
                if (Has(typeName, typeof(int).FullName!))
                {
                    // A stored int comparer is looked up in the library that holds List<int>, not
                    // in the one the stream names; SaveFileTypes admits the runtime's default int
                    // comparer.
                    return Has(typeName, nameof(EqualityComparer<int>))
                        ? LoadedTypeResolver.Find(typeName + ", " + typeof(List<int>).Assembly.FullName)
                        : typeof(List<int>);
                }
                if (Has(typeName, typeof(bool).FullName!)) return typeof(List<bool>);
                if (Has(typeName, typeof(ulong).FullName!)) return typeof(List<ulong>);
                if (Has(typeName, typeof(string).FullName!)) return typeof(List<string>);
                if (Has(typeName, "protocol.game.chat_target")) return typeof(List<chat_target_target>);
                // Catches every other name with the collections namespace, so a new list type
                // needs its own test above this line.
                return typeof(List<save_data>);
            }
            // From here on the name is a single record. The tests match parts of names, so a new
            // record whose name contains "team", for example, must be tested before that line.
            if (Has(typeName, "protocol.game.smsg_chat")) return typeof(smsg_chat_chat);
            if (Has(typeName, "bvt.post_t")) return typeof(post_t_t);
            if (Has(typeName, "elementtime")) return typeof(elementtime);
            if (Has(typeName, "team")) return pair ? typeof(KeyValuePair<int, team>) : typeof(team);
            if (Has(typeName, "protocol.game.chat_target")) return typeof(chat_target_target);
            if (Has(typeName, "save_data")) return typeof(save_data);
            // Only already loaded libraries are searched, and the reader creates nothing outside its allow-list.
            return LoadedTypeResolver.Find(typeName + ", " + assemblyName);
        }

        /// <summary>
        /// Ordinal and case-sensitive, and true for a match anywhere: "protocol.game.smsg_chat" is
        /// also found in a longer name that begins with it.
        /// </summary>
        private static bool Has(string typeName, string part) => typeName.Contains(part, StringComparison.Ordinal);
    }
}
