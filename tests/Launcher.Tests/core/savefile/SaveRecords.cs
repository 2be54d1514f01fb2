/*
 * Builds the records that the save-file tests write and turns objects into text for comparing
 * them. Full walks the public fields of save_data by reflection and picks a value by field type,
 * with Chat and Post filling the nested messages. Values derive from a running number, so a record
 * is the same on each call with the same argument.
 */
using System.Reflection;
using System.Text.Json;
using bvt;
using protocol.game;

namespace Launcher.Tests.SaveFile;

/// <summary>Player records for save-file tests: one with every field away from its default.</summary>
public static class SaveRecords
{
    /// <summary>
    /// JsonSerializer skips public fields by default; without IncludeFields the field values of
    /// save_data would be missing from the text and different records would compare equal.
    /// </summary>
    private static readonly JsonSerializerOptions Dump = new() { IncludeFields = true };

    public static string Text(object? o) => JsonSerializer.Serialize(o, Dump);

    public static save_data Named(string name) => new() { m_name = name };

    /// <summary>
    /// The values sit at awkward edges: a guid above long.MaxValue, a negative level, a time beyond
    /// 32 bits, non-ASCII letters and a line break.
    /// </summary>
    public static smsg_chat_chat Chat(int n)
    {
        var chat = new smsg_chat_chat
        {
            player_guid = ulong.MaxValue - (ulong)n, player_name = "玩家" + n, player_template = 3, level = -n,
            type = 2, text = "hello\n" + n, time = 1UL << 40, rflag = true,
        };
        chat.names.Add("a" + n);
        // An empty string inside a list has to come back as empty, not as null or as a missing
        // element.
        chat.args.Add("");
        chat.target.Add(new chat_target_target { guid = 9, name = "t", templateid = 4, level = 5 });
        return chat;
    }

    public static save_data Full(int n = 1)
    {
        var record = new save_data();
        var fresh = new save_data();
        // Full(1) numbers its fields from 101 and Full(2) from 201, so values differ between
        // fields and, below 100 fields, between the two records.
        int i = n * 100;
        foreach (var field in typeof(save_data).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            i++;
            // Types are matched exactly. A field of a type not listed here throws, so whoever adds
            // one has to supply a value for it.
            object value = field.FieldType switch
            {
                var t when t == typeof(bool) => !(bool)field.GetValue(fresh)!,
                var t when t == typeof(int) => i,
                var t when t == typeof(ulong) => (ulong)i << 33,
                var t when t == typeof(string) => "v" + i + "é",
                var t when t == typeof(List<int>) => new List<int> { i, -1 },
                var t when t == typeof(List<bool>) => new List<bool> { true, false, true },
                var t when t == typeof(List<ulong>) => new List<ulong> { (ulong)i, ulong.MaxValue },
                var t when t == typeof(List<List<smsg_chat_chat>>) => new List<List<smsg_chat_chat>> { new() { Chat(i), Chat(i + 1) }, new() },
                var t when t == typeof(List<post_t_t>) => new List<post_t_t> { Post(i) },
                var t when t == typeof(Dictionary<int, team>) => new Dictionary<int, team>
                {
                    [i] = new team { zhenxing = [1, 2], pet = 3, shenqi = 4, itemids = [5] },
                    [-i] = new team(),
                },
                var t when t == typeof(List<elementtime>) => new List<elementtime> { new(i) { time = 8, read = true } },
                var t => throw new InvalidOperationException("no test value for " + t),
            };
            field.SetValue(record, value);
        }
        // Set after the loop, which would otherwise overwrite the name with its own "v" text.
        record.m_name = "user" + n + "@mail.example";
        return record;
    }

    private static post_t_t Post(int n)
    {
        var post = new post_t_t { guid = 1, receiver_guid = 2, sender_date = 3, due_date = 4, level = n, title = "title", text = "text" };
        post.type.Add(1);
        post.value1.Add(2);
        post.value2.Add(3);
        post.value3.Add(4);
        post.names.Add("n");
        post.args.Add("a");
        return post;
    }
}
