using System.Runtime.Serialization;
using protocol.game;

// Record shapes as earlier versions of the program stored them; the peer writes them under the current names.
namespace Launcher.Tests.SaveFile.Old;

[Serializable]
public class save_data_v1
{
    public bool m_is_mail_login = true;
    public string m_name = "";
    public string m_pass = "";
    public string m_token_usercenter = "";
    public int m_sound = 1;
    public int m_text_language;
    public List<List<smsg_chat_chat>> Chats = new();
    public List<bool> m_skips = new() { false, true };
    public object? m_teams;
    public int m_removed_since = 77;
}

/// <summary>A stored map whose entries cannot be restored: the same key twice.</summary>
[Serializable]
public sealed class BrokenTeamMap : ISerializable
{
    public void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        info.SetType(typeof(Dictionary<int, team>));
        info.AddValue("Version", 2);
        info.AddValue("Comparer", EqualityComparer<int>.Default, typeof(IEqualityComparer<int>));
        info.AddValue("HashSize", 3);
        info.AddValue("KeyValuePairs", new[] { new KeyValuePair<int, team>(1, new team { pet = 1 }), new KeyValuePair<int, team>(1, new team { pet = 2 }) });
    }
}
