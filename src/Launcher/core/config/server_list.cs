/// <summary>One game server of "serverlist.xml".</summary>
public class server_list
{
    public int m_id;
    /// <summary>Never set by the reader; kept for the game module.</summary>
    public string? m_http;
    public string? m_tcp;
    public int m_port;
    public string? m_name;
    public int m_state;
    public int m_merge;
}
