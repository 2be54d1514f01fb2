/*
 * Fixes the protobuf wire form of three message types through real serialisation, so that a
 * changed tag, number format or message name is noticed. Encode and Decode run a value through
 * protobuf-net in memory; the tests compare either the raw bytes or the fields after a round trip.
 * They also cover fields the type does not know, which must survive being read and written again.
 */
using bvt;
using ProtoBuf;
using protocol.game;

public class ProtoRecordTests
{
    static byte[] Encode<T>(T value)
    {
        using var ms = new MemoryStream();
        Serializer.Serialize(ms, value);
        return ms.ToArray();
    }

    static T Decode<T>(byte[] bytes) => Serializer.Deserialize<T>(new MemoryStream(bytes));

    [Fact]
    public void Records_at_their_defaults_encode_to_nothing()
    {
        // Members at their defaults are left out, so the reader must arrive at the same defaults
        // by itself when the bytes are empty.
        Assert.Empty(Encode(new smsg_chat_chat()));
        Assert.Empty(Encode(new chat_target_target()));
        Assert.Empty(Encode(new post_t_t()));
    }

    [Fact]
    public void A_chat_message_round_trips_with_nested_targets()
    {
        // The values sit at awkward spots: the largest ulong, a negative level and a name outside
        // ASCII.
        var chat = new smsg_chat_chat { player_guid = ulong.MaxValue, player_name = "名", player_template = 7, level = -3, type = 2, text = "hi", time = 99, rflag = true };
        chat.names.Add("a");
        chat.args.Add("b");
        chat.target.Add(new chat_target_target { guid = 5, name = "t", templateid = 6, level = 8 });

        var back = Decode<smsg_chat_chat>(Encode(chat));
        Assert.Equal((ulong.MaxValue, "名", 7u, -3, 2, "hi", 99UL, true), (back.player_guid, back.player_name, back.player_template, back.level, back.type, back.text, back.time, back.rflag));
        Assert.Equal(new[] { "a" }, back.names);
        Assert.Equal(new[] { "b" }, back.args);
        Assert.Equal((5UL, "t", 6, 8), (back.target[0].guid, back.target[0].name, back.target[0].templateid, back.target[0].level));
    }

    [Fact]
    public void Integers_use_plain_varints_and_repeated_members_are_not_packed()
    {
        // level = -1 at tag 5: key 0x28, then the ten-byte two's complement varint (zig-zag would give 0x01).
        var mail = new post_t_t { level = -1 };
        Assert.Equal(new byte[] { 0x28, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, Encode(mail));

        // Repeated type (tag 8): one key per element, wire type 0, not one length-delimited block.
        var types = new post_t_t();
        types.type.Add(1);
        types.type.Add(2);
        // Key 0x40 is tag 8 shifted left by three bits plus wire type 0; a packed list would start
        // with 0x42 and a length.
        Assert.Equal(new byte[] { 0x40, 0x01, 0x40, 0x02 }, Encode(types));
    }

    [Fact]
    public void Unknown_fields_are_kept_in_the_extension_store_and_written_back()
    {
        // Tag 99 (varint 7) is unknown to chat_target; tag 2 is its name.
        byte[] wire = { 0x98, 0x06, 0x07, 0x12, 0x01, (byte)'x' };
        // The key of tag 99 is 99 * 8 = 792, which as a varint is 0x98 0x06. Key 0x12 is tag 2
        // with wire type 2, followed by length 1 and the letter.
        var target = Decode<chat_target_target>(wire);
        Assert.Equal("x", target.name);
        Assert.NotNull(((IExtensible)target).GetExtensionObject(false));
        Assert.Equal(7, Extensible.GetValue<int>(target, 99));
        // The length is compared and not the bytes, because the input has tag 99 ahead of tag 2
        // and the writer need not keep that order.
        Assert.Equal(wire.Length, Encode(target).Length);

        // Asking with false leaves an empty store uncreated and returns null; asking with true
        // creates it.
        Assert.Null(((IExtensible)new post_t_t()).GetExtensionObject(false));
        Assert.NotNull(((IExtensible)new post_t_t()).GetExtensionObject(true));
    }

    [Theory]
    [InlineData(typeof(smsg_chat_chat), "smsg_chat")]
    [InlineData(typeof(chat_target_target), "chat_target")]
    [InlineData(typeof(post_t_t), "post_t")]
    public void Message_names_are_the_wire_names(Type type, string name)
    {
        // The names are read from the generated schema text, since they differ from the C# type
        // names: smsg_chat_chat must appear as smsg_chat.
        string proto = ProtoBuf.Meta.RuntimeTypeModel.Default.GetSchema(type);
        Assert.Contains("message " + name + " {", proto);
    }
}
