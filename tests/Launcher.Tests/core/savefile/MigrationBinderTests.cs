/*
 * Checks which type OlderVersionMigrationBinder returns for the library and type names found in a
 * stored save file. Each row of Names holds the two stored names and the expected type, and the
 * theory runs once per row with a new binder, so no row depends on another. Several rows expect a
 * type other than the one the stored name spells out, so they fix the binder's rules and not just
 * a lookup.
 */
using bvt;
using protocol.game;

namespace Launcher.Tests.SaveFile;

public class MigrationBinderTests
{
    private const string Core = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string Main = "Main, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// Int, Team and Of give one type argument in its own brackets; the rows add the outer pair. A
    /// map's arguments thus read [[System.Int32, ...],[team, ...]].
    /// </summary>
    private const string Int = "[System.Int32, " + Core + "]";
    private const string Team = "[team, " + Main + "]";

    private static string Of(string name) => "[" + name + ", " + Main + "]";

    /// <summary>
    /// Matching is loose in places: old.save_data_v0 gives save_data, and a list of an unknown
    /// record gives List&lt;save_data&gt;. A plain list of smsg_chat_chat gives the list of lists,
    /// the same result as the nested name. Case still counts, since Save_Data gives null. A new
    /// stored list type therefore needs its own row, or it may silently fall under the save_data
    /// rule.
    /// </summary>
    public static TheoryData<string, string, Type?> Names => new()
    {
        { Core, "System.Collections.Generic.Dictionary`2[" + Int + "," + Team + "]", typeof(OldSaveDataDictionary<int, team>) },
        { Main, "OldSaveDataDictionary`2[" + Int + "," + Team + "]", typeof(OldSaveDataDictionary<int, team>) },
        // The map rule tests the beginning only: a map of something else under a list name is not a map.
        { Core, "System.Collections.Generic.List`1[[System.Collections.Generic.Dictionary`2[" + Int + "," + Team + "], " + Core + "]]", typeof(Dictionary<int, team>) },
        { Core, "System.Collections.Generic.List`1[[System.Collections.Generic.List`1[" + Of("protocol.game.smsg_chat_chat") + "], " + Core + "]]", typeof(List<List<smsg_chat_chat>>) },
        { Core, "System.Collections.Generic.List`1[" + Of("protocol.game.smsg_chat_chat") + "]", typeof(List<List<smsg_chat_chat>>) },
        { Core, "System.Collections.Generic.List`1[" + Of("bvt.post_t_t") + "]", typeof(List<post_t_t>) },
        { Core, "System.Collections.Generic.List`1[" + Of("elementtime") + "]", typeof(List<elementtime>) },
        { Core, "System.Collections.Generic.KeyValuePair`2[" + Int + "," + Team + "]", typeof(KeyValuePair<int, team>) },
        { Core, "System.Collections.Generic.GenericEqualityComparer`1[" + Int + "]", EqualityComparer<int>.Default.GetType() },
        { Core, "System.Collections.Generic.NoSuchEqualityComparer`1[" + Int + "]", null },
        { Core, "System.Collections.Generic.List`1[" + Int + "]", typeof(List<int>) },
        { Core, "System.Collections.Generic.List`1[[System.Boolean, " + Core + "]]", typeof(List<bool>) },
        { Core, "System.Collections.Generic.List`1[[System.UInt64, " + Core + "]]", typeof(List<ulong>) },
        { Core, "System.Collections.Generic.List`1[[System.String, " + Core + "]]", typeof(List<string>) },
        { Core, "System.Collections.Generic.List`1[" + Of("protocol.game.chat_target_target") + "]", typeof(List<chat_target_target>) },
        { Core, "System.Collections.Generic.List`1[" + Of("save_data") + "]", typeof(List<save_data>) },
        { Core, "System.Collections.Generic.List`1[" + Of("Anything.Else") + "]", typeof(List<save_data>) },
        { Main, "protocol.game.smsg_chat_chat", typeof(smsg_chat_chat) },
        { "Assembly-CSharp", "protocol.game.smsg_chat", typeof(smsg_chat_chat) },
        { Main, "bvt.post_t_t", typeof(post_t_t) },
        { Main, "elementtime", typeof(elementtime) },
        { Main, "team", typeof(team) },
        { Main, "KeyValuePair`2 of team", typeof(KeyValuePair<int, team>) },
        { Main, "protocol.game.chat_target_target", typeof(chat_target_target) },
        { Main, "save_data", typeof(save_data) },
        { Main, "old.save_data_v0", typeof(save_data) },
        { Core, "System.Version", typeof(Version) },
        { "NoSuchLibrary", "Some.Type", null },
        { Main, "Save_Data", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void BindToType_maps_stored_names(string assemblyName, string typeName, Type? expected)
    {
        // A null in the expected column means that the binder must return null for an unknown
        // name; an exception would fail the row.
        Assert.Equal(expected, new Util.OlderVersionMigrationBinder().BindToType(assemblyName, typeName));
    }
}
