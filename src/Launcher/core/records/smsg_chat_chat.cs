/*
 * Carries one chat message in two serialised forms that share the same private fields. Protobuf
 * goes through the properties and identifies them by member number, while the binary save file
 * stores the fields under their own names. Member numbers and field names must therefore both stay
 * stable.
 */
using System.Collections.Generic;
using System.ComponentModel;
using ProtoBuf;

namespace protocol.game
{
    /// <summary>A chat message kept in the player record.</summary>
    [System.Serializable]
    [ProtoContract(Name = "smsg_chat")]
    public class smsg_chat_chat : IExtensible
    {
        private ulong _player_guid;
        private string _player_name;
        private uint _player_template;
        private int _level;
        private int _type;
        private string _text;
        private ulong _time;
        private bool _rflag;
        /// <summary>
        /// The list can be readonly because protobuf adds to the existing object; the save file
        /// reader sets the field by reflection instead.
        /// </summary>
        private readonly List<string> _names;
        private readonly List<string> _args;
        private readonly List<chat_target_target> _target;
        private IExtension? extensionObject;

        public smsg_chat_chat()
        {
            // These values must match the DefaultValue attributes below: protobuf leaves out a
            // member that equals its default, and the reader then keeps what the constructor set.
            // A level of 0 is not written and comes back as 0 from here.
            _player_guid = 0;
            _player_name = "";
            _player_template = 0;
            _level = 0;
            _type = 0;
            _text = "";
            _time = 0;
            _rflag = false;
            // The three lists have no setter, so they must exist before protobuf fills them. A
            // record from the save file skips this constructor, and a list it lacks is null.
            _names = new List<string>();
            _args = new List<string>();
            _target = new List<chat_target_target>();
        }

        [ProtoMember(1, IsRequired = false, Name = "player_guid", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0UL)]
        public ulong player_guid { get => _player_guid; set => _player_guid = value; }

        [ProtoMember(2, IsRequired = false, Name = "player_name", DataFormat = DataFormat.Default)]
        [DefaultValue("")]
        public string player_name { get => _player_name; set => _player_name = value; }

        [ProtoMember(3, IsRequired = false, Name = "player_template", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0U)]
        public uint player_template { get => _player_template; set => _player_template = value; }

        /// <summary>
        /// A negative number in this format takes ten bytes, as it is sign-extended to 64 bits;
        /// small positive ones take one.
        /// </summary>
        [ProtoMember(4, IsRequired = false, Name = "level", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0)]
        public int level { get => _level; set => _level = value; }

        [ProtoMember(5, IsRequired = false, Name = "type", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0)]
        public int type { get => _type; set => _type = value; }

        [ProtoMember(6, IsRequired = false, Name = "text", DataFormat = DataFormat.Default)]
        [DefaultValue("")]
        public string text { get => _text; set => _text = value; }

        [ProtoMember(7, IsRequired = false, Name = "time", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0UL)]
        public ulong time { get => _time; set => _time = value; }

        [ProtoMember(8, IsRequired = false, Name = "rflag", DataFormat = DataFormat.Default)]
        [DefaultValue(false)]
        public bool rflag { get => _rflag; set => _rflag = value; }

        [ProtoMember(9, Name = "names", DataFormat = DataFormat.Default)]
        public List<string> names => _names;

        [ProtoMember(10, Name = "args", DataFormat = DataFormat.Default)]
        public List<string> args => _args;

        [ProtoMember(11, Name = "target", DataFormat = DataFormat.Default)]
        public List<chat_target_target> target => _target;

        /// <summary>
        /// Keeps members with unknown numbers, so that they survive reading and writing again. The
        /// holder is created only when createIfMissing is true; otherwise the result may be null.
        /// </summary>
        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref extensionObject, createIfMissing);
    }
}
