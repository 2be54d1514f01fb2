namespace Launcher.Config;

/// <summary>Kept for the game module; the launcher creates no entries.</summary>
public class tunnel_list
{
    public string? m_ip;
    public string? m_type;
    public string? m_line;
}
