/*
 * Holds one mail as a protobuf-net message: settable scalar properties, and lists that can only be
 * filled in place. The constructor creates the lists and sets the defaults that the attributes
 * declare, so a mail stored without some field reads back as zero, empty text or an empty list.
 */
using System.Collections.Generic;
using System.ComponentModel;
using ProtoBuf;

namespace bvt
{
    /// <summary>A mail kept in the player record.</summary>
    [System.Serializable]
    [ProtoContract(Name = "post_t")]
    public class post_t_t : IExtensible
    {
        private ulong _guid;
        private ulong _receiver_guid;
        private ulong _sender_date;
        private ulong _due_date;
        private int _level;
        private string _title;
        private string _text;
        /// <summary>
        /// The list fields are readonly and their getters hand out the live instance: a caller that
        /// changes a returned list changes the mail itself.
        /// </summary>
        private readonly List<int> _type;
        private readonly List<int> _value1;
        private readonly List<int> _value2;
        private readonly List<int> _value3;
        private readonly List<string> _names;
        private readonly List<string> _args;
        private IExtension? extensionObject;

        public post_t_t()
        {
            _guid = 0;
            _receiver_guid = 0;
            _sender_date = 0;
            _due_date = 0;
            _level = 0;
            _title = "";
            _text = "";
            _type = new List<int>();
            _value1 = new List<int>();
            _value2 = new List<int>();
            _value3 = new List<int>();
            _names = new List<string>();
            _args = new List<string>();
        }

        /// <summary>
        /// The number, not the name, identifies a field in the binary form. Renumbering or reusing
        /// one makes mails already stored read wrongly.
        /// </summary>
        [ProtoMember(1, IsRequired = false, Name = "guid", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0UL)]
        public ulong guid { get => _guid; set => _guid = value; }

        [ProtoMember(2, IsRequired = false, Name = "receiver_guid", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0UL)]
        public ulong receiver_guid { get => _receiver_guid; set => _receiver_guid = value; }

        [ProtoMember(3, IsRequired = false, Name = "sender_date", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0UL)]
        public ulong sender_date { get => _sender_date; set => _sender_date = value; }

        [ProtoMember(4, IsRequired = false, Name = "due_date", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0UL)]
        public ulong due_date { get => _due_date; set => _due_date = value; }

        /// <summary>
        /// A value equal to its DefaultValue is not written: level 0 takes no bytes and comes back
        /// from the constructor, while level 5 is written as the tag byte 40 (field 5 * 8 + wire
        /// type 0) followed by 5.
        /// </summary>
        [ProtoMember(5, IsRequired = false, Name = "level", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0)]
        public int level { get => _level; set => _level = value; }

        [ProtoMember(6, IsRequired = false, Name = "title", DataFormat = DataFormat.Default)]
        [DefaultValue("")]
        public string title { get => _title; set => _title = value; }

        [ProtoMember(7, IsRequired = false, Name = "text", DataFormat = DataFormat.Default)]
        [DefaultValue("")]
        public string text { get => _text; set => _text = value; }

        /// <summary>
        /// Without a setter the reader appends to the existing list: merging a message holding 2
        /// into a mail that already holds 1 leaves 1, 2.
        /// </summary>
        [ProtoMember(8, Name = "type", DataFormat = DataFormat.TwosComplement)]
        public List<int> type => _type;

        [ProtoMember(9, Name = "value1", DataFormat = DataFormat.TwosComplement)]
        public List<int> value1 => _value1;

        [ProtoMember(10, Name = "value2", DataFormat = DataFormat.TwosComplement)]
        public List<int> value2 => _value2;

        [ProtoMember(11, Name = "value3", DataFormat = DataFormat.TwosComplement)]
        public List<int> value3 => _value3;

        [ProtoMember(12, Name = "names", DataFormat = DataFormat.Default)]
        public List<string> names => _names;

        [ProtoMember(13, Name = "args", DataFormat = DataFormat.Default)]
        public List<string> args => _args;

        /// <summary>
        /// The extension object is created only when createIfMissing is true; until then the field
        /// stays null and a mail without unknown fields carries no extra buffer.
        /// </summary>
        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref extensionObject, createIfMissing);
    }
}
