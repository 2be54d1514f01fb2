/*
 * Carries a chat addressee as a protobuf-net message of four optional fields, read and written
 * through the properties. The constructor sets the same defaults that the attributes declare, so a
 * field missing from the input reads as zero or empty text.
 */
using System.ComponentModel;
using ProtoBuf;

namespace protocol.game
{
    /// <summary>The addressee of a chat message.</summary>
    [System.Serializable]
    [ProtoContract(Name = "chat_target")]
    public class chat_target_target : IExtensible
    {
        private ulong _guid;
        private string _name;
        private int _templateid;
        private int _level;
        private IExtension? extensionObject;

        public chat_target_target()
        {
            _guid = 0;
            // An empty name equals its DefaultValue and is left out when written; the reader then
            // keeps this value instead of null.
            _name = "";
            _templateid = 0;
            _level = 0;
        }

        [ProtoMember(1, IsRequired = false, Name = "guid", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0UL)]
        public ulong guid { get => _guid; set => _guid = value; }

        [ProtoMember(2, IsRequired = false, Name = "name", DataFormat = DataFormat.Default)]
        [DefaultValue("")]
        public string name { get => _name; set => _name = value; }

        [ProtoMember(3, IsRequired = false, Name = "templateid", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0)]
        public int templateid { get => _templateid; set => _templateid = value; }

        [ProtoMember(4, IsRequired = false, Name = "level", DataFormat = DataFormat.TwosComplement)]
        [DefaultValue(0)]
        public int level { get => _level; set => _level = value; }

        /// <summary>
        /// Field numbers not declared above are stored here and written out again, so data from a
        /// newer schema survives a round trip.
        /// </summary>
        IExtension IExtensible.GetExtensionObject(bool createIfMissing) =>
            Extensible.GetExtensionObject(ref extensionObject, createIfMissing);
    }
}
