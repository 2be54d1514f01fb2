using System.Globalization;
using Engine;

/// <summary>
/// The game's text and picture lookup. Texts come from the launcher's own tables, which stay loaded after
/// the hand-over; pictures that differ by language are listed in the scene as "id:language:sprite".
/// </summary>
public class ConfigManager : Component
{
    public List<string> textures = [];

    public string? get_t_language(string id)
    {
        ConfigManagerLoadr? tables = GameManagerL._instance?.ConfigManager;
        return tables != null ? tables.get_t_language(id) : id;
    }

    public string? get_t_language_texture_name(int id)
    {
        int language = (int)GameData.Instance.m_language;
        string? fallback = null;
        foreach (string entry in textures)
        {
            string[] parts = entry.Split(':', 3);
            if (parts.Length != 3 || parts[0] != id.ToString(CultureInfo.InvariantCulture)) continue;
            if (parts[1] == language.ToString(CultureInfo.InvariantCulture)) return parts[2];
            if (parts[1] == "*") fallback = parts[2];
        }
        return fallback;
    }
}
